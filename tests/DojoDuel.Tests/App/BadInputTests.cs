/*
 * Starts the game as a child process with malformed options, special files or oversized files and
 * checks the exit code, the error lines and what is left on disk. xUnit builds a new instance for
 * each test case, so each case has its own temporary folder, which is also the child's working
 * folder and is deleted in Dispose. Input the player named explicitly is expected to end in exit
 * code 2 when it is a save path, script or option; a bad default save, ad file or log only costs a
 * warning and the run still ends with 0. Several tests snapshot the folder before the run and
 * compare it afterwards, so the files a test needs must exist before that snapshot.
 */
namespace DojoDuel.Tests.App;

/// <summary>
/// Bad command lines, bad files and special files, tried on the real program as a hostile user would: nothing
/// crashes, hangs or is damaged, and each refusal is one line naming what was refused.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-bad-").FullName;

    public void Dispose()
    {
        // An IOException during cleanup is dropped so that a leftover folder cannot fail a test;
        // other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Prefs => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Running inside dir makes a stray relative file, such as one named "--headless", show up in
    /// Entries. No environment is passed, so GameProcess puts the default log and save in folders
    /// of their own, outside dir, where they cannot disturb the comparison.
    /// </summary>
    GameProcess.Result Run(params string[] args) => GameProcess.Run(args, dir);

    /// <summary>
    /// Sorted because the file system promises no order, and two snapshots are compared element by
    /// element. Only names at the top level count, not contents or subfolders.
    /// </summary>
    string[] Entries() => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// Each row pairs a command line with text expected in the first error line. An option followed
    /// by another option has no value: in "--prefs --headless" the second word must not become the
    /// path. In "--frames 5 --frames" the repeat is reported rather than the missing value.
    /// </summary>
    public static TheoryData<string[], string> MalformedLines => new()
    {
        { new[] { "--prefs", "--headless", "--frames", "5" }, "--prefs needs a value" },
        { new[] { "--log", "--headless", "--frames", "5" }, "--log needs a value" },
        { new[] { "--headless", "--seed", "--frames", "3" }, "--seed needs a value" },
        { new[] { "--headless", "--script" }, "--script needs a value" },
        { new[] { "--headless", "--frames", "5", "--frames" }, "--frames is given more than once" },
        { new[] { "--headless", "--frames", "5", "--frames", "6" }, "--frames is given more than once" },
        { new[] { "--headless", "--headless", "--frames", "2" }, "--headless is given more than once" },
        { new[] { "--headless", "--prefs=a.json", "--prefs", "b.json" }, "--prefs is given more than once" },
        { new[] { "--headless", "--frames", "2", "@opts.txt" }, "'@opts.txt'" },
        { new[] { "@opts.txt" }, "'@opts.txt'" },
        { new[] { "[suggest]", "--headless", "--frames", "2" }, "'[suggest]'" },
        { new[] { "--headless", "--frames", "2", "[suggest]" }, "'[suggest]'" },
    };

    [Theory]
    [MemberData(nameof(MalformedLines))]
    public void AMissingRepeatedOrIndirectOptionIsExitTwoWithItsReason(string[] args, string reason)
    {
        File.WriteAllText(Path.Combine(dir, "opts.txt"), "--frames\n1\n");
        var before = Entries();
        var r = Run(args);
        Assert.Equal(2, r.code);
        Assert.Contains(reason, r.ErrLines[0]);
        Assert.Contains("usage: dojo-duel", r.stderr);
        Assert.DoesNotContain("Scene loaded", r.log);
        Assert.Equal(before, Entries()); // no file named "--headless", no save file
    }

    /// <summary>
    /// Help wins over whatever else is wrong or asked for: an unknown option, a --prefs without a
    /// value, or --version.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "5", "--help")]
    [InlineData("--no-such-option", "-h")]
    [InlineData("--prefs", "--help")]
    [InlineData("-?", "--version")]
    public void HelpAnywhereOnTheLinePrintsTheUsageAndExitsZero(params string[] args)
    {
        var r = Run(args);
        Assert.Equal(0, r.code);
        Assert.StartsWith("usage: dojo-duel", r.stdout);
        // The log is also the empty string when the child made no log file, so this holds if help
        // ends the program before logging starts.
        Assert.Equal("", r.log);
        Assert.Equal("", r.stderr);
    }

    [Fact]
    public void VersionPrintsTheVersionAndExitsZero()
    {
        var r = Run("--headless", "--version", "--frames", "5");
        Assert.Equal(0, r.code);
        Assert.Matches(@"^dojo-duel \d+\.\d+", r.OutLines.Single());
        Assert.Equal("", r.stderr);
    }

    /// <summary>
    /// The three words are what to create, the kind read back from the node afterwards, and the
    /// word the error must contain; a directory is "directory", "dir" and "directory".
    /// </summary>
    [Theory]
    [InlineData("fifo", "fifo", "FIFO")]
    [InlineData("directory", "dir", "directory")]
    public void APrefsPathThatIsNotAFileIsExitTwoAndLeftAsItIs(string make, string kind, string reason) =>
        RefusedPrefs(SpecialFiles.Node(dir, make), kind, reason);

    /// <summary>
    /// Creating a device node needs root on Linux, so these cases are kept apart from the FIFO and
    /// directory ones.
    /// </summary>
    [RootOnlyTheory]
    [InlineData("null")]
    [InlineData("zero")]
    public void APrefsPathThatIsADeviceIsExitTwoAndLeftAsItIs(string device) =>
        RefusedPrefs(SpecialFiles.CharDevice(dir, device), "char", "character device");

    /// <summary>
    /// The node already exists when this is called, so the snapshot includes it. The kind is
    /// checked as well as the names, because a save that replaced the node with a regular file of
    /// the same name would leave the list of names unchanged.
    /// </summary>
    void RefusedPrefs(string node, string kind, string reason)
    {
        var before = Entries();
        var r = Run("--headless", "--frames", "30", "--prefs", node);
        Assert.Equal(2, r.code);
        Assert.Contains(node, r.ErrLines[0]);
        Assert.Contains(reason, r.ErrLines[0]);
        Assert.Equal(kind, SpecialFiles.KindOf(node));
        Assert.Equal(before, Entries());
    }

    [Fact]
    public void ADefaultSaveLocationThatIsAFifoRunsInMemoryWithOneLine()
    {
        // Without --prefs the save path comes from XDG_CONFIG_HOME, here
        // config/dojo-duel/prefs.json under dir. The player did not pick this path on the command
        // line, so the run goes on instead of ending with code 2.
        var folder = Directory.CreateDirectory(Path.Combine(dir, "config", "dojo-duel")).FullName;
        var fifo = SpecialFiles.Fifo(folder, "prefs.json");
        var r = GameProcess.Run(new[] { "--headless", "--frames", "30" }, dir, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config") });
        Assert.Equal(0, r.code);
        var line = Assert.Single(r.LogLines, l => l.Contains(fifo, StringComparison.Ordinal));
        Assert.Contains("in memory", line);
        Assert.Contains(line, r.stderr); // a warning: the player hears of it
        Assert.Equal("fifo", SpecialFiles.KindOf(fifo));
        // Still one entry, the FIFO: no temporary or substitute save was put beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void ASaveFileWithARepeatedKeyStartsWithTheLastValue()
    {
        const string saved = "{\"COINS_IN_HAND\": 5, \"COINS_IN_HAND\": 9}";
        File.WriteAllText(Prefs, saved);
        var r = Run("--headless", "--frames", "30", "--prefs", Prefs);
        Assert.Equal(0, r.code);
        var line = Assert.Single(r.LogLines, l => l.Contains("\"COINS_IN_HAND\" appears more than once", StringComparison.Ordinal));
        Assert.Contains(Prefs, line);
        Assert.Equal(saved, File.ReadAllText(Prefs)); // read as it is, not moved aside
        // The console line is the log line with the program's name in front, and it is the only
        // one.
        Assert.Equal($"dojo-duel: {line}", r.ErrLines.Single());
    }

    public static TheoryData<string, string> BadScripts => new()
    {
        { "0.5 key 01\n", "line 1: unknown key \"01\"" },
        { "# two keys at once?\n0.5 key A,B\n", "line 2: unknown key \"A,B\"" },
        { "0.5 down 27\n", "line 1: unknown key \"27\"" },
        { "0.5 click PlayGame\nsoon key A\n", "line 2:" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void AScriptLineThatIsNotDocumentedIsExitTwoWithItsLineNumber(string text, string reason)
    {
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, text);
        var r = Run("--headless", "--prefs", Prefs, "--script", script);
        Assert.Equal(2, r.code);
        Assert.Contains(script, r.ErrLines[0]);
        Assert.Contains(reason, r.ErrLines[0]);
    }

    [Fact]
    public void AScriptFileThatIsAFifoOrTooLargeIsExitTwoWithoutWaitingOrReading()
    {
        // Opening a FIFO that has no writer blocks, and a zero device never ends. A program that
        // tried to read either would run into GameProcess's 60-second limit and fail with a
        // TimeoutException.
        var big = Path.Combine(dir, "big.txt");
        // 64L << 20 is 67,108,864 bytes. The using closes the file before the child opens it.
        using (var fs = File.Create(big)) fs.SetLength(64L << 20); // sparse: costs no disk
        var paths = new List<(string, string)> { (SpecialFiles.Fifo(dir), "FIFO"), (big, "larger than") };
        if (SpecialFiles.CanMakeDevices) paths.Add((SpecialFiles.CharDevice(dir, "zero"), "character device"));
        foreach (var (path, reason) in paths)
        {
            var r = Run("--headless", "--prefs", Prefs, "--script", path);
            Assert.Equal(2, r.code);
            Assert.Contains(path, r.ErrLines[0]);
            Assert.Contains(reason, r.ErrLines[0]);
        }
    }

    [Fact]
    public void AnAdFileThatIsAFifoOrTooLargeRunsOnTheDefaultsWithOneLine()
    {
        var big = Path.Combine(dir, "big.json");
        using (var fs = File.Create(big)) fs.SetLength(1L << 30); // sparse: a gigabyte that costs no disk
        var paths = new List<(string, string)> { (SpecialFiles.Fifo(dir), "FIFO"), (big, "larger than") };
        if (SpecialFiles.CanMakeDevices) paths.Add((SpecialFiles.CharDevice(dir, "zero"), "character device"));
        foreach (var (path, reason) in paths)
        {
            var r = Run("--headless", "--frames", "30", "--prefs", Prefs, "--ads", path);
            Assert.Equal(0, r.code);
            var line = Assert.Single(r.LogLines, l => l.Contains(path, StringComparison.Ordinal));
            Assert.Contains(reason, line);
            // True is the value traced without an ad file, while a file that closes the gate gives
            // False, so this line shows the run used the defaults.
            Assert.Contains("isDaySkipped:::True", r.LogLines);
        }
    }

    [Fact]
    public void ALogThatCannotBeOpenedIsOneLineAndTheGameGoesOn()
    {
        // A folder cannot be opened as a log file. With no log to read back, --verbose puts the
        // trace on standard output, where the test looks for the scene line.
        var r = Run("--headless", "--frames", "30", "--prefs", Prefs, "--log", dir, "--verbose");
        Assert.Equal(0, r.code);
        Assert.Contains(dir, r.ErrLines.Single());
        Assert.Contains("Scene loaded: 0 MainMenu (sync)", r.OutLines);
    }

    [RootOnlyTheory]
    [InlineData("full")]
    public void ALogOnAFullDeviceIsOneLineAndTheRunEndsNormally(string device)
    {
        // Unlike a folder, a full device opens normally and then fails on writing. Single below
        // demands one complaint, however many trace lines could not be written.
        var full = SpecialFiles.CharDevice(dir, device);
        var r = Run("--headless", "--frames", "30", "--prefs", Prefs, "--log", full, "-v");
        Assert.Equal(0, r.code);
        Assert.Contains(full, r.ErrLines.Single());
        Assert.Contains("Scene loaded: 0 MainMenu (sync)", r.OutLines);
    }
}
