using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>Copies raylib's keyboard, mouse and first-gamepad state into the engine's input each frame.</summary>
static class DesktopInput
{
    const float Deadzone = 0.18f;
    static readonly KeyboardKey[] keyboard = BuildKeyboard();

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

    static float Dead(float v) => MathF.Abs(v) < Deadzone ? 0f : (v - MathF.Sign(v) * Deadzone) / (1f - Deadzone);

    static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(Dead(x), -Dead(y)); // raylib: down is positive; the game: up is positive
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public static void Poll(InputSystem input, int width, int height, float uiScale, bool focused)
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

        input.SetKey(Key.MouseLeft, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetKey(Key.MouseRight, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetKey(Key.MouseMiddle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        UiRenderer.Fit(width, height, uiScale, out float s, out var off);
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
}
