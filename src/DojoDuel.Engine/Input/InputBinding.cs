namespace DojoDuel.Engine;

/// <summary>
/// One game action on every kind of device: a keyboard (or mouse) key, a controller button or trigger, an on-screen
/// button, each given by name and read as a button or as an axis. "Went down this frame" is true on whichever device
/// pressed it. A key name is the engine's (<see cref="Key"/>: "Alpha1", "MouseLeft"); controller names are the
/// usual short ones ("A", "B", "X", "Y", "LB", "RB", "TL", "TR", "LS", "RS", "Start", "Back").
/// </summary>
public sealed class InputBinding
{
    /// <summary>The action's name; settings rebind by it.</summary>
    public readonly string action;
    public string keyboard;
    public bool keyboardIsAxis;
    public string controller;
    public bool controllerIsAxis;
    public string touch;

    public InputBinding(string pAction, string pKeyboard, bool pKeyboardIsAxis, string pController, bool pControllerIsAxis, string pTouch)
    {
        action = pAction;
        keyboard = pKeyboard;
        keyboardIsAxis = pKeyboardIsAxis;
        controller = pController;
        controllerIsAxis = pControllerIsAxis;
        touch = pTouch;
    }

    // Names are looked up once and remembered until they change.
    string? keyboardSeen, controllerSeen;
    Key keyboardKey, controllerKey;

    /// <summary>What a hand presses for this action: its keyboard (or mouse) key, else its controller button.</summary>
    public Key pressKey => KeyboardKey != Key.None ? KeyboardKey : ControllerKey;

    internal Key KeyboardKey
    {
        get
        {
            if (!ReferenceEquals(keyboardSeen, keyboard))
            {
                keyboardSeen = keyboard;
                keyboardKey = InputSystem.TryParseKey(keyboard, out var k) ? k : Key.None;
            }
            return keyboardKey;
        }
    }

    internal Key ControllerKey
    {
        get
        {
            if (!ReferenceEquals(controllerSeen, controller))
            {
                controllerSeen = controller;
                controllerKey = ControllerName(controller);
            }
            return controllerKey;
        }
    }

    /// <summary>The controller input a short name stands for; <see cref="Key.None"/> when it is not one.</summary>
    public static Key ControllerName(string pName) => pName switch
    {
        "A" => Key.PadSouth,
        "B" => Key.PadEast,
        "X" => Key.PadWest,
        "Y" => Key.PadNorth,
        "LB" => Key.PadLeftBumper,
        "RB" => Key.PadRightBumper,
        "TL" => Key.PadLeftTrigger,
        "TR" => Key.PadRightTrigger,
        "LS" => Key.PadLeftStick,
        "RS" => Key.PadRightStick,
        "Start" => Key.PadStart,
        "Back" => Key.PadSelect,
        _ => InputSystem.TryParseKey(pName, out var k) && k >= Key.PadSouth ? k : Key.None,
    };

    public override string ToString() => $"{action} ({keyboard} / {controller} / {touch})";
}
