using System.Numerics;
using DojoDuel.Desktop;

namespace DojoDuel.Tests.Desktop;

/// <summary>How the baked scenery is cut into cells the camera can leave out, and how solid meshes lose their far sides.</summary>
public sealed class SceneryCellsTests
{
    /// <summary>Small triangles in a row along X, one every metre, and one ground triangle 100 m across.</summary>
    static (float[] pos, int[] tris) Row(int pCount)
    {
        var pos = new List<float>();
        var tris = new List<int>();
        for (int i = 0; i < pCount; i++)
        {
            int b = pos.Count / 3;
            pos.AddRange(new[] { i + 0.1f, 0f, 0.1f, i + 0.5f, 0f, 0.1f, i + 0.1f, 0f, 0.5f });
            tris.AddRange(new[] { b, b + 1, b + 2 });
        }
        int g = pos.Count / 3;
        pos.AddRange(new[] { -50f, -1f, -50f, 50f, -1f, -50f, -50f, -1f, 50f });
        tris.AddRange(new[] { g, g + 1, g + 2 });
        return (pos.ToArray(), tris.ToArray());
    }

    /// <summary>Each triangle of the pieces as its three corner positions, in the order they were given.</summary>
    static List<(Vector3, Vector3, Vector3)> Triangles(float[] pos, IEnumerable<SceneryChunk> pChunks)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in pChunks)
            for (int i = 0; i < c.indices.Length; i += 3)
                list.Add((At(pos, c.vertices[c.indices[i]]), At(pos, c.vertices[c.indices[i + 1]]), At(pos, c.vertices[c.indices[i + 2]])));
        return list;
    }

    static Vector3 At(float[] p, int v) => new(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]);

    [Theory]
    [InlineData(4f, 65535)]     // a few cells
    [InlineData(4f, 6)]         // cells cut again where their vertices overflow
    [InlineData(1000f, 65535)]  // all in one cell
    public void EveryTriangleLandsInExactlyOnePieceWithinItsBoxAndVertexLimit(float cell, int maxVerts)
    {
        var (pos, tris) = Row(12);
        var chunks = SceneryCells.Split(pos, tris, cell, maxVerts, 0);

        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < tris.Length; i += 3) expected.Add((At(pos, tris[i]), At(pos, tris[i + 1]), At(pos, tris[i + 2])));
        var got = Triangles(pos, chunks);
        Assert.Equal(expected.OrderBy(t => t.Item1.X).ThenBy(t => t.Item1.Y), got.OrderBy(t => t.Item1.X).ThenBy(t => t.Item1.Y));
        foreach (var c in chunks)
        {
            Assert.InRange(c.vertices.Length, 3, maxVerts);
            Assert.All(c.vertices, v =>
            {
                var p = At(pos, v);
                Assert.True(p.X >= c.min.X && p.Y >= c.min.Y && p.Z >= c.min.Z && p.X <= c.max.X && p.Y <= c.max.Y && p.Z <= c.max.Z);
            });
        }
        // The ground is far wider than a cell: it goes in a piece of its own, last.
        if (cell < 100f)
        {
            Assert.True(chunks[^1].large);
            Assert.Equal(100f, chunks[^1].max.X - chunks[^1].min.X);
            Assert.Single(chunks, c => c.large);
            Assert.True(chunks.Count(c => !c.large) >= 3);
        }
        else Assert.DoesNotContain(chunks, c => c.large);
    }

    [Fact]
    public void SparseCellsArePooledByBlockWhileFullOnesKeepTheirOwnPiece()
    {
        // Twelve triangles a metre apart fill cells 0, 1 and 2 (four each); a thirteenth lies 100 m off in a block of its own.
        var (pos, tris) = Row(12);
        var p = pos.ToList();
        var t = tris.ToList();
        int b = p.Count / 3;
        p.AddRange(new[] { 100.1f, 0f, 0.1f, 100.5f, 0f, 0.1f, 100.1f, 0f, 0.5f });
        t.AddRange(new[] { b, b + 1, b + 2 });
        var chunks = SceneryCells.Split(p.ToArray(), t.ToArray(), 4f, SceneryCells.MaxVertices, 4);
        var cells = chunks.Where(c => !c.large).ToList();
        // Cells 0..2 hold four triangles each and stay; the lone one is pooled into its block's piece.
        Assert.Equal(4, cells.Count);
        Assert.Equal(new[] { 4, 4, 4, 1 }, cells.Select(c => c.indices.Length / 3).ToArray());
        // With a higher bar, the three cells of the same block go together into one piece.
        chunks = SceneryCells.Split(p.ToArray(), t.ToArray(), 4f, SceneryCells.MaxVertices, 5);
        Assert.Equal(new[] { 12, 1 }, chunks.Where(c => !c.large).Select(c => c.indices.Length / 3).ToArray());
    }

    [Fact]
    public void TrianglesOfBrokenIndicesAreDroppedAndThoseNoNumberHoldsAreKeptApart()
    {
        float nan = float.NaN;
        var pos = new[] { 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, nan, 0f, 0f };
        var chunks = SceneryCells.Split(pos, new[] { 0, 1, 2, 0, 1, 9, 3, 1, 2 }, 4f, SceneryCells.MaxVertices, 0);
        Assert.Equal(2, chunks.Count);
        Assert.False(chunks[0].large);
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks[0].indices);
        Assert.True(chunks[1].large);
        Assert.Equal(new[] { 3, 1, 2 }, chunks[1].vertices);
        Assert.Empty(SceneryCells.Split(ReadOnlySpan<float>.Empty, ReadOnlySpan<int>.Empty, 4f));
    }

    [Fact]
    public void OnlyTrianglesFacingTheEyeAreKeptAndTheirIndicesMoveOn()
    {
        // Two triangles in the plane z = 0: the first counter-clockwise seen from +Z, the second the other way round;
        // a third lies edge-on to an eye on the +Z axis's side.
        var pos = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 5, 0, 1, 5, 0, 0, 6 };
        var idx = new ushort[] { 0, 1, 2, 0, 2, 1, 3, 4, 5 };
        var dst = new ushort[idx.Length];
        int n = MeshBatch.KeepFacing(idx, pos, 100, dst, new Vector3(0.2f, 0.2f, 10f));
        Assert.Equal(new ushort[] { 100, 101, 102, 103, 104, 105 }, dst[..n]);
        // From behind, only the second (and the edge-on one, left to the driver).
        n = MeshBatch.KeepFacing(idx, pos, 0, dst, new Vector3(0.2f, 0.2f, -10f));
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 4, 5 }, dst[..n]);
    }
}
