using System.Diagnostics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// The desktop window: polls input into a <see cref="Runtime"/>, hands the real frame time to the
/// <see cref="FrameDriver"/> that steps it, then draws its 3D scene and UI with raylib and presents. One host (one
/// window) per process at a time.
/// </summary>
public sealed class DesktopHost : IFrameHost, IDisposable
{
    static DesktopHost? current;

    readonly DesktopOptions options;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly FontSet fonts;
    readonly RaylibAudioBackend? raylibAudio;
    readonly DebugLog log;
    readonly DesktopInput input;
    readonly Stopwatch clock = Stopwatch.StartNew();
    Runtime? runtime;
    bool focused;
    bool disposed;
    long lastFrameTicks = -1;
    // What the window was last told, so a wish the window manager does not grant is not asked for every frame.
    bool fullscreenApplied;
    bool vsyncApplied;
    readonly FrameReadout readout = new();
    readonly CaptionBar caption = new();
    float appliedFontScale = -1f;
    float wantedFontScale = -1f;
    long wantedSince;

    public IAudioBackend Audio { get; }
    public IPlatform Platform { get; }
    public Runtime? Runtime => runtime;
    /// <summary>The loop that steps the attached runtime; there from <see cref="Attach"/> on.</summary>
    public FrameDriver? Driver { get; private set; }

    Runtime IFrameHost.runtime => runtime ?? throw new InvalidOperationException("no runtime attached to the window");
    public bool hasPixels => !disposed;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    public bool IsFocused => focused;
    /// <summary>Whether 4× multisampling was asked for and the window came up with it.</summary>
    public bool Multisampled { get; }
    /// <summary>The graphics driver's name for its renderer ("" when it could not be asked).</summary>
    public string Renderer { get; }
    /// <summary>The renderer draws on the processor (Mesa's llvmpipe, for one).</summary>
    public bool SoftwareRenderer { get; }
    /// <summary>Whether the scenery is sent from a thread of its own now (see <see cref="DesktopOptions.sceneryThread"/>).</summary>
    internal bool SceneryThreaded => scene.sceneryThreaded;
    /// <summary>Tests: the scenery thread fails its next frame.</summary>
    internal void FailSceneryThreadOnce() => scene.FailSceneryThreadOnce();
    /// <summary>The font the UI text is drawn with (a path, or raylib's default font).</summary>
    public string FontDescription => fonts.description;
    /// <summary>3D draw calls in the last frame (meshes, shadows, sky).</summary>
    public int DrawCalls => scene.drawCalls;
    public int UploadedMeshes => scene.uploadedMeshes;

    /// <summary>Whether the interface's still pieces may join the still camera's picture (off only to compare pictures in tests).</summary>
    internal bool stillInterface = true;

    /// <summary>Whether the graphic was drawn into the still picture in the last frame rather than over it.</summary>
    internal bool InStillPicture(Graphic pGraphic) => ui.InStillPicture(pGraphic);

    /// <summary>Where things moved over the still picture in the last frame that used it, in window pixels.</summary>
    internal IReadOnlyList<Rectangle> MovingAreas => scene.MovingAreas;
    /// <summary>Frames drawn and handed on: each is presented at once with vertical sync, else just before the next is drawn.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Whether the mouse buttons are read from the X server as they happen (after the first press over the window).</summary>
    internal bool ButtonsAsTheyHappen => input.buttonsAsTheyHappen;
    internal bool ButtonFeedListening => input.feedListening;

