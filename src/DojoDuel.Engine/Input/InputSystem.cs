using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Key and button state for this frame and the last, named bindings, and the pointer on the reference canvas.
/// Hosts write the raw state before each frame; the game reads "went down this frame".
/// </summary>
public sealed class InputSystem
{
    public const string Back = "Back";

    readonly bool[] current = new bool[(int)Key.Count];
    readonly bool[] previous = new bool[(int)Key.Count];
    readonly Dictionary<string, Key[]> bindings = new();
    readonly HashSet<string> onScreenDown = new();
    readonly HashSet<string> onScreenPrevious = new();
    readonly Dictionary<string, InputBinding> actions = new(StringComparer.Ordinal);

    public InputSystem()
    {
        Bind(Back, Key.Escape, Key.PadEast);
        Bind("Submit", Key.Enter, Key.Space, Key.PadSouth);
    }

    /// <summary>Pointer position on the 1920×1080 reference canvas, y down from the top edge.</summary>
    public Vector2 pointer;
    public bool pointerPresent;
    public Vector2 moveAxis;
    public Vector2 lookAxis;
    /// <summary>How far the mouse moved this frame, in window pixels (x right, y down).</summary>
    public Vector2 mouseDelta;
    /// <summary>Movement asked for by an on-screen stick, -1..1 on each axis (y forward).</summary>
    public Vector2 onScreenMove;
    /// <summary>Movement a program asks for (attract mode steering the player), kept until changed.</summary>
    public Vector2 virtualMove;
    /// <summary>When false (a full-screen overlay is up, for example) the game sees no input at all.</summary>
    public bool gameInputEnabled = true;
    /// <summary>The left mouse button went down on an interface button and is still held: bindings do not see it.</summary>
    public bool pointerPressTaken { get; internal set; }

    public void Bind(string pName, params Key[] pKeys) => bindings[pName] = pKeys;

    public IReadOnlyList<Key> GetBinding(string pName) => bindings.TryGetValue(pName, out var k) ? k : Array.Empty<Key>();

    /// <summary>Host side: the raw state of a key for the coming frame.</summary>
    public void SetKey(Key pKey, bool pDown) => current[(int)pKey] = pDown;

    public bool IsRawDown(Key pKey) => current[(int)pKey];

    /// <summary>Host side: an on-screen control bound to a name is held this frame.</summary>
    public void SetOnScreen(string pName, bool pDown)
    {
        if (pDown) onScreenDown.Add(pName);
        else onScreenDown.Remove(pName);
    }

    internal void EndFrame()
    {
        Array.Copy(current, previous, current.Length);
        onScreenPrevious.Clear();
        foreach (var s in onScreenDown) onScreenPrevious.Add(s);
    }

    /// <summary>Went down this frame, whether or not the game may see input (the interface's own navigation).</summary>
    public bool RawKeyDown(Key pKey) => current[(int)pKey] && !previous[(int)pKey];

    public bool GetKey(Key pKey) => gameInputEnabled && current[(int)pKey];
    public bool GetKeyDown(Key pKey) => gameInputEnabled && current[(int)pKey] && !previous[(int)pKey];
    public bool GetKeyUp(Key pKey) => gameInputEnabled && !current[(int)pKey] && previous[(int)pKey];

