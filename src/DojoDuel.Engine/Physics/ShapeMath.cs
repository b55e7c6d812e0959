using System.Numerics;
using Jitter2.Collision;

namespace DojoDuel.Engine;

/// <summary>
/// Exact tests between the engine's three volumes, written out for the cases that run every step (a rounded shape
/// against anything): a handful of dot products instead of an iterative search.
/// </summary>
internal static class ShapeMath
{
    public static Vector3 ClosestPointOnSegment(Vector3 pPoint, Vector3 pA, Vector3 pB)
    {
        var ab = pB - pA;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return pA;
        float t = Math.Clamp(Vector3.Dot(pPoint - pA, ab) / len2, 0f, 1f);
        return pA + ab * t;
    }

    /// <summary>The closest points of two segments; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 pP1, Vector3 pQ1, Vector3 pP2, Vector3 pQ2, out Vector3 pC1, out Vector3 pC2)
    {
        var d1 = pQ1 - pP1;
        var d2 = pQ2 - pP2;
        var r = pP1 - pP2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { s = 0f; t = 0f; }
        else if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        pC1 = pP1 + d1 * s;
        pC2 = pP2 + d2 * t;
        return Vector3.DistanceSquared(pC1, pC2);
    }

    public static Vector3 ClosestPointOnBox(Vector3 pPoint, in WorldShape pBox)
    {
        var inv = Quaternion.Conjugate(pBox.rotation);
        var local = Vector3.Transform(pPoint - pBox.position, inv);
        var clamped = Vector3.Clamp(local, -pBox.halfExtents, pBox.halfExtents);
        return pBox.position + Vector3.Transform(clamped, pBox.rotation);
    }

