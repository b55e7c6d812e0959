using System.Numerics;

namespace DojoDuel.Characters;

/// <summary>Scenery the match camera keeps out of besides the colliders: what is drawn without one (the game knows where).</summary>
public interface ICameraObstacles
{
    /// <summary>
    /// How far a ball of the radius can go from the origin along the unit direction before it meets such scenery;
    /// infinity when it meets none within the length. What the ball starts in does not stop it.
    /// </summary>
    float Free(Vector3 pOrigin, Vector3 pDirection, float pLength, float pRadius);
}
