using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Collects low-poly primitives, each with its own colour and placement, into one mesh. Every rigid piece of a
/// fighter or a prop is one builder, so it costs one renderer however many pieces it has.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new(256);
    readonly List<Vector3> normals = new(256);
    readonly List<Rgba> colors = new(256);
    readonly List<ushort> indices = new(512);

    public int vertexCount => vertices.Count;

    /// <summary>The box holding the vertices added from <paramref name="pFirst"/> on (the extent of one piece just built).</summary>
    public (Vector3 min, Vector3 max) BoundsFrom(int pFirst)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = Math.Max(0, pFirst); i < vertices.Count; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// Leave out, when the mesh is made, the triangles that lie wholly inside one of its closed round or boxy pieces
    /// (a joint ball sunk in a sleeve, the back of a face under the hair): the piece hides them from every side, so
    /// the mesh looks the same, and a software renderer is spared each one's fixed cost. Only within one mesh, whose
    /// pieces never move against each other.
    /// </summary>
    public bool dropHidden;

    /// <summary>The triangles (as a first and an end index into <see cref="indices"/>) of each closed convex piece so far.</summary>
    readonly List<(int from, int to)> solids = new(32);

    /// <summary>
    /// How finely round shapes are cut, 1 as asked: below it every ring and side count shrinks in proportion (never
    /// below what still reads as round, nor above what was asked) and bevels are left off, for the lighter version of
    /// a piece that is drawn when it is far away and small on screen.
    /// </summary>
    public float detail = 1f;

    /// <summary>
    /// The fewest sides a cut-down sphere or cylinder keeps: six reads as round wherever a piece may be seen up close;
    /// a cut for pieces only ever seen small may go lower.
    /// </summary>
    public int roundFloor = 6;

    /// <summary>
    /// Boxes, balls, rings and capsules whose largest measure (in metres, as placed) is under this are left out: the
    /// eyes and studs of a figure only ever seen from far off, a pixel or two across there (a capsule goes whole or
    /// stays whole, never without its ends). 0 keeps everything.
    /// </summary>
    public float smallest;

    /// <summary>Whether a piece this big (its largest measure before placing) is left out under <see cref="smallest"/>.</summary>
    bool TooSmall(float pSize, in Matrix4x4 pPlace)
    {
        if (smallest <= 0f) return false;
        float scale = MathF.Max(new Vector3(pPlace.M11, pPlace.M12, pPlace.M13).Length(),
            MathF.Max(new Vector3(pPlace.M21, pPlace.M22, pPlace.M23).Length(), new Vector3(pPlace.M31, pPlace.M32, pPlace.M33).Length()));
        return pSize * scale < smallest;
    }

    /// <summary>A ring or side count under <see cref="detail"/>; pieces that share an edge ask with the same floor, so they still meet.</summary>
    int Cut(int pCount, int pFloor) =>
        detail >= 1f ? pCount : Math.Max(Math.Min(pCount, pFloor), (int)MathF.Round(pCount * Math.Max(detail, 0f)));

    /// <summary>A placement: translate, then rotate by Euler degrees (x pitch, y yaw, z roll), then scale first.</summary>
    public static Matrix4x4 At(Vector3 pPosition) => Matrix4x4.CreateTranslation(pPosition);

    public static Matrix4x4 At(Vector3 pPosition, Vector3 pEulerDegrees) =>
        Matrix4x4.CreateFromQuaternion(MathUtil.Euler(pEulerDegrees.X, pEulerDegrees.Y, pEulerDegrees.Z)) * Matrix4x4.CreateTranslation(pPosition);

    public static Matrix4x4 At(Vector3 pPosition, Vector3 pEulerDegrees, Vector3 pScale) =>
        Matrix4x4.CreateScale(pScale) * At(pPosition, pEulerDegrees);

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        solids.Clear();
    }

    public Mesh ToMesh(string pName)
    {
        if (vertices.Count > ushort.MaxValue + 1)
            throw new InvalidOperationException($"Mesh {pName} has {vertices.Count} vertices; split it into more builders");
        if (dropHidden && solids.Count > 0) return WithoutHidden(pName);
        return new Mesh(pName, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    /// <summary>How deep inside a piece (metres) all three corners of a triangle must lie for it to count as hidden.</summary>
    const float HiddenDepth = 5e-4f;

    /// <summary>The mesh without the triangles some closed piece wholly encloses, and without the vertices only they used.</summary>
    Mesh WithoutHidden(string pName)
    {
        // Each piece as the planes of its faces, facing out (judged from its centre, which a convex piece encloses).
        var planes = new List<(Vector3 n, float d)>[solids.Count];
        for (int s = 0; s < solids.Count; s++)
        {
            var (from, to) = solids[s];
            var centre = Vector3.Zero;
            for (int i = from; i < to; i++) centre += vertices[indices[i]];
            centre /= Math.Max(1, to - from);
            var list = new List<(Vector3, float)>((to - from) / 3);
            for (int t = from; t + 2 < to; t += 3)
            {
                Vector3 a = vertices[indices[t]], b = vertices[indices[t + 1]], c = vertices[indices[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                if (!(len > 1e-12f)) continue;
                n /= len;
                if (Vector3.Dot(n, centre - a) > 0f) n = -n;
                list.Add((n, Vector3.Dot(n, a)));
            }
            planes[s] = list;
        }
        var keep = new List<ushort>(indices.Count);
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            bool hidden = false;
            for (int s = 0; s < solids.Count && !hidden; s++)
            {
                if (t >= solids[s].from && t < solids[s].to) continue;
                hidden = Inside(planes[s], vertices[indices[t]]) && Inside(planes[s], vertices[indices[t + 1]]) && Inside(planes[s], vertices[indices[t + 2]]);
            }
            if (hidden) continue;
            keep.Add(indices[t]); keep.Add(indices[t + 1]); keep.Add(indices[t + 2]);
        }
        var map = new int[vertices.Count];
        Array.Fill(map, -1);
        var v = new List<Vector3>(vertices.Count);
        var nrm = new List<Vector3>(vertices.Count);
        var col = new List<Rgba>(vertices.Count);
        var idx = new ushort[keep.Count];
        for (int i = 0; i < keep.Count; i++)
        {
            int o = keep[i];
            if (map[o] < 0)
            {
                map[o] = v.Count;
                v.Add(vertices[o]); nrm.Add(normals[o]); col.Add(colors[o]);
            }
            idx[i] = (ushort)map[o];
        }
        return new Mesh(pName, v.ToArray(), nrm.ToArray(), col.ToArray(), idx);
    }

    static bool Inside(List<(Vector3 n, float d)> pPlanes, Vector3 p)
    {
        if (pPlanes.Count < 4) return false;
        for (int i = 0; i < pPlanes.Count; i++)
            if (Vector3.Dot(pPlanes[i].n, p) - pPlanes[i].d > -HiddenDepth) return false;
        return true;
    }

    /// <summary>Marks the triangles added since <paramref name="pFrom"/> (an index count) as one closed convex piece.</summary>
    void Solid(int pFrom)
    {
        if (indices.Count - pFrom >= 12) solids.Add((pFrom, indices.Count));
    }

    /// <summary>Appends another builder's triangles, moved by a placement.</summary>
    public void Append(MeshBuilder pOther, Matrix4x4 pPlace)
    {
        var nm = NormalMatrix(pPlace);
        int b = vertices.Count;
        for (int i = 0; i < pOther.vertices.Count; i++)
        {
            vertices.Add(Vector3.Transform(pOther.vertices[i], pPlace));
            normals.Add(SafeNormal(Vector3.TransformNormal(pOther.normals[i], nm)));
            colors.Add(pOther.colors[i]);
        }
        for (int i = 0; i < pOther.indices.Count; i++) indices.Add((ushort)(b + pOther.indices[i]));
    }

    // ---------------------------------------------------------------- raw triangles

    /// <summary>A flat triangle in builder space (counter-clockwise seen from the front).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba pColor)
    {
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        ushort s = (ushort)vertices.Count;
        Add(a, n, pColor); Add(b, n, pColor); Add(c, n, pColor);
        indices.Add(s); indices.Add((ushort)(s + 1)); indices.Add((ushort)(s + 2));
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba pColor)
    {
        var n = SafeNormal(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        ushort s = (ushort)vertices.Count;
        Add(a, n, pColor); Add(b, n, pColor); Add(c, n, pColor); Add(d, n, pColor);
        indices.Add(s); indices.Add((ushort)(s + 1)); indices.Add((ushort)(s + 2));
        indices.Add(s); indices.Add((ushort)(s + 2)); indices.Add((ushort)(s + 3));
    }

    // ---------------------------------------------------------------- primitives

    /// <summary>A box centred on the placement's origin; a bevel cuts its edges at 45 degrees.</summary>
    public void Box(Vector3 pSize, Rgba pColor, Matrix4x4 pPlace, float pBevel = 0f)
    {
        if (TooSmall(MathF.Max(pSize.X, MathF.Max(pSize.Y, pSize.Z)), pPlace)) return;
        var h = pSize * 0.5f;
        float bev = detail < 0.75f ? 0f : Math.Clamp(pBevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var i = h - new Vector3(bev);
        int start = vertices.Count;
        int firstIndex = indices.Count;

        // The six faces, shrunk by the bevel.
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Comp(h, axis);
                var du = u * Comp(i, (axis + 1) % 3);
                var dv = v * Comp(i, (axis + 2) % 3);
                if (s > 0) Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, pColor);
                else Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, pColor);
            }

        if (bev > 0f)
        {
            // Twelve chamfer strips and eight corner triangles.
            for (int axis = 0; axis < 3; axis++)
            {
                int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                for (int s1 = -1; s1 <= 1; s1 += 2)
                    for (int s2 = -1; s2 <= 1; s2 += 2)
                    {
                        // Edge runs along 'axis'; it joins the face on a1 (sign s1) and the face on a2 (sign s2).
                        var along = Axis(axis) * Comp(i, axis);
                        var p1 = Axis(a1) * (s1 * Comp(h, a1)) + Axis(a2) * (s2 * Comp(i, a2));
                        var p2 = Axis(a1) * (s1 * Comp(i, a1)) + Axis(a2) * (s2 * Comp(h, a2));
                        QuadFacing(p1 - along, p1 + along, p2 + along, p2 - along, p1 + p2, pColor);
                    }
            }
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                    {
                        var a = new Vector3(sx * h.X, sy * i.Y, sz * i.Z);
                        var b = new Vector3(sx * i.X, sy * h.Y, sz * i.Z);
                        var c = new Vector3(sx * i.X, sy * i.Y, sz * h.Z);
                        TriangleFacing(a, b, c, new Vector3(sx, sy, sz), pColor);
                    }
        }
        Place(start, pPlace);
        Solid(firstIndex);
    }

    /// <summary>
    /// A ring of sides from (y0, r0) to (y1, r1) along the placement's Y: cylinder, cone (r1 = 0) or frustum.
    /// Smooth sides, flat caps.
    /// </summary>
    public void Frustum(float y0, float r0, float y1, float r1, int pSegments, Rgba pColor, Matrix4x4 pPlace, bool pCaps = true)
    {
        int start = vertices.Count;
        int firstIndex = indices.Count;
        int n = Math.Max(3, Cut(pSegments, roundFloor));
        float slope = (r0 - r1) / MathF.Max(1e-4f, y1 - y0);
        int ring = vertices.Count;
        for (int k = 0; k <= n; k++)
        {
            float a = k * MathF.Tau / n;
            float cx = MathF.Cos(a), sz = -MathF.Sin(a);
            var nrm = Vector3.Normalize(new Vector3(cx, slope, sz));
            Add(new Vector3(cx * r0, y0, sz * r0), nrm, pColor);
            Add(new Vector3(cx * r1, y1, sz * r1), nrm, pColor);
        }
        // A cone's point (a radius of nothing) makes one of each side's two triangles a line: left out.
        bool baseSides = r0 > 1e-6f, topSides = r1 > 1e-6f;
        for (int k = 0; k < n; k++)
        {
            int a = ring + k * 2;
            if (baseSides) Tri(a, a + 2, a + 1);
            if (topSides) Tri(a + 1, a + 2, a + 3);
        }
        if (pCaps)
        {
            if (r0 > 1e-4f) Disc(y0, r0, n, -1f, pColor);
            if (r1 > 1e-4f) Disc(y1, r1, n, 1f, pColor);
        }
        Place(start, pPlace);
        // Closed when each end is a cap or a point.
        bool closed = pCaps && (r0 > 1e-4f || r0 <= 1e-6f) && (r1 > 1e-4f || r1 <= 1e-6f) && y1 > y0;
        if (closed) Solid(firstIndex);
    }

    /// <summary>A slice of a frustum's side between two angles (degrees; 0 is +X, 90 is -Z, 270 is +Z); one-sided.</summary>
    public void FrustumArc(float y0, float r0, float y1, float r1, int pSegments, float a0, float a1, Rgba pColor, Matrix4x4 pPlace)
    {
        int start = vertices.Count;
        int n = Math.Max(1, Cut(pSegments, 3));
        float slope = (r0 - r1) / MathF.Max(1e-4f, y1 - y0);
        for (int k = 0; k <= n; k++)
        {
            float a = (a0 + (a1 - a0) * k / n) * MathUtil.Deg2Rad;
            float cx = MathF.Cos(a), sz = -MathF.Sin(a);
            var nrm = Vector3.Normalize(new Vector3(cx, slope, sz));
            Add(new Vector3(cx * r0, y0, sz * r0), nrm, pColor);
            Add(new Vector3(cx * r1, y1, sz * r1), nrm, pColor);
        }
        bool baseSides = r0 > 1e-6f, topSides = r1 > 1e-6f;
        for (int k = 0; k < n; k++)
        {
            int a = start + k * 2;
            if (baseSides) Tri(a, a + 2, a + 1);
            if (topSides) Tri(a + 1, a + 2, a + 3);
        }
        Place(start, pPlace);
    }

    public void Cylinder(float pRadius, float pHeight, int pSegments, Rgba pColor, Matrix4x4 pPlace) =>
        Frustum(-pHeight * 0.5f, pRadius, pHeight * 0.5f, pRadius, pSegments, pColor, pPlace);

    public void Cone(float pRadius, float pHeight, int pSegments, Rgba pColor, Matrix4x4 pPlace) =>
        Frustum(0f, pRadius, pHeight, 0f, pSegments, pColor, pPlace);

    /// <summary>A UV sphere with smooth normals; scale the placement for ellipsoids.</summary>
    public void Sphere(float pRadius, int pRings, int pSegments, Rgba pColor, Matrix4x4 pPlace) =>
        SphereBand(pRadius, pRings, pSegments, 0f, 1f, pColor, pPlace);

    /// <summary>A band of a sphere from latitude fraction v0 (top, 0) to v1 (bottom, 1): domes and bowls.</summary>
    public void SphereBand(float pRadius, int pRings, int pSegments, float v0, float v1, Rgba pColor, Matrix4x4 pPlace)
    {
        if (TooSmall(pRadius * 2f, pPlace)) return;
        int start = vertices.Count;
        int firstIndex = indices.Count;
        int rings = Math.Max(2, Cut(pRings, 2)), segs = Math.Max(3, Cut(pSegments, roundFloor));
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * (v0 + (v1 - v0) * r / rings);
            float y = MathF.Cos(phi), rr = MathF.Sin(phi);
            for (int s = 0; s <= segs; s++)
            {
                float th = s * MathF.Tau / segs;
                var n = new Vector3(MathF.Cos(th) * rr, y, -MathF.Sin(th) * rr);
                Add(n * pRadius, n, pColor);
            }
        }
        int row = segs + 1;
        // At a pole a whole row of vertices sits on one point: the half of each quad that would lie along it has no
        // area, draws nothing and still costs the driver its vertices, so it is left out.
        bool topPole = v0 <= 0f, bottomPole = v1 >= 1f;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segs; s++)
            {
                int a = start + r * row + s, b = a + row;
                if (!(topPole && r == 0)) Tri(a, b, a + 1);
                if (!(bottomPole && r == rings - 1)) Tri(a + 1, b, b + 1);
            }
        Place(start, pPlace);
        if (topPole && bottomPole) Solid(firstIndex);
    }

    /// <summary>A capsule along the placement's Y from y0 to y1 (the cap centres).</summary>
    public void Capsule(float y0, float y1, float pRadius, int pSegments, Rgba pColor, Matrix4x4 pPlace)
    {
        if (TooSmall(MathF.Abs(y1 - y0) + pRadius * 2f, pPlace)) return;
        int firstIndex = indices.Count;
        // Its ends are judged with it: a long thin stick keeps them.
        float keep = smallest;
        smallest = 0f;
        SphereBand(pRadius, 3, pSegments, 0f, 0.5f, pColor, Matrix4x4.CreateTranslation(0, y1, 0) * pPlace);
        Frustum(y0, pRadius, y1, pRadius, pSegments, pColor, pPlace, false);
        SphereBand(pRadius, 3, pSegments, 0.5f, 1f, pColor, Matrix4x4.CreateTranslation(0, y0, 0) * pPlace);
        smallest = keep;
        if (y1 >= y0) Solid(firstIndex);
    }

    /// <summary>A torus lying in the placement's XZ plane.</summary>
    public void Ring(float pRadius, float pTube, int pSegments, int pTubeSegments, Rgba pColor, Matrix4x4 pPlace)
    {
        if (TooSmall((pRadius + pTube) * 2f, pPlace)) return;
        int start = vertices.Count;
        int segs = Math.Max(3, Cut(pSegments, 8)), tubes = Math.Max(3, Cut(pTubeSegments, 3));
        for (int s = 0; s <= segs; s++)
        {
            float a = s * MathF.Tau / segs;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            for (int t = 0; t <= tubes; t++)
            {
                float b = t * MathF.Tau / tubes;
                var n = dir * MathF.Cos(b) + MathUtil.Up * MathF.Sin(b);
                Add(dir * pRadius + n * pTube, n, pColor);
            }
        }
        int row = tubes + 1;
        for (int s = 0; s < segs; s++)
            for (int t = 0; t < tubes; t++)
            {
                int a = start + s * row + t, b = a + row;
                Tri(a, b, a + 1);
                Tri(a + 1, b, b + 1);
            }
        Place(start, pPlace);
    }

    /// <summary>
    /// A blade along the placement's -Z from the origin: a lens-shaped section with a sharp edge on +Y, a
    /// thicker back, tapering to a point. Curve bends the tip towards -Y (a katana's sori is negative here
    /// when the edge faces down).
    /// </summary>
    public void Blade(float pLength, float pWidth, float pThickness, float pCurve, Rgba pColor, Rgba pEdge, Matrix4x4 pPlace, int pStations = 6)
    {
        int start = vertices.Count;
        int n = Math.Max(2, pStations);
        Span<Vector3> prev = stackalloc Vector3[4];
        Span<Vector3> cur = stackalloc Vector3[4];
        for (int k = 0; k <= n; k++)
        {
            float t = (float)k / n;
            float w = pWidth * (k == n ? 0f : (t < 0.8f ? 1f - 0.15f * t : (1f - t) / 0.2f * 0.88f));
            float th = pThickness * (1f - 0.6f * t);
            var c = new Vector3(0, -pCurve * t * t, -pLength * t);
            cur[0] = c + new Vector3(0, w * 0.5f, 0);          // edge
            cur[1] = c + new Vector3(th * 0.5f, -w * 0.2f, 0);  // right flat
            cur[2] = c + new Vector3(0, -w * 0.5f, 0);         // back
            cur[3] = c + new Vector3(-th * 0.5f, -w * 0.2f, 0); // left flat
            if (k == n) cur[0] = cur[1] = cur[2] = cur[3] = c;
            if (k > 0)
                for (int e = 0; e < 4; e++)
                {
                    int f = (e + 1) & 3;
                    var col = e == 0 || e == 3 ? pEdge : pColor;
                    if (k == n) Triangle(prev[e], prev[f], cur[e], col);
                    else Quad(prev[e], prev[f], cur[f], cur[e], col);
                }
            cur.CopyTo(prev);
        }
        Place(start, pPlace);
    }

    /// <summary>A flat outline in the placement's XY plane, extruded along Z; the outline must be star-shaped from its centroid.</summary>
    public void Extrude(ReadOnlySpan<Vector2> pOutline, float pThickness, Rgba pColor, Matrix4x4 pPlace)
    {
        int start = vertices.Count;
        var centre = Vector2.Zero;
        float area = 0f;
        for (int k = 0; k < pOutline.Length; k++)
        {
            centre += pOutline[k];
            var q = pOutline[(k + 1) % pOutline.Length];
            area += pOutline[k].X * q.Y - q.X * pOutline[k].Y;
        }
        centre /= pOutline.Length;
        int dir = area >= 0f ? 1 : -1;
        int len = pOutline.Length;
        float hz = pThickness * 0.5f;
        var cf = new Vector3(centre, hz);
        var cb = new Vector3(centre, -hz);
        for (int k = 0; k < pOutline.Length; k++)
        {
            // Walk the outline counter-clockwise whatever order it was given in.
            var a = pOutline[dir > 0 ? k : len - 1 - k];
            var b = pOutline[dir > 0 ? (k + 1) % len : (2 * len - 2 - k) % len];
            Triangle(cf, new Vector3(a, hz), new Vector3(b, hz), pColor);
            Triangle(cb, new Vector3(b, -hz), new Vector3(a, -hz), pColor);
            Quad(new Vector3(a, -hz), new Vector3(b, -hz), new Vector3(b, hz), new Vector3(a, hz), pColor);
        }
        Place(start, pPlace);
    }

    // ---------------------------------------------------------------- helpers

    void Add(Vector3 p, Vector3 n, Rgba c)
    {
        vertices.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    void Tri(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    void Disc(float y, float r, int n, float side, Rgba pColor)
    {
        int c = vertices.Count;
        var nrm = new Vector3(0, side, 0);
        if (detail < 1f)
        {
            // A lighter cut closes the end with the n - 2 triangles a flat polygon needs, across it from side to side,
            // instead of a fan of n round a centre.
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                Add(new Vector3(MathF.Cos(a) * r, y, -MathF.Sin(a) * r), nrm, pColor);
            }
            int lo = 0, hi = n - 1;
            for (bool fromLow = true; hi - lo >= 2; fromLow = !fromLow)
            {
                // Counter-clockwise seen from above (lo, lo + 1, hi) and (lo, hi - 1, hi); flipped for the underside.
                int a = lo, b = fromLow ? lo + 1 : hi - 1, d = hi;
                if (fromLow) lo++;
                else hi--;
                if (side > 0) Tri(c + a, c + b, c + d);
                else Tri(c + a, c + d, c + b);
            }
            return;
        }
        Add(new Vector3(0, y, 0), nrm, pColor);
        for (int k = 0; k <= n; k++)
        {
            float a = k * MathF.Tau / n;
            Add(new Vector3(MathF.Cos(a) * r, y, -MathF.Sin(a) * r), nrm, pColor);
        }
        for (int k = 0; k < n; k++)
            if (side > 0) Tri(c, c + 1 + k, c + 2 + k);
            else Tri(c, c + 2 + k, c + 1 + k);
    }

    void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 pOut, Rgba pColor)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), pOut) < 0f) Quad(a, d, c, b, pColor);
        else Quad(a, b, c, d, pColor);
    }

    void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 pOut, Rgba pColor)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), pOut) < 0f) Triangle(a, c, b, pColor);
        else Triangle(a, b, c, pColor);
    }

    void Place(int pStart, Matrix4x4 pPlace)
    {
        if (pPlace.IsIdentity) return;
        var nm = NormalMatrix(pPlace);
        for (int k = pStart; k < vertices.Count; k++)
        {
            vertices[k] = Vector3.Transform(vertices[k], pPlace);
            normals[k] = SafeNormal(Vector3.TransformNormal(normals[k], nm));
        }
        // A mirroring placement turns triangles inside out; flip them back.
        if (pPlace.GetDeterminant() < 0f)
            for (int t = 0; t + 2 < indices.Count; t += 3)
                if (indices[t] >= pStart) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
    }

    static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0f;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    static Vector3 SafeNormal(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : MathUtil.Up;
    }

    static Vector3 Axis(int a) => a == 0 ? Vector3.UnitX : a == 1 ? MathUtil.Up : Vector3.UnitZ;

    static float Comp(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
}
