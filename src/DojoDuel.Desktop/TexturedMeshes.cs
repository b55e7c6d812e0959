/*
 * Draws meshes that have both a main texture and texture coordinates, one draw call each. Wants
 * picks the renderers that qualify, SetLight stores the frame's light in the shader, and Draw then
 * handles each renderer. Meshes and textures are uploaded on first use: meshes are remembered in a
 * dictionary here, textures through the handle on the texture itself, which the UI renderer may
 * have filled already. A single material is rewritten for each draw, and Dispose releases only the
 * textures uploaded here.
 */
using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;
using EMesh = DojoDuel.Engine.Mesh;
using ETexture = DojoDuel.Engine.Texture;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// Meshes whose material carries a picture (a banner, water): each uploaded once in its own space with its texture
/// coordinates, drawn one by one at its transform with the textured shader and its material's texture offsets, so
/// a texture that scrolls flows across it.
/// </summary>
sealed unsafe class TexturedMeshes : IDisposable
{
    readonly Shader shader;
    /// <summary>
    /// Shared by all draws: its maps and tint hold the values of the last renderer drawn, so Draw
    /// must set them afresh each time.
    /// </summary>
    RMaterial material;
    /// <summary>
    /// Holds each mesh until Dispose, and later changes to its vertices do not reach the uploaded
    /// copy.
    /// </summary>
    readonly Dictionary<EMesh, RMesh> meshes = new();
    /// <summary>
    /// The textures uploaded by this class, and so its own to unload; those found already uploaded
    /// by the UI are not listed.
    /// </summary>
    readonly List<ETexture> textures = new(4);
    /// <summary>
    /// One white pixel for the second map when a material has no second texture, so the previous
    /// draw's texture does not linger there.
    /// </summary>
    readonly Texture2D white;
    readonly int locLightDir, locLightColor, locAmbTop, locAmbBottom, locViewPos, locFog, locSurface, locOffsets, locScale2;

    public int drawCalls;

