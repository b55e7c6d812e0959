/*
 * Covers how GameSettings reads, repairs and writes its file. Most tests put a file in place
 * before the game starts, check the values in use and the log lines, then change one setting
 * through the menu and read the file back, because a change in the menu is what triggers the save.
 * One test calls GameSettings directly, without a game, to check where the file is placed.
 */
using System.Text;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Game;

/// <summary>The settings file: what an unreadable, a newer or a hand-edited one does to the game.</summary>
public sealed class SettingsFileTests
{
    /// <summary>
    /// The four cases are text that is no JSON, JSON with the wrong kind of root, bytes that are
    /// not UTF-8, and a valid object of more than two million characters that only its size can
    /// rule out.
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
    public void AnUnreadableFileIsKeptAsideWithOneLineAndTheGameRunsOnDefaults(string kind, byte[] content)
    {
        _ = kind;
        // The game is not booted yet: the bad file has to be in place before GameScenes.Boot reads
        // the settings.
        using var f = new GameHarness(pBoot: false, pAds: GameHarness.NoAds());
        var path = SettingsTests.SettingsPath(f);
        File.WriteAllBytes(path, content);
        // An earlier unreadable copy is never overwritten.
        File.WriteAllText(path + ".corrupt", "older");
        GameScenes.Boot(f.rt);
        f.Frames(2);
        Assert.Equal(100, GameSettings.current!.masterVolume);
        Assert.Equal("MouseLeft", f.rt.Input.Actions["WeakAttack"].keyboard);
        // With ".corrupt" already taken, the copy goes to the next free name, ".1.corrupt".
        Assert.Equal(content, File.ReadAllBytes(path + ".1.corrupt"));
        Assert.Equal("older", File.ReadAllText(path + ".corrupt"));
        Assert.Single(f.rt.Log.Lines, l => l.StartsWith("Settings could not be read", StringComparison.Ordinal));
        // The bad file was moved, not copied, and running on defaults writes no new one until a
        // setting changes.
        Assert.False(File.Exists(path));

        f.Click("ShowSettingsMenu");
        f.Click("LowerSetting", "effects");
        // One step down from the default of 100 gives 90, and the save creates the file afresh.
        Assert.Equal(90, (int)SettingsTests.SavedSettings(f)["sound"]!["effects"]!);
    }

    [Fact]
    public void WhatThisBuildDoesNotKnowIsKeptAndWhatItCannotUseReadsAsItsDefault()
    {
        // Mixes three kinds of entry: values that can be used (master 55), names the game does not
        // know (balance, hold, Dance, voice), and known names with unusable values (a text for a
        // number, a number out of range, a key or button that is refused, a number where a group
        // belongs).
        const string newer = """
            {
              "sound": { "master": 55, "music": "loud", "effects": 250, "balance": 0.2 },
              "controls": {
                "Block": { "key": "W", "pad": "RB", "hold": true },
                "WeakAttack": { "key": "Escape" },
                "Roll": { "pad": "Z" },
                "Dance": { "key": "K" }
              },
              "display": { "uiScale": 10, "vsync": "yes" },
              "comfort": 7,
              "voice": { "chat": [1, 2, 3] }
            }
            """;
        using var f = SettingsTests.Menu(newer);
        var s = GameSettings.current!;
        // Only master is taken from the file; "loud" and 250 both end at 100.
        Assert.Equal((55, 100, 100), (s.masterVolume, s.musicVolume, s.effectsVolume));
        Assert.Equal((70, true), (s.uiScale, s.vsync));
        // "comfort" is the number 7 instead of a group, so the settings inside it keep their
        // defaults.
        Assert.Equal(100, s.cameraShake);
        var input = f.rt.Input.Actions;
        // W is moving forward's: the block keeps its own key.
        Assert.Equal(("F", "MouseLeft", "A"), (input["Block"].keyboard, input["WeakAttack"].keyboard, input["Roll"].controller));
        // One line for each refused value, named by its dotted path; a group that is wrong as a
        // whole, like "comfort", gets a single line under its own name.
        foreach (var setting in new[] { "sound.music", "sound.effects", "controls.Block.key", "controls.WeakAttack.key", "controls.Roll.pad", "display.uiScale", "display.vsync", "comfort" })
            Assert.Single(f.rt.Log.Lines, l => l.StartsWith($"Setting \"{setting}\"", StringComparison.Ordinal));

        f.Click("ShowSettingsMenu");
        f.Click("ShowSettingsPage", "3");
        // Changing one setting rewrites the file, so the checks below show what a save carries
        // over from the old content.
        f.Click("ToggleSetting", "invertCameraY");
        var saved = SettingsTests.SavedSettings(f);
        Assert.Equal(0.2, (double)saved["sound"]!["balance"]!);
        Assert.True((bool)saved["controls"]!["Block"]!["hold"]!);
        Assert.Equal("K", (string?)saved["controls"]!["Dance"]!["key"]);
        Assert.Equal("[1,2,3]", saved["voice"]!["chat"]!.ToJsonString());
        // The unusable 7 has given way to a real group, since the changed setting needs a place to
        // be written.
        Assert.True((bool)saved["comfort"]!["invertCameraY"]!);
        Assert.Equal(55, (int)saved["sound"]!["master"]!);
    }

