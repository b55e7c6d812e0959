namespace DojoDuel.Tests.App;

/// <summary>
/// The program as a newcomer meets it: a calm console with the trace in its log file, and the slips of a hand-typed
/// command line (an empty value, a help word from another system, an unknown option beside --version, a log in a
/// folder that is not there) refused or told in one line, with nothing made on disk.
/// </summary>
public sealed class FirstRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-first-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Prefs => Path.Combine(dir, "prefs.json");

    string[] Entries() => Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Select(e => Path.GetRelativePath(dir, e)).Order().ToArray();

    Dictionary<string, string> Home() => new()
    {
        ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
        ["XDG_STATE_HOME"] = Path.Combine(dir, "state"),
    };

    [Fact]
    public void TheConsoleShowsOneStartLineAndTheLogFileHoldsTheWholeTrace()
    {
        var r = GameProcess.Run(new[] { "--headless", "--frames", "90", "--seed", "3" }, dir, Home());
        Assert.Equal(0, r.code);
        var line = Assert.Single(r.OutLines);
        var log = Path.Combine(dir, "state", "dojo-duel", "dojo-duel.log");
        Assert.Matches(@"^dojo-duel \d+\.\d+", line);
        Assert.Contains(Path.Combine(dir, "config", "dojo-duel", "prefs.json"), line);
        Assert.Contains(log, line);
        Assert.Equal("", r.stderr);
        // The design's own trace is all there, word for word, in the file.
        var first = File.ReadAllLines(log);
        Assert.Contains("Scene loaded: 0 MainMenu (sync)", first);
        Assert.Contains("isDaySkipped:::True", first);
        // A fresh start writes nothing but its log: the config folder is made only when something is saved.
        Assert.False(Directory.Exists(Path.Combine(dir, "config")));

        // The next run keeps the last one's log beside its own; --verbose prints the trace as well.
        var again = GameProcess.Run(new[] { "--headless", "--frames", "30", "--seed", "4", "-v" }, dir, Home());
        Assert.Equal(0, again.code);
        Assert.Equal(first, File.ReadAllLines(Path.Combine(dir, "state", "dojo-duel", "dojo-duel.1.log")));
        Assert.Contains("Scene loaded: 0 MainMenu (sync)", again.OutLines);
        Assert.Equal(File.ReadAllLines(log).Select(l => l.Trim()).Where(l => l.Length > 0), again.OutLines.Skip(1));
    }

    public static TheoryData<string[]> EmptyValues()
    {
        var data = new TheoryData<string[]>();
        foreach (var option in new[] { "--prefs", "--seed", "--frames", "--seconds", "--script", "--screenshot", "--log", "--ads" })
        {
            // Each written both ways, and each followed by options it must not swallow.
            data.Add(new[] { option + "=", "--autoplay", "--headless", "--frames", "2" });
            data.Add(new[] { "--headless", option, "", "--frames", "2" });
            data.Add(new[] { option + ":", "--headless" });
        }
        data.Add(new[] { "--autoplay=", "--headless", "--frames", "2" });
        return data;
    }

    [Theory]
    [MemberData(nameof(EmptyValues))]
    public void AnEmptyValueIsAMissingOneForEveryOption(string[] args)
    {
        var before = Entries();
        var r = GameProcess.Run(args, dir);
        Assert.Equal(2, r.code);
        var option = args.First(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--headless").TrimEnd('=', ':');
        Assert.Equal($"dojo-duel: {option} needs a value", r.ErrLines[0]);
        Assert.Contains("usage: dojo-duel", r.stderr);
        Assert.Equal("", r.stdout);
        Assert.Equal(before, Entries()); // no file named "--autoplay", no log, no save
    }

    [Theory]
    [InlineData("/?")]
    [InlineData("/h")]
    [InlineData("-help")]
    [InlineData("--bogus", "--version")]
    [InlineData("--version", "--bogus")]
    [InlineData("--version", "--frames", "ten")]
    [InlineData("--autoplay", "sideways", "--headless")]
    public void WordsThatAreNotOurOptionsAreRefusedEvenBesideVersion(params string[] args)
    {
        var r = GameProcess.Run(args.Append("--headless").Distinct().Append("--frames").Append("2"), dir, pNoDisplay: true);
        Assert.Equal(2, r.code);
        Assert.StartsWith("dojo-duel: ", r.ErrLines[0]);
        Assert.Contains("usage: dojo-duel", r.stderr);
        Assert.Equal("", r.stdout);
        Assert.Equal("", r.log);
    }

    [Fact]
    public void ALogOrASaveFileInAFolderThatIsNotThereMakesNoFolder()
    {
        var missing = Path.Combine(dir, "no", "such");
        var log = Path.Combine(missing, "x.log");
        var r = GameProcess.Run(new[] { "--headless", "--frames", "30", "--prefs", Prefs, "--log", log }, dir);
        Assert.Equal(0, r.code);
        var line = r.ErrLines.Single();
        Assert.Contains(log, line);
        Assert.Contains("does not exist", line);
        Assert.False(Directory.Exists(Path.Combine(dir, "no")));

        var saves = GameProcess.Run(new[] { "--headless", "--frames", "30", "--prefs", Path.Combine(missing, "prefs.json") }, dir);
        Assert.Equal(2, saves.code);
        Assert.Contains(missing, saves.ErrLines[0]);
        Assert.False(Directory.Exists(Path.Combine(dir, "no")));
    }

    [Fact]
    public void TheBenchmarkWithoutADisplaySaysItNeedsOne()
    {
        var r = GameProcess.Run(new[] { "--bench", "--headless" }, dir, pNoDisplay: true);
        Assert.Equal(1, r.code);
        var line = r.ErrLines.Single();
        Assert.Contains("benchmark", line);
        Assert.Contains("display", line);
        Assert.DoesNotContain("use --headless", line);
    }
}
