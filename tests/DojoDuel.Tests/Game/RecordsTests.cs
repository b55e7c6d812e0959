/*
 * Checks the match records in two ways: through a match played in a fixture, and by calling
 * Records directly on a path in a temporary folder. The direct tests share one course: prepare
 * what lies at the path, call Records.Load with a DebugLog, call Add, then compare the counts in
 * memory with the file and the log. Add does the saving itself, so the file can be read straight
 * after it. Each temporary folder is deleted in a finally block, so a failed assertion leaves
 * nothing behind.
 */
using System.Text;
using System.Text.Json.Nodes;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Tests.Match;

namespace DojoDuel.Tests.Game;

/// <summary>The records: each match counted once, under the settings file's rules, a bounded file however long it is played.</summary>
public sealed class RecordsTests
{
    /// <summary>
    /// Resolves to the file the running game writes in the harness's own folder, so a second Load
    /// can be compared with the live counts.
    /// </summary>
    static string PathIn(GameHarness g) => Path.Combine(g.dir, Records.FileName);

    [Fact]
    public void AWonAndALostMatchAreCountedOnceEachEvenWhenASecondEndComes()
    {
        using var m = new MatchFixture();
        var hud = m.Hud;
        // The last rival and the player fall together: the first end stands and is the one counted.
        hud.OpponentDeathTrigger();
        hud.PlayerDeathTrigger(false);
        m.Until(() => hud.result != MatchResult.None, "the match was decided");
        m.Wait(6);
        // The same object is checked again after the restart below, so the records must outlive a
        // reload of the match scene.
        var r = Records.current!;
        Assert.Equal((1, 1), (r.played[0], r.won[0]));
        Assert.Equal(GameContants.Level_Complete_Reward, r.coinsEarned);
        Assert.Equal((1, 1), (r.streak, r.longestStreak));
        Assert.Single(r.last);

        m.Click(nameof(HUD.gameRestart));
        // The scene is called GamePlay before and after the restart, so its name alone would pass
        // at once. Only a different HUD that already has its player shows that the new match is
        // ready.
        m.Until(() => m.ActiveScene == "GamePlay" && m.Find<HUD>() is { } h && h != hud && h.mPlayer != null, "the match again");
        var again = m.Hud;
        again.PlayerDeathTrigger(false);
        again.OpponentDeathTrigger();
        m.Until(() => again.result != MatchResult.None, "the second match was decided");
        m.Wait(6);
        Assert.Equal((2, 1), (r.played[0], r.won[0]));
        // The loss takes the running streak from 1 to 0, while the longest stays at 1.
        Assert.Equal((0, 1), (r.streak, r.longestStreak));
        // The newest match comes first.
        Assert.Equal(new[] { "Failed", "Complete" }, r.last.Select(x => x.result));
        Assert.Equal((2, 1), (r.clanPlayed[0], r.clanWon[0]));

        // What was counted is what the file holds.
        var read = Records.Load(PathIn(m), new DebugLog());
        Assert.Equal(r.ToJson(), read.ToJson());
    }

