using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// An on-screen movement pad: dragging the pointer from its centre moves the player as a stick would. It sits on an
/// object with a <see cref="Button"/> (so the pointer can take hold of it) and a graphic; the knob follows the drag.
/// </summary>
public sealed class OnScreenStick : Component
{
    /// <summary>How far from the centre, in canvas units, counts as a full push.</summary>
    public float radius = 110f;
    /// <summary>The knob drawn where the pointer holds it; optional.</summary>
    public Transform? knob;

    protected internal override bool WantsUpdates => false;

    /// <summary>The push for a pointer at this canvas point (y up): -1..1 on each axis, y forward.</summary>
    public Vector2 PushFor(Vector2 pCanvasUp)
    {
        var c = transform.position;
        var d = (pCanvasUp - new Vector2(c.X, c.Y)) / MathF.Max(1f, radius);
        return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
    }
}
