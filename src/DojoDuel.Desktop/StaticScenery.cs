using System.Numerics;
using System.Runtime.InteropServices;
using DojoDuel.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// Scenery under a static object, baked once per static root into world-space meshes kept on the graphics card and
/// drawn from there every frame; dropped again when its objects are gone. The bake is cut into cells across the
/// ground (see <see cref="SceneryCells"/>): only the cells the camera takes in are sent. The cells share one buffer of
/// vertices (as many as 16-bit indices reach), so the triangles of all the cells in view go out in one draw: each draw
/// costs a software renderer some fifteen microseconds of its own, whatever it holds. A root whose renderers are faded
/// (scenery giving way to the camera) is left out of the solid pass and drawn see-through after everything else.
/// </summary>
sealed unsafe class StaticScenery(MeshBatch pUploads) : IDisposable
{
    /// <summary>One cell's place in its group's buffers: its bounds, world positions and all its triangles.</summary>
    sealed class Cell
    {
        public GpuMesh bounds = null!;
        /// <summary>World positions (three floats a vertex), kept to send only the triangles facing the eye.</summary>
        public float[] positions = Array.Empty<float>();
        /// <summary>The cell's triangles in its own numbering; its first vertex is <see cref="first"/> in the group's buffer.</summary>
        public ushort[] indices = Array.Empty<ushort>();
        public int first;
    }

    /// <summary>Cells that share one vertex buffer and go out in one draw.</summary>
    sealed class Group
    {
        public RMesh mesh;
        public Cell[] cells = Array.Empty<Cell>();
        /// <summary>The scenery thread's own view of the buffers (see <see cref="SceneryThread"/>); 0 until it sends them.</summary>
        public uint threadVertexArray;
    }

    sealed class Baked
    {
        public Group[] groups = Array.Empty<Group>();
        public int drawnFrame = -1;
        /// <summary>The renderers baked into it: the root is as solid as the least solid of them.</summary>
        public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
        public float opacity = 1f;
    }

    readonly Dictionary<GameObject, Baked> baked = new();
    readonly List<GameObject> gone = new();
    readonly List<MeshRenderer> bakeList = new(64);
    /// <summary>The roots left out of this frame's solid pass because they are faded, for <see cref="DrawFaded"/>.</summary>
    readonly List<Baked> faded = new(16);

    public int drawCalls;
    /// <summary>
    /// The side of a cell, in metres: small enough that a view across the arena leaves out what lies behind and beside
    /// the camera (a quarter of the dojo's vertices).
    /// </summary>
    const float CellSize = 4f;

    /// <summary>
    /// Draws the baked scenery of this renderer's static root that the view takes in, once per frame per root: of
    /// each cell only the triangles that face the eye (the driver would cull the others, but only after working
    /// through their vertices).
    /// </summary>
    public void Draw(MeshRenderer mr, RMaterial pMaterial, int pFrame, in ViewVolume pView, Vector3 pEye)
    {
        var b = Solid(mr, pFrame, out _);
        if (b != null) Send(b, pMaterial, pView, pEye);
    }

    /// <summary>
    /// The baked root of this renderer when it is to be drawn solid this frame and was not yet (baked now if it was
    /// not before: <paramref name="pBakedNow"/>); a faded root is kept for <see cref="DrawFaded"/>.
    /// </summary>
    Baked? Solid(MeshRenderer mr, int pFrame, out bool pBakedNow)
    {
        var root = mr.staticRoot!;
        pBakedNow = false;
        if (!baked.TryGetValue(root, out var b))
        {
            b = Bake(root);
            baked[root] = b;
            pBakedNow = true;
        }
        if (b.drawnFrame == pFrame) return null;
        b.drawnFrame = pFrame;
        float opacity = 1f;
        for (int i = 0; i < b.renderers.Length; i++) opacity = MathF.Min(opacity, b.renderers[i].opacity);
        b.opacity = opacity;
        if (opacity < 1f)
        {
            if (opacity > 0f) faded.Add(b);
            return null;
        }
        return b;
    }

    /// <summary>The thread that sends the planned roots, told when scenery it has seen is gone.</summary>
    public SceneryThread? thread;
    readonly List<Baked> planned = new(32);

    /// <summary>
    /// As <see cref="Draw"/>, but the root is only noted, to be sent by <see cref="SendPlanned"/> on the scenery
    /// thread. Returns whether it was baked just now (its buffers are new).
    /// </summary>
    public bool Plan(MeshRenderer mr, int pFrame)
    {
        var b = Solid(mr, pFrame, out bool bakedNow);
        if (b != null) planned.Add(b);
        return bakedNow;
    }

