/*
 * Plays the settings overlay from the main menu with headless clicks and key presses, and checks
 * that a change reaches the live values, the input bindings, the overlay's labels and the settings
 * file. Menu boots the game, optionally on a settings file planted beforehand, and Open brings up
 * the overlay on a chosen page. Restart boots a second runtime on the same saved files to show
 * what lasts. GameSettings.current and SoundManager.Instance are static, so tests fetch them again
 * after a restart. The last test runs one click sequence with and without settings and compares
 * the two transcripts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Game;

/// <summary>The settings overlay from the main menu: defaults, changes that last, rebinding, and what stays as it was.</summary>
public sealed class SettingsTests
{
    /// <summary>The menu, with a settings file written first when one is given.</summary>
    internal static GameHarness Menu(string? pSettingsJson = null)
    {
        // The harness is made unbooted because the file has to be on disk before GameScenes.Boot
        // runs; written afterwards, it would come too late for the start under test.
        var f = new GameHarness(pBoot: false, pAds: GameHarness.NoAds());
        if (pSettingsJson != null) File.WriteAllText(SettingsPath(f), pSettingsJson);
        GameScenes.Boot(f.rt);
        f.Frames(2);
        return f;
    }

    internal static string SettingsPath(GameHarness f) => Path.Combine(f.dir, GameSettings.FileName);

    /// <summary>
    /// Parses the file anew at each call, so a test sees what was really saved and not what memory
    /// holds. It throws when nothing has been saved yet.
    /// </summary>
    internal static JsonObject SavedSettings(GameHarness f) => JsonNode.Parse(File.ReadAllText(SettingsPath(f)))!.AsObject();

    /// <summary>The game started again on the same saved files, as a player would after quitting.</summary>
    static Runtime Restart(GameHarness f, out HeadlessHost pHost)
    {
        // Only the progress path is handed over, so the settings must be found from it. The first
        // runtime is not shut down: f.rt still means the old game, and the bindings and mix of the
        // new one have to be read from the returned runtime.
        var rt = new Runtime(new RuntimeOptions { prefsPath = f.PrefsPath, seed = 5, platform = new HeadlessPlatform() });
        pHost = new HeadlessHost(rt);
        GameScenes.Boot(rt);
        pHost.Frames(2);
        return rt;
    }

    /// <summary>
    /// Expects the main menu on show with the overlay closed. The page tab is clicked only when
    /// another page is showing, so a test that wants the current page adds no extra click.
    /// </summary>
    static SettingsMenu Open(GameHarness f, int pPage = SettingsMenu.SoundPage)
    {
        f.Click("ShowSettingsMenu");
        var m = f.Find<SettingsMenu>()!;
        Assert.True(m.isOpen);
        if (pPage != m.currentPage) f.Click("ShowSettingsPage", pPage.ToString());
        return m;
    }

    static InputBinding Binding(Runtime rt, string pAction) => rt.Input.Actions[pAction];

    /// <summary>
    /// Opening the overlay, visiting its pages and leaving it must not count as a change, which is
    /// why the test ends by looking for both files.
    /// </summary>
    [Fact]
    public void AFreshInstallHasTheDefaultsEverywhereAndWritesNothing()
    {
        using var f = Menu();
        var m = Open(f);
        var s = GameSettings.current!;
        Assert.Equal((100, 100, 100), (s.masterVolume, s.musicVolume, s.effectsVolume));
        Assert.Equal((false, true, false, 100, false), (s.fullscreen, s.vsync, s.multisampling, s.uiScale, s.showFrameTime));
        Assert.Equal((100, 100, false), (s.cameraShake, s.hitStop, s.invertCameraY));
        Assert.Equal(1f, f.rt.Mix.Gain(AudioGroup.Music));
        Assert.Equal("100 %", m.levelValues[0]!.text);
        foreach (var a in GameControls.All)
        {
            var b = Binding(f.rt, a.action);
            Assert.Equal(a.defaultKey, b.keyboard);
            // An action whose pad button cannot be rebound is expected to carry an empty
            // controller name, not its default.
            Assert.Equal(a.padIsRebindable ? a.defaultPad : "", b.controller);
        }
        for (int page = 0; page < 4; page++) f.Click("ShowSettingsPage", page.ToString());
        // The captions run parallel to GameControls.All, so an action's index there finds its
        // caption. The caption is a readable name, while the binding itself holds "MouseLeft".
        Assert.Equal("Left mouse", m.keyCaptions[Array.FindIndex(GameControls.All, a => a.action == "WeakAttack")]!.text);
        f.Back();
        Assert.False(m.isOpen);
        Assert.False(f.rt.quitRequested); // the back key closed the overlay, not the game
        Assert.False(File.Exists(SettingsPath(f)));
        Assert.False(File.Exists(f.PrefsPath));
    }

    [Fact]
    public void TheDefaultsAreTheOnesTheMatchComponentsBringThemselves()
    {
        // The components are built bare, outside a running scene, so their bindings are the ones
        // they bring themselves, with no settings applied.
        var own = new List<InputBinding>();
        var melee = new MeleeCombatInput();
        own.AddRange(new[] { melee.weakAttackInput, melee.strongAttackInput, melee.blockInput, melee.shurikenInput });
        var player = new PlayerCharacter();
        own.AddRange(new[] { player.runInput, player.rollInput, player.moveForwardInput, player.moveBackInput, player.moveLeftInput, player.moveRightInput });
        var view = new ThirdPersonCamera();
        own.AddRange(new[] { view.turnLeftInput, view.turnRightInput, view.dragInput });
        own.Add(new LockOn().lockOnInput);
        var hud = new HUD();
        own.AddRange(new[] { hud.pauseInput, hud.cameraToggleInput });

        // Both lists of names are sorted and compared in full, so an action missing, added or
        // doubled on either side fails here, whatever the order.
        Assert.Equal(GameControls.All.Select(a => a.action).Order(), own.Select(b => b.action).Order());
        foreach (var b in own)
        {
            // Field by field, because the two bindings are separate objects. The touch name and
            // the axis flag matter as much as the keys: a wrong one would cost the on-screen
            // button or the stick.
            var made = GameControls.Find(b.action)!.MakeBinding();
            Assert.Equal((b.keyboard, b.controller, b.controllerIsAxis, b.touch), (made.keyboard, made.controller, made.controllerIsAxis, made.touch));
        }
    }

    [Fact]
    public void AChangedVolumeAndAReboundKeySurviveARestart()
    {
        using var f = Menu();
        Open(f);
        f.Click("LowerSetting", "master");
        // One click lowers a level by ten, so two take the master from 100 to 80; SetSetting below
        // names its level outright.
        f.Click("LowerSetting", "master");
        f.Click("SetSetting", "music:40");
        var music = SoundManager.Instance!.musicAudioSource!;
        // On top of the manager's own volume, which stays as it was.
        Assert.Equal(1f, music.volume);
        // Master and group levels multiply: 0.8 * 0.4 gives 0.32 on a source volume of 1.
        Assert.Equal(0.8f * 0.4f, music.effectiveVolume, 4);
        f.Click("ShowSettingsPage", "1");
        f.Click("RebindKey", "WeakAttack");
        f.Press(Key.J);
        Assert.Equal("J", Binding(f.rt, "WeakAttack").keyboard);

        var rt = Restart(f, out _);
        var s = GameSettings.current!;
        Assert.Equal((80, 40, 100), (s.masterVolume, s.musicVolume, s.effectsVolume));
        Assert.Equal(0.8f, rt.Mix.masterVolume, 4);
        Assert.Equal(0.8f * 0.4f, SoundManager.Instance!.musicAudioSource!.effectiveVolume, 4);
        Assert.Equal("J", Binding(rt, "WeakAttack").keyboard);
        // Block was not touched and must come back with its default, so saving one rebound key
        // leaves the others right.
        Assert.Equal("F", Binding(rt, "Block").keyboard);
    }

    [Fact]
    public void AKeyAnotherActionHasSwapsAndResetBringsBackEveryDefault()
    {
        using var f = Menu();
        var m = Open(f, SettingsMenu.ControlsPage);
        f.Click("RebindKey", "WeakAttack");
        f.Press(Key.F);
        // The two actions trade keys: the weak attack takes F from Block, and Block gets the left
        // mouse button the weak attack had. No action is left without a key.
        Assert.Equal(("F", "MouseLeft"), (Binding(f.rt, "WeakAttack").keyboard, Binding(f.rt, "Block").keyboard));
        Assert.Contains("block", m.message!.text);
        f.Click("RebindPad", "Roll");
        f.Press(Key.PadWest);
        // The pad swaps the same way and apart from the keys: Roll takes X, and the weak attack
        // gets Roll's A.
        Assert.Equal(("X", "A"), (Binding(f.rt, "Roll").controller, Binding(f.rt, "WeakAttack").controller));
        // Both sides of a swap must be in the file; with only the pressed one saved, a restart
        // would find two actions on one button.
        var saved = SavedSettings(f)["controls"]!;
        Assert.Equal("MouseLeft", (string?)saved["Block"]!["key"]);
        Assert.Equal("A", (string?)saved["WeakAttack"]!["pad"]);

        f.Click("ResetControls");
        foreach (var a in GameControls.All)
        {
            Assert.Equal(a.defaultKey, Binding(f.rt, a.action).keyboard);
            // After a reset the file still lists the actions, now with their default keys written
            // out.
            Assert.Equal(a.defaultKey, (string?)SavedSettings(f)["controls"]![a.action]!["key"]);
        }
        Assert.Equal("X", Binding(f.rt, "WeakAttack").controller);
    }

    [Fact]
    public void AWaitingKeyCellTakesTheMouseButtonRefusesKeptKeysAndLetsGoOnEscape()
    {
        using var f = Menu();
        var m = Open(f, SettingsMenu.ControlsPage);
        f.Click("RebindKey", "Pause");
        f.Press(Key.F11);
        // A refused key changes no binding and does not end the wait: the cell still waits for
        // Pause, and the message says what F11 is kept for.
        Assert.Same(GameControls.Find("Pause"), m.waitingFor);
        Assert.Contains("full screen", m.message!.text);
        f.Back();
        Assert.Null(m.waitingFor);
        Assert.Equal("P", Binding(f.rt, "Pause").keyboard);
        Assert.True(m.isOpen); // the first Escape only let go of the cell

        // A click while a cell waits is the mouse button it waits for, wherever it lands: here on the reset button.
        f.Click("RebindKey", "LockOn");
        var reset = f.rt.UI.FindButton("ResetControls", null)!.target!.canvasCentre;
        f.rt.Input.pointerPresent = true;
        // The canvas centre and the pointer count their heights from opposite edges, so Y is
        // flipped within the reference height to put the pointer on the button.
        f.rt.Input.pointer = new Vector2(reset.X, Canvas.ReferenceHeight - reset.Y);
        f.Press(Key.MouseLeft);
        // LockOn takes the mouse button and hands its Tab to the weak attack. Had the reset gone
        // through as well, the weak attack would be back on the left mouse button; the two extra
        // frames below give a late click time to show.
        Assert.Equal(("MouseLeft", "Tab"), (Binding(f.rt, "LockOn").keyboard, Binding(f.rt, "WeakAttack").keyboard));
        f.Frames(2);
        Assert.Equal("Tab", Binding(f.rt, "WeakAttack").keyboard); // and the reset button was not pressed

        f.Back();
        Assert.False(m.isOpen);
        Assert.False(f.rt.quitRequested);
    }

    [Fact]
    public void ThePadAloneMovesTheFocusChangesALevelAndClosesTheOverlay()
    {
        using var f = Menu();
        var m = Open(f);
        f.Press(Key.PadDown);
        // Focus starts on the button that closes the overlay, then goes to the first page tab and
        // on to the first level's lower button, where PadSouth takes the master from 100 to 90.
        Assert.Equal(nameof(SettingsMenu.HideSettingsMenu), f.rt.UI.focusedButton?.operation);
        f.Press(Key.PadDown);
        Assert.Equal(("ShowSettingsPage", "0"), (f.rt.UI.focusedButton?.operation, f.rt.UI.focusedButton?.argument));
        f.Press(Key.PadDown);
        Assert.Equal(("LowerSetting", "master"), (f.rt.UI.focusedButton?.operation, f.rt.UI.focusedButton?.argument));
        f.Press(Key.PadSouth);
        Assert.Equal(90, GameSettings.current!.masterVolume);
        f.Press(Key.PadEast);
        Assert.False(m.isOpen);
        Assert.True(f.Find<MainMenus>()!.mainMenu!.activeSelf);
        Assert.False(f.rt.quitRequested);
    }

    /// <summary>What the switches show and what the progress file holds after the same clicks.</summary>
    static string Switches(string? pSettingsJson)
    {
        using var f = Menu(pSettingsJson);
        var sm = SoundManager.Instance!;
        var seen = new List<string>();
        // Notes the sources' own volume and not the effective one, because the effective volume
        // would differ with the settings while the switches must not.
        void Note() => seen.Add($"{sm.isMusicOnOff()} {sm.isSoundOnOff()} {sm.musicVol} {sm.soundVol} {sm.musicAudioSource!.volume} {sm.soundAudioSource!.volume}");
        Note();
        f.Click("ToggleMusicVolum");
        f.Click("ToggleSoundVolum");
        Note();
        // Switched off stays off at any level.
        Assert.Equal(0f, sm.musicAudioSource!.effectiveVolume);
        Assert.Equal(0f, sm.soundAudioSource!.effectiveVolume);
        // Only the music comes back on, so the third note shows that the two switches are
        // independent.
        f.Click("ToggleMusicVolum");
        Note();
        f.Click("ShowPlayerModificationMenu");
        // Buying a step makes the game write its progress file, whose whole text then joins the
        // result.
        f.Click("ModifyPlayerProfile", "0");
        return string.Join("\n", seen) + "\n" + File.ReadAllText(f.PrefsPath);
    }

    [Fact]
    public void TheMusicAndSoundSwitchesAndTheProgressFileAreTheSameWithOrWithoutSettings()
    {
        // The levels and the key differ from the defaults, so a setting that leaked into the
        // switches or the progress would make the transcripts differ.
        const string settings = """
            { "sound": { "master": 30, "music": 0, "effects": 50 },
              "controls": { "WeakAttack": { "key": "J", "pad": "Y" } } }
            """;
        var with = Switches(settings);
        Assert.Equal(Switches(null), with);
        Assert.DoesNotContain("master", with);
    }
}
