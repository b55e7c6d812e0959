using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A capsule along the object's own Y axis; <see cref="height"/> runs from the tip of one cap to the other.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    internal override Vector4 Params => new(radius, height, 0f, 0f);

    internal override void Place(in Matrix4x4 pWorld, Quaternion pRotation, out WorldShape pShape)
    {
        var s = ScaleOf(pWorld);
        pShape = Upright(Vector3.Transform(center, pWorld), pRotation, MathF.Abs(radius) * MathF.Max(s.X, s.Z), MathF.Abs(height) * s.Y);
    }

    /// <summary>A capsule shape whose height includes both caps (a height under the width makes a ball).</summary>
    internal static WorldShape Upright(Vector3 pCentre, Quaternion pRotation, float pRadius, float pHeight) => new()
    {
        kind = ShapeKind.Capsule,
        position = pCentre,
        rotation = pRotation,
        radius = pRadius,
        halfLength = MathF.Max(0f, pHeight * 0.5f - pRadius),
    };
}