    /// <summary>
    /// Sends the planned roots through <paramref name="pThread"/> (on that thread), each group's triangles in view in
    /// one draw, and forgets the plan. Returns the draws sent.
    /// </summary>
    internal int SendPlanned(SceneryThread pThread, in ViewVolume pView, Vector3 pEye)
    {
        int draws = 0;
        for (int r = 0; r < planned.Count; r++)
        {
            var b = planned[r];
            for (int g = 0; g < b.groups.Length; g++)
            {
                var group = b.groups[g];
                int kept = Keep(group, pView, pEye);
                if (kept == 0) continue;
                pThread.Draw(ref group.threadVertexArray, group.mesh, kept);
                draws++;
            }
        }
        planned.Clear();
        return draws;
    }

    /// <summary>Sends the planned roots from this thread instead (the scenery thread let the frame down).</summary>
    public void SendPlannedHere(RMaterial pMaterial, in ViewVolume pView, Vector3 pEye)
    {
        for (int r = 0; r < planned.Count; r++) Send(planned[r], pMaterial, pView, pEye);
        planned.Clear();
    }

    /// <summary>
    /// The faded roots of this frame, see-through over what is drawn already: blended by their opacity, leaving the
    /// depth as it is, so what stands behind them shows.
    /// </summary>
    public void DrawFaded(RMaterial pMaterial, in ViewVolume pView, Vector3 pEye)
    {
        if (faded.Count == 0) return;
        for (int i = 0; i < faded.Count; i++)
        {
            var b = faded[i];
            pMaterial.Maps[0].Color = new Color(255, 255, 255, (int)MathF.Round(Math.Clamp(b.opacity, 0f, 1f) * 255f));
            Send(b, pMaterial, pView, pEye);
        }
        pMaterial.Maps[0].Color = Color.White;
        faded.Clear();
    }

    public bool anyFaded => faded.Count > 0;

    void Send(Baked b, RMaterial pMaterial, in ViewVolume pView, Vector3 pEye)
    {
        for (int g = 0; g < b.groups.Length; g++)
        {
            var group = b.groups[g];
            var m = group.mesh;
            int kept = Keep(group, pView, pEye);
            if (kept == 0) continue;
            Raylib.UpdateMeshBuffer(m, RMesh.VboIdIndexIndices, m.Indices, kept * sizeof(ushort), 0);
            m.TriangleCount = kept / 3;
            Raylib.DrawMesh(m, pMaterial, Matrix4x4.Identity);
            drawCalls++;
        }
    }

    /// <summary>
    /// Writes into the group's index array the triangles of its cells in view that face the eye; returns how many
    /// indices.
    /// </summary>
    static int Keep(Group pGroup, in ViewVolume pView, Vector3 pEye)
    {
        var m = pGroup.mesh;
        int kept = 0;
        for (int i = 0; i < pGroup.cells.Length; i++)
        {
            var cell = pGroup.cells[i];
            if (!pView.Sees(Matrix4x4.Identity, cell.bounds)) continue;
            kept += MeshBatch.KeepFacing(cell.indices, cell.positions, cell.first, new Span<ushort>(m.Indices + kept, cell.indices.Length), pEye);
        }
        return kept;
    }

    /// <summary>
    /// Forgets baked scenery whose objects are gone (the scene was replaced, or its scenery built again at another
    /// detail). Returns whether any was.
    /// </summary>
    public bool DropGone()
    {
        faded.Clear();
        planned.Clear();
        if (baked.Count == 0) return false;
        foreach (var pair in baked) if (pair.Key.isDestroyed) gone.Add(pair.Key);
        bool any = gone.Count > 0;
        for (int i = 0; i < gone.Count; i++)
        {
            foreach (var g in baked[gone[i]].groups)
            {
                thread?.Forget(g.threadVertexArray);
                Raylib.UnloadMesh(g.mesh);
            }
            baked.Remove(gone[i]);
        }
        gone.Clear();
        return any;
    }

