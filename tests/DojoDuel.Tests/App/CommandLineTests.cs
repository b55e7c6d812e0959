/*
 * Runs the game as a child process and judges it by exit code, console output and trace, mostly
 * with timed scripts that click buttons and press keys. The codes told apart here are 0 for a
 * normal end, 1 for no display, 2 for a bad command line and 3 for a script step that cannot be
 * carried out. RunGame wraps GameProcess.Run, and each test passes its own save path inside a
 * temporary folder wherever the game is meant to start. Script steps depend on their times,
 * because a click needs its button to be visible at that moment.
 */
namespace DojoDuel.Tests.App;

/// <summary>The program as a player or a script starts it: a child process, its exit code, its output.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The exit code, what was printed and the debug log (its default file).</summary>
    static (int code, string stdout, string stderr, string log) RunGame(IEnumerable<string> args, bool withDisplay = true)
    {
        // Two minutes instead of the default one. The log comes from the default file, so a test
        // that passes --log must read its own file.
        var r = GameProcess.Run(args, pTimeoutMs: 120_000, pNoDisplay: !withDisplay);
        return (r.code, r.stdout, r.stderr, r.log);
    }

    string Prefs => Path.Combine(dir, "prefs.json");

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frames")]
    public void UnknownOrMalformedOptionsExitWithCodeTwoAndTheUsage(params string[] args)
    {
        var (code, _, stderr, _) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: dojo-duel", stderr);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLine()
    {
        // Without --headless the game wants a window, and withDisplay: false removes both DISPLAY
        // and WAYLAND_DISPLAY from the child's environment.
        var (code, _, stderr, _) = RunGame(new[] { "--prefs", Prefs, "--frames", "5" }, withDisplay: false);
        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        // .NET indents stack frames this way, so this rules out an exception dump.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void AScriptDrivesTheSelectionHeadlessIntoTheLoadingScene()
    {
        var script = Path.Combine(dir, "picks.txt");
        // Each step is a time, an action and a target. The gaps let the next panel appear; a click
        // that comes too early ends the run with code 3.
        File.WriteAllLines(script, new[]
        {
            "# team B, many against many, three fighters",
            "0.5 click PlayGame",
            "1.0 click SelectTeam(1)",
            "3.0 click SelectFightingType(2)",
            "5.0 click SelectPlayer(0)",
            "5.2 click SelectPlayer(3)",
            "5.4 click SelectPlayer(4)",
        });
        var log = Path.Combine(dir, "game.log");
        // Neither --frames nor --seconds is given, so the run has to end by itself after the
        // script.
        var (code, _, _, _) = RunGame(new[] { "--headless", "--prefs", Prefs, "--seed", "5", "--script", script, "--log", log });
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        Assert.Contains("Scene loaded: 0 MainMenu (sync)", lines);
        Assert.Contains("Scene loaded: 2 Loading (sync)", lines);
        Assert.Contains(lines, l => l.StartsWith("Scene loaded: 1 GamePlay (background", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptGoesToTheMatchAndBackHomeThroughTheLoadingScene()
    {
        var script = Path.Combine(dir, "round.txt");
        File.WriteAllLines(script, new[]
        {
            "0.5 click PlayGame",
            "1.0 click SelectTeam(0)",
            "3.0 click SelectFightingType(0)",
            "5.0 click SelectPlayer(2)",
            "8.0 key Escape", // in the match: the pause dialog, three seconds later
            "11.5 click showHomeScreen", // home from it
            "14.5 click PlayGame", // and the menu works again
        });
        // With the ads gate closed no interstitial comes between the steps.
        var ads = Path.Combine(dir, "no-ads.json");
        File.WriteAllText(ads, "{ \"isDaySkipped\": false }");
        var (code, _, _, log) = RunGame(new[] { "--headless", "--prefs", Prefs, "--ads", ads, "--seed", "3", "--script", script });
        Assert.Equal(0, code);
        // Splitting "Scene loaded: 0 MainMenu (sync)" at spaces gives "0" at index 2 and
        // "MainMenu" at index 3, joined as "0MainMenu". The sync or background part is left out.
        var loads = log.Split('\n').Where(l => l.StartsWith("Scene loaded: ", StringComparison.Ordinal)).Select(l => l.Split(' ')[2] + l.Split(' ')[3]).ToArray();
        // The whole sequence is compared, so an extra, missing or reordered load fails. The final
        // PlayGame click adds no load; it is proven by exit code 0, since a missing button would
        // give 3.
        Assert.Equal(new[] { "0MainMenu", "2Loading", "1GamePlay", "2Loading", "0MainMenu" }, loads);
    }

    [Fact]
    public void WithTheAdsGateClosedARoundShowsNoAdAndLogsEveryBannerCall()
    {
        var ads = Path.Combine(dir, "ads.json");
        File.WriteAllText(ads, "{ \"isDaySkipped\": false }");
        var script = Path.Combine(dir, "round.txt");
        File.WriteAllLines(script, new[] { "0.5 click PlayGame", "1.0 click SelectTeam(1)", "3.0 click SelectFightingType(1)", "5.0 click SelectPlayer(3)", "8.0 key Escape", "11.5 click showHomeScreen" });
        var (code, _, _, log) = RunGame(new[] { "--headless", "--prefs", Prefs, "--ads", ads, "--script", script });
        Assert.Equal(0, code);
        var lines = log.Split('\n', StringSplitOptions.TrimEntries);
        // Shows that the ad file was read, as the default is True.
        Assert.Contains("isDaySkipped:::False", lines);
        // Both trips through the loading scene, the match HUD's start and the menu's return.
        Assert.Equal(4, lines.Count(l => l == "showBannerAdIfHideAutomatically::"));
        Assert.DoesNotContain(lines, l => l.Contains("initialised", StringComparison.Ordinal) || l.Contains("app open", StringComparison.Ordinal));
    }

    [Fact]
    public void AStepWithNoVisibleButtonEndsTheRunWithCodeThree()
    {
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "0.2 click SelectTeam(1)\n"); // the team panel is not up yet
        var (code, _, stderr, _) = RunGame(new[] { "--headless", "--prefs", Prefs, "--script", script });
        // The script itself is well formed, so this is not the code 2 of a line that cannot be
        // parsed; the step fails only when its time comes.
        Assert.Equal(3, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("SelectTeam(1)", stderr);
    }

    [Fact]
    public void EscapeOnTheMainPanelQuitsCleanly()
    {
        var script = Path.Combine(dir, "quit.txt");
        File.WriteAllText(script, "1.0 key Escape\n");
        // The 30 seconds bound the run in case Escape does nothing. The exit code alone would not
        // show who ended it, so the quit line in the log is checked too.
        var (code, _, _, log) = RunGame(new[] { "--headless", "--prefs", Prefs, "--script", script, "--seconds", "30" });
        Assert.Equal(0, code);
        Assert.Contains("Application quit requested", log);
    }
}
