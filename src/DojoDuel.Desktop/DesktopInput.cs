using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse and first-gamepad state into the engine's input each frame, with the presses that
/// came and went between two frames: raylib's queue of pressed keys has every key press, and the X server's button
/// events (see <see cref="X11ButtonFeed"/>) every click, with where the pointer was as it went down and up.
/// </summary>
sealed class DesktopInput : IDisposable
{
    const float Deadzone = 0.18f;
    static readonly KeyboardKey[] keyboard = BuildKeyboard();
    static readonly Key[] fromRaylib = BuildFromRaylib();
    static readonly Key[] mouseKeys = { Key.MouseLeft, Key.MouseRight, Key.MouseMiddle };
    static readonly MouseButton[] mouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    readonly X11ButtonFeed? feed;
    readonly X11ButtonFeed.Change[] changes = new X11ButtonFeed.Change[64];
    // Whether the feed has the buttons: from the first press it reports over the window (that shows it hears them)
    // until it stops. Before that the window's own state has them.
    bool feedHasButtons;
    readonly bool[] feedDown = new bool[3];

    DesktopInput(X11ButtonFeed? pFeed) => feed = pFeed;

    /// <summary>Input for the window just opened; with the X server's button events where they can be had.</summary>
    public static DesktopInput ForWindow() => new(X11ButtonFeed.TryStart());

    /// <summary>Whether the mouse buttons come from the X server's events now (rather than the window's state once a frame).</summary>
    public bool buttonsAsTheyHappen => feedHasButtons;
    /// <summary>Whether the X server's button events are being heard (they take the buttons at the first press over the window).</summary>
    public bool feedListening => feed?.listening == true;

    public void Dispose() => feed?.Dispose();

    static KeyboardKey[] BuildKeyboard()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    static Key[] BuildFromRaylib()
    {
        var map = new Key[512];
        for (int k = 1; k < keyboard.Length; k++)
            if (keyboard[k] != KeyboardKey.Null) map[(int)keyboard[k]] = (Key)k;
        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        map[(int)KeyboardKey.RightControl] = Key.LeftControl;
        map[(int)KeyboardKey.RightAlt] = Key.LeftAlt;
        return map;
    }

    /// <summary>Forgets key presses queued while nothing read them (before a runtime was attached).</summary>
    public static void ForgetQueuedKeys()
    {
        while (Raylib.GetKeyPressed() != 0) { }
    }

    static float Dead(float v) => MathF.Abs(v) < Deadzone ? 0f : (v - MathF.Sign(v) * Deadzone) / (1f - Deadzone);

    static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(Dead(x), -Dead(y)); // raylib: down is positive; the game: up is positive
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public void Poll(InputSystem input, int width, int height, float uiScale, bool focused)
    {
        for (int k = 1; k < keyboard.Length; k++)
        {
            var rk = keyboard[k];
            if (rk != KeyboardKey.Null) input.SetKey((Key)k, Raylib.IsKeyDown(rk));
        }
        // Enter on the keypad and the right-hand modifiers count as their main keys.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);
        if (Raylib.IsKeyDown(KeyboardKey.RightControl)) input.SetKey(Key.LeftControl, true);
        if (Raylib.IsKeyDown(KeyboardKey.RightAlt)) input.SetKey(Key.LeftAlt, true);
        // Every key that went down since the last frame, also one that is up again by now: the key state alone
        // misses a tap that falls between two polls. The queue and the state come from the same poll, so a press is
        // in the queue of exactly the frame that also sees it go down.
        for (int c = Raylib.GetKeyPressed(); c != 0; c = Raylib.GetKeyPressed())
            if (c > 0 && c < fromRaylib.Length) input.AddPress(fromRaylib[c]);

        UiRenderer.Fit(width, height, uiScale, out float s, out var off);
        PollButtons(input, s, off);
        var m = Raylib.GetMousePosition();
        input.mouseDelta = focused ? Raylib.GetMouseDelta() : Vector2.Zero;
        input.pointer = new Vector2((m.X - off.X) / s, (m.Y - off.Y) / s);
        input.pointerPresent = focused && Raylib.IsCursorOnScreen();

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            input.SetKey(Key.PadSouth, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown));
            input.SetKey(Key.PadEast, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight));
            input.SetKey(Key.PadWest, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft));
            input.SetKey(Key.PadNorth, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp));
            input.SetKey(Key.PadStart, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
            input.SetKey(Key.PadSelect, Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft));
            input.SetKey(Key.PadUp, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp));
            input.SetKey(Key.PadDown, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown));
            input.SetKey(Key.PadLeft, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft));
            input.SetKey(Key.PadRight, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight));
            input.SetKey(Key.PadLeftBumper, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1));
            input.SetKey(Key.PadRightBumper, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1));
            input.SetKey(Key.PadLeftTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2)
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > 0.5f);
            input.SetKey(Key.PadRightTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2)
                || Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f);
            input.SetKey(Key.PadLeftStick, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftThumb));
            input.SetKey(Key.PadRightStick, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightThumb));
            input.moveAxis = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            input.lookAxis = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        }
        else
        {
            for (var k = Key.PadSouth; k <= Key.PadRightStick; k++) input.SetKey(k, false);
            input.moveAxis = Vector2.Zero;
            input.lookAxis = Vector2.Zero;
        }
    }

    void PollButtons(InputSystem input, float s, Vector2 off)
    {
        if (feedHasButtons && (feed == null || feed.gone))
        {
            // The feed stopped: back to the window's own buttons, as at the start.
            feedHasButtons = false;
        }
        int n = feed != null && feed.listening ? feed.Drain(changes) : 0;
        if (!feedHasButtons)
        {
            for (int b = 0; b < 3; b++) input.SetKey(mouseKeys[b], Raylib.IsMouseButtonDown(mouseButtons[b]));
            int first = -1;
            for (int i = 0; i < n && first < 0; i++)
                if (changes[i].down && changes[i].overWindow) first = i;
            if (first < 0) return;
            // A press over the window shows that the feed hears the buttons: it has them from this one on. What the
            // game holds down already (the window saw this press a frame ago) stays down until the feed's release.
            feedHasButtons = true;
            for (int b = 0; b < 3; b++)
            {
                input.SetKey(mouseKeys[b], input.IsRawDown(mouseKeys[b]) && !Raylib.IsMouseButtonPressed(mouseButtons[b]));
                feedDown[b] = input.IsRawDown(mouseKeys[b]);
            }
            Place(input, first, n, s, off);
            return;
        }
        Place(input, 0, n, s, off);
    }

    /// <summary>The feed's changes from <paramref name="pFrom"/> on, as the game's presses and releases.</summary>
    void Place(InputSystem input, int pFrom, int pCount, float s, Vector2 off)
    {
        for (int i = pFrom; i < pCount; i++)
        {
            ref var c = ref changes[i];
            // A press counts over the window only, as the window would have had it; a release ends what was pressed.
            if (c.down ? !c.overWindow || feedDown[c.button] : !feedDown[c.button]) continue;
            feedDown[c.button] = c.down;
            input.AddPointerEvent(mouseKeys[c.button], c.down, new Vector2((c.x - off.X) / s, (c.y - off.Y) / s));
        }
    }
}