    public bool GetButton(string pName)
    {
        if (!gameInputEnabled) return false;
        if (onScreenDown.Contains(pName)) return true;
        if (!bindings.TryGetValue(pName, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++) if (current[(int)keys[i]]) return true;
        return false;
    }

    public bool GetButtonDown(string pName)
    {
        if (!gameInputEnabled) return false;
        if (onScreenDown.Contains(pName) && !onScreenPrevious.Contains(pName)) return true;
        if (!bindings.TryGetValue(pName, out var keys)) return false;
        for (int i = 0; i < keys.Length; i++)
        {
            int k = (int)keys[i];
            if (current[k] && !previous[k]) return true;
        }
        return false;
    }

    /// <summary>
    /// The one binding of an action in this game, shared by every component that reads it: the first component to ask
    /// brings its defaults, later ones get the same object, so rebinding a key (the settings) reaches all of them.
    /// </summary>
    public InputBinding Share(InputBinding pDefaults)
    {
        if (actions.TryGetValue(pDefaults.action, out var known)) return known;
        actions[pDefaults.action] = pDefaults;
        return pDefaults;
    }

    /// <summary>Every action that has been shared, by name.</summary>
    public IReadOnlyDictionary<string, InputBinding> Actions => actions;

    /// <summary>Held now on any of the binding's devices.</summary>
    public bool GetButton(InputBinding pBinding)
    {
        if (!gameInputEnabled) return false;
        if (pBinding.touch.Length > 0 && onScreenDown.Contains(pBinding.touch)) return true;
        var k = pBinding.KeyboardKey;
        if (k != Key.None && current[(int)k] && !Taken(k)) return true;
        var c = pBinding.ControllerKey;
        return c != Key.None && current[(int)c];
    }

    /// <summary>
    /// Went down this frame on any of the binding's devices. A trigger read as an axis counts once as it passes half
    /// way, the way the hosts report it.
    /// </summary>
    public bool GetButtonDown(InputBinding pBinding)
    {
        if (!gameInputEnabled) return false;
        if (pBinding.touch.Length > 0 && onScreenDown.Contains(pBinding.touch) && !onScreenPrevious.Contains(pBinding.touch)) return true;
        var k = pBinding.KeyboardKey;
        if (k != Key.None && current[(int)k] && !previous[(int)k] && !Taken(k)) return true;
        var c = pBinding.ControllerKey;
        return c != Key.None && current[(int)c] && !previous[(int)c];
    }

    /// <summary>
    /// Went down this frame on the binding's keyboard key or controller button, whether or not the game may see input
    /// (a dialog's own keys: the pause key that also resumes).
    /// </summary>
    public bool RawButtonDown(InputBinding pBinding)
    {
        var k = pBinding.KeyboardKey;
        if (k != Key.None && RawKeyDown(k)) return true;
        var c = pBinding.ControllerKey;
        return c != Key.None && RawKeyDown(c);
    }

    bool Taken(Key pKey) => pKey == Key.MouseLeft && pointerPressTaken;

    /// <summary>The platform's back button (escape, or the controller's east face button).</summary>
    public bool BackKeyDown => GetButtonDown(Back);

    /// <summary>
    /// A key by its name ("Escape", "A", "F11", "PadSouth", any case), "0" to "9" for the digit keys, or "Esc" and
    /// "Return". Nothing else: a number is not a key code and "A,B" is not a key.
    /// </summary>
    public static bool TryParseKey(string pText, out Key pKey) => keyNames.TryGetValue(pText, out pKey);

    static readonly Dictionary<string, Key> keyNames = BuildKeyNames();

    static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var k = Key.None + 1; k < Key.Count; k++) names[k.ToString()] = k;
        for (int d = 0; d <= 9; d++) names[((char)('0' + d)).ToString()] = Key.Alpha0 + d;
        names["Esc"] = Key.Escape;
        names["Return"] = Key.Enter;
        return names;
    }

    /// <summary>
    /// Something a person did this frame on a device: a key, a mouse button or a pad button went down, or a stick was
    /// pushed well past its dead zone. What a program presses (on-screen names, the virtual move) does not count.
    /// </summary>
    public bool AnyDevicePressed()
    {
        for (int k = 1; k < current.Length; k++)
            if (current[k] && !previous[k]) return true;
        return moveAxis.LengthSquared() > 0.25f || lookAxis.LengthSquared() > 0.25f;
    }

    /// <summary>This frame's presses are seen by no one (the keys and buttons held stay held, without going down).</summary>
    public void SwallowPresses() => Array.Copy(current, previous, current.Length);
}
