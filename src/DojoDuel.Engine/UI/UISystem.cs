using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Pointer and controller handling for the user interface: hover, press and click on the topmost button
/// under the pointer, focus moved with the arrow keys or the pad, and lookup of buttons by operation.
/// </summary>
public sealed class UISystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new(8);
    readonly List<Graphic> drawOrder = new(256);
    Button? hovered;
    Button? pressed;
    Button? focused;
    bool pointerWasDown;
    bool pressTaken;
    Vector2 lastPointer;

    internal UISystem(Runtime pRuntime) => runtime = pRuntime;

    /// <summary>Every visible graphic, back to front, as of the last refresh.</summary>
    public IReadOnlyList<Graphic> DrawOrder => drawOrder;
    /// <summary>True while a modal canvas is up (as of the last refresh).</summary>
    public bool modalUp => firstModal < drawOrder.Count;
    int firstModal;
    public Button? hoveredButton => hovered;
    /// <summary>The button the left mouse button went down on and still holds, if any.</summary>
    public Button? pressedButton => pressed;
    public Button? focusedButton => focused;

    /// <summary>Seconds (real time) the focus takes to grow to full emphasis on the button it moved to.</summary>
    public const float FocusGrowSeconds = 0.12f;
    /// <summary>How much a fully emphasised focused button is scaled up, as a fraction.</summary>
    public const float FocusScaleUp = 0.07f;
    Button? emphasised;
    float emphasis;

    /// <summary>
    /// 0 to 1: how far the keyboard or pad focus has grown on <see cref="focusedButton"/>. Hosts draw a ring that
    /// fades in with it and scale the button up by <see cref="FocusScale"/>, on every screen alike.
    /// </summary>
    public float focusEmphasis => focused == null ? 0f : emphasis;

    /// <summary>The scale a button is drawn at: above 1 while it holds the focus.</summary>
    public float FocusScale(Button pButton) => pButton == focused ? 1f + FocusScaleUp * MathUtil.SmoothStep(emphasis) : 1f;

    /// <summary>When false, the pointer and keys reach no button (a full-screen overlay owns them).</summary>
    public bool acceptInput = true;

    public static Vector2 ToCanvasUp(Vector2 pTopDown) => new(pTopDown.X, Canvas.ReferenceHeight - pTopDown.Y);

    /// <summary>Rebuilds the back-to-front list of visible graphics, from the live canvases.</summary>
    public void Refresh()
    {
        canvases.Clear();
        drawOrder.Clear();
        var live = runtime.Registry.canvases;
        for (int i = 0; i < live.Count; i++)
            if (!IsNested(live[i])) canvases.Add(live[i]);
        // Insertion sort: a handful of canvases, stable for equal orders, and no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        // The topmost modal canvas that shows something takes the input: a full-screen ad over a match dialog keeps the
        // dialog's buttons out of reach until it closes.
        firstModal = int.MaxValue;
        for (int i = 0; i < canvases.Count; i++)
        {
            int start = drawOrder.Count;
            CollectGraphics(canvases[i].transform);
            if (canvases[i].modal && drawOrder.Count > start) firstModal = start;
        }
        if (firstModal == int.MaxValue) firstModal = drawOrder.Count;
    }

    // A canvas inside another is drawn as part of the outer one.
    static bool IsNested(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    // While a modal canvas is up, only graphics from it (and canvases above it) take the pointer.
    int FirstHittable => modalUp ? firstModal : 0;

    void CollectGraphics(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && !g.isDestroyed) drawOrder.Add(g);
        for (int i = 0; i < t.childCount; i++) CollectGraphics(t.GetChild(i));
    }

    static Button? ButtonOf(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b != null && b.enabled) return b;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The button that a press at this canvas point (y up) would reach, if any.</summary>
    public Button? ButtonAt(Vector2 pCanvasUp)
    {
        for (int i = drawOrder.Count - 1; i >= FirstHittable; i--)
        {
            var g = drawOrder[i];
            if (!g.raycastTarget || !g.Contains(pCanvasUp)) continue;
            var b = ButtonOf(g);
            return b != null && b.interactable ? b : null;
        }
        return null;
    }

    string? heldName;
    string? pulseName;
    int pulseFrame;
    bool updating;
    OnScreenStick? stick;

    /// <summary>Keeps the on-screen game controls' inputs in step with what the pointer holds.</summary>
    void UpdateOnScreen(InputSystem input, Vector2 pointerUp)
    {
        if (pulseName != null && runtime.Time.frameCount > pulseFrame) { input.SetOnScreen(pulseName, false); pulseName = null; }
        var want = pressed?.onScreenName;
        if (want != heldName)
        {
            if (heldName != null) input.SetOnScreen(heldName, false);
            heldName = want;
            if (want != null) input.SetOnScreen(want, true);
        }
        var s = pressed?.gameObject.GetComponent<OnScreenStick>();
        if (s != stick)
        {
            if (stick?.knob != null) stick.knob.localPosition = Vector3.Zero;
            stick = s;
        }
        input.onScreenMove = stick != null ? stick.PushFor(pointerUp) : Vector2.Zero;
        if (stick?.knob != null) stick.knob.localPosition = new Vector3(input.onScreenMove * stick.radius, 0f);
    }

    internal void Update()
    {
        updating = true;
        try { UpdateInput(); }
        finally { updating = false; }
    }

    void UpdateInput()
    {
        Refresh();
        var input = runtime.Input;
        input.gameInputEnabled = !modalUp;
        bool canUse = acceptInput;

        if (pressed != null && (!pressed.isActiveAndEnabled || !pressed.interactable)) pressed = null;
        if (focused != null && (!focused.isActiveAndEnabled || !focused.interactable || !Reachable(focused))) focused = null;

        // The left button's presses and releases, each where the pointer was as it happened, in their order: a click
        // quicker than a frame is still a click, and one released just before the pointer moves on counts where it was
        // released. A host that gives only the button's state has it read as one change at the pointer.
        bool down = input.IsRawDown(Key.MouseLeft);
        bool placed = false, pressedNow = false;
        var events = input.PointerEvents;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].button != Key.MouseLeft) continue;
            placed = true;
            pressedNow |= events[i].down;
            int before = clicks;
            PointerChange(events[i].down, canUse ? ButtonAt(ToCanvasUp(events[i].at)) : null);
            // A click may have changed the screen: what comes next in the frame meets the screen as it is now.
            if (clicks != before) Refresh();
        }
        if (!placed && down != pointerWasDown)
        {
            pressedNow = down;
            PointerChange(down, canUse && input.pointerPresent ? ButtonAt(ToCanvasUp(input.pointer)) : null);
        }
        if (!down) pressed = null;
        // A press that lands on a button is the interface's for as long as it is held, and for the frame it came in
        // even when it is up again: clicking the on-screen throw must not also strike with the mouse button.
        if (!down && !pressedNow) pressTaken = false;
        input.pointerPressTaken = pressTaken;
        pointerWasDown = down;

        var now = canUse && input.pointerPresent ? ButtonAt(ToCanvasUp(input.pointer)) : null;
        if (hovered != null && hovered != now) hovered.state = ButtonState.Normal;
        hovered = now;
        if (input.pointer != lastPointer) { lastPointer = input.pointer; if (focused != null) { focused.state = ButtonState.Normal; focused = null; } }

        UpdateOnScreen(input, ToCanvasUp(input.pointer));
        if (canUse) Navigate(input);

        if (hovered != null) hovered.state = pressed == hovered ? ButtonState.Pressed : ButtonState.Hover;
        if (focused != null && focused != hovered) focused.state = ButtonState.Selected;

        if (focused != emphasised) { emphasised = focused; emphasis = 0f; }
        if (focused != null) emphasis = MathF.Min(1f, emphasis + runtime.Time.unscaledDeltaTime / FocusGrowSeconds);
    }

    /// <summary>The left button went down or up over <paramref name="pAt"/> (null: over no button it may press).</summary>
    void PointerChange(bool pDown, Button? pAt)
    {
        if (pDown)
        {
            pressed = pAt;
            pressTaken = pAt != null;
            return;
        }
        var p = pressed;
        pressed = null;
        if (p != null && p == pAt)
        {
            p.state = ButtonState.Normal;
            Click(p);
        }
    }

    void Navigate(InputSystem input)
    {
        Vector2 dir = Vector2.Zero;
        if (input.RawKeyDown(Key.Up) || input.RawKeyDown(Key.PadUp)) dir = new Vector2(0, 1);
        else if (input.RawKeyDown(Key.Down) || input.RawKeyDown(Key.PadDown)) dir = new Vector2(0, -1);
        else if (input.RawKeyDown(Key.Left) || input.RawKeyDown(Key.PadLeft)) dir = new Vector2(-1, 0);
        else if (input.RawKeyDown(Key.Right) || input.RawKeyDown(Key.PadRight)) dir = new Vector2(1, 0);
        if (dir != Vector2.Zero)
        {
            var next = focused == null ? FirstButton() : Nearest(focused, dir);
            if (next != null)
            {
                if (focused != null) focused.state = ButtonState.Normal;
                focused = next;
            }
        }
        else if (focused != null && (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.PadSouth) || input.RawKeyDown(Key.Space)))
        {
            Click(focused);
        }
    }

    Button? FirstButton()
    {
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = FirstHittable; i < drawOrder.Count; i++)
        {
            var b = ButtonOf(drawOrder[i]);
            if (b == null || !b.interactable || !b.navigable || ButtonAt(drawOrder[i].canvasCentre) != b) continue;
            var c = drawOrder[i].canvasCentre;
            float score = -c.Y * 4 + c.X; // top-most, then left-most
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    Button? Nearest(Button from, Vector2 dir)
    {
        var origin = from.target?.canvasCentre ?? Vector2.Zero;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = FirstHittable; i < drawOrder.Count; i++)
        {
            var b = ButtonOf(drawOrder[i]);
            if (b == null || b == from || !b.interactable || !b.navigable || ButtonAt(drawOrder[i].canvasCentre) != b) continue;
            var d = drawOrder[i].canvasCentre - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // The keys reach only what the pointer could: a button under an overlay's backdrop is out of reach for both.
    bool Reachable(Button b)
    {
        var g = b.target;
        return g == null || ButtonAt(g.canvasCentre) == b;
    }

    void Click(Button b)
    {
        clicks++;
        // A press of an on-screen game control from a script or the keyboard holds it for one frame.
        if (b.onScreenName != null && b.onScreenName != heldName)
        {
            runtime.Input.SetOnScreen(b.onScreenName, true);
            pulseName = b.onScreenName;
            // Seen by the game in the frame of the press: this one from inside the interface's update, else the next.
            pulseFrame = runtime.Time.frameCount + (updating ? 0 : 1);
        }
        b.Press();
    }

    public int clicks { get; private set; }

    /// <summary>A mouse press under way now reaches no button, neither now nor when it is let go.</summary>
    public void SwallowPress()
    {
        if (!runtime.Input.IsRawDown(Key.MouseLeft)) return;
        pointerWasDown = true;
        pressed = null;
    }

    /// <summary>Finds a visible, interactable button bound to the operation, as a script or test would press it.</summary>
    public Button? FindButton(string pOperation, string? pArgument)
    {
        Refresh();
        for (int i = drawOrder.Count - 1; i >= FirstHittable; i--)
        {
            var b = ButtonOf(drawOrder[i]);
            if (b != null && b.interactable && b.isActiveAndEnabled && b.Matches(pOperation, pArgument)) return b;
        }
        return null;
    }

    /// <summary>
    /// Presses the button bound to the operation; without one in view, a showing canvas that answers the operation
    /// itself does it (see <see cref="IOperationTarget"/>). False when neither can.
    /// </summary>
    public bool Click(string pOperation, string? pArgument = null)
    {
        var b = FindButton(pOperation, pArgument);
        // The click runs as this runtime's, whichever thread a test or a host presses it from.
        using var _ = runtime.Enter();
        if (b != null)
        {
            Click(b);
            clickedByName?.Invoke(pOperation, pArgument);
            return true;
        }
        if (!Operate(pOperation, pArgument)) return false;
        clicks++;
        clickedByName?.Invoke(pOperation, pArgument);
        return true;
    }

    /// <summary>A button pressed by its operation's name (a script's step, the game playing itself): a recording keeps it.</summary>
    public event Action<string, string?>? clickedByName;

    /// <summary>The canvases that show and take input, topmost first, asked in turn to do the operation.</summary>
    bool Operate(string pOperation, string? pArgument)
    {
        Canvas? asked = null;
        for (int i = drawOrder.Count - 1; i >= FirstHittable; i--)
        {
            var canvas = CanvasOf(drawOrder[i]);
            if (canvas == null || canvas == asked) continue;
            asked = canvas;
            var comps = canvas.gameObject.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is IOperationTarget t && comps[c].isActiveAndEnabled && t.Operate(pOperation, pArgument)) return true;
        }
        return false;
    }

    static Canvas? CanvasOf(Graphic g)
    {
        for (Transform? t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>Whether a press at this point of the reference canvas (y down from the top) would reach a button.</summary>
    public bool PressableAt(Vector2 pTopDown)
    {
        Refresh();
        return ButtonAt(ToCanvasUp(pTopDown)) != null;
    }
}