    /// <summary>
    /// The closest points of a segment and a box, in the box's own frame. The distance to a box along a segment is
    /// convex, so a golden-section search finds the nearest stretch and two alternating projections make it exact.
    /// </summary>
    static float SegmentBoxLocal(Vector3 pA, Vector3 pB, Vector3 pHalf, out Vector3 pOnSegment, out Vector3 pOnBox)
    {
        var d = pB - pA;
        if (d.LengthSquared() < 1e-12f)
        {
            pOnSegment = pA;
            pOnBox = Vector3.Clamp(pA, -pHalf, pHalf);
            return Vector3.DistanceSquared(pOnSegment, pOnBox);
        }
        // An upright capsule against an upright box (the usual case) runs along one of the box's axes: exact at once.
        var ad = Vector3.Abs(d);
        float tiny = 1e-6f * (ad.X + ad.Y + ad.Z);
        if (ad.X <= tiny && ad.Z <= tiny) return AlongAxis(pA, pB, pHalf, 1, out pOnSegment, out pOnBox);
        if (ad.Y <= tiny && ad.Z <= tiny) return AlongAxis(pA, pB, pHalf, 0, out pOnSegment, out pOnBox);
        if (ad.X <= tiny && ad.Y <= tiny) return AlongAxis(pA, pB, pHalf, 2, out pOnSegment, out pOnBox);
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = Dist2(pA + d * x1, pHalf), f2 = Dist2(pA + d * x2, pHalf);
        for (int i = 0; i < 14; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = Dist2(pA + d * x1, pHalf); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = Dist2(pA + d * x2, pHalf); }
        }
        var s = pA + d * (0.5f * (lo + hi));
        var q = Vector3.Clamp(s, -pHalf, pHalf);
        for (int i = 0; i < 2; i++)
        {
            s = ClosestPointOnSegment(q, pA, pB);
            q = Vector3.Clamp(s, -pHalf, pHalf);
        }
        pOnSegment = s;
        pOnBox = q;
        return Vector3.DistanceSquared(s, q);
    }

    /// <summary>A segment parallel to the box's axis <paramref name="pAxis"/>: the other two coordinates are fixed.</summary>
    static float AlongAxis(Vector3 pA, Vector3 pB, Vector3 pHalf, int pAxis, out Vector3 pOnSegment, out Vector3 pOnBox)
    {
        float a = Component(pA, pAxis), b = Component(pB, pAxis), h = Component(pHalf, pAxis);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float s, q;
        if (hi < -h) { s = hi; q = -h; }
        else if (lo > h) { s = lo; q = h; }
        else { s = q = 0.5f * (MathF.Max(lo, -h) + MathF.Min(hi, h)); }
        pOnSegment = With(pA, pAxis, s);
        pOnBox = With(Vector3.Clamp(pOnSegment, -pHalf, pHalf), pAxis, q);
        return Vector3.DistanceSquared(pOnSegment, pOnBox);
    }

    static Vector3 With(Vector3 v, int i, float x) => i == 0 ? new(x, v.Y, v.Z) : i == 1 ? new(v.X, x, v.Z) : new(v.X, v.Y, x);

    static float Dist2(Vector3 pPoint, Vector3 pHalf) => Vector3.DistanceSquared(pPoint, Vector3.Clamp(pPoint, -pHalf, pHalf));

    public static bool Overlap(in WorldShape pA, in WorldShape pB)
    {
        if (pA.isRounded && pB.isRounded)
        {
            pA.Segment(out var a0, out var a1);
            pB.Segment(out var b0, out var b1);
            float r = pA.radius + pB.radius;
            return SegmentSegment(a0, a1, b0, b1, out _, out _) <= r * r;
        }
        if (pA.isRounded) return RoundedOverlapsBox(pA, pB);
        if (pB.isRounded) return RoundedOverlapsBox(pB, pA);
        var boxA = pA.JitterBox;
        var boxB = pB.JitterBox;
        return NarrowPhase.Overlap(boxA, boxB, pA.JitterRotation, pB.JitterRotation, pA.JitterPosition, pB.JitterPosition);
    }

    static bool RoundedOverlapsBox(in WorldShape pRounded, in WorldShape pBox)
    {
        pRounded.Segment(out var a, out var b);
        var inv = Quaternion.Conjugate(pBox.rotation);
        var la = Vector3.Transform(a - pBox.position, inv);
        var lb = Vector3.Transform(b - pBox.position, inv);
        return SegmentBoxLocal(la, lb, pBox.halfExtents, out _, out _) <= pRounded.radius * pRounded.radius;
    }

    /// <summary>
    /// How a rounded shape (segment <paramref name="pA"/>–<paramref name="pB"/>, radius <paramref name="pRadius"/>)
    /// sits against another volume: the gap between their surfaces (negative when they overlap), the direction that
    /// moves the rounded shape away, and the nearest point of the other volume.
    /// </summary>
    public static void Separation(Vector3 pA, Vector3 pB, float pRadius, in WorldShape pOther, out float pGap, out Vector3 pNormal, out Vector3 pPoint)
    {
        if (pOther.isRounded)
        {
            pOther.Segment(out var b0, out var b1);
            SegmentSegment(pA, pB, b0, b1, out var c1, out var c2);
            var d = c1 - c2;
            float len = d.Length();
            // Axes that cross (two fighters on one spot) have no direction between them: part them along x.
            pNormal = len > 1e-6f ? d / len : Vector3.UnitX;
            pGap = len - pRadius - pOther.radius;
            pPoint = c2 + pNormal * pOther.radius;
            return;
        }
        var inv = Quaternion.Conjugate(pOther.rotation);
        var la = Vector3.Transform(pA - pOther.position, inv);
        var lb = Vector3.Transform(pB - pOther.position, inv);
        var h = pOther.halfExtents;
        float dist2 = SegmentBoxLocal(la, lb, h, out var onSeg, out var onBox);
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            pNormal = Vector3.Transform((onSeg - onBox) / dist, pOther.rotation);
            pGap = dist - pRadius;
            pPoint = pOther.position + Vector3.Transform(onBox, pOther.rotation);
            return;
        }
        // The segment runs through the box: leave by the face that needs the shortest push.
        float best = float.MaxValue;
        var n = Vector3.UnitY;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = MathF.Min(Component(la, axis), Component(lb, axis));
            float hi = MathF.Max(Component(la, axis), Component(lb, axis));
            float he = Component(h, axis);
            float up = he + pRadius - lo, down = hi + pRadius + he;
            if (up < best) { best = up; n = Axis(axis, 1f); }
            if (down < best) { best = down; n = Axis(axis, -1f); }
        }
        pNormal = Vector3.Transform(n, pOther.rotation);
        pGap = -best;
        pPoint = pOther.position + Vector3.Transform(Vector3.Clamp(onSeg, -h, h), pOther.rotation);
    }

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    static Vector3 Axis(int i, float s) => i == 0 ? new(s, 0, 0) : i == 1 ? new(0, s, 0) : new(0, 0, s);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
