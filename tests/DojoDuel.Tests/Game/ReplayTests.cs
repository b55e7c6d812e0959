using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

/// <summary>
/// A match kept as its starting place and its input plays back as it was: the same falls, the same end, the same
/// stats; a replay pays, counts and writes nothing; one that comes out otherwise says so and stops.
/// </summary>
public sealed class ReplayTests
{
    // Menus first (a look at the wheel and the settings), so the match starts mid-run, with draws and time behind it;
    // the frames vary in length as a window's do.
    const string Menus = """
        0.3 click ShowSpinMenu
        0.9 key Escape
        1.4 click PlayGame
        1.8 click SelectTeam({0})
        3.4 click {1}
        5.0 click SelectPlayer({2})
        """;

    public static TheoryData<string, int, string, int, bool> Matches => new()
    {
        { "duel", 0, "SelectFightingType(0)", 0, true },
        { "brawl", 1, "SelectFightingType(1)", 2, true },
        { "dungeon", 0, "PlayDungeon", 2, false },
    };

    /// <summary>Plays the menus and one whole match; the match's replay and the log lines it gave.</summary>
    static (string replay, string[] lines) PlayMatch(GameHarness g, int pTeam, string pFight, int pFighter)
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Menus, pTeam, pFight, pFighter);
        // A window's uneven frames: the recording must give each one back with its own length.
        float[] lengths = { 0.0167f, 0.0211f, 0.0123f, 0.0334f, 0.0159f };
        int n = 0;
        var script = InputScript.Parse(text);
        while (g.rt.Time.unscaledTime < 600 && ReplayRecorder.current!.last == null)
        {
            script.ApplyDue(g.rt, g.rt.Time.unscaledTime, null);
            g.rt.Step(lengths[n++ % lengths.Length]);
        }
        Assert.NotNull(ReplayRecorder.current!.last);
        return (ReplayRecorder.current.lastText!, g.rt.Log.Lines.Where(ReplayFile.IsOutcomeLine).ToArray());
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void ARecordedMatchPlaysBackWithTheSameLinesAndPaysAndWritesNothing(string kind, int team, string fight, int fighter, bool keys)
    {
        _ = kind;
        string replay;
        string[] original;
        using (var g = new GameHarness(pSeed: 11, pAds: GameHarness.NoAds(), pAutoplay: true, pKeys: keys))
        {
            // The brain walks the dungeon's way in; its objective is dismissed as the game playing itself would.
            if (!keys) AttractMode.Start(g.rt, 11, false);
            (replay, original) = PlayMatch(g, team, fight, fighter);
            Assert.True(File.Exists(Path.Combine(g.dir, "replays", "last.txt")));
            Assert.Equal(replay, File.ReadAllText(Path.Combine(g.dir, "replays", "last.txt")));
        }
        Assert.Contains(original, l => l.StartsWith("Match over: ", StringComparison.Ordinal));
        Assert.Contains(original, l => l.StartsWith("Fighter down: ", StringComparison.Ordinal));

        // Played back in another run with its own progress: nothing of it changes.
        using var h = new GameHarness(s => s.SetInt("COINS_IN_HAND", 1234), pSeed: 99, pAds: GameHarness.NoAds());
        h.Frames(30);
        var prefsBefore = File.ReadAllBytes(h.PrefsPath);
        int coins = GameContants.currentCoinsInHand;
        var file = ReplayFile.Parse(replay, out var problem);
        Assert.Null(problem);
        var heard = new List<string>();
        var p = ReplayPlayer.Start(h.rt, file!, false, heard.Add, out problem);
        Assert.Null(problem);
        h.Until(() => p!.isOver, "the replay played out", 700);
        Assert.Null(p!.mismatch);
        Assert.Equal(original, heard);
        Assert.Equal(original, h.rt.Log.Lines.Where(ReplayFile.IsOutcomeLine).ToArray());
        p.Leave();
        h.Frames(30);
        Assert.Equal(coins, GameContants.currentCoinsInHand);
        Assert.Equal(prefsBefore, File.ReadAllBytes(h.PrefsPath));
        Assert.False(File.Exists(Path.Combine(h.dir, Records.FileName)));
        Assert.False(Directory.Exists(Path.Combine(h.dir, "replays")));
        Assert.Equal(0, Records.current!.played.Sum());
        Assert.Equal("MainMenu", h.ActiveScene);
    }

    [Fact]
    public void TheReplaysFreeCameraKeepsOutOfTheScenery()
    {
        string replay;
        using (var g = new GameHarness(pSeed: 11, pAds: GameHarness.NoAds(), pAutoplay: true, pKeys: true))
            (replay, _) = PlayMatch(g, 0, "SelectFightingType(0)", 0);
        using var h = new GameHarness(pSeed: 99, pAds: GameHarness.NoAds());
        h.Frames(30);
        var p = ReplayPlayer.Start(h.rt, ReplayFile.Parse(replay, out _)!, true, null, out var problem);
        Assert.Null(problem);
        // The viewer backs the camera all the way out, low down, and circles the fight: walls, rails and trees come
        // between.
        var viewer = h.rt.viewerInput!;
        var inside = new List<Collider>();
        int frames = 0, checkedFrames = 0;
        while (!p!.isOver && frames++ < 6000)
        {
            viewer.SetKey(Key.S, true);
            viewer.SetKey(Key.E, true);
            viewer.lookAxis = new System.Numerics.Vector2(0f, -1f);
            h.Frames(1);
            if (h.rt.Display.viewOverride is not { } view) continue;
            checkedFrames++;
            h.rt.Physics.OverlapSphere(view.Translation, 0.1f, inside, 1);
            Assert.True(inside.Count == 0, $"the free camera stood in {(inside.Count > 0 ? inside[0].gameObject.name : "")} at {view.Translation}");
        }
        Assert.True(checkedFrames > 1000);
        p.Leave();
    }

    [Fact]
    public void AReplayThatComesOutOtherwiseSaysWhichVersionRecordedItAndStops()
    {
        string replay;
        using (var g = new GameHarness(pSeed: 11, pAds: GameHarness.NoAds(), pAutoplay: true, pKeys: true))
            (replay, _) = PlayMatch(g, 0, "SelectFightingType(0)", 0);
        var file = ReplayFile.Parse(replay, out _)!;
        // As an older build would have written it: its first fall came some other way.
        file.version = "0.9.0";
        int fall = file.outcome.FindIndex(l => l.StartsWith("Fighter down: ", StringComparison.Ordinal));
        file.outcome[fall] = file.outcome[fall].Replace(" at ", " at 1", StringComparison.Ordinal);
        var older = ReplayFile.Parse(file.Write(), out var problem);
        Assert.Null(problem);

        using var h = new GameHarness(pSeed: 5, pAds: GameHarness.NoAds());
        var heard = new List<string>();
        var p = ReplayPlayer.Start(h.rt, older!, false, heard.Add, out _)!;
        h.Until(() => p.isOver, "the replay stopped", 700);
        Assert.StartsWith("this replay was recorded by version 0.9.0", p.mismatch);
        Assert.Equal(p.mismatch, heard[^1]);
        Assert.DoesNotContain(h.rt.Log.Lines, l => l.StartsWith("Match over: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a replay\n", "not a replay")]
    [InlineData("# dojo-duel replay 1\n# version 1.0.0\n0 dt 0.016 x3\n", "incomplete")]
    [InlineData("# dojo-duel replay 1\n# version 1.0.0\n# seed x 1\n# outcome 0\n", "does not read")]
    [InlineData("# dojo-duel replay 1\n# version 1.0.0\n# outcome 12345678\n# line Match over: Complete after 1.0 s, opponents down 1 of 1\n", "hash")]
    public void WhatIsNotAReplayIsRefusedWithItsReason(string text, string reason)
    {
        Assert.Null(ReplayFile.Parse(text, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void KeptReplaysAreNamedByDateAndFightAndTheOldestGoesPastTwenty()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-replays-").FullName;
        try
        {
            var lib = new ReplayLibrary(Path.Combine(dir, "prefs.json"), new DebugLog(), false);
            var duel = new ReplayFile { fight = GameContants.FightType.ONE_TO_ONE };
            var dungeon = new ReplayFile { fight = GameContants.FightType.ONE_TO_ONE, dungeon = true };
            var day = new DateTime(2027, 1, 31, 14, 32, 5);
            Assert.Equal("2027-01-31-1432-05-dungeon.txt", lib.Keep(dungeon, "first", day));
            for (int i = 1; i <= ReplayLibrary.MaxKept; i++) lib.Keep(duel, "match " + i, day.AddMinutes(i));
            var kept = lib.Kept();
            Assert.Equal(ReplayLibrary.MaxKept, kept.Count);
            Assert.Equal("2027-01-31-1452-05-oneVsOne.txt", kept[0]);
            Assert.DoesNotContain("2027-01-31-1432-05-dungeon.txt", kept);
            // Two in the same second keep both.
            Assert.Equal("2027-01-31-1452-05-oneVsOne-2.txt", lib.Keep(duel, "again", day.AddMinutes(20)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
