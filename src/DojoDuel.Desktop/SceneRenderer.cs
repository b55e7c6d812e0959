using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace DojoDuel.Desktop;

/// <summary>
/// The 3D pass of the active scene, from the runtime's registries: the main camera and the first light, the baked static
/// scenery, the moving meshes the camera takes in (in one batch), blob shadows, then the sky behind everything. A still
/// menu camera reuses a picture of its scenery and sky, with the interface's still pieces drawn into it. Cameras that
/// draw into a part of the window follow, each as a framed inset.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Shader lit;
    RMaterial material;
    readonly MeshBatch batch = new();
    readonly StaticScenery scenery;
    readonly SkyRenderer sky;
    readonly BlobShadows shadows = new();
    readonly BackdropCache backdrop = new();
    readonly TexturedMeshes pictures;
    readonly InsetViews insets = new();
    readonly int locLightDir, locLightColor, locAmbTop, locAmbBottom, locRim, locViewPos, locFog;
    int frame;
    ViewVolume view;
    Vector3 viewEye;
    float farScale = 1f;
    float distantScale = float.PositiveInfinity;

    public bool blobShadows = true;
    public float shadowPlaneY { get => shadows.planeY; set => shadows.planeY = value; }
    public int drawCalls => batch.drawCalls + scenery.drawCalls + sky.drawCalls + shadows.drawCalls + pictures.drawCalls;
    public int uploadedMeshes => batch.uploadedMeshes;

    public SceneRenderer(Action<string> pLog)
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(lit)) pLog("Desktop: the lighting shader did not compile; drawing may be plain");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbTop = Raylib.GetShaderLocation(lit, "ambientTop");
        locAmbBottom = Raylib.GetShaderLocation(lit, "ambientBottom");
        locRim = Raylib.GetShaderLocation(lit, "rimColor");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFog = Raylib.GetShaderLocation(lit, "fog");
        if (Raylib.IsShaderValid(lit) && locFog < 0) pLog("Desktop: the lighting shader is missing uniforms");
        scenery = new StaticScenery(batch);
        sky = new SkyRenderer(pLog);
        pictures = new TexturedMeshes(pLog);
    }

    /// <summary>
    /// Colour blending on or off for what is drawn next. Opaque passes draw with it off: a software renderer then
    /// writes each pixel instead of reading it back and mixing it in.
    /// </summary>
    internal static void Blending(bool pOn)
    {
        Rlgl.DrawRenderBatchActive();
        if (pOn) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    internal static Vector3 V(Rgba c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    internal static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    internal static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>
    /// Draws the scene's 3D content filling the whole window from the main camera, then the cameras that draw into a
    /// part of it. Call between BeginDrawing and EndDrawing.
    /// </summary>
    /// <param name="pInterface">the interface of this frame, laid out: its still pieces may join the still camera's picture</param>
    public void Draw(Runtime rt, int width, int height, UiRenderer? pInterface = null)
    {
        still = pInterface;
        batch.drawCalls = scenery.drawCalls = sky.drawCalls = shadows.drawCalls = pictures.drawCalls = 0;
        var camera = MainCamera(rt.Registry.cameras);
        var clear = camera != null ? camera.clearColor : new Rgba(30, 34, 48);
        // A replay's free camera looks from elsewhere; the match's own camera goes on deciding what it decides.
        var look = rt.Display.viewOverride;
        bool picture = camera != null && backdrop.Use(camera, look ?? camera.transform.worldMatrix, rt.Render, width, height);
        // The picture of the scenery covers the whole window: clearing its colour first would be work thrown away.
        cleared = !(picture && backdrop.valid && Gl.available);
        // A moving view with the scenery thread at hand: that thread clears the frame, as the first thing drawn.
        bool live = camera != null && !picture && Gl.available;
        // Made once a view has moved for half a second: a still one (as the menus are, after their first frames)
        // is drawn from its picture and has no use for it.
        liveFrames = live ? liveFrames + 1 : 0;
        if (liveFrames >= 30 && threadLog != null && sceneryThread == null)
        {
            sceneryThread = SceneryThread.TryStart(threadLog);
            scenery.thread = sceneryThread;
            threadLog = null;
        }
        threadedView = live && sceneryThread is { usable: true };
        // The frame before is shown before anything of this one is drawn (the scenery thread's clear included).
        if (!threadedView) presentPending?.Invoke();
        if (cleared && !threadedView) Gl.ClearWhole(new Color(clear.r, clear.g, clear.b, (byte)255));
        threadClear = new Color(clear.r, clear.g, clear.b, (byte)255);
        if (camera == null) return;
        DrawView(rt, camera, width, height, picture, look);
        insets.Draw(this, rt, width, height);
    }

    /// <summary>The first live camera that draws the whole window.</summary>
    static Camera? MainCamera(Registry<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
            if (!cameras[i].isInset) return cameras[i];
        return null;
    }

    /// <summary>The scene from one camera into the current target (the window, or an inset's picture).</summary>
    /// <param name="pBackdrop">whether this view draws over the still camera's picture (see <see cref="BackdropCache.Use"/>)</param>
    /// <param name="pWorld">where to look from instead of the camera's own place</param>
    internal void DrawView(Runtime rt, Camera camera, int width, int height, bool pBackdrop, Matrix4x4? pWorld = null)
    {
        var overlay = still;
        still = null;
        // Only the whole window's own view: the thread draws into the window, not into an inset's picture.
        bool threaded = threadedView;
        threadedView = false;
        // Each view draws the baked scenery again.
        frame++;
        var light = rt.Registry.lights.first;
        var settings = rt.Render;
        camera.viewAspect = height > 0 ? width / (float)height : 16f / 9f;
        var camWorld = pWorld ?? camera.transform.worldMatrix;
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
        var fogUniform = new Vector4(V(settings.fogColor), MathF.Max(0f, settings.fogDensity));
        Set(lit, locFog, fogUniform);
        pictures.SetLight(sunDir, lightColor, Vector3.Lerp(amb, top, 0.45f) * 1.15f, Vector3.Lerp(amb, hor, 0.35f) * 0.6f, eye, fogUniform);

        Rlgl.SetClipPlanes(near, far);
        var cam3 = new Camera3D(eye, eye + fwd, upv, fov, CameraProjection.Perspective);
        view.Set(eye, fwd, upv, right, fov, camera.viewAspect, near, far);
        viewEye = eye;
        // Far meshes switch at the size on screen they were chosen for: a narrower view or a taller window puts it
        // farther; a lower detail nearer.
        float sizeScale = FarScale(fov, height);
        farScale = sizeScale * Math.Clamp(rt.Display.farMeshReach, 0f, 1f);
        float distantReach = rt.Display.distantMeshReach;
        distantScale = distantReach > 0f ? sizeScale * distantReach : float.PositiveInfinity;
        shadows.Clear();
        // Scenery built again (at another detail) leaves the still picture behind.
        if (scenery.DropGone()) backdrop.Invalidate();
        float skyTime = (float)(rt.Time.unscaledTime % 100000.0);
        var renderers = rt.Registry.renderers;

        if (pBackdrop)
        {
            // A picture is of use only to frames that treat the interface as the one that drew it did: with its still
            // pieces in it, or with none.
            if (interfacePictured != (overlay != null)) backdrop.Invalidate();
            if (overlay != null)
            {
                // The still pieces of the interface are part of the picture: when they changed, it is drawn again.
                bool bounded = MovingArea(rt, renderers, width, height);
                if (!overlay.PlanStill(bounded, moving)) backdrop.Invalidate();
            }
            if (!backdrop.valid && !cleared)
            {
                Gl.ClearWhole(new Color(camera.clearColor.r, camera.clearColor.g, camera.clearColor.b, (byte)255));
                cleared = true;
            }
            Raylib.BeginMode3D(cam3);
            if (backdrop.valid)
            {
                // The picture goes in place of the cleared colour and is handed on at once, so it is copied while the
                // fighters and the interface are sent; then only the depth is cleared.
                backdrop.Blit(width, height);
                Gl.Flush();
                if (!cleared && !Gl.ClearDepth())
                {
                    // No depth-only clear to be had after all: clear everything and copy the picture again.
                    Raylib.ClearBackground(Color.Black);
                    backdrop.Blit(width, height);
                }
            }
            else
            {
                // The scenery and the sky as they would be drawn directly, kept for the frames to come.
                DrawStatic(renderers);
                sky.Draw(settings, eye, far, sunDir, lightColor, skyTime);
                if (overlay != null)
                {
                    Raylib.EndMode3D();
                    overlay.DrawStill();
                    Raylib.BeginMode3D(cam3);
                }
                backdrop.Capture(width, height);
                overlay?.Pictured();
                interfacePictured = overlay != null;
            }
            DrawMoving(renderers);
            if (blobShadows) shadows.Draw();
            DrawSeeThrough(renderers);
            Raylib.EndMode3D();
            return;
        }

        // The baked scenery first: it covers most of the window, and once it is handed on (see Gl.Flush) the driver's
        // workers draw it while this thread still works out and sends the moving meshes. With a fragment stage as
        // light as ours a pixel the depth test turns away costs nearly what a drawn one does, so drawing near to far
        // would spare little, while the overlap spares a tenth of the frame. The sky behind everything comes last and
        // fills only what nothing else covered.
        Raylib.BeginMode3D(cam3);
        if (threaded)
        {
            // The scenery goes out from the other thread while this one sends the moving meshes; nothing of this
            // thread is handed on before that thread's part, which the driver then draws first. The rest of the frame
            // goes out at its end in one part: the scenery's part already keeps the driver's workers busy meanwhile,
            // and one more hand-over would cost them a round over the tiles for nothing (measured: a tenth slower).
            bool fresh = false;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i].staticRoot != null) fresh |= scenery.Plan(renderers[i], frame);
            // Buffers filled just now are whole before the other context reads them (nothing is drawn here yet).
            if (fresh) Gl.Finish();
            var t = sceneryThread!;
            t.lightDir = sunDir;
            t.lightColor = lightColor;
            t.ambientTop = Vector3.Lerp(amb, top, 0.45f) * 1.15f;
            t.ambientBottom = Vector3.Lerp(amb, hor, 0.35f) * 0.6f;
            t.rim = Vector3.Lerp(hor, Vector3.One, 0.3f);
            t.fog = fogUniform;
            var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            presentPending?.Invoke();
            t.Start(scenery, view, viewEye, viewProjection, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), threadClear);
            DrawMoving(renderers);
            if (t.Finish()) scenery.drawCalls += t.drawCalls;
            else
            {
                // The thread let this frame down (it may not even have cleared it): the frame is drawn again whole
                // from here, as without it (a clear drops what was sent before it).
                Gl.ClearWhole(threadClear);
                Blending(false);
                scenery.SendPlannedHere(material, view, viewEye);
                Blending(true);
                shadows.Clear();
                DrawMoving(renderers);
            }
        }
        else
        {
            DrawStatic(renderers);
            Gl.Flush();
            DrawMoving(renderers);
            Gl.Flush();
        }
        if (blobShadows) shadows.Draw();
        sky.Draw(settings, eye, far, sunDir, lightColor, skyTime);
        DrawSeeThrough(renderers);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Shows the window's frame drawn before, if it still waits to be; called before the first thing of a frame is
    /// drawn, so that the work before it (the view, what is in it, what the scenery thread is to send) is done while
    /// the renderer still fills that frame.
    /// </summary>
    public Action? presentPending;

    /// <summary>The thread that sends the scenery while this one sends the rest; null where there is none.</summary>
    SceneryThread? sceneryThread;
    /// <summary>Whether this frame's whole-window view sends its scenery from that thread, and the colour it clears to.</summary>
    bool threadedView;
    Color threadClear;

    /// <summary>
    /// Sends the scenery from a thread of its own from the first view that moves, where that can be had (see
    /// <see cref="SceneryThread"/>).
    /// </summary>
    public void SendSceneryFromThread(Action<string> pLog)
    {
        if (sceneryThread == null) threadLog = pLog;
    }

    /// <summary>Set while the scenery thread is wanted and not yet made: where it logs.</summary>
    Action<string>? threadLog;
    /// <summary>Frames in a row drawn without the still picture.</summary>
    int liveFrames;

    /// <summary>Whether the scenery is sent from its own thread (it stops being so when that thread fails).</summary>
    public bool sceneryThreaded => sceneryThread is { usable: true };

    /// <summary>Tests: the scenery thread fails its next frame, as an error there would.</summary>
    internal void FailSceneryThreadOnce()
    {
        if (sceneryThread != null) sceneryThread.failNextFrame = true;
    }

    UiRenderer? still;
    /// <summary>Whether the still picture holds pieces of the interface.</summary>
    bool interfacePictured;

    /// <summary>
    /// The window pixels that anything drawn over the still picture may cover this frame, as a few rectangles: the
    /// moving meshes in view and their shadows on the ground. False when that cannot be bounded (something
    /// see-through, a framed inset, a mesh reaching behind the eye).
    /// </summary>
    bool MovingArea(Runtime rt, Registry<MeshRenderer> renderers, int width, int height)
    {
        moving.Clear();
        var cameras = rt.Registry.cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].isInset) return false;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.staticRoot != null || mr.mesh == null) continue;
            if (mr.transparent || mr.opacity < 1f) return false;
            var gpu = batch.Upload(mr.mesh);
            if (gpu == null) continue;
            var world = mr.transform.worldMatrix;
            Vector3 lo = gpu.boundsMin, hi = gpu.boundsMax;
            if (view.Sees(world, gpu))
            {
                for (int c = 0; c < 8; c++)
                    corners[c] = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), world);
                if (!view.Spans(corners, width, height, out var r)) return false;
                moving.Add(r);
            }
            // Its blob on the ground, as BlobShadows lays it.
            if (blobShadows && mr.castShadow && hi.Y - lo.Y > 0.05f)
            {
                var centre = Vector3.Transform((lo + hi) * 0.5f, world);
                var ext = (hi - lo) * 0.5f;
                float sx = new Vector3(world.M11, world.M12, world.M13).Length() * ext.X;
                float sz = new Vector3(world.M31, world.M32, world.M33).Length() * ext.Z;
                float rb = MathF.Max(sx, sz) * 1.35f + 0.1f;
                float y = shadows.planeY;
                for (int c = 0; c < 4; c++)
                    corners[c] = new Vector3(centre.X + ((c & 1) == 0 ? -rb : rb), y, centre.Z + ((c & 2) == 0 ? -rb : rb));
                if (!view.Spans(corners[..4], width, height, out var r)) return false;
                moving.Add(r);
            }
        }
        MergeOverlapping(moving);
        return true;
    }

    readonly List<Rectangle> moving = new(64);
    internal IReadOnlyList<Rectangle> MovingAreas => moving;

    /// <summary>Merges rectangles that overlap (or nearly touch) until none do: a fighter's parts become one.</summary>
    static void MergeOverlapping(List<Rectangle> rects)
    {
        const float Near = 8f;
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    Rectangle a = rects[i], b = rects[j];
                    if (a.X - Near > b.X + b.Width || b.X - Near > a.X + a.Width || a.Y - Near > b.Y + b.Height || b.Y - Near > a.Y + a.Height) continue;
                    float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
                    rects[i] = new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    void DrawStatic(Registry<MeshRenderer> renderers)
    {
        Blending(false);
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.staticRoot != null) scenery.Draw(mr, material, frame, view, viewEye);
        }
        Blending(true);
    }

    void DrawMoving(Registry<MeshRenderer> renderers)
    {
        int see = 0;
        batch.eye = viewEye;
        batch.cullFacingAway = true;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.staticRoot != null || mr.mesh == null || mr.opacity <= 0f) continue;
            // See-through, or faded for the camera: after everything solid.
            if (mr.transparent || mr.opacity < 1f) { see++; continue; }
            if (TexturedMeshes.Wants(mr))
            {
                // Drawn after the batch, so it is not cut in two; left out when wholly out of view.
                var bounds = batch.Upload(mr.mesh);
                if (bounds == null || view.Sees(mr.transform.worldMatrix, bounds)) withPicture.Add(mr);
                continue;
            }
            var gpu = batch.Upload(mr.mesh);
            if (gpu == null) continue;
            if (mr.backendHandle == null)
            {
                mr.backendHandle = Seen;
                UploadKin(mr);
            }
            // Its lighter meshes go up with it, so no later frame pays for the first time one is needed (a fighter
            // stepping back across the yard, a change of detail).
            if (mr.farMesh != null) batch.Upload(mr.farMesh);
            if (mr.distantMesh != null) batch.Upload(mr.distantMesh);
            // A blob under a fighter just out of the picture can still show, so every mesh may cast one; only the
            // meshes the camera takes in are drawn. The bounds are those of the upload: the meshes rewritten every
            // frame (swing and flight streaks) are see-through and never reach this test.
            shadows.Consider(mr, gpu);
            var world = mr.transform.worldMatrix;
            if (!view.Sees(world, gpu)) continue;
            batch.Add(mr, MeshFor(mr, world.Translation, viewEye, farScale, distantScale), material);
        }
        batch.Flush(material);
        batch.cullFacingAway = false;
        for (int i = 0; i < withPicture.Count; i++) pictures.Draw(withPicture[i]);
        withPicture.Clear();
        seeThrough = see;
    }

    readonly List<MeshRenderer> kin = new(64);
    /// <summary>Marks a renderer this one has seen.</summary>
    static readonly object Seen = new();

    /// <summary>
    /// Uploads the meshes of every renderer under the same top object as one seen for the first time, the hidden ones
    /// too. A fighter's swing streak stays hidden until its first strike, which may come at any later moment of the
    /// fight, and its upload would then be the one thing that frame allocates. The fighter's body may share meshes
    /// uploaded long before (the menus show the same fighters), so it is the renderer that is new, not its mesh.
    /// </summary>
    void UploadKin(MeshRenderer mr)
    {
        var top = mr.transform;
        while (top.parent != null) top = top.parent;
        top.gameObject.GetComponentsInChildren(kin);
        for (int i = 0; i < kin.Count; i++)
        {
            var k = kin[i];
            if (k.mesh != null) batch.Upload(k.mesh);
            if (k.farMesh != null) batch.Upload(k.farMesh);
            if (k.distantMesh != null) batch.Upload(k.distantMesh);
        }
        kin.Clear();
    }

    /// <summary>
    /// How much farther than its own far distance a renderer switches to its far mesh in this view: farther in a
    /// narrower view or a taller window, where it still covers as many pixels as in the view the distance was set for.
    /// </summary>
    internal static float FarScale(float pFovY, int pHeight) =>
        MathF.Tan(30f * MathUtil.Deg2Rad) / MathF.Tan(Math.Clamp(pFovY, 1f, 170f) * 0.5f * MathUtil.Deg2Rad) * (Math.Max(pHeight, 1) / 720f);

    /// <summary>
    /// The mesh to draw a renderer with from this eye: its distant one beyond its distant distance, its far one beyond
    /// its far distance (each scaled as the view and the detail ask; an infinite scale never switches).
    /// </summary>
    internal static DojoDuel.Engine.Mesh MeshFor(MeshRenderer mr, Vector3 pAt, Vector3 pEye, float pFarScale, float pDistantScale = float.PositiveInfinity)
    {
        if (mr.farMesh == null && mr.distantMesh == null) return mr.mesh!;
        float away = Vector3.DistanceSquared(pAt, pEye);
        float dd = mr.distantDistance * pDistantScale;
        if (mr.distantMesh != null && away > dd * dd) return mr.distantMesh;
        float d = mr.farDistance * pFarScale;
        return mr.farMesh != null && away > d * d ? mr.farMesh : mr.mesh!;
    }

    readonly List<MeshRenderer> withPicture = new(8);
    /// <summary>Whether this frame began with the window cleared whole (not so when the still picture replaces it).</summary>
    bool cleared;

    int seeThrough;

    /// <summary>
    /// See-through things last, over the solid ones, leaving the depth as the solid ones left it: what is faded for the
    /// camera first (the baked scenery, then moving pieces, their near sides only, as when solid), then what is
    /// see-through by nature (trails, dust), both sides.
    /// </summary>
    void DrawSeeThrough(Registry<MeshRenderer> renderers)
    {
        if (seeThrough == 0 && !scenery.anyFaded) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        scenery.DrawFaded(material, view, viewEye);
        if (seeThrough > 0)
        {
            batch.eye = viewEye;
            batch.cullFacingAway = true;
            for (int i = 0; i < renderers.Count; i++)
            {
                var mr = renderers[i];
                if (mr.staticRoot != null || mr.mesh == null || mr.transparent || !(mr.opacity is > 0f and < 1f)) continue;
                if (TexturedMeshes.Wants(mr))
                {
                    var bounds = batch.Upload(mr.mesh);
                    if (bounds == null || view.Sees(mr.transform.worldMatrix, bounds)) withPicture.Add(mr);
                    continue;
                }
                var gpu = batch.Upload(mr.mesh);
                if (gpu != null && view.Sees(mr.transform.worldMatrix, gpu)) batch.Add(mr, material);
            }
            batch.Flush(material);
            batch.cullFacingAway = false;
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < renderers.Count; i++)
            {
                var mr = renderers[i];
                if (mr.transparent && mr.staticRoot == null && mr.mesh != null && mr.opacity > 0f) batch.Add(mr, material);
            }
            batch.Flush(material);
            Rlgl.EnableBackfaceCulling();
            for (int i = 0; i < withPicture.Count; i++) pictures.Draw(withPicture[i]);
            withPicture.Clear();
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        // The thread first: it lets go of its own views of the scenery's buffers before they are deleted.
        sceneryThread?.Dispose();
        sceneryThread = null;
        scenery.thread = null;
        batch.Dispose();
        scenery.Dispose();
        sky.Dispose();
        pictures.Dispose();
        shadows.Dispose();
        backdrop.Dispose();
        insets.Dispose();
        Raylib.UnloadShader(lit);
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}