    DesktopHost(DesktopOptions pOptions, bool pMsaa)
    {
        options = pOptions;
        log = pOptions.log ?? new DebugLog();
        Multisampled = pMsaa;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetFrameLimit(pOptions.vsync);
        Log($"Desktop: window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, OpenGL {GlName(Rlgl.GetVersion())}, " +
            $"MSAA {(pMsaa ? "4x" : "off")}, vsync {(pOptions.vsync ? "on" : "off")}");

        var fontPath = pOptions.fontPath ?? FontSet.FindSystemFont();
        if (fontPath != null && !File.Exists(fontPath)) fontPath = null;
        fonts = new FontSet(fontPath);
        if (fontPath == null) Log("Desktop: no TrueType font found; using raylib's default font");
        scene = new SceneRenderer(Log) { blobShadows = pOptions.blobShadows, shadowPlaneY = pOptions.shadowPlaneY };
        scene.presentPending = Present;
        ui = new UiRenderer(fonts);

        if (pOptions.audio) raylibAudio = RaylibAudioBackend.TryOpen();
        if (raylibAudio != null) Audio = raylibAudio;
        else
        {
            Audio = new SilentAudioBackend();
            Log(pOptions.audio ? "Desktop: no audio device; sound is off" : "Desktop: audio disabled; sound is off");
        }
        Platform = new DesktopPlatform(Log);
        Renderer = GlInfo.Renderer();
        SoftwareRenderer = GlInfo.IsSoftware(Renderer);
        if (Renderer.Length > 0) Log($"Desktop: renderer {Renderer}{(SoftwareRenderer ? " (software)" : "")}");
        if (pOptions.sceneryThread && Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)) scene.SendSceneryFromThread(Log);
        if (pOptions.fullscreen) Raylib.ToggleBorderlessWindowed();
        fullscreenApplied = pOptions.fullscreen;
        vsyncApplied = pOptions.vsync;
        focused = Raylib.IsWindowFocused();
        input = DesktopInput.ForWindow();
    }

    static string GlName(GlVersion v) => v switch
    {
        GlVersion.OpenGl11 => "1.1",
        GlVersion.OpenGl21 => "2.1",
        GlVersion.OpenGl33 => "3.3",
        GlVersion.OpenGl43 => "4.3",
        _ => v.ToString(),
    };

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public static DesktopHost Open(DesktopOptions pOptions)
    {
        if (current != null) throw new InvalidOperationException("A desktop window is already open in this process");
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new DisplayUnavailableException("No display: neither DISPLAY nor WAYLAND_DISPLAY is set (use xvfb-run for a virtual one)");

        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11Probe.CanConnect())
            throw new DisplayUnavailableException($"No display: cannot connect to X display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = pOptions.msaa;
        try
        {
            if (!TryInit(pOptions, msaa) && msaa)
            {
                msaa = false;
                TryInit(pOptions, false);
            }
            if (!Raylib.IsWindowReady())
            {
                // A display that is reachable has been seen to turn the first window away now and then (a virtual one
                // on a loaded machine): one more try after a moment before giving up.
                Thread.Sleep(300);
                TryInit(pOptions, msaa);
            }
        }
        finally
        {
            X11Probe.Release();
        }
        if (!Raylib.IsWindowReady())
            throw new DisplayUnavailableException($"No display: the window could not be opened on \"{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}\"");
        current = new DesktopHost(pOptions, msaa);
        return current;
    }

    static bool TryInit(DesktopOptions o, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (o.vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, o.width), Math.Max(180, o.height), string.IsNullOrEmpty(o.title) ? "Dojo Duel" : o.title);
        return Raylib.IsWindowReady();
    }

    /// <summary>The window's lines go into the log it was given (the runtime's, when the program made one for both).</summary>
    void Log(string pLine) => log.Log(pLine);

    /// <summary>
    /// The runtime to drive. When it keeps its own log, the lines the window wrote so far are copied into it; when it
    /// still has the silent audio backend or no platform, the host's are put in.
    /// </summary>
    public void Attach(Runtime pRuntime)
    {
        runtime = pRuntime;
        if (pRuntime.Log != log)
        {
            foreach (var line in log.Lines) pRuntime.Log.Log(line);
        }
        if (pRuntime.Audio is SilentAudioBackend && raylibAudio != null) pRuntime.Audio = raylibAudio;
        pRuntime.Platform ??= Platform;
        pRuntime.drawsFrames = true;
        // The window as it was opened, until the game asks for something else.
        var d = pRuntime.Display;
        d.hasWindow = true;
        d.fullscreen = fullscreenApplied;
        d.vsync = vsyncApplied;
        d.multisampling = options.msaa;
        d.multisampled = Multisampled;
        d.uiScale = options.uiScale;
        d.renderer = Renderer;
        d.softwareRenderer = SoftwareRenderer;
        focused = Raylib.IsWindowFocused();
        lastFrameTicks = -1;
        DesktopInput.ForgetQueuedKeys();
        Driver = new FrameDriver(this);
    }

    /// <summary>One frame through the driver: input, focus, step, draw, present. False when the window should close or the game quit.</summary>
    public bool Frame()
    {
        if (Driver != null) return Driver.Frame();
        // Nothing attached: a frame of the bare window.
        if (!BeginFrame(out _)) return false;
        EndFrame();
        return true;
    }

    /// <summary>Window events, fullscreen toggle, the real frame time, focus as the pause notification, input.</summary>
    public bool BeginFrame(out float pRealDelta)
    {
        pRealDelta = 0f;
        if (disposed || Raylib.WindowShouldClose()) return false;
        long now = clock.ElapsedTicks;
        float dt = lastFrameTicks < 0 ? 1f / 60f : (float)((now - lastFrameTicks) / (double)Stopwatch.Frequency);
        lastFrameTicks = now;
        pRealDelta = dt > 0.5f ? 0.5f : dt;
        var rt = runtime;
        if (rt == null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Present();
                Raylib.ToggleBorderlessWindowed();
            }
            return true;
        }
        bool f = Raylib.IsWindowFocused();
        // While a replay plays, the devices are the viewer's: the match hears only what it played back.
        var into = rt.viewerInput ?? rt.Input;
        if (f != focused)
        {
            focused = f;
            if (rt.viewerInput == null) rt.NotifyPause(!f);
        }
        input.Poll(into, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), rt.Display.uiScale, focused);
        // F11 is the same wish as the settings' full-screen switch, so the settings remember it too.
        if (into.RawKeyDown(Key.F11)) rt.Display.fullscreen = !rt.Display.fullscreen;
        ApplyDisplay(rt.Display);
        if (rt.Display.showFrameTime) readout.Add(dt);
        return true;
    }

    /// <summary>Full screen and vertical sync as the game wants them now (multisampling waits for the next window).</summary>
    void ApplyDisplay(DisplaySettings d)
    {
        if (d.fullscreen != fullscreenApplied)
        {
            Present();
            fullscreenApplied = d.fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (d.vsync != vsyncApplied)
        {
            vsyncApplied = d.vsync;
            Present();
            if (d.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            SetFrameLimit(d.vsync);
            Log($"Desktop: vsync {(d.vsync ? "on" : "off")}");
        }
    }

    /// <summary>
    /// Draws the stepped state and hands it to the driver whole, presenting the frame drawn last just before the first
    /// thing of this one is drawn. So the next step, and this frame's work up to its first drawing, run while a
    /// software renderer's workers still fill the frame before: about a twentieth of a frame at the lower details. The
    /// window's events are read as soon as the frame is handed on, so the next step sees input as fresh as it would
    /// after presenting. With vertical sync a frame is presented at once, as the screen paces the frames anyway and a
    /// present held for the screen would leave the next step's input that much older.
    /// </summary>
    public void EndFrame()
    {
        if (disposed) return;
        Raylib.BeginDrawing();
        DrawContent(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Gl.Flush();
        framePending = true;
        // With vertical sync the present waits for the screen, and the step after it should see the input of then.
        if (vsyncApplied) Present();
        Raylib.PollInputEvents();
        FramesPresented++;
    }

    /// <summary>Whether a frame has been drawn and handed on but not yet presented (see <see cref="EndFrame"/>).</summary>
    bool framePending;
    /// <summary>Seconds a frame lasts at least (the frame-rate limit without vertical sync); 0 for none.</summary>
    double frameSeconds;
    long lastPresentTicks = -1;

    /// <summary>Shows the frame waiting to be, holding to the frame-rate limit; nothing when none waits.</summary>
    void Present()
    {
        if (!framePending) return;
        framePending = false;
        Raylib.SwapScreenBuffer();
        if (frameSeconds > 0 && lastPresentTicks >= 0)
        {
            double left = frameSeconds - (clock.ElapsedTicks - lastPresentTicks) / (double)Stopwatch.Frequency;
            if (left > 0) Raylib.WaitTime(left);
        }
        lastPresentTicks = clock.ElapsedTicks;
    }

    /// <summary>The frame-rate limit as the options and vertical sync ask (sync paces the frames itself).</summary>
    void SetFrameLimit(bool pVsync)
    {
        int fps = pVsync ? 0 : Math.Max(0, options.targetFps);
        // The library's own limit paces only the frames it presents itself (the benchmark's empty ones).
        Raylib.SetTargetFPS(fps);
        frameSeconds = fps > 0 ? 1.0 / fps : 0;
    }

    /// <summary>Resizes the window (tests and screenshots at a given size).</summary>
    public void SetWindowSize(int pWidth, int pHeight)
    {
        if (disposed) return;
        // A frame drawn for the old size is shown first, not stretched to the new one.
        Present();
        Raylib.SetWindowSize(Math.Max(320, pWidth), Math.Max(180, pHeight));
    }

    void DrawContent(int w, int h)
    {
        UpdateFontScale(w, h);
        var rt = runtime;
        if (rt == null)
        {
            Present();
            Raylib.ClearBackground(new Color(30, 34, 48, 255));
            return;
        }
        // The interface goes out with the scene's last part, not after a flush of its own: each part handed on costs the
        // software renderer a round over its tiles, and the last part (the sky, the shadows) is too small to pay for it.
        ui.Prepare(rt, w, h);
        scene.Draw(rt, w, h, stillInterface ? ui : null);
        Present(); // shown already by the scene, before its first drawing
        ui.DrawOver();
        if (rt.Display.showFrameTime)
        {
            UiRenderer.Fit(w, h, 1f, out float s, out _);
            readout.Draw(fonts, s);
        }
        if (rt.Display.caption is { } line)
        {
            UiRenderer.Fit(w, h, 1f, out float s, out _);
            caption.Draw(fonts, s, line);
        }
    }

    /// <summary>Fonts follow the window's UI scale; while a resize is still moving they are drawn scaled.</summary>
    void UpdateFontScale(int w, int h)
    {
        UiRenderer.Fit(w, h, runtime?.Display.uiScale ?? 1f, out float s, out _);
        long now = clock.ElapsedTicks;
        if (MathF.Abs(s - wantedFontScale) > 0.001f) { wantedFontScale = s; wantedSince = now; }
        bool settled = appliedFontScale < 0f || (now - wantedSince) > Stopwatch.Frequency / 4;
        if (settled && MathF.Abs(appliedFontScale - wantedFontScale) > 0.001f)
        {
            appliedFontScale = wantedFontScale;
            fonts.SetScale(appliedFontScale);
        }
    }

    /// <summary>Clears and presents, nothing else: the benchmark's baseline.</summary>
    public void DrawEmptyFrame()
    {
        if (disposed) return;
        Present();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
        FramesPresented++;
    }

    /// <summary>
    /// Writes the last frame drawn as a PNG (creating the folder). The frame is drawn again from the unchanged
    /// state and read back before any swap, so the picture does not depend on what the driver keeps after presenting.
    /// </summary>
    public void SaveScreenshot(string pPath)
    {
        if (disposed) throw new ObjectDisposedException(nameof(DesktopHost));
        var full = Path.GetFullPath(pPath);
        // Only a new file or a regular one is written: a folder cannot be, and a FIFO would hold the game for ever.
        var kind = FileProbe.Kind(full);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"{full} is {FileProbe.Describe(kind)}, not a regular file");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.LoadIdentity();
        DrawContent(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"Could not write the screenshot {full}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        input.Dispose();
        scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        if (raylibAudio != null)
        {
            if (runtime != null && runtime.Audio == raylibAudio) runtime.Audio = new SilentAudioBackend();
            raylibAudio.Dispose();
        }
        Raylib.CloseWindow();
        if (current == this) current = null;
    }
}

/// <summary>
/// Checks that the X server can be reached before raylib tries: raylib crashes (rather than failing) when its
/// window system cannot connect. The connection stays open until the window is made (see <see cref="Release"/>): a
/// virtual server was seen to turn away the window's own connection now and then when it came just after another
/// one had closed, and raylib then went on into an OpenGL that was never loaded.
/// </summary>
static partial class X11Probe
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    static IntPtr held;

    public static bool CanConnect()
    {
        try
        {
            Release();
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            held = d;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no Xlib to ask; let the window system decide
        }
    }

    /// <summary>Closes the connection <see cref="CanConnect"/> kept open, once the window has one of its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }
}
