using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;
using DojoDuel.Tests.Match;

namespace DojoDuel.Tests.Game;

/// <summary>
/// The match's on-screen controls only while they are used: the rule by the last input and the display setting, the
/// HUD's hiding over it, faded controls that leave the view to the mouse, and the setting kept in the settings file.
/// </summary>
public sealed class OnScreenControlsTests
{
    /// <summary>Counts strikes as the fighter reads them: the mouse's, and the on-screen button's.</summary>
    sealed class Strikes : Component
    {
        public readonly InputBinding mouse = new("MouseStrike", "MouseLeft", false, "", false, "");
        public int byMouse, byButton;
        protected override void Update()
        {
            if (runtime.Input.GetButtonDown(mouse)) byMouse++;
            if (runtime.Input.GetButtonDown("WeakAttack")) byButton++;
        }
    }

    /// <summary>The match's controls on their canvas, the HUD that shows and hides them, and the rule over both.</summary>
    sealed class Controls : IDisposable
    {
        public readonly Runtime rt = new(new RuntimeOptions { prefsPath = null, seed = 2 });
        public readonly HeadlessHost host;
        public OnScreenControls.Layout layout = null!;
        public HUD hud = null!;
        public Strikes strikes = null!;

        /// <summary>The big strike button, on the canvas from the top-left.</summary>
        public static readonly Vector2 StrikeButton = new(960 + 720, 540 + 360);

        public Controls(OnScreenControlsMode pMode, InputDevice pCameWith = InputDevice.None)
        {
            var settings = rt.session.settings = GameSettings.InMemory();
            settings.onScreenControls = pMode;
            host = new HeadlessHost(rt);
            if (pCameWith != InputDevice.None)
            {
                // The menus before the match, used with that device.
                rt.Scenes.Add(SceneDefinition.Simple("Menu", _ => { }));
                rt.Scenes.LoadSceneImmediate(0);
                Input(pCameWith);
                host.Frame();
            }
            rt.Scenes.Add(SceneDefinition.Simple("Match", r =>
            {
                var canvas = Ui.Canvas(r, "MatchCanvas", 0);
                layout = OnScreenControls.Build(canvas.transform);
                var ui = new GameObject(r, "PlayerUI");
                hud = ui.AddComponent<HUD>();
                hud.userControls = layout.groups;
                ui.AddComponent(new OnScreenControlsVisibility { groups = layout.groups, keep = layout.friendHelp.gameObject });
                strikes = ui.AddComponent<Strikes>();
            }));
            rt.Scenes.LoadSceneImmediate(rt.Scenes.Count - 1);
            host.Frames(2);
        }

        /// <summary>One press (a tap) on a device: a key, a pad button, or the left button on the strike control's area.</summary>
        public void Input(InputDevice pDevice)
        {
            switch (pDevice)
            {
                case InputDevice.Keyboard: rt.Input.AddPress(Key.W); break;
                case InputDevice.Pad: rt.Input.AddPress(Key.PadSouth); break;
                case InputDevice.Pointer:
                    rt.Input.AddPointerEvent(Key.MouseLeft, true, StrikeButton);
                    rt.Input.AddPointerEvent(Key.MouseLeft, false, StrikeButton);
                    break;
            }
        }

        public Graphic Strike => layout.actions.transform.Find("WeakAttack")!.gameObject.GetComponent<Graphic>()!;
        public Graphic FriendHelp => layout.friendHelp.gameObject.GetComponent<Graphic>()!;

        /// <summary>Whether the strike control is drawn at all, and whether a click there reaches it.</summary>
        public (bool drawn, bool clickable) Look()
        {
            rt.UI.Refresh();
            var g = Strike;
            bool drawn = rt.UI.DrawOrder.Contains(g) && g.color.a > 0;
            return (drawn, rt.UI.ButtonAt(UISystem.ToCanvasUp(StrikeButton))?.gameObject == g.gameObject);
        }

        public void Dispose() { }
    }

