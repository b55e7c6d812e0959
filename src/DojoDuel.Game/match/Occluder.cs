using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// A piece of scenery that gives way to the match camera (a tree, a pillar, a lantern, a flag): the camera keeps out of
/// the space its parts fill (most such pieces have no collider), and while it stands between the camera and a fighter
/// the camera frames, or right in front of the lens, it fades to see-through, coming back once clear. Its renderers
/// are all those under its object, which fade together. The match's <see cref="OccluderFader"/> tells it which way
/// to go.
/// </summary>
public sealed class Occluder : Component
{
    /// <summary>How solid it is drawn while in the way: enough left to tell where it stands.</summary>
    public const float SeeThrough = 0.22f;

    /// <summary>
    /// The space one part fills, in world space: a box, or with <paramref name="round"/> the ball (stretched along
    /// the axes) that just fits in the box (a blob of blossom: its box's corners are empty air).
    /// </summary>
    public readonly record struct Part(Vector3 min, Vector3 max, bool round = false);

    /// <summary>Its parts; none given, the boxes of its meshes where they stand.</summary>
    public Part[] parts = Array.Empty<Part>();
    /// <summary>False: it only keeps the camera out, and stays solid.</summary>
    public bool fades = true;
    /// <summary>It moves (a door, a hovering lantern): its boxes follow its meshes, frame by frame.</summary>
    public bool moves;

