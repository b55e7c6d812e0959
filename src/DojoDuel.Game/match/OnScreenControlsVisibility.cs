using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// How the match's on-screen joystick and buttons look, on top of the HUD's showing and hiding them (which it never
/// undoes: a group the HUD hid stays hidden). By the display setting: always, never, or automatic: they show while the
/// pointer was last on them (a press there, holding one, or the pointer moving over them) and fade out a few seconds
/// after keys or a pad take over. The game starts them the way the player came from the menus: shown after the mouse,
/// already gone after keys or a pad. Clicks on the rest of the screen change nothing (a strike with the mouse is not
/// a wish for the buttons). A faded control takes no clicks, so the view under it is the player's to strike at; a
/// press there also brings the controls back, and the next one is theirs. The friend-help button is left to the HUD:
/// it has no key, so a player on the keyboard must still see the offer.
/// </summary>
public sealed class OnScreenControlsVisibility : Component
{
    /// <summary>How long the controls stay after keys or a pad take over, in real seconds.</summary>
    public const float StaySeconds = 3f;
    /// <summary>How long they take to fade out after that.</summary>
    public const float FadeSeconds = 0.5f;

    /// <summary>The HUD's groups of controls (<see cref="HUD.userControls"/>).</summary>
    public GameObject?[] groups = Array.Empty<GameObject?>();
    /// <summary>Left as the HUD has it.</summary>
    public GameObject? keep;

    enum Use { Nothing, Pointer, KeysOrPad }

    readonly List<Graphic> found = new(32);
    Graphic[] graphics = Array.Empty<Graphic>();
    Rgba[] colours = Array.Empty<Rgba>();
    bool[] catches = Array.Empty<bool>();
    Use use;
    double takenOverAt;
    Vector2 lastPointer;
    /// <summary>How much the controls show now, 0 (gone) to 1.</summary>
    public float opacity { get; private set; } = -1f;

    OnScreenControlsMode mode => runtime.session.settings?.onScreenControls ?? OnScreenControlsMode.Automatic;

    protected override void Start()
    {
        for (int i = 0; i < groups.Length; i++) groups[i]?.GetComponentsInChildren(found);
        if (keep != null) found.RemoveAll(g => IsUnder(g.transform, keep.transform));
        graphics = found.ToArray();
        colours = new Rgba[graphics.Length];
        catches = new bool[graphics.Length];
        for (int i = 0; i < graphics.Length; i++)
        {
            colours[i] = graphics[i].color;
            catches[i] = graphics[i].raycastTarget;
        }
        var input = runtime.Input;
        lastPointer = input.pointer;
        if (input.lastDevice is InputDevice.Keyboard or InputDevice.Pad)
        {
            use = Use.KeysOrPad;
            takenOverAt = double.NegativeInfinity;
        }
        Apply(Target(runtime.Time.unscaledTime));
    }

    static bool IsUnder(Transform? pChild, Transform pParent)
    {
        for (var t = pChild; t != null; t = t.parent)
            if (t == pParent) return true;
        return false;
    }

    protected override void Update()
    {
        var input = runtime.Input;
        double now = runtime.Time.unscaledTime;
        if (PointerOnControls(input)) use = Use.Pointer;
        else if (use != Use.KeysOrPad && KeysOrPad(input))
        {
            use = Use.KeysOrPad;
            takenOverAt = now;
        }
        lastPointer = input.pointer;
        float target = Target(now);
        // They come back at once when wanted, and fade when they go.
        Apply(target >= opacity ? target : MathF.Max(target, opacity - runtime.Time.unscaledDeltaTime / FadeSeconds));
    }

    float Target(double pNow) => mode switch
    {
        OnScreenControlsMode.Always => 1f,
        OnScreenControlsMode.Never => 0f,
        _ => use == Use.KeysOrPad && pNow - takenOverAt >= StaySeconds ? 0f : 1f,
    };

    void Apply(float pOpacity)
    {
        if (pOpacity == opacity) return;
        opacity = pOpacity;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (g.isDestroyed) continue;
            var c = colours[i];
            g.color = new Rgba(c.r, c.g, c.b, (byte)MathF.Round(c.a * pOpacity));
            g.raycastTarget = catches[i] && pOpacity > 0f;
        }
    }

    /// <summary>The pointer on the controls this frame: a press there, one held on a control, or moving over them with no button held.</summary>
    bool PointerOnControls(InputSystem input)
    {
        var held = runtime.UI.pressedButton;
        if (held != null && Holds(held.transform)) return true;
        var presses = input.PointerEvents;
        bool placed = false;
        for (int i = 0; i < presses.Length; i++)
        {
            if (presses[i].button != Key.MouseLeft || !presses[i].down) continue;
            placed = true;
            if (Over(presses[i].at)) return true;
        }
        if (!placed && input.RawKeyDown(Key.MouseLeft) && Over(input.pointer)) return true;
        return input.pointerPresent && input.pointer != lastPointer && Over(input.pointer)
            && !input.IsRawDown(Key.MouseLeft) && !input.IsRawDown(Key.MouseRight) && !input.IsRawDown(Key.MouseMiddle);
    }

    bool Holds(Transform pButton)
    {
        for (int i = 0; i < groups.Length; i++)
            if (groups[i] is { } g && IsUnder(pButton, g.transform) && (keep == null || !IsUnder(pButton, keep.transform))) return true;
        return false;
    }

    /// <summary>Whether a point of the canvas (y down) is on a control that the HUD shows, faded or not.</summary>
    bool Over(Vector2 pTopDown)
    {
        var up = UISystem.ToCanvasUp(pTopDown);
        for (int i = 0; i < graphics.Length; i++)
            if (catches[i] && graphics[i].isActiveAndEnabled && graphics[i].Contains(up)) return true;
        return false;
    }

    static bool KeysOrPad(InputSystem input)
    {
        for (var k = Key.Escape; k < Key.MouseLeft; k++)
            if (input.RawKeyDown(k)) return true;
        for (var k = Key.PadSouth; k < Key.Count; k++)
            if (input.RawKeyDown(k)) return true;
        return input.moveAxis.LengthSquared() > 0.25f || input.lookAxis.LengthSquared() > 0.25f;
    }
}
