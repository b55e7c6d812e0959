using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DojoDuel.Engine;

/// <summary>
/// A collider's volume placed in the world: a box, or a rounded shape (sphere, or capsule along its local Y). Spheres
/// are capsules with no straight part, so the rounded cases share one set of segment tests.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 halfExtents;
    public float radius;
    public float halfLength;

    public readonly bool isRounded => kind != ShapeKind.Box;

    public readonly Vector3 axis => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The ends of the straight part (the same point for a sphere).</summary>
    public readonly void Segment(out Vector3 pA, out Vector3 pB)
    {
        var half = halfLength > 0f ? axis * halfLength : Vector3.Zero;
        pA = position - half;
        pB = position + half;
    }

    public readonly void Bounds(out Vector3 pMin, out Vector3 pMax)
    {
        Vector3 ext;
        if (kind == ShapeKind.Box)
        {
            // The extent of a turned box along each world axis is the sum of its turned half sizes.
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            ext = new Vector3(
                MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
                MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
                MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        }
        else
        {
            var a = Vector3.Abs(axis) * halfLength;
            ext = a + new Vector3(radius);
        }
        pMin = position - ext;
        pMax = position + ext;
    }

    /// <summary>The point of the volume nearest to <paramref name="pPoint"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 pPoint)
    {
        if (kind == ShapeKind.Box) return ShapeMath.ClosestPointOnBox(pPoint, this);
        Segment(out var a, out var b);
        var c = ShapeMath.ClosestPointOnSegment(pPoint, a, b);
        var d = pPoint - c;
        float len = d.Length();
        return len <= radius ? pPoint : c + d * (radius / len);
    }

    // The library's own support shapes, for the tests it does better than a hand-written case (box against box,
    // casts of any shape against any shape).
    public readonly SupportPrimitives.Box JitterBox => new(Jit.V(halfExtents));
    public readonly SupportPrimitives.Capsule JitterCapsule => new(radius, halfLength);
    public readonly SupportPrimitives.Sphere JitterSphere => new(radius);
    public readonly JQuaternion JitterRotation => Jit.Q(rotation);
    public readonly JVector JitterPosition => Jit.V(position);
}
