using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>
/// Where the drawn world is, to tell whether a camera stands clear of it: the triangles of the scenery as drawn (not
/// the colliders, so a piece without one counts as much as a piece with one), the pieces that move (doors, lanterns,
/// flags) by their boxes, and the fighters by their capsules. A point is in the scenery when a drawn surface comes
/// nearer to it than the near plane reaches, or when, looking along any of the six axes, the first surface it sees
/// is the inside of one.
/// </summary>
sealed class SceneryClearance
{
    /// <summary>How near a surface may come: a little more than the corners of a 0.1 m near plane at a wide view.</summary>
    public const float NearReach = 0.12f;
    const float Cell = 1f;

    readonly Dictionary<long, List<int>> grid = new();
    readonly List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)> tris = new();
    readonly List<MeshRenderer> moving = new();
    readonly List<Character> fighters = new();
    readonly Runtime rt;

    public SceneryClearance(Runtime pRuntime)
    {
        rt = pRuntime;
        var renderers = rt.Registry.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.mesh == null || !Scenery(mr)) continue;
            if (mr.staticRoot != null) Add(mr);
            else moving.Add(mr);
        }
    }

    public int triangleCount => tris.Count;

    /// <summary>
    /// The fighters (anything under a body, wherever the body hangs: the dungeon keeps its rivals under its own
    /// object), the fight's effects and thrown weapons are not scenery.
    /// </summary>
    static bool Scenery(MeshRenderer mr)
    {
        if (mr.transparent) return false;
        for (var t = mr.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Character>() != null) return false;
        var root = mr.transform.root.gameObject;
        return root.GetComponent<DestoryWeapon>() == null && root.name != "CombatEffects";
    }

    void Add(MeshRenderer mr)
    {
        var m = mr.mesh!;
        var w = mr.transform.worldMatrix;
        Matrix4x4.Invert(w, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int t = 0; t + 2 < m.indices.Length; t += 3)
        {
            int i0 = m.indices[t], i1 = m.indices[t + 1], i2 = m.indices[t + 2];
            var a = Vector3.Transform(m.vertices[i0], w);
            var b = Vector3.Transform(m.vertices[i1], w);
            var c = Vector3.Transform(m.vertices[i2], w);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            // Facing as the normals say (the renderer turns a mesh wound the other way round to match them).
            var said = Vector3.TransformNormal(m.normals[i0] + m.normals[i1] + m.normals[i2], nm);
            if (Vector3.Dot(n, said) < 0f) n = -n;
            n = Vector3.Normalize(n);
            int index = tris.Count;
            tris.Add((a, b, c, n));
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            for (int x = (int)MathF.Floor(lo.X / Cell); x <= (int)MathF.Floor(hi.X / Cell); x++)
                for (int z = (int)MathF.Floor(lo.Z / Cell); z <= (int)MathF.Floor(hi.Z / Cell); z++)
                {
                    if (!grid.TryGetValue(Key(x, z), out var list)) grid[Key(x, z)] = list = new List<int>();
                    list.Add(index);
                }
        }
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static readonly Vector3[] Axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>What the point is in or too near to, or null when it stands clear.</summary>
    public string? Blocked(Vector3 pEye)
    {
        if (!float.IsFinite(pEye.X + pEye.Y + pEye.Z)) return "nowhere (not a number)";
        // Near a surface: the cells the near plane's reach touches.
        int x0 = (int)MathF.Floor((pEye.X - NearReach) / Cell), x1 = (int)MathF.Floor((pEye.X + NearReach) / Cell);
        int z0 = (int)MathF.Floor((pEye.Z - NearReach) / Cell), z1 = (int)MathF.Floor((pEye.Z + NearReach) / Cell);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (grid.TryGetValue(Key(x, z), out var list))
                    foreach (int t in list)
                    {
                        var (a, b, c, _) = tris[t];
                        if (Vector3.DistanceSquared(Closest(pEye, a, b, c), pEye) < NearReach * NearReach) return $"a surface within {NearReach} m at {a}";
                    }
        // Inside something: along some axis the first surface met is seen from behind.
        foreach (var axis in Axes)
        {
            float best = float.PositiveInfinity;
            bool inside = false;
            foreach (int t in Along(pEye, axis))
            {
                var (a, b, c, n) = tris[t];
                float d = Hit(pEye, axis, a, b, c);
                if (d < best)
                {
                    float facing = Vector3.Dot(n, axis);
                    if (MathF.Abs(facing) < 1e-3f) continue;
                    best = d;
                    inside = facing > 0f;
                }
            }
            if (inside) return $"inside a piece (seen from within along {axis}, {best:F2} m)";
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var mr = moving[i];
            if (!mr.enabled || !mr.gameObject.activeInHierarchy || mr.opacity <= 0f) continue;
            var m = mr.mesh!;
            Matrix4x4.Invert(mr.transform.worldMatrix, out var inv);
            var local = Vector3.Transform(pEye, inv);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var v in m.vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
            // The reach is in world metres; these pieces are not scaled much (a flame flickers by a tenth).
            var pad = new Vector3(NearReach * 0.5f);
            if (Vector3.Clamp(local, lo - pad, hi + pad) == local) return $"inside the moving piece {mr.gameObject.name}";
        }
        fighters.Clear();
        foreach (var go in AllRoots())
            if (go.GetComponent<Character>() is { } c && c.motor != null && c.motor.enabled && go.activeInHierarchy && !c.isDead) fighters.Add(c);
        foreach (var c in fighters)
        {
            var foot = c.transform.position + c.motor!.center - new Vector3(0, c.motor.height * 0.5f - c.motor.radius, 0);
            var crown = foot + new Vector3(0, MathF.Max(0f, c.motor.height - 2f * c.motor.radius), 0);
            if (Vector3.Distance(ClosestOnSegment(pEye, foot, crown), pEye) < c.motor.radius + NearReach * 0.5f)
                return $"inside the fighter {c.gameObject.name}";
        }
        return null;
    }

    IEnumerable<GameObject> AllRoots()
    {
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            yield return go;
            // The dungeon keeps its rivals under its own object.
            for (int k = 0; k < go.transform.childCount; k++) yield return go.transform.GetChild(k).gameObject;
        }
    }

    /// <summary>The triangles in the cells a ray of a few metres passes (straight up or down: its own column only).</summary>
    IEnumerable<int> Along(Vector3 pFrom, Vector3 pAxis)
    {
        const float Reach = 3f;
        var seen = new HashSet<int>();
        int steps = pAxis.Y != 0f ? 0 : (int)(Reach / Cell) + 1;
        for (int s = 0; s <= steps; s++)
        {
            var at = pFrom + pAxis * (s * Cell);
            if (grid.TryGetValue(Key((int)MathF.Floor(at.X / Cell), (int)MathF.Floor(at.Z / Cell)), out var list))
                foreach (int t in list)
                    if (seen.Add(t)) yield return t;
        }
    }

    /// <summary>How far along the ray it meets the triangle (either side), or infinity.</summary>
    static float Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return float.PositiveInfinity;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return float.PositiveInfinity;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return float.PositiveInfinity;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 0f ? t : float.PositiveInfinity;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>The point of the triangle nearest to p (the usual region test over its corners and edges).</summary>
    static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
