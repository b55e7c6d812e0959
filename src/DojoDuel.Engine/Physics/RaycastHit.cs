using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>What a ray or a shape cast met first.</summary>
public struct RaycastHit
{
    public Collider collider;
    /// <summary>The point of contact on the collider, in world space.</summary>
    public Vector3 point;
    /// <summary>The collider's surface normal there, pointing back towards the cast.</summary>
    public Vector3 normal;
    /// <summary>How far the cast travelled before it met the collider.</summary>
    public float distance;
}
