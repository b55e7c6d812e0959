using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// A second thread that clears the window and sends the baked scenery while the game's thread works out and sends the
/// moving meshes. A software renderer does most of its work for a triangle on the thread that hands it over (its
/// vertices, its set-up, sorting it into the tiles it touches), so two threads sending halves of a frame take about
/// half the time one does. This thread has a context of its own on the window, sharing the scenery's buffers; the
/// game's thread waits for it before handing on its first part, and the driver draws what it is handed in order, so
/// the cleared frame and the scenery are drawn before anything else of the frame.
///
/// Only on Linux (GLX) and only for Mesa's llvmpipe: the order of the handed-on parts and the moment a buffer's
/// contents are read are that renderer's, and a graphics card gains nothing from it. When anything fails the game's
/// thread draws everything itself, as without it.
/// </summary>
sealed unsafe partial class SceneryThread : IDisposable
{
    const string GL = "libGL.so.1";
    const int GLX_SCREEN = 0x800C, GLX_FBCONFIG_ID = 0x8013;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;
    const uint TRIANGLES = 4, UNSIGNED_SHORT = 0x1403, UNSIGNED_BYTE = 0x1401, FLOAT = 0x1406;
    const uint ELEMENT_ARRAY_BUFFER = 0x8893, ARRAY_BUFFER = 0x8892;
    const uint DEPTH_TEST = 0x0B71, CULL_FACE = 0x0B44, BLEND = 0x0BE2, BACK = 0x0405, CCW = 0x0901, LEQUAL = 0x0203;
    const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82;
    const uint COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x100, STENCIL_BUFFER_BIT = 0x400;

