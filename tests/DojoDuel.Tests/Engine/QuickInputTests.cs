using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

/// <summary>
/// Presses quicker than a frame (a key or a click that goes down and up between two polls) and clicks whose pointer
/// moves on: what the game's readers and a real interface button see of them.
/// </summary>
public sealed class QuickInputTests
{
    /// <summary>Counts, in its every frame, what the game's readers see: the way a fighter or a dialog reads input.</summary>
    sealed class Reader : Component
    {
        public InputBinding strike = new("Strike", "J", false, "X", false, "");
        public InputBinding mouseStrike = new("MouseStrike", "MouseLeft", false, "", false, "");
        public int escapeDown, escapeUp, strikeDown, mouseDown, backDown, held;
        protected override void Update()
        {
            var input = runtime.Input;
            if (input.GetKeyDown(Key.Escape)) escapeDown++;
            if (input.GetKeyUp(Key.Escape)) escapeUp++;
            if (input.GetButtonDown(strike)) strikeDown++;
            if (input.GetButtonDown(mouseStrike)) mouseDown++;
            if (input.BackKeyDown) backDown++;
            if (input.GetKey(Key.Escape) || input.GetButton(strike) || input.GetButton(mouseStrike)) held++;
        }
    }

    /// <summary>A button in the middle of the canvas (960, 540 from the top-left; 200 by 100) and a reader.</summary>
    sealed class Fixture
    {
        public readonly Runtime rt = new(new RuntimeOptions { prefsPath = null });
        public Reader reader = null!;
        public Button button = null!;
        public int clicks;
        public static readonly Vector2 OnButton = new(960, 540), BesideButton = new(960, 560), OffButton = new(400, 300);

        public Fixture()
        {
            rt.Scenes.Add(SceneDefinition.Simple("UI", r =>
            {
                var canvas = new GameObject(r, "Canvas");
                canvas.transform.localPosition = Canvas.Centre;
                canvas.AddComponent<Canvas>();
                var go = new GameObject(r, "Go", canvas.transform);
                go.AddComponent<Image>().size = new Vector2(200, 100);
                button = go.AddComponent<Button>();
                button.Bind("Go", () => clicks++);
                reader = new GameObject(r, "Reader").AddComponent<Reader>();
            }));
            rt.Scenes.LoadSceneImmediate(0);
            rt.Step(1 / 60f);
        }

        public void Tap(Key pKey) => rt.Input.AddPress(pKey);

        /// <summary>The left button down and up again at one point, both between two frames.</summary>
        public void Click(Vector2 pAt)
        {
            rt.Input.AddPointerEvent(Key.MouseLeft, true, pAt);
            rt.Input.AddPointerEvent(Key.MouseLeft, false, pAt);
        }

        public void Frames(int pCount)
        {
            for (int i = 0; i < pCount; i++) rt.Step(1 / 60f);
        }
    }

    public static TheoryData<string> Taps => new() { "Escape", "the strike key", "the strike pad button", "both the state and the press" };

    [Theory]
    [MemberData(nameof(Taps))]
    public void AKeyPressedAndReleasedInsideOneFrameCountsOnceAndIsNeverHeld(string pWhat)
    {
        var f = new Fixture();
        var input = f.rt.Input;
        switch (pWhat)
        {
            case "Escape": f.Tap(Key.Escape); break;
            case "the strike key": f.Tap(Key.J); break;
            case "the strike pad button": f.Tap(Key.PadWest); break;
            default:
                // A window that sees the key held at its poll and also finds it in its queue of presses: one press.
                input.SetKey(Key.J, true);
                f.Tap(Key.J);
                f.Frames(1);
                input.SetKey(Key.J, false);
                break;
        }
        f.Frames(3);
        var r = f.reader;
        if (pWhat == "Escape")
        {
            Assert.Equal((1, 1, 1), (r.escapeDown, r.escapeUp, r.backDown));
            Assert.Equal(0, r.strikeDown);
        }
        else Assert.Equal((1, 0), (r.strikeDown, r.escapeDown));
        Assert.Equal(pWhat.StartsWith("both") ? 1 : 0, r.held);
        Assert.Equal(0, r.mouseDown);
    }

    [Fact]
    public void AClickInsideOneFramePressesTheButtonOnceAndIsNotAlsoAStrike()
    {
        var f = new Fixture();
        f.Click(Fixture.OnButton);
        f.Frames(3);
        Assert.Equal(1, f.clicks);
        Assert.Equal(0, f.reader.mouseDown); // the interface took that press
        // Off the buttons the same quick click is the game's: one strike, nothing held.
        f.Click(Fixture.OffButton);
        f.Frames(3);
        Assert.Equal((1, 1, 0), (f.clicks, f.reader.mouseDown, f.reader.held));
        // Two clicks in one frame are two clicks.
        f.Click(Fixture.OnButton);
        f.Click(Fixture.OnButton);
        f.Frames(1);
        Assert.Equal(3, f.clicks);
    }

    [Fact]
    public void AClickCountsWhereItWasReleasedNotWhereThePointerIsAtTheNextFrame()
    {
        var f = new Fixture();
        var input = f.rt.Input;
        input.pointerPresent = true;
        input.pointer = Fixture.OnButton;
        input.AddPointerEvent(Key.MouseLeft, true, Fixture.OnButton);
        f.Frames(2);
        Assert.Equal(ButtonState.Pressed, f.button.state);
        // Released on the button; by the frame that hears of it the pointer has moved off.
        input.pointer = Fixture.OffButton;
        input.AddPointerEvent(Key.MouseLeft, false, Fixture.BesideButton);
        f.Frames(1);
        Assert.Equal(1, f.clicks);
        Assert.Equal(ButtonState.Normal, f.button.state);
        // And the other way round: released off the button, though the pointer is back on it by the next frame.
        input.AddPointerEvent(Key.MouseLeft, true, Fixture.OnButton);
        f.Frames(1);
        input.pointer = Fixture.OnButton;
        input.AddPointerEvent(Key.MouseLeft, false, Fixture.OffButton);
        f.Frames(1);
        Assert.Equal(1, f.clicks);
    }

    [Fact]
    public void AScriptsKeyAndClickStepsAreQuickPressesThroughTheSamePath()
    {
        var f = new Fixture();
        var script = InputScript.Parse("0.1 key Escape\n0.1 click 960,540\n0.2 key MouseLeft\n0.3 key J\n");
        Assert.Equal(0, new FrameDriver(new DojoDuel.Headless.HeadlessHost(f.rt)).Run(new RunLimits(seconds: 1), script));
        var r = f.reader;
        Assert.Equal((1, 1, 1, 0), (r.escapeDown, f.clicks, r.strikeDown, r.held));
        // The pointer rests off the button (headless, where nothing moves it): the tap of the mouse button is a strike.
        Assert.Equal(1, r.mouseDown);
    }
}
