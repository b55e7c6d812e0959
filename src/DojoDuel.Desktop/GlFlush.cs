using System.Runtime.InteropServices;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// Hands what has been sent so far to the graphics driver to draw now. A software renderer otherwise gathers the
/// whole frame on the game's thread and only then draws it on its worker threads, so the two take turns; flushed
/// after each big part, the workers draw one part while the game's thread sends the next.
/// </summary>
static partial class GlFlush
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushLinux();

    [LibraryImport("opengl32.dll", EntryPoint = "glFlush")]
    private static partial void FlushWindows();

    static bool unavailable;

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) FlushWindows();
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) FlushLinux();
            else unavailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without it the frame is drawn all at once at the end, as before: slower on a software renderer, the same picture.
            unavailable = true;
        }
    }
}
