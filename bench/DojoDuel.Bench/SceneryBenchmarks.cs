using System.Numerics;
using BenchmarkDotNet.Attributes;
using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Bench;

/// <summary>
/// The dojo's baked scenery on the processor's side: cutting the whole bake into cells (once per scene), and a frame's
/// worth of choosing the triangles that face an eye standing where the fight camera stands (every piece, as if all
/// were in view), which the renderer does instead of sending the driver the far sides.
/// </summary>
[MemoryDiagnoser]
public class SceneryBenchmarks
{
    float[] positions = Array.Empty<float>();
    int[] triangles = Array.Empty<int>();
    List<SceneryChunk> chunks = new();
    float[][] chunkPositions = Array.Empty<float[]>();
    ushort[] scratch = Array.Empty<ushort>();
    readonly Vector3 eye = new(0f, 4.5f, -9f);

    [GlobalSetup]
    public unsafe void Setup()
    {
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        var renderers = new List<MeshRenderer>();
        rt.Scenes.Add(SceneDefinition.Simple("Dojo", r => ArenaBuilder.BuildDojo(r, null).GetComponentsInChildren(renderers)));
        rt.Scenes.LoadSceneImmediate(0);
        var pos = new List<float>();
        var tris = new List<int>();
        foreach (var mr in renderers)
        {
            var m = mr.mesh;
            if (m == null) continue;
            int n = m.vertices.Length, b = pos.Count / 3;
            var p = new float[n * 3];
            var nor = new float[n * 3];
            var col = new byte[n * 4];
            var surf = new float[n * 4];
            fixed (float* pp = p, pn = nor, ps = surf)
            fixed (byte* pc = col)
                MeshBatch.Write(mr, m, pp, pn, pc, ps, 1f);
            pos.AddRange(p);
            foreach (var i in m.indices) tris.Add(b + i);
        }
        positions = pos.ToArray();
        triangles = tris.ToArray();
        chunks = SceneryCells.Split(positions, triangles, 4f);
        chunkPositions = chunks.Select(c => c.vertices.SelectMany(v => new[] { positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2] }).ToArray()).ToArray();
        scratch = new ushort[chunks.Max(c => c.indices.Length)];
    }

    /// <summary>The whole dojo cut into cells, as when a scene's scenery is first drawn.</summary>
    [Benchmark]
    public int CutIntoCells() => SceneryCells.Split(positions, triangles, 4f).Count;

    /// <summary>One frame's choice of the triangles facing the eye, over every piece.</summary>
    [Benchmark]
    public int TrianglesFacingTheEye()
    {
        int kept = 0;
        for (int i = 0; i < chunks.Count; i++) kept += MeshBatch.KeepFacing(chunks[i].indices, chunkPositions[i], 0, scratch, eye);
        return kept;
    }
}