/// <summary>What a perspective camera takes in, to leave out meshes wholly outside it (tested by their bounding spheres).</summary>
struct ViewVolume
{
    Vector3 eye, forward, up, right;
    float near, far, tanX, tanY, slackX, slackY;

    /// <param name="pFovY">the vertical field of view, in degrees</param>
    /// <param name="pAspect">width over height</param>
    public void Set(Vector3 pEye, Vector3 pForward, Vector3 pUp, Vector3 pRight, float pFovY, float pAspect, float pNear, float pFar)
    {
        eye = pEye; forward = pForward; up = pUp; right = pRight; near = pNear; far = pFar;
        tanY = MathF.Tan(pFovY * 0.5f * MathUtil.Deg2Rad);
        tanX = tanY * MathF.Max(pAspect, 1e-3f);
        // How far a sphere's centre may lie past a side plane (measured across the view) and still reach into it.
        slackX = MathF.Sqrt(1f + tanX * tanX);
        slackY = MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>
    /// The window rectangle, in pixels of a window <paramref name="pWidth"/> by <paramref name="pHeight"/>, that takes
    /// in these points; false when one of them lies at or behind the eye's plane, so the image has no bound.
    /// </summary>
    public readonly bool Spans(ReadOnlySpan<Vector3> pPoints, int pWidth, int pHeight, out Rectangle pArea)
    {
        pArea = default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pPoints.Length; i++)
        {
            var v = pPoints[i] - eye;
            float z = Vector3.Dot(v, forward);
            if (!(z > 1e-3f)) return false;
            float x = Vector3.Dot(v, right) / (z * tanX), y = Vector3.Dot(v, up) / (z * tanY);
            if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // One pixel more on each side for the edges' coverage.
        float left = (x0 * 0.5f + 0.5f) * pWidth - 1f, rightEdge = (x1 * 0.5f + 0.5f) * pWidth + 1f;
        float top = (0.5f - y1 * 0.5f) * pHeight - 1f, bottom = (0.5f - y0 * 0.5f) * pHeight + 1f;
        pArea = new Rectangle(left, top, rightEdge - left, bottom - top);
        return true;
    }

    /// <summary>False only when a mesh with these bounds, placed by this matrix, lies wholly outside; true when unsure.</summary>
    public readonly bool Sees(in Matrix4x4 pWorld, GpuMesh pMesh)
    {
        var centre = Vector3.Transform((pMesh.boundsMin + pMesh.boundsMax) * 0.5f, pWorld);
        var ext = (pMesh.boundsMax - pMesh.boundsMin) * 0.5f;
        float scale = MathF.Max(new Vector3(pWorld.M11, pWorld.M12, pWorld.M13).Length(),
            MathF.Max(new Vector3(pWorld.M21, pWorld.M22, pWorld.M23).Length(), new Vector3(pWorld.M31, pWorld.M32, pWorld.M33).Length()));
        float r = ext.Length() * scale;
        if (!float.IsFinite(r) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        var v = centre - eye;
        float z = Vector3.Dot(v, forward);
        if (z < near - r || z > far + r) return false;
        if (MathF.Abs(Vector3.Dot(v, right)) - z * tanX > r * slackX) return false;
        return MathF.Abs(Vector3.Dot(v, up)) - z * tanY <= r * slackY;
    }
}
