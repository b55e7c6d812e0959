/*
 * Draws the sky around the camera in three layers that hide one another by order alone: dome, sun
 * disc, skyline. Draw sets the shader values, switches off depth writes and culling, draws the
 * layers and switches both back on. Meshes go through Upload, which sends each to the graphics
 * card on first use and keeps it until Dispose. The dome and skyline share one shader, material
 * and model matrix, while DrawSun places a textured quad directly in world space.
 */
using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;
using EMesh = DojoDuel.Engine.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// The sky of the active scene: its dome and skyline meshes (made by the game, coloured here by the sky shader),
/// turned by the sky material's "_Rotation", and a soft sun disc. Drawn last and depth-tested, so only the pixels
/// nothing covered cost anything.
/// </summary>
sealed unsafe class SkyRenderer : IDisposable
{
    readonly Shader sky;
    RMaterial material;
    readonly Texture2D sunTex;
    /// <summary>
    /// Keyed by the mesh object, so a mesh altered after its first draw keeps its old shape on the
    /// graphics card.
    /// </summary>
    readonly Dictionary<EMesh, RMesh> uploaded = new();
    readonly int locSkyTop, locSkyHorizon, locSkyFog, locSunDir, locSunColor, locSkyParams;

    /// <summary>
    /// Grows by up to three for each Draw; nothing in this class sets it back.
    /// </summary>
    public int drawCalls;

    public SkyRenderer(Action<string> pLog)
    {
        // A failed compile is only logged, and construction goes on with whatever shader raylib
        // hands back.
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(sky)) pLog("Desktop: the sky shader did not compile; the sky may be plain");
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyFog = Raylib.GetShaderLocation(sky, "fogColor");
        locSunDir = Raylib.GetShaderLocation(sky, "sunDir");
        locSunColor = Raylib.GetShaderLocation(sky, "sunColor");
        locSkyParams = Raylib.GetShaderLocation(sky, "skyParams");
        material = Raylib.LoadMaterialDefault();
        material.Shader = sky;
        var sunImg = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        sunTex = Raylib.LoadTextureFromImage(sunImg);
        Raylib.UnloadImage(sunImg);
        Raylib.SetTextureFilter(sunTex, TextureFilter.Bilinear);
    }

    public void Draw(RenderSettings settings, Vector3 eye, float far, Vector3 sunDir, Vector3 lightColor, float time)
    {
        var top = SceneRenderer.V(settings.skyTop);
        var hor = SceneRenderer.V(settings.skyHorizon);
        // Caps each channel at 1.3, so a very bright light does not carry its full strength into
        // the sky.
        var sunCol = Vector3.Min(lightColor, new Vector3(1.3f));
        SceneRenderer.Set(sky, locSkyTop, top);
        SceneRenderer.Set(sky, locSkyHorizon, hor);
        SceneRenderer.Set(sky, locSkyFog, SceneRenderer.V(settings.fogColor));
        SceneRenderer.Set(sky, locSunDir, sunDir);
        SceneRenderer.Set(sky, locSunColor, sunCol);
        // Stays at 0.8 of the far distance so that what is scaled by it keeps clear of the far
        // plane.
        float radius = far * 0.8f;
        var rot = Matrix4x4.CreateRotationY(-settings.skybox.GetFloat("_Rotation") * MathUtil.Deg2Rad);
        // Scale, then turn, then move to the eye: the sky follows the camera and never comes
        // nearer. System.Numerics keeps translation in the last row, and the transpose gives
        // raylib the layout it expects.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * rot * Matrix4x4.CreateTranslation(eye));
        // Sends what is still batched before the culling and depth state change, or it would be
        // drawn under the sky's settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // With no depth written, the dome cannot hide the sun or skyline drawn after it.
        Rlgl.DisableDepthMask();
        if (settings.skyDome != null)
        {
            // The first component tells the shader which layer it colours: 0 for the dome, 1 for
            // the skyline.
            SceneRenderer.Set(sky, locSkyParams, new Vector4(0f, time, 1f, 0f));
            SceneRenderer.Blending(false);
            Raylib.DrawMesh(Upload(settings.skyDome), material, model);
            SceneRenderer.Blending(true);
            drawCalls++;
        }
        // Goes between dome and skyline so the skyline can cover it. For a unit direction, -0.1
        // lets the disc sink about six degrees below the horizon before it is dropped.
        if (sunDir.Y > -0.1f) DrawSun(eye, radius, sunDir, sunCol);
        if (settings.skyline != null)
        {
            SceneRenderer.Set(sky, locSkyParams, new Vector4(1f, time, 1f, 0f));
            SceneRenderer.Blending(false);
            Raylib.DrawMesh(Upload(settings.skyline), material, model);
            SceneRenderer.Blending(true);
            drawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sun: a soft disc facing the camera, just inside the dome.</summary>
    void DrawSun(Vector3 eye, float radius, Vector3 sunDir, Vector3 sunCol)
    {
        // Distance and size both scale with the radius, so the disc looks equally large at any far
        // distance: far 1000 gives radius 800, a centre 760 away and a half side of 48.
        var c = eye + sunDir * radius * 0.95f;
        // The cross product with up shrinks to nothing when the sun is overhead and could not be
        // normalized, so the X axis takes its place there.
        var right = Vector3.Normalize(Vector3.Cross(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitX : MathUtil.Up));
        var up = Vector3.Cross(right, sunDir);
        float r = radius * 0.06f;
        var col = Vector3.Lerp(sunCol, Vector3.One, 0.6f);
        Rlgl.SetTexture(sunTex.Id);
        Rlgl.Begin(0x0007);
        // Clamped before the cast because a channel can pass 1: 1.3 blended 0.6 of the way to
        // white is 1.12.
        Rlgl.Color4ub((byte)(Math.Clamp(col.X, 0f, 1f) * 255), (byte)(Math.Clamp(col.Y, 0f, 1f) * 255), (byte)(Math.Clamp(col.Z, 0f, 1f) * 255), 235);
        var a = c - right * r - up * r; var b = c + right * r - up * r; var d = c + right * r + up * r; var e = c - right * r + up * r;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quad is only batched until here; left waiting, it would come out after the skyline
        // and cover it.
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
    }

    /// <summary>Positions and colours only: the sky shader reads nothing else.</summary>
    RMesh Upload(EMesh m)
    {
        // The arrays below are filled only on a mesh's first draw. Vertices without a colour of
        // their own become white.
        if (uploaded.TryGetValue(m, out var ready)) return ready;
        int n = m.vertices.Length;
        var r = new RMesh { VertexCount = n, TriangleCount = m.indices.Length / 3 };
        r.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        r.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        r.Indices = (ushort*)Raylib.MemAlloc((uint)(m.indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = m.vertices[i];
            r.Vertices[i * 3] = v.X; r.Vertices[i * 3 + 1] = v.Y; r.Vertices[i * 3 + 2] = v.Z;
            var c = i < m.colors.Length ? m.colors[i] : Rgba.White;
            r.Colors[i * 4] = c.r; r.Colors[i * 4 + 1] = c.g; r.Colors[i * 4 + 2] = c.b; r.Colors[i * 4 + 3] = c.a;
        }
        for (int i = 0; i < m.indices.Length; i++) r.Indices[i] = m.indices[i];
        GpuOnly.Upload(ref r);
        uploaded[m] = r;
        return r;
    }

    public void Dispose()
    {
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        uploaded.Clear();
        Raylib.UnloadTexture(sunTex);
        Raylib.UnloadShader(sky);
        // UnloadMaterial also unloads a shader that is not raylib's default, so the default goes
        // in first to keep the sky shader from being released twice.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
