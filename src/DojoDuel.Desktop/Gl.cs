using System.Runtime.InteropServices;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// The two driver calls raylib does not offer: handing on what has been sent so far, and clearing the depth alone.
/// Both are looked up once; without them the frame is drawn as before (all at once at the end, cleared whole).
/// </summary>
static partial class Gl
{
    const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishLinux();

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearLinux(uint pMask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void ClearWindows(uint pMask);

    static bool unavailable = !(OperatingSystem.IsWindows() || OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>Whether <see cref="ClearDepth"/> can be used; false once a lookup has failed.</summary>
    public static bool available => !unavailable;

    /// <summary>
    /// Hands what has been sent so far to the graphics driver to draw now. A software renderer otherwise gathers the
    /// whole frame on the game's thread and only then draws it on its worker threads, so the two take turns; flushed
    /// after each big part, the workers draw one part while the game's thread sends the next.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) FlushWindows();
            else FlushLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Waits until everything sent so far is drawn, so that buffers just filled here are whole for another context
    /// that shares them. Linux only (the one place such a context is used).
    /// </summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            FinishLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Clears the whole window to a colour, the unused stencil with the depth. Cleared without it, a software renderer
    /// must keep every pixel's stencil bits, a few times the work of filling the buffer. Falls back to the library's
    /// own clear when the call is not to be had.
    /// </summary>
    public static void ClearWhole(Color pColor)
    {
        Rlgl.DrawRenderBatchActive();
        if (!unavailable)
        {
            try
            {
                Rlgl.ClearColor(pColor.R, pColor.G, pColor.B, pColor.A);
                if (OperatingSystem.IsWindows()) ClearWindows(ColorBufferBit | DepthBufferBit | StencilBufferBit);
                else ClearLinux(ColorBufferBit | DepthBufferBit | StencilBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                unavailable = true;
            }
        }
        Raylib.ClearBackground(pColor);
    }

    /// <summary>
    /// Clears depth (and the unused stencil with it, so the driver can fill the buffer instead of keeping the stencil
    /// bits of every pixel), leaving the colour. False when the call is not to be had: then nothing was cleared.
    /// </summary>
    public static bool ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return false;
        try
        {
            if (OperatingSystem.IsWindows()) ClearWindows(DepthBufferBit | StencilBufferBit);
            else ClearLinux(DepthBufferBit | StencilBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            unavailable = true;
            return false;
        }
    }
}