    public static TheoryData<OnScreenControlsMode, InputDevice, bool> Rule => new()
    {
        // mode, what the player used last, whether the controls show a few seconds later
        { OnScreenControlsMode.Automatic, InputDevice.None, true },
        { OnScreenControlsMode.Automatic, InputDevice.Pointer, true },
        { OnScreenControlsMode.Automatic, InputDevice.Keyboard, false },
        { OnScreenControlsMode.Automatic, InputDevice.Pad, false },
        { OnScreenControlsMode.Always, InputDevice.None, true },
        { OnScreenControlsMode.Always, InputDevice.Pointer, true },
        { OnScreenControlsMode.Always, InputDevice.Keyboard, true },
        { OnScreenControlsMode.Always, InputDevice.Pad, true },
        { OnScreenControlsMode.Never, InputDevice.None, false },
        { OnScreenControlsMode.Never, InputDevice.Pointer, false },
        { OnScreenControlsMode.Never, InputDevice.Keyboard, false },
        { OnScreenControlsMode.Never, InputDevice.Pad, false },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void TheControlsFollowTheLastInputAndTheSettingAndWhatTheHudHidStaysHidden(OnScreenControlsMode pMode, InputDevice pLast, bool pShown)
    {
        using var c = new Controls(pMode);
        // Keys first, so that the pointer's row shows the controls coming back.
        if (pLast == InputDevice.Pointer)
        {
            c.Input(InputDevice.Keyboard);
            c.host.Seconds(5);
        }
        c.Input(pLast);
        c.host.Seconds(1);
        // A few seconds: keys or a pad that just took over still leave them up a moment.
        Assert.Equal(pMode != OnScreenControlsMode.Never, c.Look().drawn);
        c.host.Seconds(4);
        Assert.Equal((pShown, pShown), c.Look());
        // The friend-help offer is the HUD's alone: it has no key, so it never fades.
        Assert.True(c.FriendHelp.color.a > 0 && c.FriendHelp.raycastTarget);

        // The dialog sequence's hiding wins over every mode, and showing them again brings back the rule's look.
        c.hud.HideAndShowUserControls(false);
        c.host.Frame();
        Assert.Equal((false, false), c.Look());
        c.Input(InputDevice.Pointer);
        c.host.Frames(2);
        Assert.Equal((false, false), c.Look());
        c.hud.HideAndShowUserControls(true);
        c.host.Frame();
        Assert.Equal((pShown, pShown), c.Look());
    }

    [Fact]
    public void AFadedControlLeavesTheViewToTheMouseAndAPressThereBringsThemBack()
    {
        using var c = new Controls(OnScreenControlsMode.Automatic);
        c.Input(InputDevice.Keyboard);
        c.host.Seconds(5);
        Assert.Equal((false, false), c.Look());
        void Click()
        {
            c.Input(InputDevice.Pointer);
            c.host.Frame();
        }
        // On the faded button: the press is the player's strike at the view, and the controls are back at once.
        Click();
        Assert.Equal((1, 0), (c.strikes.byMouse, c.strikes.byButton));
        Assert.Equal((true, true), c.Look());
        // Now the button takes the next press: the on-screen strike, not the mouse's.
        Click();
        Assert.Equal((1, 1), (c.strikes.byMouse, c.strikes.byButton));
        // A pointer that comes over them (no button held) brings them back as well; one resting there does not.
        c.rt.Input.pointerPresent = true;
        c.rt.Input.pointer = Controls.StrikeButton;
        c.host.Frame();
        c.Input(InputDevice.Keyboard);
        c.host.Seconds(5);
        Assert.Equal((false, false), c.Look());
        c.rt.Input.pointer += new Vector2(12, 0);
        c.host.Frame();
        Assert.Equal((true, true), c.Look());
    }

    [Theory]
    [InlineData(InputDevice.Pointer, true)]
    [InlineData(InputDevice.Keyboard, false)]
    [InlineData(InputDevice.Pad, false)]
    public void AMatchStartsWithThemAsThePlayerCameFromTheMenus(InputDevice pCameWith, bool pShown)
    {
        using var c = new Controls(OnScreenControlsMode.Automatic, pCameWith);
        Assert.Equal((pShown, pShown), c.Look());
    }

    [Fact]
    public void InARealMatchKeysFadeThemAndTheMouseStrikesWhereTheyWere()
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        m.Wait(1.5);
        if (m.Hud.levelObjectiveDialog!.activeSelf) m.Click(nameof(HUD.HideObjectiveDialog));
        var visibility = m.Find<OnScreenControlsVisibility>()!;
        Assert.Equal(1f, visibility.opacity);
        m.Press(Key.W);
        m.Wait(StaySeconds + 1);
        Assert.Equal(0f, visibility.opacity);
        var player = m.Player!;
        Assert.False(player.isAttacking);
        // A click where the strike button was: the mouse's weak attack, and the controls are back.
        m.rt.Input.AddPointerEvent(Key.MouseLeft, true, Controls.StrikeButton);
        m.rt.Input.AddPointerEvent(Key.MouseLeft, false, Controls.StrikeButton);
        m.Frames(2);
        Assert.True(player.isAttacking);
        Assert.Equal(1f, visibility.opacity);
    }

    const float StaySeconds = OnScreenControlsVisibility.StaySeconds + OnScreenControlsVisibility.FadeSeconds;

    [Fact]
    public void TheSettingIsKeptInTheSettingsFileAndAnUnknownValueReadsAsAutomatic()
    {
        using (var f = SettingsTests.Menu())
        {
            Assert.Equal(OnScreenControlsMode.Automatic, GameSettings.current!.onScreenControls);
            f.Click("ShowSettingsMenu");
            f.Click("ShowSettingsPage", SettingsMenu.DisplayPage.ToString());
            f.Click("SetSetting", "onScreenControls:never");
            var m = f.Find<SettingsMenu>()!;
            Assert.Equal(new[] { SettingsMenu.SwitchOff, SettingsMenu.SwitchOff, SettingsMenu.SwitchOn }, m.choiceFaces[0].Select(i => i!.color));
            Assert.Equal("never", (string?)SettingsTests.SavedSettings(f)["display"]!["onScreenControls"]);
            // The game started again on the same file.
            var rt = new Runtime(new RuntimeOptions { prefsPath = f.PrefsPath, seed = 5, platform = new HeadlessPlatform() });
            GameScenes.Boot(rt);
            new HeadlessHost(rt).Frames(2);
            Assert.Equal(OnScreenControlsMode.Never, GameSettings.current!.onScreenControls);
        }
        foreach (var (value, line) in new[] { ("\"Always\"", (string?)null), ("\"sometimes\"", "is not automatic, always or never; using automatic"), ("2", "is not automatic, always or never") })
        {
            using var f = SettingsTests.Menu($"{{ \"display\": {{ \"onScreenControls\": {value} }} }}");
            Assert.Equal(line == null ? OnScreenControlsMode.Always : OnScreenControlsMode.Automatic, GameSettings.current!.onScreenControls);
            var said = f.rt.Log.Lines.Where(l => l.StartsWith("Setting \"display.onScreenControls\"", StringComparison.Ordinal)).ToList();
            if (line == null) Assert.Empty(said);
            else Assert.Contains(line, Assert.Single(said));
        }
    }
}
