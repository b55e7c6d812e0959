using System.Numerics;
using System.Runtime.InteropServices;
using DojoDuel.Engine;
using Raylib_cs;
using EMesh = DojoDuel.Engine.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// Moving meshes: each renderer's vertices are written in world space, with its material folded into colour and
/// surface, into one dynamic buffer that goes out in as few draws as it fills. Also owns the upload of engine meshes
/// (index winding and bounds), which the baked scenery shares.
/// </summary>
sealed unsafe class MeshBatch : IDisposable
{
    const int BatchVertices = 16384;
    const int BatchIndices = 3 * 24576;

    readonly List<EMesh> uploaded = new(64);
    RMesh batch;
    int batchVerts;
    int batchIndices;

    public int drawCalls;

    public MeshBatch() => batch = BuildBatch();

    public int uploadedMeshes => uploaded.Count;

    /// <summary>Adds one renderer to the batch (flushing first when it would not fit).</summary>
    public void Add(MeshRenderer mr, RMaterial pMaterial) => Add(mr, mr.mesh!, pMaterial);

    /// <summary>Adds one renderer drawn with the given mesh (its own or its lighter far one).</summary>
    public void Add(MeshRenderer mr, EMesh m, RMaterial pMaterial)
    {
        var gpu = Upload(m);
        if (gpu == null) return;
        int n = m.vertices.Length;
        if (n > BatchVertices) return;
        if (batchVerts + n > BatchVertices || batchIndices + gpu.indices.Length > BatchIndices) Flush(pMaterial);
        int bv = batchVerts;
        Write(mr, m, batch.Vertices + bv * 3, batch.Normals + bv * 3, batch.Colors + bv * 4, batch.Tangents + bv * 4, mr.opacity);
        var idx = gpu.indices;
        var dst = batch.Indices + batchIndices;
        int kept = cullFacingAway
            ? KeepFacing(idx, new ReadOnlySpan<float>(batch.Vertices + bv * 3, n * 3), bv, new Span<ushort>(dst, idx.Length), eye)
            : Copy(idx, bv, dst);
        batchVerts += n;
        batchIndices += kept;
    }

    /// <summary>
    /// While on, the triangles that face away from <see cref="eye"/> are left out as the meshes are added: the
    /// driver would cull them anyway, but only after working through their vertices, and a software one spends on a
    /// culled triangle about a third of what a drawn one costs. For solid meshes only: see-through ones show both sides.
    /// </summary>
    public bool cullFacingAway;
    public Vector3 eye;

    static int Copy(ushort[] idx, int bv, ushort* dst)
    {
        for (int i = 0; i < idx.Length; i++) dst[i] = (ushort)(idx[i] + bv);
        return idx.Length;
    }

