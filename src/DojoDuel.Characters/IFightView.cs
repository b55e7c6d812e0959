using System.Numerics;

namespace DojoDuel.Characters;

/// <summary>
/// What the player sees of the fight (the match camera): rivals do not start a strike on the player's fighter from
/// where the player cannot see them, and walk round into view instead.
/// </summary>
public interface IFightView
{
    /// <summary>Whether a point of the world is on the screen now.</summary>
    bool Sees(Vector3 pPoint);

    /// <summary>The way the view looks, flat on the ground.</summary>
    Vector3 lookDirection { get; }
}
