using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Every in-match action the player can rebind, with its defaults; the keys kept for the menus and the window; and
/// the names keys and pad buttons are shown by.
/// </summary>
public static class GameControls
{
    public const string LeftStick = "Left stick";
    public const string RightStick = "Right stick";

    /// <summary>In the order of the controls page: the movement and camera column first, then the fighting one.</summary>
    public static readonly ControlAction[] All =
    {
        new("MoveForward", "Move forward", "W", "", "", LeftStick),
        new("MoveBack", "Move back", "S", "", "", LeftStick),
        new("MoveLeft", "Move left", "A", "", "", LeftStick),
        new("MoveRight", "Move right", "D", "", "", LeftStick),
        new("CameraLeft", "Camera left", "Q", "", "", RightStick),
        new("CameraRight", "Camera right", "E", "", "", RightStick),
        new("CameraDrag", "Camera drag", "MouseMiddle", "", "", RightStick),
        new("CameraToggle", "Camera toggle", "C", "Back", ""),
        new("WeakAttack", "Weak attack", "MouseLeft", "X", "WeakAttack"),
        new("StrongAttack", "Strong attack", "MouseRight", "Y", "StrongAttack"),
        new("Block", "Block", "F", "RB", "Block"),
        new("Roll", "Roll", "Space", "A", "Roll"),
        new("Run", "Run", "LeftShift", "LB", "Run"),
        new("Throw", "Throw", "Alpha1", "TR", "TR"),
        new("LockOn", "Lock on", "Tab", "RS", "LockOn"),
        new("Pause", "Pause", "P", "Start", ""),
    };

    public static ControlAction? Find(string pAction)
    {
        for (int i = 0; i < All.Length; i++)
            if (All[i].action == pAction) return All[i];
        return null;
    }

    /// <summary>A pad trigger, which the binding reads as an axis passing half way.</summary>
    public static bool IsTrigger(string pPad) => pPad is "TL" or "TR";

    /// <summary>A keyboard key or mouse button (not a pad input, not nothing).</summary>
    public static bool IsKeyboardKey(Key pKey) => pKey > Key.None && pKey < Key.PadSouth;

    public static bool IsPadButton(Key pKey) => pKey >= Key.PadSouth && pKey < Key.Count;

    /// <summary>
    /// Why a key cannot be given to an action (it already does something no setting changes), or null when it can.
    /// Escape and the pad's B are the back key, which also cancels a rebind; the arrows and the D-pad move through the
    /// menus (the arrows also move the fighter); F11 switches full screen.
    /// </summary>
    public static string? Reserved(Key pKey) => pKey switch
    {
        Key.Escape or Key.PadEast => "the back key",
        Key.Up or Key.Down or Key.Left or Key.Right => "kept for the menus and for moving",
        Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight => "kept for the menus",
        Key.F11 => "kept for full screen",
        _ => null,
    };

    /// <summary>The binding's name of a pad input ("A", "RB", "TR"); "" when it is not one.</summary>
    public static string PadName(Key pKey) => pKey switch
    {
        Key.PadSouth => "A",
        Key.PadEast => "B",
        Key.PadWest => "X",
        Key.PadNorth => "Y",
        Key.PadLeftBumper => "LB",
        Key.PadRightBumper => "RB",
        Key.PadLeftTrigger => "TL",
        Key.PadRightTrigger => "TR",
        Key.PadLeftStick => "LS",
        Key.PadRightStick => "RS",
        Key.PadStart => "Start",
        Key.PadSelect => "Back",
        _ => IsPadButton(pKey) ? pKey.ToString() : "",
    };

    /// <summary>The keyboard key a binding's name stands for; <see cref="Key.None"/> for "" or anything else.</summary>
    public static Key KeyOf(string pName) => InputSystem.TryParseKey(pName, out var k) && IsKeyboardKey(k) ? k : Key.None;

    /// <summary>The pad input a binding's name stands for; <see cref="Key.None"/> for "" or anything else.</summary>
    public static Key PadOf(string pName) => pName.Length == 0 ? Key.None : InputBinding.ControllerName(pName);

    /// <summary>How a keyboard key reads on the controls page.</summary>
    public static string ShowKey(string pName)
    {
        var k = KeyOf(pName);
        return k switch
        {
            Key.None => "—",
            Key.MouseLeft => "Left mouse",
            Key.MouseRight => "Right mouse",
            Key.MouseMiddle => "Middle mouse",
            Key.LeftShift => "Left Shift",
            Key.RightShift => "Right Shift",
            Key.LeftControl => "Ctrl",
            Key.LeftAlt => "Alt",
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
            _ => k.ToString(),
        };
    }

    /// <summary>How a pad input reads on the controls page (the triggers as LT and RT, the stick presses as L3 and R3).</summary>
    public static string ShowPad(string pName) => PadOf(pName) switch
    {
        Key.None => "—",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        Key.PadLeftStick => "L3",
        Key.PadRightStick => "R3",
        var k => PadName(k),
    };
}
