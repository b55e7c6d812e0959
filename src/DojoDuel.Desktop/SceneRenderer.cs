using System.Numerics;
using System.Runtime.InteropServices;
using DojoDuel.Engine;
using Raylib_cs;
using Transform = DojoDuel.Engine.Transform;
using EMesh = DojoDuel.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace DojoDuel.Desktop;

/// <summary>What the renderer keeps for an uploaded mesh (in <see cref="EMesh.backendHandle"/>).</summary>
sealed class GpuMesh
{
    /// <summary>Triangle indices, wound counter-clockwise (flipped at upload when the mesh was authored the other way).</summary>
    public ushort[] indices = Array.Empty<ushort>();
    public Vector3 boundsMin;
    public Vector3 boundsMax;
}

/// <summary>
/// The 3D pass: every active mesh renderer with one lighting shader, cheap blob shadows, then the sky drawn behind
/// everything (depth-tested at the far plane so covered pixels cost nothing).
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Shader lit;
    readonly Shader sky;
    RMaterial material;
    readonly Texture2D blob;
    readonly List<EMesh> uploaded = new(64);
    readonly List<MeshRenderer> shadowCasters = new(64);
    readonly Action<string> log;

    // lit shader locations
    readonly int locLightDir, locLightColor, locAmbTop, locAmbBottom, locRim, locViewPos, locFog;
    // sky shader locations
    readonly int locSkyTop, locSkyHorizon, locSkyFog, locSunDir, locSunColor, locSkyParams;
    RMaterial skyMaterial;
    readonly RMesh dome;
    readonly RMesh mountains;
    readonly Texture2D sunTex;

    const int BatchVertices = 65535;
    const int BatchIndices = 3 * 65536;
    RMesh batch;
    readonly int indexBuffer;
    int batchVerts;
    int batchIndices;

    Camera? camera;
    Light? light;

    // Static scenery, baked once per static root into world-space meshes kept on the graphics card.
    readonly Dictionary<GameObject, RMesh[]> baked = new();
    readonly List<GameObject> bakedGone = new();
    readonly List<MeshRenderer> bakeList = new(64);

    public bool blobShadows = true;
    public float shadowPlaneY;
    public int drawCalls { get; private set; }

    public SceneRenderer(Action<string> pLog)
    {
        log = pLog;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(sky)) log("Desktop: a 3D shader did not compile; drawing may be plain");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbTop = Raylib.GetShaderLocation(lit, "ambientTop");
        locAmbBottom = Raylib.GetShaderLocation(lit, "ambientBottom");
        locRim = Raylib.GetShaderLocation(lit, "rimColor");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFog = Raylib.GetShaderLocation(lit, "fog");
        if (!Raylib.IsShaderValid(lit) || locFog < 0) log("Desktop: the lighting shader is missing uniforms");
        batch = BuildBatch();
        indexBuffer = RMesh.VboIdIndexIndices;
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyFog = Raylib.GetShaderLocation(sky, "fogColor");
        locSunDir = Raylib.GetShaderLocation(sky, "sunDir");
        locSunColor = Raylib.GetShaderLocation(sky, "sunColor");
        locSkyParams = Raylib.GetShaderLocation(sky, "skyParams");
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        dome = BuildDome();
        mountains = BuildMountains();
        var sunImg = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        sunTex = Raylib.LoadTextureFromImage(sunImg);
        Raylib.UnloadImage(sunImg);
        Raylib.SetTextureFilter(sunTex, TextureFilter.Bilinear);

        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    static Vector3 V(Rgba c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>Draws the scene's 3D content filling the whole window. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        drawCalls = 0;
        camera = null;
        light = null;
        var self = this;
        rt.Scenes.ForEachRoot(ref self, static (ref SceneRenderer s, GameObject root) => s.FindCameraAndLight(root.transform));

        var settings = rt.Render;
        var clear = camera != null ? camera.clearColor : new Rgba(30, 34, 48);
        Raylib.ClearBackground(new Color(clear.r, clear.g, clear.b, (byte)255));
        if (camera == null) return;

        var camT = camera.transform;
        var camWorld = camT.worldMatrix;
        var eye = camWorld.Translation;
        var fwd = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, camWorld));
        var upv = Vector3.Normalize(Vector3.TransformNormal(MathUtil.Up, camWorld));
        var right = Vector3.Normalize(Vector3.Cross(fwd, upv));
        upv = Vector3.Cross(right, fwd);
        float fov = Math.Clamp(camera.fieldOfView, 1f, 170f);
        float near = MathF.Max(camera.nearClip, 0.001f);
        float far = MathF.Max(camera.farClip, near + 0.01f);

        Vector3 sunDir = Vector3.Normalize(new Vector3(-0.4f, 0.7f, -0.5f));
        Vector3 lightColor = new(1f, 0.96f, 0.89f);
        if (light != null)
        {
            var lf = Vector3.TransformNormal(-Vector3.UnitZ, light.transform.worldMatrix);
            if (lf.LengthSquared() > 1e-8f) sunDir = -Vector3.Normalize(lf);
            lightColor = V(light.color) * light.intensity;
        }

        // Lighting uniforms, once per frame.
        var amb = V(settings.ambient);
        var top = V(settings.skyTop);
        var hor = V(settings.skyHorizon);
        Set(lit, locLightDir, sunDir);
        Set(lit, locLightColor, lightColor);
        Set(lit, locAmbTop, Vector3.Lerp(amb, top, 0.45f) * 1.15f);
        Set(lit, locAmbBottom, Vector3.Lerp(amb, hor, 0.35f) * 0.6f);
        Set(lit, locRim, Vector3.Lerp(hor, Vector3.One, 0.3f));
        Set(lit, locViewPos, eye);
        var fogC = V(settings.fogColor);
        Set(lit, locFog, new Vector4(fogC, MathF.Max(0f, settings.fogDensity)));

        Rlgl.SetClipPlanes(near, far);
        var cam3 = new Camera3D(eye, eye + fwd, upv, fov, CameraProjection.Perspective);
        shadowCasters.Clear();
        DropGoneBakes();
        float skyTime = (float)(rt.Time.unscaledTime % 100000.0);

        if (UseBackdrop(camera, camWorld, settings, width, height))
        {
            if (!backdropValid)
            {
                // The scenery and the sky into the backdrop, as they would be drawn directly.
                Raylib.BeginTextureMode(backdrop);
                Raylib.ClearBackground(new Color(clear.r, clear.g, clear.b, (byte)255));
                Raylib.BeginMode3D(cam3);
                mode = TreeMode.StaticOnly;
                rt.Scenes.ForEachRoot(ref self, static (ref SceneRenderer s, GameObject root) => s.DrawTree(root.transform));
                DrawSky(settings, eye, far, sunDir, lightColor, skyTime);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                backdropValid = true;
            }
            // Copied straight into the window's framebuffer: far cheaper on a software renderer than a blended quad.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, backdrop.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, backdrop.Texture.Width, backdrop.Texture.Height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Raylib.BeginMode3D(cam3);
            mode = TreeMode.DynamicOnly;
            rt.Scenes.ForEachRoot(ref self, static (ref SceneRenderer s, GameObject root) => s.DrawTree(root.transform));
            FlushBatch();
            if (blobShadows && shadowCasters.Count > 0) DrawShadows();
            Raylib.EndMode3D();
            mode = TreeMode.All;
            return;
        }

        Raylib.BeginMode3D(cam3);
        mode = TreeMode.All;
        rt.Scenes.ForEachRoot(ref self, static (ref SceneRenderer s, GameObject root) => s.DrawTree(root.transform));
        FlushBatch();

        if (blobShadows && shadowCasters.Count > 0) DrawShadows();

        // Sky last: depth-tested, so only the pixels nothing covered get drawn.
        DrawSky(settings, eye, far, sunDir, lightColor, skyTime);

        Raylib.EndMode3D();
    }

    enum TreeMode { All, StaticOnly, DynamicOnly }

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    TreeMode mode;
    RenderTexture2D backdrop;
    bool backdropMade;
    bool backdropValid;
    Matrix4x4 backdropCamera;
    int backdropSkyStep = int.MinValue;
    int stillFrames;

    /// <summary>
    /// A camera that asks for it gets its scenery and sky drawn once into a picture that is reused while the
    /// camera stands still; only the moving things are drawn each frame, over it. The sky is redrawn each time
    /// it has turned another quarter degree. A moving camera draws everything directly.
    /// </summary>
    bool UseBackdrop(Camera pCamera, Matrix4x4 pCamWorld, RenderSettings pSettings, int pWidth, int pHeight)
    {
        if (!pCamera.backdrop)
        {
            backdropValid = false;
            return false;
        }
        if (pCamWorld != backdropCamera)
        {
            backdropCamera = pCamWorld;
            backdropValid = false;
            stillFrames = 0;
            return false;
        }
        if (++stillFrames < 2) return false;
        if (!backdropMade || backdrop.Texture.Width != pWidth || backdrop.Texture.Height != pHeight)
        {
            if (backdropMade) Raylib.UnloadRenderTexture(backdrop);
            backdrop = Raylib.LoadRenderTexture(pWidth, pHeight);
            backdropMade = true;
            backdropValid = false;
        }
        if (backdrop.Id == 0) return false; // the driver gave no offscreen target: draw directly
        int skyStep = (int)MathF.Floor(pSettings.skybox.GetFloat("_Rotation") * 4f);
        if (skyStep != backdropSkyStep)
        {
            backdropSkyStep = skyStep;
            backdropValid = false;
        }
        return true;
    }

    void DrawSky(RenderSettings settings, Vector3 eye, float far, Vector3 sunDir, Vector3 lightColor, float time)
    {
        var top = V(settings.skyTop);
        var hor = V(settings.skyHorizon);
        var sunCol = Vector3.Min(lightColor, new Vector3(1.3f));
        Set(sky, locSkyTop, top);
        Set(sky, locSkyHorizon, hor);
        Set(sky, locSkyFog, V(settings.fogColor));
        Set(sky, locSunDir, sunDir);
        Set(sky, locSunColor, sunCol);
        float radius = far * 0.8f;
        var rot = Matrix4x4.CreateRotationY(-settings.skybox.GetFloat("_Rotation") * MathUtil.Deg2Rad);
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * rot * Matrix4x4.CreateTranslation(eye));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Set(sky, locSkyParams, new Vector4(0f, time, 1f, 0f));
        Raylib.DrawMesh(dome, skyMaterial, model);
        drawCalls++;
        if (sunDir.Y > -0.1f)
        {
            // The sun: a soft disc facing the camera, just inside the dome.
            var c = eye + sunDir * radius * 0.95f;
            var right = Vector3.Normalize(Vector3.Cross(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitX : MathUtil.Up));
            var up = Vector3.Cross(right, sunDir);
            float r = radius * 0.06f;
            var col = Vector3.Lerp(sunCol, Vector3.One, 0.6f);
            Rlgl.SetTexture(sunTex.Id);
            Rlgl.Begin(0x0007);
            Rlgl.Color4ub((byte)(Math.Clamp(col.X, 0f, 1f) * 255), (byte)(Math.Clamp(col.Y, 0f, 1f) * 255), (byte)(Math.Clamp(col.Z, 0f, 1f) * 255), 235);
            var a = c - right * r - up * r; var b = c + right * r - up * r; var d = c + right * r + up * r; var e = c - right * r + up * r;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
        }
        Set(sky, locSkyParams, new Vector4(1f, time, 1f, 0f));
        Raylib.DrawMesh(mountains, skyMaterial, model);
        drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static RMesh BuildDome()
    {
        const int rings = 14, segs = 64;
        int n = (rings + 1) * (segs + 1);
        var m = new RMesh { VertexCount = n, TriangleCount = rings * segs * 2 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(m.TriangleCount * 3 * sizeof(ushort)));
        int k = 0;
        for (int r = 0; r <= rings; r++)
        {
            float f = r / (float)rings;
            float elev = (-20f + 110f * MathF.Pow(f, 1.7f)) * MathUtil.Deg2Rad;
            for (int sg = 0; sg <= segs; sg++)
            {
                float az = MathF.Tau * sg / segs;
                m.Vertices[k * 3] = MathF.Cos(elev) * MathF.Cos(az);
                m.Vertices[k * 3 + 1] = MathF.Sin(elev);
                m.Vertices[k * 3 + 2] = MathF.Cos(elev) * MathF.Sin(az);
                m.Colors[k * 4] = m.Colors[k * 4 + 1] = m.Colors[k * 4 + 2] = m.Colors[k * 4 + 3] = 255;
                k++;
            }
        }
        int ix = 0;
        for (int r = 0; r < rings; r++)
            for (int sg = 0; sg < segs; sg++)
            {
                int a = r * (segs + 1) + sg, b = a + segs + 1;
                m.Indices[ix++] = (ushort)a; m.Indices[ix++] = (ushort)b; m.Indices[ix++] = (ushort)(a + 1);
                m.Indices[ix++] = (ushort)(a + 1); m.Indices[ix++] = (ushort)b; m.Indices[ix++] = (ushort)(b + 1);
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static float Ridge(int layer, float az) => layer == 0
        ? 0.075f + 0.03f * MathF.Sin(az * 3f + 1.3f) + 0.018f * MathF.Sin(az * 7f + 0.4f) + 0.008f * MathF.Sin(az * 19f + 2f) + 0.003f * MathF.Sin(az * 47f)
        : 0.035f + 0.022f * MathF.Sin(az * 4f + 2.1f) + 0.012f * MathF.Sin(az * 11f + 0.7f) + 0.005f * MathF.Sin(az * 29f + 1.1f) + 0.002f * MathF.Sin(az * 71f);

    static RMesh BuildMountains()
    {
        const int segs = 200;
        int n = 2 * 2 * (segs + 1);
        var m = new RMesh { VertexCount = n, TriangleCount = 2 * segs * 2 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(m.TriangleCount * 3 * sizeof(ushort)));
        int k = 0, ix = 0;
        for (int layer = 0; layer < 2; layer++)
        {
            float radius = layer == 0 ? 0.97f : 0.94f;
            int first = k;
            for (int sg = 0; sg <= segs; sg++)
            {
                float az = MathF.Tau * sg / segs;
                float h = Ridge(layer, az);
                for (int top = 0; top < 2; top++)
                {
                    float y = top == 1 ? h : -0.06f;
                    float hor = MathF.Sqrt(1f - y * y) * radius;
                    m.Vertices[k * 3] = hor * MathF.Cos(az);
                    m.Vertices[k * 3 + 1] = y * radius;
                    m.Vertices[k * 3 + 2] = hor * MathF.Sin(az);
                    m.Colors[k * 4] = (byte)(layer * 255);
                    m.Colors[k * 4 + 1] = (byte)(top * 255);
                    m.Colors[k * 4 + 2] = 0;
                    m.Colors[k * 4 + 3] = 255;
                    k++;
                }
            }
            for (int sg = 0; sg < segs; sg++)
            {
                int a = first + sg * 2, b = a + 2;
                m.Indices[ix++] = (ushort)a; m.Indices[ix++] = (ushort)(a + 1); m.Indices[ix++] = (ushort)b;
                m.Indices[ix++] = (ushort)b; m.Indices[ix++] = (ushort)(a + 1); m.Indices[ix++] = (ushort)(b + 1);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    void FindCameraAndLight(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.isDestroyed) continue;
            if (camera == null && c is Camera cam) camera = cam;
            else if (light == null && c is Light l) light = l;
        }
        for (int i = 0; i < t.childCount; i++) FindCameraAndLight(t.GetChild(i));
    }

    void DrawTree(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        if (go.isStatic)
        {
            if (mode != TreeMode.DynamicOnly) DrawBaked(go);
            return;
        }
        if (mode == TreeMode.StaticOnly)
        {
            for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i));
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer mr && mr.enabled && !mr.isDestroyed && mr.mesh != null) DrawRenderer(mr);
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i));
    }

    void DrawRenderer(MeshRenderer mr)
    {
        var m = mr.mesh!;
        var gpu = Upload(m);
        if (gpu == null) return;
        int n = m.vertices.Length;
        if (n > BatchVertices) return;
        if (batchVerts + n > BatchVertices || batchIndices + gpu.indices.Length > BatchIndices) FlushBatch();
        int bv = batchVerts;
        Write(mr, gpu, batch.Vertices + bv * 3, batch.Normals + bv * 3, batch.Colors + bv * 4, batch.Tangents + bv * 4);
        var idx = gpu.indices;
        var dst = batch.Indices + batchIndices;
        for (int i = 0; i < idx.Length; i++) dst[i] = (ushort)(idx[i] + bv);
        batchVerts += n;
        batchIndices += idx.Length;
        if (mr.castShadow && gpu.boundsMax.Y - gpu.boundsMin.Y > 0.05f) shadowCasters.Add(mr);
    }

    void DrawBaked(GameObject root)
    {
        if (!baked.TryGetValue(root, out var meshes))
        {
            meshes = Bake(root);
            baked[root] = meshes;
        }
        for (int i = 0; i < meshes.Length; i++)
        {
            Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
            drawCalls++;
        }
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
                var mr = bakeList[end];
                var gpu = mr.mesh == null || !mr.enabled || !mr.gameObject.activeInHierarchy ? null : Upload(mr.mesh);
                int n = gpu == null ? 0 : mr.mesh!.vertices.Length;
                if (n > BatchVertices) { end++; continue; }
                if (verts + n > BatchVertices) break;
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
                    if (mr.mesh == null || !mr.enabled || !mr.gameObject.activeInHierarchy || mr.mesh.vertices.Length > BatchVertices) continue;
                    var gpu = Upload(mr.mesh);
                    if (gpu == null) continue;
                    Write(mr, gpu, m.Vertices + v * 3, m.Normals + v * 3, m.Colors + v * 4, m.Tangents + v * 4);
                    var src = gpu.indices;
                    for (int i = 0; i < src.Length; i++) m.Indices[k + i] = (ushort)(src[i] + v);
                    v += mr.mesh.vertices.Length;
                    k += src.Length;
                }
                Raylib.UploadMesh(ref m, false);
                result.Add(m);
            }
            start = end;
        }
        bakeList.Clear();
        return result.ToArray();
    }

    /// <summary>Forgets baked scenery whose objects are gone (the scene was replaced).</summary>
    void DropGoneBakes()
    {
        if (baked.Count == 0) return;
        foreach (var pair in baked) if (pair.Key.isDestroyed) bakedGone.Add(pair.Key);
        for (int i = 0; i < bakedGone.Count; i++)
        {
            foreach (var m in baked[bakedGone[i]]) Raylib.UnloadMesh(m);
            baked.Remove(bakedGone[i]);
        }
        bakedGone.Clear();
    }

    /// <summary>One renderer's vertices in world space, with its material folded into colour and surface.</summary>
    static void Write(MeshRenderer mr, GpuMesh gpu, float* pos, float* nor, byte* col, float* surf)
    {
        var m = mr.mesh!;
        var mat = mr.material;
        var tint = mat?.color ?? Rgba.White;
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
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(src[i], world);
            var q = Vector3.TransformNormal(srcN[i], normalM);
            pos[0] = p.X; pos[1] = p.Y; pos[2] = p.Z; pos += 3;
            nor[0] = q.X; nor[1] = q.Y; nor[2] = q.Z; nor += 3;
            var c = i < srcC.Length ? srcC[i] : Rgba.White;
            col[0] = (byte)(c.r * tint.r / 255); col[1] = (byte)(c.g * tint.g / 255); col[2] = (byte)(c.b * tint.b / 255); col[3] = (byte)(c.a * tint.a / 255);
            col += 4;
            surf[0] = gloss; surf[1] = emission; surf[2] = unlit; surf[3] = 0f; surf += 4;
        }
    }

    /// <summary>Sends what the batch holds in one draw: every mesh is already in world space.</summary>
    void FlushBatch()
    {
        if (batchIndices == 0) return;
        int v = batchVerts;
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexVertices, batch.Vertices, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexNormals, batch.Normals, v * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexColors, batch.Colors, v * 4, 0);
        Raylib.UpdateMeshBuffer(batch, RMesh.VboIdIndexTangents, batch.Tangents, v * 4 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(batch, indexBuffer, batch.Indices, batchIndices * sizeof(ushort), 0);
        var draw = batch;
        draw.TriangleCount = batchIndices / 3;
        draw.VertexCount = v;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        drawCalls++;
        batchVerts = 0;
        batchIndices = 0;
    }

    void DrawShadows()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(0x0007);
        float y = shadowPlaneY + 0.015f;
        for (int i = 0; i < shadowCasters.Count; i++)
        {
            var mr = shadowCasters[i];
            var gpu = (GpuMesh)mr.mesh!.backendHandle!;
            var w = mr.transform.worldMatrix;
            var centre = Vector3.Transform((gpu.boundsMin + gpu.boundsMax) * 0.5f, w);
            var lowest = Vector3.Transform(gpu.boundsMin, w).Y;
            float height = MathF.Max(0f, lowest - shadowPlaneY);
            if (centre.Y < shadowPlaneY || height > 4f) continue;
            var ext = (gpu.boundsMax - gpu.boundsMin) * 0.5f;
            float sx = new Vector3(w.M11, w.M12, w.M13).Length() * ext.X;
            float sz = new Vector3(w.M31, w.M32, w.M33).Length() * ext.Z;
            float r = MathF.Max(sx, sz) * 1.35f + 0.1f;
            if (r > 6f) continue;
            byte a = (byte)(150 * Math.Clamp(1f - height / 4f, 0f, 1f));
            if (a < 4) continue;
            Rlgl.Color4ub(255, 255, 255, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - r, y, centre.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - r, y, centre.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + r, y, centre.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + r, y, centre.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    /// <summary>Uploads a mesh once; the handle lives in <see cref="EMesh.backendHandle"/>.</summary>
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

    public int uploadedMeshes => uploaded.Count;

    public void Dispose()
    {
        for (int i = 0; i < uploaded.Count; i++)
        {
            uploaded[i].backendHandle = null;
        }
        uploaded.Clear();
        foreach (var pair in baked) foreach (var m in pair.Value) Raylib.UnloadMesh(m);
        baked.Clear();
        if (backdropMade) Raylib.UnloadRenderTexture(backdrop);
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(sunTex);
        Raylib.UnloadMesh(dome);
        Raylib.UnloadMesh(batch);
        Raylib.UnloadMesh(mountains);
        Raylib.UnloadShader(sky);
        skyMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(skyMaterial);
        Raylib.UnloadShader(lit);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