    /// <summary>
    /// Copies, each moved on by <paramref name="pBase"/>, the triangles whose front (counter-clockwise side) faces the
    /// eye; the positions (three floats a vertex) are in world space. Returns how many indices were written.
    /// </summary>
    internal static int KeepFacing(ReadOnlySpan<ushort> idx, ReadOnlySpan<float> pos, int pBase, Span<ushort> dst, Vector3 pEye)
    {
        int kept = 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var pa = new Vector3(pos[a * 3], pos[a * 3 + 1], pos[a * 3 + 2]);
            var pb = new Vector3(pos[b * 3], pos[b * 3 + 1], pos[b * 3 + 2]);
            var pc = new Vector3(pos[c * 3], pos[c * 3 + 1], pos[c * 3 + 2]);
            // Kept when unsure (edge-on, or numbers that do not hold): the driver decides those.
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pEye - pa) < 0f) continue;
            dst[kept] = (ushort)(a + pBase);
            dst[kept + 1] = (ushort)(b + pBase);
            dst[kept + 2] = (ushort)(c + pBase);
            kept += 3;
        }
        return kept;
    }

    /// <summary>Sends what the batch holds in one draw: every mesh is already in world space.</summary>
    public void Flush(RMaterial pMaterial)
    {
        if (batchIndices == 0) return;
        int v = batchVerts;
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexVertices, batch.Vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexNormals, batch.Normals, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexColors, batch.Colors, v * 4, 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexTangents, batch.Tangents, v * 4 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexIndices, batch.Indices, batchIndices * sizeof(ushort), 0);
        var draw = batch;
        draw.TriangleCount = batchIndices / 3;
        draw.VertexCount = v;
        Raylib.DrawMesh(draw, pMaterial, Matrix4x4.Identity);
        drawCalls++;
        batchVerts = 0;
        batchIndices = 0;
    }

    /// <summary>
    /// One renderer's vertices of a mesh in world space, with its material folded into colour and surface, and its
    /// alpha scaled by <paramref name="pOpacity"/> (a piece faded for the camera). Written a fight frame for every
    /// moving vertex, so the colours of an untinted, unfaded material go across as they are and the surface, the same
    /// for every vertex, is filled in one go.
    /// </summary>
    public static void Write(MeshRenderer mr, EMesh m, float* pos, float* nor, byte* col, float* surf, float pOpacity)
    {
        var mat = mr.material;
        var tint = mat?.color ?? Rgba.White;
        int alpha = (int)(Math.Clamp(pOpacity, 0f, 1f) * tint.a);
        float gloss = Math.Clamp(mat?.glossiness ?? 0.25f, 0f, 1f);
        float emission = MathF.Max(0f, mat?.emission ?? 0f);
        float unlit = mat != null && mat.shading != ShadingModel.Lit ? 1f : 0f;
        var world = mr.transform.worldMatrix;
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        var src = m.vertices;
        var srcN = m.normals;
        var srcC = m.colors;
        int n = src.Length;
        var p3 = (Vector3*)pos;
        var n3 = (Vector3*)nor;
        for (int i = 0; i < n; i++)
        {
            p3[i] = Vector3.Transform(src[i], world);
            n3[i] = Vector3.TransformNormal(srcN[i], normalM);
        }
        if (tint == Rgba.White && alpha == 255 && srcC.Length >= n)
            MemoryMarshal.AsBytes(srcC.AsSpan(0, n)).CopyTo(new Span<byte>(col, n * 4));
        else
            for (int i = 0; i < n; i++)
            {
                var c = i < srcC.Length ? srcC[i] : Rgba.White;
                col[0] = (byte)(c.r * tint.r / 255); col[1] = (byte)(c.g * tint.g / 255); col[2] = (byte)(c.b * tint.b / 255); col[3] = (byte)(c.a * alpha / 255);
                col += 4;
            }
        new Span<Vector4>(surf, n).Fill(new Vector4(gloss, emission, unlit, 0f));
    }

    /// <summary>Prepares a mesh once; the handle lives in the mesh's backend handle.</summary>
    public GpuMesh? Upload(EMesh m)
    {
        if (m.backendHandle is GpuMesh ready) return ready;
        int n = m.vertices.Length;
        if (n == 0 || m.indices.Length < 3 || m.normals.Length < n) return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++) { min = Vector3.Min(min, m.vertices[i]); max = Vector3.Max(max, m.vertices[i]); }
        // Front faces are counter-clockwise; a mesh authored the other way round (judged against its normals) is flipped.
        int triCount = m.indices.Length / 3;
        double agree = 0;
        for (int t = 0; t < triCount; t++)
        {
            int a = m.indices[t * 3], b = m.indices[t * 3 + 1], c = m.indices[t * 3 + 2];
            if (a >= n || b >= n || c >= n) continue;
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            agree += Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]);
        }
        bool flip = agree < 0;
        var idx = new ushort[triCount * 3];
        for (int t = 0; t < triCount; t++)
        {
            ushort a = m.indices[t * 3], b = m.indices[t * 3 + 1], c = m.indices[t * 3 + 2];
            if (a >= n || b >= n || c >= n) { a = b = c = 0; }
            idx[t * 3] = a;
            idx[t * 3 + 1] = flip ? c : b;
            idx[t * 3 + 2] = flip ? b : c;
        }
        var gpu = new GpuMesh { indices = idx, boundsMin = min, boundsMax = max };
        m.backendHandle = gpu;
        uploaded.Add(m);
        return gpu;
    }

    /// <summary>The dynamic vertex buffer all meshes are drawn through, uploaded once at full size.</summary>
    static RMesh BuildBatch()
    {
        var m = new RMesh { VertexCount = BatchVertices, TriangleCount = BatchIndices / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(BatchVertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(BatchVertices * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(BatchVertices * 4));
        m.Tangents = (float*)Raylib.MemAlloc((uint)(BatchVertices * 4 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(BatchIndices * sizeof(ushort)));
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        for (int i = 0; i < uploaded.Count; i++) uploaded[i].backendHandle = null;
        uploaded.Clear();
        Raylib.UnloadMesh(batch);
    }
}
