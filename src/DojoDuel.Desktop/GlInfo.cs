using System.Runtime.InteropServices;

namespace DojoDuel.Desktop;

/// <summary>What the graphics driver says about itself, asked once the window's context is current.</summary>
static partial class GlInfo
{
    const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringWindows(uint name);

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)"), or "" when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            IntPtr p = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? GetStringLinux(GL_RENDERER)
                : OperatingSystem.IsWindows() ? GetStringWindows(GL_RENDERER) : IntPtr.Zero;
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p)?.Trim() ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    /// <summary>A renderer that draws on the processor: Mesa's llvmpipe, softpipe and swrast, SwiftShader, Windows' basic one.</summary>
    public static bool IsSoftware(string pRenderer)
    {
        foreach (var name in new[] { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Basic Render" })
            if (pRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
