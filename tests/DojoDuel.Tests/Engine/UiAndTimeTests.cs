/*
 * Drives a whole Runtime frame by frame to check button presses, modal canvases, fixed stepping
 * and pause notices. The interface tests take their scene from Buttons and send the pointer
 * through Press; the others put a Counter into a bare scene and read what its callbacks recorded.
 * Input is set between frames, and the buttons react to it during the next Step.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

public sealed class UiAndTimeTests
{
    sealed class Counter : Component
    {
        public int fixedSteps;
        public readonly List<bool> pauses = new();
        protected override void FixedUpdate() => fixedSteps++;
        protected override void OnApplicationPause(bool pPaused) => pauses.Add(pPaused);
    }

    /// <summary>
    /// The overlay with its Close button comes back inactive, so a test that wants it has to
    /// activate its object and step once.
    /// </summary>
    static (Runtime rt, Button low, Button top, Canvas overlay, List<string> pressed) Buttons()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        var pressed = new List<string>();
        Button low = null!, top = null!;
        Canvas overlay = null!;
        rt.Scenes.Add(SceneDefinition.Simple("UI", r =>
        {
            Button Make(string name, Transform parent, Vector2 at)
            {
                var go = new GameObject(r, name, parent);
                go.transform.localPosition = new Vector3(at, 0);
                go.AddComponent<Image>().size = new Vector2(200, 100);
                var b = go.AddComponent<Button>();
                b.Bind(name, () => pressed.Add(name));
                return b;
            }
            var canvas = new GameObject(r, "Canvas");
            canvas.transform.localPosition = Canvas.Centre;
            canvas.AddComponent<Canvas>();
            low = Make("Low", canvas.transform, Vector2.Zero);
            var ov = new GameObject(r, "Overlay");
            ov.transform.localPosition = Canvas.Centre;
            overlay = ov.AddComponent<Canvas>();
            overlay.sortingOrder = 10;
            overlay.modal = true;
            top = Make("Close", ov.transform, new Vector2(600, 300));
            ov.SetActive(false);
        }));
        // Runs the builder above before returning, which fills low, top and overlay; until then
        // they are null.
        rt.Scenes.LoadSceneImmediate(0);
        return (rt, low, top, overlay, pressed);
    }

    /// <summary>
    /// Uses one frame each for hovering, pressing and releasing, so the button's state can be
    /// checked in between. The point must lie on a button that can be hovered.
    /// </summary>
    static void Press(Runtime rt, Vector2 topDown)
    {
        rt.Input.pointerPresent = true;
        rt.Input.pointer = topDown;
        rt.Step(0.016f);
        Assert.NotNull(rt.UI.hoveredButton);
        rt.Input.SetKey(Key.MouseLeft, true);
        rt.Step(0.016f);
        Assert.Equal(ButtonState.Pressed, rt.UI.hoveredButton!.state);
        rt.Input.SetKey(Key.MouseLeft, false);
        rt.Step(0.016f);
    }

    [Fact]
    public void APointerPressAndReleaseOnAButtonRunsItsOperationOnce()
    {
        var (rt, low, _, _, pressed) = Buttons();
        Press(rt, new Vector2(960, 540));
        Assert.Equal(new[] { "Low" }, pressed);
        low.interactable = false;
        Assert.False(rt.UI.Click("Low"));
        Assert.Equal(new Rgba(120, 120, 120, 200), low.CurrentTint);
    }

    [Fact]
    public void AModalCanvasTakesEveryPressAndTheGameSeesNoKeys()
    {
        var (rt, _, top, overlay, pressed) = Buttons();
        overlay.gameObject.SetActive(true);
        rt.Step(0.016f);
        Assert.False(rt.UI.Click("Low"));
        // This is the middle of Low, yet no button is found there while the modal overlay is up.
        Assert.Null(rt.UI.ButtonAt(new Vector2(960, 540)));
        rt.Input.SetKey(Key.Escape, true);
        Assert.False(rt.Input.BackKeyDown);
        rt.Input.SetKey(Key.Escape, false);
        // Screen points count y from the top and local positions count it upwards, so Close at
        // (600, 300) from the centre is pressed at (1560, 240).
        Press(rt, new Vector2(960 + 600, 540 - 300));
        Assert.Equal(new[] { "Close" }, pressed);
        overlay.gameObject.SetActive(false);
        rt.Step(0.016f);
        Assert.True(rt.UI.Click("Low"));
        Assert.True(rt.Input.gameInputEnabled);
    }

    [Fact]
    public void PhysicsStepsAreFixedAndFollowTheTimeScale()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        Counter c = null!;
        rt.Scenes.Add(SceneDefinition.Simple("T", r => c = new GameObject(r, "C").AddComponent<Counter>()));
        rt.Scenes.LoadSceneImmediate(0);
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        // One second holds 50 steps of 0.02 s; the margin of one allows for rounding in the summed
        // frame times.
        Assert.InRange(c.fixedSteps, 49, 51);
        rt.Time.timeScale = 0.5f;
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        // At half speed the next second adds only 25 steps, which makes 75 in total.
        Assert.InRange(c.fixedSteps, 74, 76);
    }

    [Fact]
    public void ThePauseNotificationIsDeliveredOnlyOnChanges()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        Counter c = null!;
        rt.Scenes.Add(SceneDefinition.Simple("T", r => c = new GameObject(r, "C").AddComponent<Counter>()));
        rt.Scenes.LoadSceneImmediate(0);
        rt.Step(0.016f);
        rt.NotifyPause(false); // not paused to begin with: nothing to report
        rt.NotifyPause(true);
        rt.NotifyPause(true);
        rt.NotifyPause(false);
        // Four calls but two changes: the repeated true adds nothing either.
        Assert.Equal(new[] { true, false }, c.pauses);
    }
}
