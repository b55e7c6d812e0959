using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Key and button state for this frame and the last, named bindings, and the pointer on the reference canvas.
/// Hosts write the raw state before each frame, and the presses they saw in between (a tap that went down and up
/// again between two polls); the game reads "went down this frame", which counts such a press once.
/// </summary>
public sealed class InputSystem
{
    public const string Back = "Back";
    /// <summary>Pointer presses and releases kept for one frame; more than this in one frame are not a person's.</summary>
    public const int MaxPointerEvents = 16;

    readonly bool[] current = new bool[(int)Key.Count];
    readonly bool[] previous = new bool[(int)Key.Count];
    // What the host reports and what a program holds down (the player-like bot): a key is down when either says so.
    readonly bool[] reported = new bool[(int)Key.Count];
    readonly bool[] held = new bool[(int)Key.Count];
    // Went down since the last frame, whether or not it is still down now.
    readonly bool[] pressed = new bool[(int)Key.Count];
    readonly PointerEvent[] pointerEvents = new PointerEvent[MaxPointerEvents];
    int pointerEventCount;
    // Whether anything was pressed, or set down, since the last frame: only then can a key have gone down, so a frame
    // without (most, headless) skips looking for one.
    bool anyPress, anyHeld;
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
    /// <summary>
    /// The left mouse button went down on an interface button, and is still held or went down in this frame: bindings do
    /// not see that press.
    /// </summary>
    public bool pointerPressTaken { get; internal set; }
    /// <summary>
    /// What the player last pressed something on (a key, a mouse button, the pad, or a pad stick pushed), as of the
    /// last frame; <see cref="InputDevice.None"/> until then. Lasts from scene to scene, so a screen can start the way
    /// the player came to it.
    /// </summary>
    public InputDevice lastDevice { get; private set; }

    public void Bind(string pName, params Key[] pKeys) => bindings[pName] = pKeys;

    public IReadOnlyList<Key> GetBinding(string pName) => bindings.TryGetValue(pName, out var k) ? k : Array.Empty<Key>();

    /// <summary>Host side: the raw state of a key for the coming frame.</summary>
    public void SetKey(Key pKey, bool pDown)
    {
        reported[(int)pKey] = pDown;
        current[(int)pKey] = pDown || held[(int)pKey];
        anyHeld |= pDown;
    }

    /// <summary>
    /// A program presses or lets go of a key the way a player's hand would (the player-like bot): it is down from now
    /// until let go, whatever the host reports for it meanwhile.
    /// </summary>
    public void Hold(Key pKey, bool pDown)
    {
        held[(int)pKey] = pDown;
        current[(int)pKey] = pDown || reported[(int)pKey];
        anyHeld |= pDown;
    }

    public bool IsHeld(Key pKey) => held[(int)pKey];

    /// <summary>What the host (or a script) reports for a key this frame, without what a program holds.</summary>
    public bool IsReported(Key pKey) => reported[(int)pKey];

    /// <summary>The host saw the key go down since the last frame (<see cref="AddPress"/> or a pointer event).</summary>
    public bool WasPressed(Key pKey) => pressed[(int)pKey];

    /// <summary>Every reported key up again (a replay starts with nothing held).</summary>
    public void ReleaseReported()
    {
        for (int k = 1; k < reported.Length; k++)
            if (reported[k]) SetKey((Key)k, false);
    }

    /// <summary>Puts back what the player last used (a replay starts its match as the player came to it).</summary>
    public void RestoreLastDevice(InputDevice pDevice) => lastDevice = pDevice;

    /// <summary>
    /// Host side: the key went down since the last frame. It counts as going down this frame even when it is up again
    /// by now (a tap shorter than a frame); what it holds is still <see cref="SetKey"/>'s.
    /// </summary>
    public void AddPress(Key pKey)
    {
        if (pKey <= Key.None || pKey >= Key.Count) return;
        pressed[(int)pKey] = true;
        anyPress = true;
    }

