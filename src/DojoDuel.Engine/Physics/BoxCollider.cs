/*
 * Turns a box's size and centre into the world-space shape physics tests, placed again when
 * PhysicsWorld.Refresh sees a changed matrix or Params.
 */
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A box volume, <see cref="size"/> across in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector4 Params => new(size, 0f);

    internal override void Place(in Matrix4x4 pWorld, Quaternion pRotation, out WorldShape pShape)
    {
        // Abs keeps the half extents non-negative: a size of -2 at scale 3 gives 3.
        pShape = new WorldShape
        {
            kind = ShapeKind.Box,
            position = Vector3.Transform(center, pWorld),
            rotation = pRotation,
            halfExtents = Vector3.Abs(size * ScaleOf(pWorld)) * 0.5f,
        };
    }
}
