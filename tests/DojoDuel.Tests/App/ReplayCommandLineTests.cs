namespace DojoDuel.Tests.App;

/// <summary>
/// <c>--record</c> and <c>--replay</c> through the real program: a recorded run plays again from its script, a kept
/// match headless prints the lines it ended with, and what cannot be played says why.
/// </summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string In(string pName) => Path.Combine(dir, pName);

    const string Duel = """
        0.3 click PlayGame
        0.6 click SelectTeam(0)
        2.2 click SelectFightingType(0)
        3.8 click SelectPlayer(0)
        9.0 key Escape
        13.0 click gameResumed
        """;

    static string[] Lines(GameProcess.Result r) => r.LogLines.Where(l => !l.StartsWith("script line", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void ARecordedRunPlaysAgainFromItsScriptAndItsMatchFromItsReplay()
    {
        File.WriteAllText(In("duel.txt"), Duel);
        Directory.CreateDirectory(In("a"));
        Directory.CreateDirectory(In("b"));
        Directory.CreateDirectory(In("c"));
        var first = GameProcess.Run(new[] { "--headless", "--autoplay", "keys", "--seed", "20", "--script", In("duel.txt"), "--seconds", "200",
            "--prefs", In("a/prefs.json"), "--record", In("run.txt") });
        Assert.Equal(0, first.code);
        Assert.Contains(first.LogLines, l => l.StartsWith("Match over: ", StringComparison.Ordinal));

        // The recording, with the same seed, is the same run: every line of its log.
        var again = GameProcess.Run(new[] { "--headless", "--autoplay", "keys", "--seed", "20", "--script", In("run.txt"), "--prefs", In("b/prefs.json") });
        Assert.Equal(0, again.code);
        Assert.Equal(Lines(first), Lines(again));

        // The match alone, from its replay, prints the lines it ended with, and leaves nothing behind.
        var replay = GameProcess.Run(new[] { "--headless", "--replay", In("a/replays/last.txt"), "--prefs", In("c/prefs.json") });
        Assert.Equal(0, replay.code);
        var outcome = first.LogLines.Where(l => l.StartsWith("Fighter down: ", StringComparison.Ordinal) || l.StartsWith("Match over: ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(outcome);
        foreach (var l in outcome) Assert.Contains(l, replay.OutLines);
        Assert.Empty(Directory.GetFileSystemEntries(In("c")));

        // A replay whose outcome was written by another build, and does not come out so, says so: exit 3.
        var parsed = DojoDuel.Game.ReplayFile.Parse(File.ReadAllText(In("a/replays/last.txt")), out _)!;
        parsed.version = "0.1.0";
        parsed.outcome[0] = "Match set-up: Sensei against Ren";
        File.WriteAllText(In("old.txt"), parsed.Write());
        var old = GameProcess.Run(new[] { "--headless", "--replay", In("old.txt"), "--prefs", In("c/prefs.json") });
        Assert.Equal(3, old.code);
        Assert.Contains(old.ErrLines, l => l.Contains("this replay was recorded by version 0.1.0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a replay at all\n", null, "is not a replay")]
    [InlineData(null, "--script", "cannot be given together")]
    [InlineData(null, "--autoplay", "cannot be given together")]
    public void WhatCannotBePlayedIsRefusedBeforeAnythingRuns(string? content, string? beside, string reason)
    {
        var path = In("r.txt");
        File.WriteAllText(path, content ?? "# dojo-duel replay 1\n");
        File.WriteAllText(In("s.txt"), "0.5 click PlayGame\n");
        var args = new List<string> { "--headless", "--replay", path, "--prefs", In("prefs.json") };
        if (beside == "--script") args.AddRange(new[] { "--script", In("s.txt") });
        if (beside == "--autoplay") args.Add("--autoplay");
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.code);
        Assert.Contains(r.ErrLines, l => l.Contains(reason, StringComparison.Ordinal));
        Assert.False(File.Exists(In("prefs.json")));
    }
}
