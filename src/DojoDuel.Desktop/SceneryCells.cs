using System.Numerics;

namespace DojoDuel.Desktop;

/// <summary>
/// One piece of baked scenery: the vertices it takes from the whole bake (by their index there), its triangles in
/// its own numbering, and the box they lie in, so that a piece the camera cannot see is not sent at all.
/// </summary>
sealed class SceneryChunk
{
    public int[] vertices = Array.Empty<int>();
    public ushort[] indices = Array.Empty<ushort>();
    public Vector3 min, max;
    /// <summary>Whether it holds the triangles too big for a cell (a ground plane, a far hill); these come last.</summary>
    public bool large;
}

/// <summary>
/// Cuts a scene's baked triangles into square cells across the ground, so the renderer sends only the cells in
/// view: a whole dojo baked into one mesh costs its every triangle each frame even when the camera looks at a
/// corner. Triangles much wider than a cell go together into pieces of their own. Each piece stays within what
/// 16-bit indices reach.
/// </summary>
static class SceneryCells
{
    public const int MaxVertices = 65535;

    /// <summary>Cells with fewer triangles than this are pooled into one piece per block of 8 × 8 cells.</summary>
    public const int MinTriangles = 128;

    /// <param name="pPositions">world-space positions, three floats per vertex</param>
    /// <param name="pIndices">triangles as vertex indices into <paramref name="pPositions"/></param>
    /// <param name="pCell">the side of a cell, in metres</param>
    /// <param name="pMinTriangles">
    /// a cell with fewer triangles goes into its block's piece instead (the far, sparse parts of a scene would
    /// otherwise cost a draw, and the driver its bookkeeping, for a handful of triangles each)
    /// </param>
    public static List<SceneryChunk> Split(ReadOnlySpan<float> pPositions, ReadOnlySpan<int> pIndices, float pCell, int pMaxVertices = MaxVertices, int pMinTriangles = MinTriangles)
    {
        int vertexCount = pPositions.Length / 3;
        int triCount = pIndices.Length / 3;
        float cell = pCell > 0f && float.IsFinite(pCell) ? pCell : 10f;
        // Each triangle's cell by its centre; the oversized ones and those no number holds in one bucket of their own.
        var cells = new SortedDictionary<long, List<int>>();
        var large = new List<int>();
        for (int t = 0; t < triCount; t++)
        {
            int a = pIndices[t * 3], b = pIndices[t * 3 + 1], c = pIndices[t * 3 + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            var pa = At(pPositions, a);
            var pb = At(pPositions, b);
            var pc = At(pPositions, c);
            var lo = Vector3.Min(pa, Vector3.Min(pb, pc));
            var hi = Vector3.Max(pa, Vector3.Max(pb, pc));
            var centre = (pa + pb + pc) / 3f;
            if (!float.IsFinite(centre.X + centre.Z) || MathF.Max(hi.X - lo.X, hi.Z - lo.Z) > 2f * cell)
            {
                large.Add(t);
                continue;
            }
            long key = ((long)(int)MathF.Floor(centre.X / cell) << 32) | (uint)(int)MathF.Floor(centre.Z / cell);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t);
        }
        var blocks = new SortedDictionary<long, List<int>>();
        foreach (var (key, list) in cells)
        {
            if (list.Count >= pMinTriangles) continue;
            long block = ((long)((int)(key >> 32) >> 3) << 32) | (uint)((int)key >> 3);
            if (!blocks.TryGetValue(block, out var pooled)) blocks[block] = pooled = new List<int>();
            pooled.AddRange(list);
        }
        var result = new List<SceneryChunk>(cells.Count + 1);
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        foreach (var list in cells.Values)
            if (list.Count >= pMinTriangles) Build(pPositions, pIndices, list, map, pMaxVertices, false, result);
        foreach (var list in blocks.Values) Build(pPositions, pIndices, list, map, pMaxVertices, false, result);
        if (large.Count > 0) Build(pPositions, pIndices, large, map, pMaxVertices, true, result);
        return result;
    }

    static Vector3 At(ReadOnlySpan<float> p, int i) => new(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);

    /// <summary>Pieces from one cell's triangles, in their order, a new piece each time the vertices would overflow.</summary>
    static void Build(ReadOnlySpan<float> pPositions, ReadOnlySpan<int> pIndices, List<int> pTriangles, int[] map, int pMaxVertices, bool pLarge, List<SceneryChunk> pInto)
    {
        var verts = new List<int>();
        var idx = new List<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < pTriangles.Count; k++)
        {
            int t = pTriangles[k];
            int fresh = 0;
            for (int j = 0; j < 3; j++) if (map[pIndices[t * 3 + j]] < 0) fresh++;
            if (verts.Count + fresh > pMaxVertices) Close();
            for (int j = 0; j < 3; j++)
            {
                int v = pIndices[t * 3 + j];
                if (map[v] < 0)
                {
                    map[v] = verts.Count;
                    verts.Add(v);
                    var p = At(pPositions, v);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                idx.Add((ushort)map[v]);
            }
        }
        Close();

        void Close()
        {
            if (idx.Count == 0) return;
            foreach (var v in verts) map[v] = -1;
            pInto.Add(new SceneryChunk { vertices = verts.ToArray(), indices = idx.ToArray(), min = min, max = max, large = pLarge });
            verts.Clear();
            idx.Clear();
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
        }
    }
}