    [LibraryImport(GL)] private static partial IntPtr glXGetCurrentDisplay();
    [LibraryImport(GL)] private static partial IntPtr glXGetCurrentDrawable();
    [LibraryImport(GL)] private static partial IntPtr glXGetCurrentContext();
    [LibraryImport(GL)] private static partial int glXQueryContext(IntPtr pDisplay, IntPtr pContext, int pAttribute, out int pValue);
    [LibraryImport(GL)] private static partial IntPtr glXChooseFBConfig(IntPtr pDisplay, int pScreen, int* pAttributes, out int pCount);
    [LibraryImport(GL)] private static partial int glXMakeContextCurrent(IntPtr pDisplay, IntPtr pDraw, IntPtr pRead, IntPtr pContext);
    [LibraryImport(GL)] private static partial void glXDestroyContext(IntPtr pDisplay, IntPtr pContext);
    [LibraryImport(GL)] private static partial IntPtr glXGetProcAddressARB(byte* pName);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr pData);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr pDisplay, int pDiscard);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(IntPtr pHandler);

    /// <summary>Set by <see cref="OnXError"/> while a context is being made: the server refused something.</summary>
    static volatile bool xFailed;

    /// <summary>
    /// Stands in for the default X error handler while the context is made, which would end the process on a
    /// refused request; the refusal only means there is no second thread.
    /// </summary>
    [UnmanagedCallersOnly]
    static int OnXError(IntPtr pDisplay, IntPtr pEvent)
    {
        xFailed = true;
        return 0;
    }

    // The driver's entry points this thread uses, looked up once.
    delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr> createContext;
    delegate* unmanaged<uint, void> clear, enable, disable, useProgram, bindVertexArray, compileShader, linkProgram, enableAttrib, disableAttrib, cullFace, frontFace, depthFunc;
    delegate* unmanaged<float, float, float, float, void> clearColor;
    delegate* unmanaged<int, int, int, int, void> viewport;
    delegate* unmanaged<void> flush;
    delegate* unmanaged<uint, int, uint, IntPtr, void> drawElements;
    delegate* unmanaged<int, uint*, void> genVertexArrays, deleteVertexArrays;
    delegate* unmanaged<uint, uint, void> bindBuffer, attachShader;
    delegate* unmanaged<uint, IntPtr, IntPtr, void*, void> bufferSubData;
    delegate* unmanaged<uint, int, uint, byte, int, IntPtr, void> attribPointer;
    delegate* unmanaged<uint, float, float, float, float, void> attrib4f;
    delegate* unmanaged<uint, uint> createShader;
    delegate* unmanaged<uint> createProgram;
    delegate* unmanaged<uint, int, byte**, int*, void> shaderSource;
    delegate* unmanaged<uint, uint, int*, void> getShaderiv, getProgramiv;
    delegate* unmanaged<uint, uint, byte*, void> bindAttribLocation;
    delegate* unmanaged<uint, byte*, int> getUniformLocation;
    delegate* unmanaged<int, float, float, float, void> uniform3f;
    delegate* unmanaged<int, float, float, float, float, void> uniform4f;
    delegate* unmanaged<int, int, byte, float*, void> uniformMatrix4fv;
    delegate* unmanaged<uint, void> deleteProgram;

    readonly IntPtr display, drawable;
    IntPtr context;
    readonly Thread thread;
    readonly SemaphoreSlim go = new(0), done = new(0), started = new(0);
    readonly List<uint> forgotten = new();
    readonly Action<string> log;
    volatile bool stopping, running;
    uint program;
    int locMvp, locModel, locNormal, locDiffuse, locLightDir, locLightColor, locAmbTop, locAmbBottom, locRim, locViewPos, locFog;

    // This frame's work, written by the game's thread before it lets this one go and read here after.
    StaticScenery? work;
    ViewVolume view;
    Vector3 eye;
    Matrix4x4 viewProjection;
    public Vector3 lightDir, lightColor, ambientTop, ambientBottom, rim;
    public Vector4 fog;
    Color clearTo;
    /// <summary>Tests: the next frame fails, as an error there would.</summary>
    internal volatile bool failNextFrame;
    int width, height;
    /// <summary>The draws this thread sent in its last frame.</summary>
    public int drawCalls;

    /// <summary>False once anything went wrong: from then on the game's thread draws the scenery itself.</summary>
    public bool usable => running && !stopping;

    SceneryThread(IntPtr pDisplay, IntPtr pDrawable, Action<string> pLog)
    {
        display = pDisplay;
        drawable = pDrawable;
        log = pLog;
        thread = new Thread(Run) { IsBackground = true, Name = "scenery" };
    }

    /// <summary>
    /// Starts the thread on the window whose context is current on the calling thread; null (with a log line) where
    /// it cannot be had.
    /// </summary>
    public static SceneryThread? TryStart(Action<string> pLog)
    {
        if (!OperatingSystem.IsLinux()) return Without(pLog, "its context is made through GLX, on Linux only");
        try
        {
            IntPtr dpy = glXGetCurrentDisplay(), draw = glXGetCurrentDrawable(), main = glXGetCurrentContext();
            if (dpy == IntPtr.Zero || draw == IntPtr.Zero || main == IntPtr.Zero) return Without(pLog, "no GLX context is current");
            if (glXQueryContext(dpy, main, GLX_FBCONFIG_ID, out int id) != 0 || glXQueryContext(dpy, main, GLX_SCREEN, out int screen) != 0) return Without(pLog, "the window's context does not say its configuration");
            int* wanted = stackalloc int[] { GLX_FBCONFIG_ID, id, 0 };
            IntPtr configs = glXChooseFBConfig(dpy, screen, wanted, out int count);
            if (configs == IntPtr.Zero || count < 1) return Without(pLog, "the window's configuration is not to be had");
            IntPtr config = Marshal.ReadIntPtr(configs);
            XFree(configs);
            var t = new SceneryThread(dpy, draw, pLog);
            if (!t.LookUp()) return Without(pLog, "the driver lacks an entry point");
            int* attributes = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
            };
            // Shares the window context's objects, so the scenery's buffers uploaded there are read here.
            xFailed = false;
            IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            try
            {
                t.context = t.createContext(dpy, config, main, 1, attributes);
                XSync(dpy, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (xFailed && t.context != IntPtr.Zero) glXDestroyContext(dpy, t.context);
            if (xFailed || t.context == IntPtr.Zero) return Without(pLog, "the driver refused a second context");
            t.thread.Start();
            t.started.Wait();
            if (!t.running)
            {
                t.thread.Join(2000);
                glXDestroyContext(dpy, t.context);
                return Without(pLog, "it could not start");
            }
            pLog("Desktop: the scenery is sent from a thread of its own");
            return t;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Without(pLog, "GLX is not to be had");
        }
    }

    static SceneryThread? Without(Action<string> pLog, string pWhy)
    {
        pLog($"Desktop: no scenery thread ({pWhy}); one thread draws the frame");
        return null;
    }

    /// <summary>
    /// Lets the thread clear the window and send <paramref name="pScenery"/>'s planned roots from this
    /// view. The game's thread must not hand anything on to the driver until <see cref="Finish"/>.
    /// </summary>
    public void Start(StaticScenery pScenery, in ViewVolume pView, Vector3 pEye, Matrix4x4 pViewProjection, int pWidth, int pHeight, Color pClear)
    {
        work = pScenery;
        view = pView;
        eye = pEye;
        viewProjection = pViewProjection;
        width = pWidth;
        height = pHeight;
        clearTo = pClear;
        go.Release();
    }

    /// <summary>
    /// Waits for the thread's part to be handed on. False when it did not come (the thread stopped, or took far too
    /// long): the caller draws the scenery itself, and so does every frame after.
    /// </summary>
    public bool Finish()
    {
        bool came = done.Wait(5000);
        if (came && running) return true;
        if (!came && running)
        {
            running = false;
            log("Desktop: the scenery thread stopped answering; one thread draws the frame");
        }
        return false;
    }

    /// <summary>The thread's own vertex arrays of scenery that is gone, let go of at its next frame.</summary>
    public void Forget(uint pVertexArray)
    {
        if (pVertexArray == 0) return;
        lock (forgotten) forgotten.Add(pVertexArray);
    }

    void Run()
    {
        try
        {
            running = glXMakeContextCurrent(display, drawable, drawable, context) != 0 && BuildProgram();
        }
        catch (Exception e)
        {
            log("Desktop: scenery thread: " + e.Message);
            running = false;
        }
        started.Release();
        if (!running)
        {
            glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            return;
        }
        while (true)
        {
            go.Wait();
            if (stopping) break;
            try
            {
                Frame();
            }
            catch (Exception e)
            {
                running = false;
                log("Desktop: the scenery thread failed (" + e.Message + "); one thread draws the frame");
            }
            done.Release();
            if (!running) break;
        }
        Release();
        glXMakeContextCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
    }

    void Frame()
    {
        DropForgotten();
        viewport(0, 0, width, height);
        if (failNextFrame)
        {
            failNextFrame = false;
            throw new InvalidOperationException("failed as asked");
        }
        // The stencil goes with the depth, as the window's own clear does (see Gl.ClearWhole).
        clearColor(clearTo.R / 255f, clearTo.G / 255f, clearTo.B / 255f, clearTo.A / 255f);
        clear(COLOR_BUFFER_BIT | DEPTH_BUFFER_BIT | STENCIL_BUFFER_BIT);
        useProgram(program);
        var m = Matrix4x4.Transpose(viewProjection);
        uniformMatrix4fv(locMvp, 1, 0, &m.M11);
        var identity = Matrix4x4.Identity;
        uniformMatrix4fv(locModel, 1, 0, &identity.M11);
        uniformMatrix4fv(locNormal, 1, 0, &identity.M11);
        uniform4f(locDiffuse, 1f, 1f, 1f, 1f);
        Set(locLightDir, lightDir);
        Set(locLightColor, lightColor);
        Set(locAmbTop, ambientTop);
        Set(locAmbBottom, ambientBottom);
        Set(locRim, rim);
        Set(locViewPos, eye);
        if (locFog >= 0) uniform4f(locFog, fog.X, fog.Y, fog.Z, fog.W);
        drawCalls = work!.SendPlanned(this, view, eye);
        bindVertexArray(0);
        useProgram(0);
        flush();
    }

    void Set(int pLocation, Vector3 v)
    {
        if (pLocation >= 0) uniform3f(pLocation, v.X, v.Y, v.Z);
    }

    /// <summary>One group of baked scenery: <paramref name="pCount"/> indices of its own index array sent from its buffers.</summary>
    internal void Draw(ref uint pVertexArray, in RMesh pMesh, int pCount)
    {
        if (pVertexArray == 0) pVertexArray = MakeVertexArray(pMesh);
        bindVertexArray(pVertexArray);
        bufferSubData(ELEMENT_ARRAY_BUFFER, 0, pCount * sizeof(ushort), pMesh.Indices);
        drawElements(TRIANGLES, pCount, UNSIGNED_SHORT, IntPtr.Zero);
    }

    /// <summary>This context's view of a mesh's buffers, laid out as the lighting shader reads them.</summary>
    uint MakeVertexArray(in RMesh pMesh)
    {
        uint vao;
        genVertexArrays(1, &vao);
        bindVertexArray(vao);
        Attribute(0, pMesh.VboId[RMesh.VboIdIndexVertices], 3, FLOAT, false, 0f, 0f, 0f, 1f);
        Attribute(2, pMesh.VboId[RMesh.VboIdIndexNormals], 3, FLOAT, false, 0f, 1f, 0f, 0f);
        Attribute(3, pMesh.VboId[RMesh.VboIdIndexColors], 4, UNSIGNED_BYTE, true, 1f, 1f, 1f, 1f);
        Attribute(4, pMesh.VboId[RMesh.VboIdIndexTangents], 4, FLOAT, false, 0f, 0f, 0f, 0f);
        bindBuffer(ELEMENT_ARRAY_BUFFER, pMesh.VboId[RMesh.VboIdIndexIndices]);
        return vao;
    }

    void Attribute(uint pLocation, uint pBuffer, int pSize, uint pType, bool pNormalized, float x, float y, float z, float w)
    {
        if (pBuffer == 0)
        {
            disableAttrib(pLocation);
            attrib4f(pLocation, x, y, z, w);
            return;
        }
        bindBuffer(ARRAY_BUFFER, pBuffer);
        attribPointer(pLocation, pSize, pType, pNormalized ? (byte)1 : (byte)0, 0, IntPtr.Zero);
        enableAttrib(pLocation);
        bindBuffer(ARRAY_BUFFER, 0);
    }

    void DropForgotten()
    {
        lock (forgotten)
        {
            for (int i = 0; i < forgotten.Count; i++)
            {
                uint vao = forgotten[i];
                deleteVertexArrays(1, &vao);
            }
            forgotten.Clear();
        }
    }

    bool BuildProgram()
    {
        uint vs = Compile(VERTEX_SHADER, Shaders.LitVertex), fs = Compile(FRAGMENT_SHADER, Shaders.LitFragment);
        if (vs == 0 || fs == 0) return false;
        program = createProgram();
        attachShader(program, vs);
        attachShader(program, fs);
        // The places the window's own shaders give these inputs, so a mesh's buffers read the same here.
        BindAttribute(0, "vertexPosition");
        BindAttribute(2, "vertexNormal");
        BindAttribute(3, "vertexColor");
        BindAttribute(4, "vertexTangent");
        linkProgram(program);
        int ok;
        getProgramiv(program, LINK_STATUS, &ok);
        if (ok == 0) return false;
        locMvp = Uniform("mvp");
        locModel = Uniform("matModel");
        locNormal = Uniform("matNormal");
        locDiffuse = Uniform("colDiffuse");
        locLightDir = Uniform("lightDir");
        locLightColor = Uniform("lightColor");
        locAmbTop = Uniform("ambientTop");
        locAmbBottom = Uniform("ambientBottom");
        locRim = Uniform("rimColor");
        locViewPos = Uniform("viewPos");
        locFog = Uniform("fog");
        // The window's 3D state: depth tested as the library tests it, backs culled, nothing blended.
        enable(DEPTH_TEST);
        depthFunc(LEQUAL);
        enable(CULL_FACE);
        cullFace(BACK);
        frontFace(CCW);
        disable(BLEND);
        return true;
    }

    uint Compile(uint pKind, string pSource)
    {
        uint s = createShader(pKind);
        var text = Marshal.StringToHGlobalAnsi(pSource);
        try
        {
            byte* p = (byte*)text;
            shaderSource(s, 1, &p, null);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
        compileShader(s);
        int ok;
        getShaderiv(s, COMPILE_STATUS, &ok);
        return ok != 0 ? s : 0;
    }

    void BindAttribute(uint pLocation, string pName)
    {
        var name = Marshal.StringToHGlobalAnsi(pName);
        try { bindAttribLocation(program, pLocation, (byte*)name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    int Uniform(string pName)
    {
        var name = Marshal.StringToHGlobalAnsi(pName);
        try { return getUniformLocation(program, (byte*)name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    void Release()
    {
        DropForgotten();
        if (program != 0) deleteProgram(program);
        program = 0;
    }

    static IntPtr Proc(string pName)
    {
        var name = Marshal.StringToHGlobalAnsi(pName);
        try { return glXGetProcAddressARB((byte*)name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    /// <summary>Every entry point, false when one is missing.</summary>
    bool LookUp()
    {
        bool ok = true;
        IntPtr P(string n) { var p = Proc(n); if (p == IntPtr.Zero) ok = false; return p; }
        createContext = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)P("glXCreateContextAttribsARB");
        clear = (delegate* unmanaged<uint, void>)P("glClear");
        enable = (delegate* unmanaged<uint, void>)P("glEnable");
        disable = (delegate* unmanaged<uint, void>)P("glDisable");
        useProgram = (delegate* unmanaged<uint, void>)P("glUseProgram");
        bindVertexArray = (delegate* unmanaged<uint, void>)P("glBindVertexArray");
        compileShader = (delegate* unmanaged<uint, void>)P("glCompileShader");
        linkProgram = (delegate* unmanaged<uint, void>)P("glLinkProgram");
        enableAttrib = (delegate* unmanaged<uint, void>)P("glEnableVertexAttribArray");
        disableAttrib = (delegate* unmanaged<uint, void>)P("glDisableVertexAttribArray");
        cullFace = (delegate* unmanaged<uint, void>)P("glCullFace");
        frontFace = (delegate* unmanaged<uint, void>)P("glFrontFace");
        depthFunc = (delegate* unmanaged<uint, void>)P("glDepthFunc");
        clearColor = (delegate* unmanaged<float, float, float, float, void>)P("glClearColor");
        viewport = (delegate* unmanaged<int, int, int, int, void>)P("glViewport");
        flush = (delegate* unmanaged<void>)P("glFlush");
        drawElements = (delegate* unmanaged<uint, int, uint, IntPtr, void>)P("glDrawElements");
        genVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glGenVertexArrays");
        deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glDeleteVertexArrays");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)P("glBindBuffer");
        attachShader = (delegate* unmanaged<uint, uint, void>)P("glAttachShader");
        bufferSubData = (delegate* unmanaged<uint, IntPtr, IntPtr, void*, void>)P("glBufferSubData");
        attribPointer = (delegate* unmanaged<uint, int, uint, byte, int, IntPtr, void>)P("glVertexAttribPointer");
        attrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)P("glVertexAttrib4f");
        createShader = (delegate* unmanaged<uint, uint>)P("glCreateShader");
        createProgram = (delegate* unmanaged<uint>)P("glCreateProgram");
        shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)P("glShaderSource");
        getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)P("glGetShaderiv");
        getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)P("glGetProgramiv");
        bindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)P("glBindAttribLocation");
        getUniformLocation = (delegate* unmanaged<uint, byte*, int>)P("glGetUniformLocation");
        uniform3f = (delegate* unmanaged<int, float, float, float, void>)P("glUniform3f");
        uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)P("glUniform4f");
        uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)P("glUniformMatrix4fv");
        deleteProgram = (delegate* unmanaged<uint, void>)P("glDeleteProgram");
        return ok;
    }

    /// <summary>Stops the thread (it lets go of its own objects and its context), then destroys the context.</summary>
    public void Dispose()
    {
        if (thread.ThreadState == ThreadState.Unstarted) return;
        stopping = true;
        go.Release();
        bool ended = thread.Join(2000);
        if (ended && context != IntPtr.Zero) glXDestroyContext(display, context);
        running = false;
    }
}