    /// <summary>
    /// Host side: a mouse button went down or up at this point of the reference canvas (y down), in the order it
    /// happened. It moves the button's state as well, so a host that reports these leaves the button to them.
    /// </summary>
    public void AddPointerEvent(Key pButton, bool pDown, Vector2 pAt)
    {
        if (pButton is not (Key.MouseLeft or Key.MouseRight or Key.MouseMiddle)) return;
        reported[(int)pButton] = pDown;
        current[(int)pButton] = pDown || held[(int)pButton];
        if (pDown)
        {
            pressed[(int)pButton] = true;
            anyPress = true;
        }
        if (pointerEventCount < pointerEvents.Length) pointerEvents[pointerEventCount++] = new PointerEvent(pButton, pDown, pAt);
    }

    /// <summary>The mouse presses and releases of this frame that the host placed, oldest first.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => pointerEvents.AsSpan(0, pointerEventCount);

    public bool IsRawDown(Key pKey) => current[(int)pKey];

    /// <summary>Host side: an on-screen control bound to a name is held this frame.</summary>
    public void SetOnScreen(string pName, bool pDown)
    {
        if (pDown) onScreenDown.Add(pName);
        else onScreenDown.Remove(pName);
    }

    /// <summary>This frame is over for input that no runtime steps (a replay viewer's own devices).</summary>
    public void FrameDone() => EndFrame();

    internal void EndFrame()
    {
        if (anyPress || anyHeld) NoteDevice();
        else if (moveAxis != Vector2.Zero || lookAxis != Vector2.Zero) NoteSticks();
        Array.Copy(current, previous, current.Length);
        if (anyPress) Array.Clear(pressed);
        anyPress = anyHeld = false;
        pointerEventCount = 0;
        onScreenPrevious.Clear();
        foreach (var s in onScreenDown) onScreenPrevious.Add(s);
    }

    // Held now and not at the last frame, or pressed in between: a press and release inside one frame counts once.
    bool WentDown(int k) => pressed[k] || (current[k] && !previous[k]);

    void NoteDevice()
    {
        for (int k = (int)Key.Escape; k < (int)Key.Count; k++)
        {
            if (!WentDown(k)) continue;
            lastDevice = k >= (int)Key.PadSouth ? InputDevice.Pad : k >= (int)Key.MouseLeft ? InputDevice.Pointer : InputDevice.Keyboard;
            return;
        }
        NoteSticks();
    }

    void NoteSticks()
    {
        if (moveAxis.LengthSquared() > 0.25f || lookAxis.LengthSquared() > 0.25f) lastDevice = InputDevice.Pad;
    }

    /// <summary>Went down this frame, whether or not the game may see input (the interface's own navigation).</summary>
    public bool RawKeyDown(Key pKey) => WentDown((int)pKey);

    public bool GetKey(Key pKey) => gameInputEnabled && current[(int)pKey];
    public bool GetKeyDown(Key pKey) => gameInputEnabled && WentDown((int)pKey);
    /// <summary>Went up this frame: held at the last frame and not now, or a tap that went down and up in between.</summary>
    public bool GetKeyUp(Key pKey) => gameInputEnabled && !current[(int)pKey] && (previous[(int)pKey] || pressed[(int)pKey]);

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
            if (WentDown((int)keys[i])) return true;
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
        if (k != Key.None && WentDown((int)k) && !Taken(k)) return true;
        var c = pBinding.ControllerKey;
        return c != Key.None && WentDown((int)c);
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
        // A key a program holds (the player-like bot) is not a person's press.
        for (int k = 1; k < current.Length; k++)
            if (WentDown(k) && !held[k]) return true;
        return moveAxis.LengthSquared() > 0.25f || lookAxis.LengthSquared() > 0.25f;
    }

    /// <summary>This frame's presses are seen by no one (the keys and buttons held stay held, without going down).</summary>
    public void SwallowPresses()
    {
        Array.Copy(current, previous, current.Length);
        Array.Clear(pressed);
        pointerEventCount = 0;
    }
}