    /// <summary>Puts every active renderer under a static root into world space, cuts it into cells and uploads them once.</summary>
    Baked Bake(GameObject root)
    {
        bakeList.Clear();
        root.GetComponentsInChildren(bakeList);
        var used = new List<MeshRenderer>(bakeList.Count);
        int verts = 0, idx = 0;
        for (int r = 0; r < bakeList.Count; r++)
        {
            var gpu = Usable(bakeList[r]);
            if (gpu == null) continue;
            used.Add(bakeList[r]);
            verts += bakeList[r].mesh!.vertices.Length;
            idx += gpu.indices.Length;
        }
        // The whole bake in world space (a megabyte for the dojo) in memory of its own, handed back as soon as the
        // pieces are made: on the managed heap it would leave the heap that much bigger for the rest of the run.
        var pos = (float*)NativeMemory.Alloc((nuint)Math.Max(1, verts * 3), sizeof(float));
        var nor = (float*)NativeMemory.Alloc((nuint)Math.Max(1, verts * 3), sizeof(float));
        var col = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, verts * 4));
        var surf = (float*)NativeMemory.Alloc((nuint)Math.Max(1, verts * 4), sizeof(float));
        var tris = (int*)NativeMemory.Alloc((nuint)Math.Max(1, idx), sizeof(int));
        try
        {
            int v = 0, k = 0;
            for (int r = 0; r < bakeList.Count; r++)
            {
                var mr = bakeList[r];
                var gpu = Usable(mr);
                if (gpu == null) continue;
                MeshBatch.Write(mr, mr.mesh!, pos + v * 3, nor + v * 3, col + v * 4, surf + v * 4, 1f);
                var src = gpu.indices;
                for (int i = 0; i < src.Length; i++) tris[k + i] = src[i] + v;
                v += mr.mesh!.vertices.Length;
                k += src.Length;
            }
            bakeList.Clear();
            var baked = Upload(SceneryCells.Split(new ReadOnlySpan<float>(pos, verts * 3), new ReadOnlySpan<int>(tris, idx), CellSize), pos, nor, col, surf);
            baked.renderers = used.ToArray();
            return baked;
        }
        finally
        {
            NativeMemory.Free(pos);
            NativeMemory.Free(nor);
            NativeMemory.Free(col);
            NativeMemory.Free(surf);
            NativeMemory.Free(tris);
        }
    }

    /// <summary>
    /// The cells onto the graphics card, in their order, as few groups as 16-bit indices allow: each group's vertices
    /// are its cells' vertices one after another, gathered from the whole bake.
    /// </summary>
    static Baked Upload(List<SceneryChunk> chunks, float* pos, float* nor, byte* col, float* surf)
    {
        var groups = new List<Group>();
        int from = 0;
        while (from < chunks.Count)
        {
            int to = from, verts = 0, idx = 0;
            while (to < chunks.Count && (to == from || verts + chunks[to].vertices.Length <= SceneryCells.MaxVertices))
            {
                verts += chunks[to].vertices.Length;
                idx += chunks[to].indices.Length;
                to++;
            }
            groups.Add(UploadGroup(chunks, from, to, verts, idx, pos, nor, col, surf));
            from = to;
        }
        return new Baked { groups = groups.ToArray() };
    }

    static Group UploadGroup(List<SceneryChunk> chunks, int from, int to, int verts, int idx, float* pos, float* nor, byte* col, float* surf)
    {
        var m = new RMesh { VertexCount = verts, TriangleCount = idx / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        m.Tangents = (float*)Raylib.MemAlloc((uint)(verts * 4 * sizeof(float)));
        // Room for every triangle of the group: each frame writes the ones it sends here first.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, idx) * sizeof(ushort)));
        var cells = new Cell[to - from];
        int v = 0, k = 0;
        for (int c = from; c < to; c++)
        {
            var chunk = chunks[c];
            int n = chunk.vertices.Length;
            var own = new float[n * 3];
            for (int i = 0; i < n; i++)
            {
                int s3 = chunk.vertices[i] * 3, s4 = chunk.vertices[i] * 4, d3 = (v + i) * 3, d4 = (v + i) * 4;
                for (int j = 0; j < 3; j++) { m.Vertices[d3 + j] = own[i * 3 + j] = pos[s3 + j]; m.Normals[d3 + j] = nor[s3 + j]; }
                for (int j = 0; j < 4; j++) { m.Colors[d4 + j] = col[s4 + j]; m.Tangents[d4 + j] = surf[s4 + j]; }
            }
            for (int i = 0; i < chunk.indices.Length; i++) m.Indices[k + i] = (ushort)(chunk.indices[i] + v);
            cells[c - from] = new Cell { bounds = new GpuMesh { boundsMin = chunk.min, boundsMax = chunk.max }, positions = own, indices = chunk.indices, first = v };
            v += n;
            k += chunk.indices.Length;
        }
        // Dynamic: the triangles sent change with the eye (the vertices never do).
        GpuOnly.Upload(ref m, true);
        return new Group { mesh = m, cells = cells };
    }

    GpuMesh? Usable(MeshRenderer mr) =>
        mr.mesh == null || !mr.enabled || !mr.gameObject.activeInHierarchy || mr.mesh.vertices.Length > SceneryCells.MaxVertices
            ? null : pUploads.Upload(mr.mesh);

    public void Dispose()
    {
        foreach (var pair in baked) foreach (var g in pair.Value.groups) Raylib.UnloadMesh(g.mesh);
        baked.Clear();
    }
}
