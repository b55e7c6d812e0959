using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Content;

/// <summary>A mesh made without the triangles its closed pieces enclose must look the same from every side.</summary>
public sealed class HiddenTriangleTests
{
    /// <summary>Pieces as a fighter's are put together: balls sunk in sleeves, hair over a head, plates on a face, open bands.</summary>
    static Mesh Build(bool pDropHidden, float pDetail)
    {
        var b = new MeshBuilder { dropHidden = pDropHidden, detail = pDetail };
        var red = new Rgba(200, 40, 40);
        var blue = new Rgba(40, 60, 200);
        // A sleeve with a ball at each end, the far one wholly inside the sleeve's thick end.
        b.Frustum(-0.3f, 0.05f, 0f, 0.07f, 10, red, Matrix4x4.Identity);
        b.Sphere(0.072f, 5, 10, blue, Matrix4x4.Identity);
        b.Sphere(0.03f, 4, 8, Rgba.White, MeshBuilder.At(new Vector3(0, -0.25f, 0)));
        b.Sphere(0.05f, 4, 8, red, MeshBuilder.At(new Vector3(0, -0.3f, 0)));
        // A head with a cap of hair tipped back over it, plates for eyes, a band round the brow, a tail behind.
        var c = new Vector3(0.5f, 0f, 0f);
        b.Sphere(0.11f, 7, 12, new Rgba(230, 190, 160), MeshBuilder.At(c, Vector3.Zero, new Vector3(0.92f, 1.05f, 1f)));
        b.Sphere(0.104f, 5, 10, Rgba.Black, MeshBuilder.At(c + new Vector3(0, 0, 0.028f), new Vector3(22, 0, 0), new Vector3(0.96f, 1.02f, 0.9f)));
        b.Box(new Vector3(0.026f, 0.014f, 0.01f), Rgba.Black, MeshBuilder.At(c + new Vector3(0.038f, 0.008f, -0.103f)));
        b.Box(new Vector3(0.026f, 0.014f, 0.01f), Rgba.Black, MeshBuilder.At(c + new Vector3(-0.038f, 0.008f, -0.103f), Vector3.Zero, new Vector3(-1, 1, 1)));
        b.Frustum(0.02f, 0.107f, 0.05f, 0.103f, 12, Rgba.White, MeshBuilder.At(c), false);
        b.Capsule(-0.12f, 0f, 0.03f, 6, Rgba.Black, MeshBuilder.At(c + new Vector3(0, 0.03f, 0.1f), new Vector3(30, 0, 0)));
        // A box whose inside holds an open shell and a flat card.
        b.Box(new Vector3(0.2f, 0.2f, 0.2f), blue, MeshBuilder.At(new Vector3(0, 0.5f, 0)), 0.02f);
        b.Frustum(-0.05f, 0.04f, 0.05f, 0.04f, 8, red, MeshBuilder.At(new Vector3(0, 0.5f, 0)), false);
        b.Quad(new Vector3(-0.05f, 0.45f, 0), new Vector3(0.05f, 0.45f, 0), new Vector3(0.05f, 0.55f, 0), new Vector3(-0.05f, 0.55f, 0), red);
        return b.ToMesh("pieces");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(0.45f)]
    public void WhatIsLeftOutIsSeenFromNowhere(float pDetail)
    {
        var full = Build(false, pDetail);
        var kept = Build(true, pDetail);
        Assert.InRange(kept.indices.Length, 3, full.indices.Length - 3 * 20);
        // Every vertex left is still used, and nothing else.
        var used = new HashSet<int>();
        foreach (var i in kept.indices) used.Add(i);
        Assert.Equal(kept.vertices.Length, used.Count);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in full.vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var centre = (min + max) * 0.5f;
        float reach = (max - min).Length();
        var rnd = new Random(5);
        int hits = 0;
        for (int k = 0; k < 6000; k++)
        {
            // From a point well outside, towards a point within the bounds: what the camera would see there.
            var from = centre + RandomDirection(rnd) * reach * 2f;
            var to = new Vector3(Lerp(min.X, max.X, rnd.NextSingle()), Lerp(min.Y, max.Y, rnd.NextSingle()), Lerp(min.Z, max.Z, rnd.NextSingle()));
            var dir = Vector3.Normalize(to - from);
            var a = Nearest(full, from, dir);
            var b = Nearest(kept, from, dir);
            Assert.Equal(a.colour, b.colour);
            Assert.Equal(a.distance, b.distance, 4);
            if (a.colour != null) hits++;
        }
        Assert.True(hits > 1000, $"only {hits} rays met the pieces");
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector3 RandomDirection(Random rnd)
    {
        while (true)
        {
            var v = new Vector3(rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    /// <summary>The nearest front face along the ray (the renderer never draws a face turned away), its colour and distance.</summary>
    static (Rgba? colour, float distance) Nearest(Mesh m, Vector3 from, Vector3 dir)
    {
        Rgba? best = null;
        float bestT = float.MaxValue;
        for (int t = 0; t + 2 < m.indices.Length; t += 3)
        {
            Vector3 a = m.vertices[m.indices[t]], b = m.vertices[m.indices[t + 1]], c = m.vertices[m.indices[t + 2]];
            Vector3 e1 = b - a, e2 = c - a;
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0f) continue;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0f || u + v > 1f) continue;
            float d = Vector3.Dot(e2, q) / det;
            if (d > 0f && d < bestT)
            {
                bestT = d;
                best = m.colors[m.indices[t]];
            }
        }
        return (best, best == null ? 0f : bestT);
    }

    [Theory]
    [InlineData(0f, 5)]
    [InlineData(0.04f, 3)]
    public void PiecesUnderTheSmallestSizeAreLeftOutAsPlaced(float pSmallest, int pKept)
    {
        var b = new MeshBuilder { smallest = pSmallest };
        var counts = new List<int>();
        void Piece(Action pAdd) { int before = b.ToMesh("n").indices.Length; pAdd(); counts.Add(b.ToMesh("n").indices.Length - before); }
        Piece(() => b.Box(new Vector3(0.03f, 0.01f, 0.01f), Rgba.Black, Matrix4x4.Identity));                      // an eye
        Piece(() => b.Box(new Vector3(0.03f, 0.01f, 0.01f), Rgba.Black, MeshBuilder.At(Vector3.Zero, Vector3.Zero, new Vector3(2f, 1, 1)))); // placed twice as big
        Piece(() => b.Ring(0.01f, 0.004f, 8, 4, Rgba.White, Matrix4x4.Identity));                                  // a chain link
        Piece(() => b.Sphere(0.03f, 4, 8, Rgba.White, Matrix4x4.Identity));                                         // a knob 6 cm across
        Piece(() => b.Capsule(-0.3f, 0f, 0.01f, 6, Rgba.White, Matrix4x4.Identity));                               // a thin stick, ends and all
        Assert.Equal(pKept, counts.Count(c => c > 0));
        if (pSmallest > 0f) Assert.Equal(new[] { false, true, false, true, true }, counts.Select(c => c > 0).ToArray());
        // The stick is as whole as it would be with nothing left out.
        var whole = new MeshBuilder();
        whole.Capsule(-0.3f, 0f, 0.01f, 6, Rgba.White, Matrix4x4.Identity);
        Assert.Equal(whole.ToMesh("w").indices.Length, counts[^1]);
    }
}
