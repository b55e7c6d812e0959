using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A mouse button going down or up, where the pointer was at that moment (reference canvas, y down).</summary>
public readonly record struct PointerEvent(Key button, bool down, Vector2 at);