    [Fact]
    public void ANameGivenTwiceKeepsItsLastValueWithOneLineEachAndIsWrittenOnce()
    {
        // Names repeat at three depths: whole groups, one action inside a group, and a single
        // value inside an action.
        const string twice = """
            {
              "sound": { "master": 10, "music": 30 },
              "controls": { "Block": { "key": "G" }, "Block": { "key": "H", "key": "J" } },
              "voice": 1, "voice": { "chat": true },
              "sound": { "master": 40, "master": 50 }
            }
            """;
        using var f = SettingsTests.Menu(twice);
        var s = GameSettings.current!;
        // The later "sound" replaces the earlier one whole, as the last value of any name does.
        Assert.Equal((50, 100), (s.masterVolume, s.musicVolume));
        // The second "Block" wins over the first, and within it "J" wins over "H".
        Assert.Equal("J", f.rt.Input.Actions["Block"].keyboard);
        var path = SettingsTests.SettingsPath(f);
        // The closing quote after the name keeps "sound" from also matching the line for
        // "sound.master".
        foreach (var name in new[] { "sound.master", "controls.Block", "controls.Block.key", "voice", "sound" })
            Assert.Single(f.rt.Log.Lines, l => l.StartsWith($"Setting \"{name}\" appears more than once in {path}", StringComparison.Ordinal));

        f.Click("ShowSettingsMenu");
        f.Click("LowerSetting", "master");
        var saved = SettingsTests.SavedSettings(f);
        // Master was read as 50, so one step down saves 40.
        Assert.Equal(40, (int)saved["sound"]!["master"]!);
        Assert.True((bool)saved["voice"]!["chat"]!);
        // Splitting on the name gives one piece more than its occurrences. The raw text is counted
        // because the parsed tree would not show a name written twice.
        Assert.Equal(1, File.ReadAllText(path).Split("\"voice\"").Length - 1);
    }

    [Fact]
    public void SettingsLiveBesideTheProgressAndNeverInPlaceOfIt()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-settings-").FullName;
        try
        {
            var log = new DebugLog();
            Assert.Equal(Path.Combine(dir, "settings.json"), GameSettings.PathBeside(Path.Combine(dir, "prefs.json")));
            // A progress file that is itself called settings.json keeps its content: the settings stay in memory.
            var prefs = Path.Combine(dir, "settings.json");
            File.WriteAllText(prefs, "{\"COINS_IN_HAND\": 900}");
            // The progress file has the very name the settings would use beside it, so the two
            // paths collide.
            var s = GameSettings.ForPrefs(prefs, log);
            s.masterVolume = 10;
            // With no path to write to, Save still reports success; the null path below is what
            // tells that nothing goes to disk.
            Assert.True(s.Save());
            Assert.Null(s.path);
            Assert.Equal("{\"COINS_IN_HAND\": 900}", File.ReadAllText(prefs));
            Assert.Contains(log.Lines, l => l.Contains("settings are kept for this run only", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASaveThatCannotBeWrittenCostsOneLineAndTheSettingsHoldForTheRun()
    {
        using var f = SettingsTests.Menu();
        var tmp = SettingsTests.SettingsPath(f) + ".tmp";
        Directory.CreateDirectory(tmp); // not a file of ours: it is left alone and the save fails
        f.Click("ShowSettingsMenu");
        f.Click("LowerSetting", "master");
        // The step from 100 to 90 reaches the sound mix as 0.9 even though its save failed.
        Assert.Equal(0.9f, f.rt.Mix.masterVolume, 4);
        Assert.Equal(1, GameSettings.current!.failedSaves);
        Assert.Single(f.rt.Log.Lines, l => l.StartsWith("Settings could not be written", StringComparison.Ordinal));
        Assert.True(Directory.Exists(tmp));
        // The failed save leaves no settings file behind, not even a partial one.
        Assert.False(File.Exists(SettingsTests.SettingsPath(f)));
    }
}
