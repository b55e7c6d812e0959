using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// One in-match action as the controls page lists it: its binding's name, what the player reads, and its default
/// key and pad button. <see cref="fixedPad"/> names what the pad always does for it instead (a stick), so its pad
/// button is not chosen.
/// </summary>
public sealed record ControlAction(string action, string caption, string defaultKey, string defaultPad, string touch, string? fixedPad = null)
{
    public bool padIsRebindable => fixedPad == null;

    /// <summary>A fresh binding with the defaults, as the match's components would bring it.</summary>
    public InputBinding MakeBinding() =>
        new(action, defaultKey, false, fixedPad == null ? defaultPad : "", GameControls.IsTrigger(defaultPad), touch);
}
