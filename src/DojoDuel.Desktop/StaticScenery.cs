using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// Scenery under a static object, baked once per static root into world-space meshes kept on the graphics card and
/// drawn from there every frame; dropped again when its objects are gone.
/// </summary>
sealed unsafe class StaticScenery(MeshBatch pUploads) : IDisposable
{
    sealed class Baked
    {
        public RMesh[] meshes = Array.Empty<RMesh>();
        public int drawnFrame = -1;
    }

    readonly Dictionary<GameObject, Baked> baked = new();
    readonly List<GameObject> gone = new();
    readonly List<MeshRenderer> bakeList = new(64);

    public int drawCalls;
    /// <summary>Vertices of one baked chunk: as many as 16-bit indices reach.</summary>
    const int MaxVertices = 65535;

    /// <summary>Draws the baked scenery of this renderer's static root, once per frame per root.</summary>
    public void Draw(MeshRenderer mr, RMaterial pMaterial, int pFrame)
    {
        var root = mr.staticRoot!;
        if (!baked.TryGetValue(root, out var b))
        {
            b = new Baked { meshes = Bake(root) };
            baked[root] = b;
        }
        if (b.drawnFrame == pFrame) return;
        b.drawnFrame = pFrame;
        for (int i = 0; i < b.meshes.Length; i++)
        {
            Raylib.DrawMesh(b.meshes[i], pMaterial, Matrix4x4.Identity);
            drawCalls++;
        }
    }

    /// <summary>Forgets baked scenery whose objects are gone (the scene was replaced).</summary>
    public void DropGone()
    {
        if (baked.Count == 0) return;
        foreach (var pair in baked) if (pair.Key.isDestroyed) gone.Add(pair.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            foreach (var m in baked[gone[i]].meshes) Raylib.UnloadMesh(m);
            baked.Remove(gone[i]);
        }
        gone.Clear();
    }

    /// <summary>Puts every active renderer under a static root into world-space meshes and uploads them once.</summary>
    RMesh[] Bake(GameObject root)
    {
        bakeList.Clear();
        root.GetComponentsInChildren(bakeList);
        var result = new List<RMesh>();
        int start = 0;
        while (start < bakeList.Count)
        {
            int verts = 0, idx = 0, end = start;
            while (end < bakeList.Count)
            {
                var gpu = Usable(bakeList[end]);
                int n = gpu == null ? 0 : bakeList[end].mesh!.vertices.Length;
                if (verts + n > MaxVertices) break;
                verts += n;
                idx += gpu?.indices.Length ?? 0;
                end++;
            }
            if (verts > 0)
            {
                var m = new RMesh { VertexCount = verts, TriangleCount = idx / 3 };
                m.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
                m.Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
                m.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
                m.Tangents = (float*)Raylib.MemAlloc((uint)(verts * 4 * sizeof(float)));
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx * sizeof(ushort)));
                int v = 0, k = 0;
                for (int r = start; r < end; r++)
                {
                    var mr = bakeList[r];
                    var gpu = Usable(mr);
                    if (gpu == null) continue;
                    MeshBatch.Write(mr, gpu, m.Vertices + v * 3, m.Normals + v * 3, m.Colors + v * 4, m.Tangents + v * 4);
                    var src = gpu.indices;
                    for (int i = 0; i < src.Length; i++) m.Indices[k + i] = (ushort)(src[i] + v);
                    v += mr.mesh!.vertices.Length;
                    k += src.Length;
                }
                GpuOnly.Upload(ref m);
                result.Add(m);
            }
            start = end == start ? start + 1 : end;
        }
        bakeList.Clear();
        return result.ToArray();
    }

    GpuMesh? Usable(MeshRenderer mr) =>
        mr.mesh == null || !mr.enabled || !mr.gameObject.activeInHierarchy || mr.mesh.vertices.Length > MaxVertices
            ? null : pUploads.Upload(mr.mesh);

    public void Dispose()
    {
        foreach (var pair in baked) foreach (var m in pair.Value.meshes) Raylib.UnloadMesh(m);
        baked.Clear();
    }
}
