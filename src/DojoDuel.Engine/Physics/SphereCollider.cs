/*
 * Places a ball in the world from its local center and radius, as a WorldShape.
 */
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A ball volume; an uneven scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector4 Params => new(radius, 0f, 0f, 0f);

    internal override void Place(in Matrix4x4 pWorld, Quaternion pRotation, out WorldShape pShape)
    {
        // Scale factors of (1, 3, 2) turn radius 0.5 into 1.5; a negative radius counts by its
        // size.
        var s = ScaleOf(pWorld);
        pShape = new WorldShape
        {
            kind = ShapeKind.Sphere,
            position = Vector3.Transform(center, pWorld),
            rotation = pRotation,
            radius = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}