    public TexturedMeshes(Action<string> pLog)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.TexturedVertex, Shaders.TexturedFragment);
        if (!Raylib.IsShaderValid(shader)) pLog("Desktop: the textured shader did not compile; pictures on surfaces may be missing");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbTop = Raylib.GetShaderLocation(shader, "ambientTop");
        locAmbBottom = Raylib.GetShaderLocation(shader, "ambientBottom");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFog = Raylib.GetShaderLocation(shader, "fog");
        locSurface = Raylib.GetShaderLocation(shader, "surface");
        locOffsets = Raylib.GetShaderLocation(shader, "uvOffsets");
        locScale2 = Raylib.GetShaderLocation(shader, "uvScale2");
        var img = Raylib.GenImageColor(1, 1, new Color(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Draw takes the mesh, material, main texture and coordinates as present, so ask this first.
    /// An empty coordinate array passes, and Upload fills it with zeros.
    /// </summary>
    public static bool Wants(MeshRenderer mr) => mr.material?.mainTexture != null && mr.mesh?.uvs != null;

    /// <summary>The frame's light and fog, as the plain shader has them.</summary>
    public void SetLight(Vector3 pLightDir, Vector3 pLightColor, Vector3 pAmbTop, Vector3 pAmbBottom, Vector3 pEye, Vector4 pFog)
    {
        // These values stay in the shader until set again, so one call serves all the draws that
        // follow it; Draw itself sets only what differs between renderers.
        SceneRenderer.Set(shader, locLightDir, pLightDir);
        SceneRenderer.Set(shader, locLightColor, pLightColor);
        SceneRenderer.Set(shader, locAmbTop, pAmbTop);
        SceneRenderer.Set(shader, locAmbBottom, pAmbBottom);
        SceneRenderer.Set(shader, locViewPos, pEye);
        SceneRenderer.Set(shader, locFog, pFog);
    }

    public void Draw(MeshRenderer mr)
    {
        var m = mr.mesh!;
        var mat = mr.material!;
        if (!meshes.TryGetValue(m, out var gpu))
        {
            gpu = Upload(m);
            meshes[m] = gpu;
        }
        // Sends batched geometry first, so it keeps its place before this mesh and is not touched
        // by the culling change below.
        Rlgl.DrawRenderBatchActive();
        material.Maps[0].Texture = TextureOf(mat.mainTexture!);
        material.Maps[1].Texture = mat.secondTexture != null ? TextureOf(mat.secondTexture) : white;
        // The tint multiplies the picture. With alpha 200 and opacity 0.5 the alpha sent is 100;
        // the clamp keeps the product within a byte.
        var tint = mat.color;
        // A piece faded for the camera is drawn with the see-through things, its alpha scaled down.
        material.Maps[0].Color = new Color(tint.r, tint.g, tint.b, (byte)(tint.a * Math.Clamp(mr.opacity, 0f, 1f)));
        // Every shading model other than Lit counts as unlit.
        float unlit = mat.shading != ShadingModel.Lit ? 1f : 0f;
        SceneRenderer.Set(shader, locSurface, new Vector3(mat.glossiness, MathF.Max(0f, mat.emission), unlit));
        // Both offsets travel in one vector, main in x and y, second in z and w: (0.25, 0) and (0,
        // 0.5) become (0.25, 0, 0, 0.5).
        SceneRenderer.Set(shader, locOffsets, new Vector4(mat.mainTextureOffset, mat.secondTextureOffset.X, mat.secondTextureOffset.Y));
        // The location is -1 when the compiled shader has no such uniform, and the scale is then
        // skipped.
        if (locScale2 >= 0) Raylib.SetShaderValue(shader, locScale2, mat.secondTextureScale, ShaderUniformDataType.Vec2);
        // Both sides are drawn, so a flat piece such as a banner shows from behind too.
        Rlgl.DisableBackfaceCulling();
        // Transposed because System.Numerics keeps the translation in the last row and raylib
        // expects it in the last column.
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(mr.transform.worldMatrix));
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>
    /// Finds the graphics card's copy of a texture or makes it once. A copy made by the UI is used
    /// as it is, returning before the filter and wrap are set.
    /// </summary>
    Texture2D TextureOf(ETexture t)
    {
        if (t.backendHandle is Texture2D ready) return ready;
        if (t.backendHandle is UiRenderer.UploadedTexture inUi) return inUi.tex; // up already as a picture
        Texture2D tex;
        // Pinned so the garbage collector cannot move the pixels while raylib reads them. The
        // image only borrows that memory, so it must not be passed to UnloadImage.
        fixed (Rgba* px = t.pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Flowing surfaces wrap round.
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        // Stored as a Texture2D, the type the first check looks for, so the next call returns at
        // once.
        t.backendHandle = tex;
        textures.Add(t);
        return tex;
    }

    /// <summary>
    /// Builds one vertex stream from arrays that may be shorter than the vertex list: a missing
    /// normal points up, a missing coordinate is zero and a missing colour is white. Indices are
    /// 16-bit, so a mesh can address at most 65536 vertices.
    /// </summary>
    static RMesh Upload(EMesh m)
    {
        int n = m.vertices.Length;
        var r = new RMesh { VertexCount = n, TriangleCount = m.indices.Length / 3 };
        r.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        r.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        r.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        r.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        r.Indices = (ushort*)Raylib.MemAlloc((uint)(m.indices.Length * sizeof(ushort)));
        var uv = m.uvs!;
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            var q = i < m.normals.Length ? m.normals[i] : MathUtil.Up;
            r.Vertices[i * 3] = v.X; r.Vertices[i * 3 + 1] = v.Y; r.Vertices[i * 3 + 2] = v.Z;
            r.Normals[i * 3] = q.X; r.Normals[i * 3 + 1] = q.Y; r.Normals[i * 3 + 2] = q.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            r.TexCoords[i * 2] = t.X; r.TexCoords[i * 2 + 1] = t.Y;
            var c = i < m.colors.Length ? m.colors[i] : Rgba.White;
            r.Colors[i * 4] = c.r; r.Colors[i * 4 + 1] = c.g; r.Colors[i * 4 + 2] = c.b; r.Colors[i * 4 + 3] = c.a;
        }
        for (int i = 0; i < m.indices.Length; i++) r.Indices[i] = m.indices[i];
        GpuOnly.Upload(ref r);
        return r;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        // Clearing the handle keeps anyone from drawing with a released texture; a later use would
        // upload it again.
        foreach (var t in textures)
            if (t.backendHandle is Texture2D tex) { Raylib.UnloadTexture(tex); t.backendHandle = null; }
        textures.Clear();
        Raylib.UnloadTexture(white);
        // UnloadMaterial releases any map texture that is not raylib's default. The maps may still
        // hold textures released above or one owned by the UI, so the default replaces them first,
        // and the shader is swapped below for the same reason.
        material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[1].Texture = material.Maps[0].Texture;
        Raylib.UnloadShader(shader);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