    /// <summary>
    /// Each entry fails at a different point: no JSON, JSON whose root is not an object, bytes that
    /// are not UTF-8, and a well-formed object with over two million characters (2 &lt;&lt; 20 is
    /// 2,097,152), which only its size can rule out.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("\u0001 not json }}}") },
        { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "invalid utf8", new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D } },
        { "huge", Encoding.UTF8.GetBytes("{\"x\": \"" + new string('x', 2 << 20) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsKeptAsideWithOneLineAndCountingStartsAgain(string kind, byte[] content)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = kind;
        var dir = Directory.CreateTempSubdirectory("dojo-records-").FullName;
        try
        {
            var path = Path.Combine(dir, Records.FileName);
            File.WriteAllBytes(path, content);
            var log = new DebugLog();
            var r = Records.Load(path, log);
            // The copy must match byte for byte, since the content may not even be text.
            Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
            Assert.Single(log.Lines, l => l.StartsWith("Records could not be read", StringComparison.Ordinal));
            r.Add(0, 0, "Akane against Ren", "Complete", 40, 10, 2, 375);
            // The win counts from nothing and is read from the original path, so setting the bad
            // file aside must leave that path writable.
            Assert.Equal(1, (int)JsonNode.Parse(File.ReadAllText(path))!["won"]!["oneVsOne"]!);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void UnknownKeysAreKeptAndValuesOfTheWrongKindReadAsNothingWithALineEach()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-records-").FullName;
        try
        {
            var path = Path.Combine(dir, Records.FileName);
            File.WriteAllText(path, """
                { "played": { "oneVsOne": 4, "oneVsMany": "many" }, "won": { "oneVsOne": 3 }, "streak": -2,
                  "longestStreak": 3, "lastMatches": 7, "medals": { "gold": 1 } }
                """);
            var log = new DebugLog();
            var r = Records.Load(path, log);
            // The text "many" and the streak of -2 both read as 0, while the good values beside
            // them in the same file are kept.
            Assert.Equal((4, 0, 3, 0, 3), (r.played[0], r.played[1], r.won[0], r.streak, r.longestStreak));
            // One line each for oneVsMany, streak and lastMatches. The unknown "medals" is not a
            // wrong value and adds none.
            Assert.Equal(3, log.Lines.Count(l => l.StartsWith("Record \"", StringComparison.Ordinal)));
            r.Add(1, 1, "", "TimeUp", 300, 0, 5, 0);
            var saved = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Equal(1, (int)saved["medals"]!["gold"]!);
            // The refused "many" counted as 0, so one match makes it 1 and the number replaces the
            // text.
            Assert.Equal(1, (int)saved["played"]!["oneVsMany"]!);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WhatIsNotARegularFileIsLeftAloneAndAFailedSaveIsOneLine()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-records-").FullName;
        try
        {
            // A folder where the file would be: nothing read, nothing written over it.
            var path = Path.Combine(dir, Records.FileName);
            Directory.CreateDirectory(path);
            var log = new DebugLog();
            var r = Records.Load(path, log);
            // A null path marks records that live in memory only, which is why the Add below
            // leaves the folder alone.
            Assert.Null(r.path);
            r.Add(0, 0, "", "Complete", 10, 1, 0, 375);
            Assert.True(Directory.Exists(path));
            // One line covers both the load and the Add; the match adds no complaint of its own.
            Assert.Single(log.Lines);

            // A save that cannot be made (a folder in the temporary file's place) costs one line; the counts hold.
            var other = Path.Combine(dir, "b", Records.FileName);
            // This also creates the parent folder "b", so the blocked temporary name is the only
            // thing in the way of the save.
            Directory.CreateDirectory(other + ".tmp");
            var log2 = new DebugLog();
            var r2 = Records.Load(other, log2);
            r2.Add(0, 0, "", "Complete", 10, 1, 0, 375);
            Assert.Single(log2.Lines, l => l.StartsWith("Records could not be written", StringComparison.Ordinal));
            Assert.Equal(1, r2.won[0]);
            Assert.Equal(1, r2.failedSaves);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AThousandMatchesKeepTheFileSmallAndTheLastTenOnly()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-records-").FullName;
        try
        {
            var path = Path.Combine(dir, Records.FileName);
            var r = Records.Load(path, new DebugLog());
            for (int i = 0; i < 1000; i++)
                r.Add(i % 4, i % 2, "Daichi with Tetsuo, Goro against Kage, Raiden, Yoru", i % 3 == 0 ? "Failed" : "Complete", 30 + i % 90, i % 30, i % 11, 375);
            Assert.Equal(Records.LastCount, r.last.Count);
            // The limit is 8 << 10, or 8192 bytes, and the lower bound of 1 rules out an empty
            // file.
            Assert.InRange(new FileInfo(path).Length, 1, 8 << 10);
            var read = Records.Load(path, new DebugLog());
            // The totals still cover the 1000 matches although the list of last matches was cut to
            // LastCount.
            Assert.Equal(1000, read.played.Sum());
            Assert.Equal(r.ToJson(), read.ToJson());
        }
        finally { Directory.Delete(dir, true); }
    }
}