    /// <summary>The box round all its parts.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            Gather();
            return box;
        }
    }
    /// <summary>1 solid, down to <see cref="SeeThrough"/> while in the way.</summary>
    public float opacity { get; private set; } = 1f;

    /// <summary>The fader's mark: the last cast that has looked at this piece.</summary>
    internal int asked;
    readonly List<MeshRenderer> renderers = new(4);
    (Vector3 min, Vector3 max) box;
    (Vector3 min, Vector3 max)[] meshBoxes = Array.Empty<(Vector3, Vector3)>();
    bool gathered;
    int followed = -1;

    protected override bool WantsUpdates => false;

    protected override void Start() => Gather();

    void Gather()
    {
        if (gathered) return;
        gathered = true;
        gameObject.GetComponentsInChildren(renderers);
        if (moves)
        {
            meshBoxes = new (Vector3, Vector3)[renderers.Count];
            for (int i = 0; i < meshBoxes.Length; i++) meshBoxes[i] = Box(renderers[i].mesh, Matrix4x4.Identity);
            parts = new Part[renderers.Count];
            Follow();
        }
        else if (parts.Length == 0)
        {
            var own = new Part[renderers.Count];
            for (int i = 0; i < own.Length; i++)
            {
                var (lo, hi) = Box(renderers[i].mesh, renderers[i].transform.worldMatrix);
                own[i] = new Part(lo, hi);
            }
            parts = own;
        }
        Enclose();
    }

    /// <summary>A moving piece's boxes where its meshes stand this frame.</summary>
    void Follow()
    {
        if (!moves || followed == runtime.Time.frameCount) return;
        followed = runtime.Time.frameCount;
        for (int i = 0; i < renderers.Count; i++)
        {
            var (lo, hi) = meshBoxes[i];
            var w = renderers[i].transform.worldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), w);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            parts[i] = new Part(min, max);
        }
        Enclose();
    }

    void Enclose()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
        {
            min = Vector3.Min(min, p.min);
            max = Vector3.Max(max, p.max);
        }
        box = (min, max);
    }

    static (Vector3, Vector3) Box(Mesh? pMesh, Matrix4x4 w)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (pMesh == null || pMesh.vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        foreach (var v in pMesh.vertices)
        {
            var p = Vector3.Transform(v, w);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Eases towards an opacity: quickly when it fades (in the way), more gently when it comes back. 0 (hidden: the
    /// lens is at or in a piece that fighters walk through, a flag's cloth) is taken at once.
    /// </summary>
    public void Fade(float pWant, float pDeltaTime)
    {
        Gather();
        if (!fades || opacity == pWant) return;
        opacity = pWant <= 0f ? 0f
            : pWant < opacity ? MathF.Max(pWant, opacity - 5f * pDeltaTime)
            : MathF.Min(pWant, opacity + 2.5f * pDeltaTime);
        for (int i = 0; i < renderers.Count; i++) renderers[i].opacity = opacity;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through one of its parts, grown by <paramref name="pPad"/>.</summary>
    public bool Crosses(Vector3 a, Vector3 b, float pPad)
    {
        Gather();
        Follow();
        var pad = new Vector3(pPad);
        if (Entry(a, b, box.min - pad, box.max + pad) == null) return false;
        foreach (var p in parts)
            if (Entry(a, b, p, pPad) != null) return true;
        return false;
    }

    /// <summary>Whether a point lies within <paramref name="pReach"/> of one of its parts (by their boxes).</summary>
    public bool Near(Vector3 p, float pReach)
    {
        Gather();
        Follow();
        if (Vector3.DistanceSquared(Vector3.Clamp(p, box.min, box.max), p) > pReach * pReach) return false;
        foreach (var part in parts)
            if (Vector3.DistanceSquared(Vector3.Clamp(p, part.min, part.max), p) <= pReach * pReach) return true;
        return false;
    }

    /// <summary>
    /// How far a ball of radius <paramref name="pRadius"/> can go from <paramref name="pFrom"/> along the unit direction
    /// before it meets one of the parts; infinity when it meets none within <paramref name="pLength"/>. A part the ball
    /// already touches where it starts is met by a ball a third smaller (still more than the near plane's reach), so
    /// it still stops short of the part itself; a part even that starts in does not stop it, so it can always move out.
    /// </summary>
    public float Free(Vector3 pFrom, Vector3 pDirection, float pLength, float pRadius)
    {
        Gather();
        Follow();
        // The box the ball sweeps: most pieces lie wholly outside it, which two comparisons a side tell.
        var end = pFrom + pDirection * pLength;
        var pad = new Vector3(pRadius);
        var lo = Vector3.Min(pFrom, end);
        var hi = Vector3.Max(pFrom, end);
        // Round parts grow by more than the pad along their long axes (see Entry): by their length over their width
        // times it, and none of ours is three times as long as it is wide.
        var reach = pad * 3f;
        if (!Overlap(lo - reach, hi + reach, box.min, box.max)) return float.PositiveInfinity;
        float best = float.PositiveInfinity;
        foreach (var p in parts)
        {
            if (!Overlap(lo - (p.round ? reach : pad), hi + (p.round ? reach : pad), p.min, p.max)) continue;
            var t = Entry(pFrom, end, p, pRadius);
            if (t == 0f) t = Entry(pFrom, end, p, pRadius * 0.7f);
            if (t > 0f) best = MathF.Min(best, t.Value * pLength);
        }
        return best;
    }

    /// <summary>Whether anything of it may lie in the box (its own box meets it).</summary>
    public bool MayMeet(Vector3 pMin, Vector3 pMax)
    {
        Gather();
        Follow();
        return Overlap(pMin, pMax, box.min, box.max);
    }

    static bool Overlap(Vector3 aLo, Vector3 aHi, Vector3 bLo, Vector3 bHi) =>
        aLo.X <= bHi.X && bLo.X <= aHi.X && aLo.Y <= bHi.Y && bLo.Y <= aHi.Y && aLo.Z <= bHi.Z && bLo.Z <= aHi.Z;

    /// <summary>
    /// Where along the segment (0 to 1) it enters the part grown by the pad, or null when it misses it; 0 when it
    /// starts inside. A round part is grown by scaling it: a ball of its smallest half-width grown by the pad fits
    /// in that, so the grown part holds every point the pad's reach from the part.
    /// </summary>
    static float? Entry(Vector3 a, Vector3 b, Part p, float pPad)
    {
        if (!p.round) return Entry(a, b, p.min - new Vector3(pPad), p.max + new Vector3(pPad));
        var centre = (p.min + p.max) * 0.5f;
        var half = (p.max - p.min) * 0.5f;
        float least = MathF.Max(1e-4f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var axes = half * (1f + pPad / least);
        // In the space where the grown part is the unit ball.
        var o = (a - centre) / axes;
        var d = (b - a) / axes;
        float qa = Vector3.Dot(d, d), qb = Vector3.Dot(o, d), qc = Vector3.Dot(o, o) - 1f;
        if (qc <= 0f) return 0f;
        if (qa < 1e-12f) return null;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return null;
        float t = (-qb - MathF.Sqrt(disc)) / qa;
        return t >= 0f && t <= 1f ? t : null;
    }

    /// <summary>
    /// Where along the segment (0 to 1) it enters the box, or null when it misses it; 0 when it starts inside (the
    /// slab test: the stretches of the segment between each pair of the box's faces must overlap).
    /// </summary>
    static float? Entry(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? a.X : k == 1 ? a.Y : a.Z;
            float v = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float l = k == 0 ? lo.X : k == 1 ? lo.Y : lo.Z;
            float h = k == 0 ? hi.X : k == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < l || o > h) return null;
                continue;
            }
            float u0 = (l - o) / v, u1 = (h - o) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return null;
        }
        return t0;
    }
}
