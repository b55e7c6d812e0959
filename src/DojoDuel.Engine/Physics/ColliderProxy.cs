using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DojoDuel.Engine;

/// <summary>
/// A collider's entry in the broad-phase tree. The tree only finds candidates by their boxes; the exact ray and sweep
/// tests run here on the library's support shapes, placed where the collider is.
/// </summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable, IDistanceTestable
{
    public readonly Collider collider;
    public WorldShape shape;

    public ColliderProxy(Collider pCollider) => collider = pCollider;

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    /// <summary>How far the tree's box reaches past the volume, so small moves leave the tree alone.</summary>
    const float Margin = 0.25f;

    /// <summary>The volume's own box.</summary>
    public JBoundingBox box;
    /// <summary>Waiting to be put right in the tree (its box has left the one the tree holds).</summary>
    public bool stale;

    public JVector Velocity => JVector.Zero;

    /// <summary>The box the tree holds: the volume's, fattened. Moving a leaf costs about a microsecond.</summary>
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Puts the volume here; true when the tree's box no longer holds it.</summary>
    public bool Place(in WorldShape pShape)
    {
        shape = pShape;
        pShape.Bounds(out var min, out var max);
        box = new JBoundingBox(Jit.V(min), Jit.V(max));
        var fat = WorldBoundingBox;
        if (fat.Min.X <= min.X && fat.Min.Y <= min.Y && fat.Min.Z <= min.Z && fat.Max.X >= max.X && fat.Max.Y >= max.Y && fat.Max.Z >= max.Z)
            return false;
        var m = new System.Numerics.Vector3(Margin);
        WorldBoundingBox = new JBoundingBox(Jit.V(min - m), Jit.V(max + m));
        return true;
    }

    public bool RayCast(in JVector pOrigin, in JVector pDirection, out JVector pNormal, out float pLambda)
    {
        var q = shape.JitterRotation;
        var p = shape.JitterPosition;
        switch (shape.kind)
        {
            case ShapeKind.Box: { var s = shape.JitterBox; return NarrowPhase.RayCast(s, q, p, pOrigin, pDirection, out pLambda, out pNormal); }
            case ShapeKind.Sphere: { var s = shape.JitterSphere; return NarrowPhase.RayCast(s, q, p, pOrigin, pDirection, out pLambda, out pNormal); }
            default: { var s = shape.JitterCapsule; return NarrowPhase.RayCast(s, q, p, pOrigin, pDirection, out pLambda, out pNormal); }
        }
    }

    public bool Sweep<T>(in T pSupport, in JQuaternion pOrientation, in JVector pPosition, in JVector pSweep,
        out JVector pPointA, out JVector pPointB, out JVector pNormal, out float pLambda) where T : ISupportMappable
    {
        var q = shape.JitterRotation;
        var p = shape.JitterPosition;
        var still = JVector.Zero;
        switch (shape.kind)
        {
            case ShapeKind.Box: { var s = shape.JitterBox; return NarrowPhase.Sweep(pSupport, s, pOrientation, q, pPosition, p, pSweep, still, out pPointA, out pPointB, out pNormal, out pLambda); }
            case ShapeKind.Sphere: { var s = shape.JitterSphere; return NarrowPhase.Sweep(pSupport, s, pOrientation, q, pPosition, p, pSweep, still, out pPointA, out pPointB, out pNormal, out pLambda); }
            default: { var s = shape.JitterCapsule; return NarrowPhase.Sweep(pSupport, s, pOrientation, q, pPosition, p, pSweep, still, out pPointA, out pPointB, out pNormal, out pLambda); }
        }
    }

    public bool Distance<T>(in T pSupport, in JQuaternion pOrientation, in JVector pPosition,
        out JVector pPointA, out JVector pPointB, out JVector pNormal, out float pDistance) where T : ISupportMappable
    {
        var q = shape.JitterRotation;
        var p = shape.JitterPosition;
        switch (shape.kind)
        {
            case ShapeKind.Box: { var s = shape.JitterBox; return NarrowPhase.Distance(pSupport, s, pOrientation, q, pPosition, p, out pPointA, out pPointB, out pNormal, out pDistance); }
            case ShapeKind.Sphere: { var s = shape.JitterSphere; return NarrowPhase.Distance(pSupport, s, pOrientation, q, pPosition, p, out pPointA, out pPointB, out pNormal, out pDistance); }
            default: { var s = shape.JitterCapsule; return NarrowPhase.Distance(pSupport, s, pOrientation, q, pPosition, p, out pPointA, out pPointB, out pNormal, out pDistance); }
        }
    }

    /// <summary>
    /// When, as a fraction of <paramref name="pMotion"/>, the moving shape first touches this one (0 when it starts
    /// inside); false when it does not within the motion.
    /// </summary>
    public bool TimeOfImpact(in WorldShape pMoving, System.Numerics.Vector3 pMotion, out float pFraction)
    {
        var q = pMoving.JitterRotation;
        var p = pMoving.JitterPosition;
        var m = Jit.V(pMotion);
        bool hit;
        float lambda;
        switch (pMoving.kind)
        {
            case ShapeKind.Box: { var s = pMoving.JitterBox; hit = Sweep(s, q, p, m, out _, out _, out _, out lambda); break; }
            case ShapeKind.Sphere: { var s = pMoving.JitterSphere; hit = Sweep(s, q, p, m, out _, out _, out _, out lambda); break; }
            default: { var s = pMoving.JitterCapsule; hit = Sweep(s, q, p, m, out _, out _, out _, out lambda); break; }
        }
        pFraction = lambda;
        return hit && lambda <= 1f;
    }
}
