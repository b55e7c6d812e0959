/*
 * Launches a per-system opener program as a separate process to show a Uri, and turns the launch
 * failures it expects into lines for the log callback given to the constructor.
 */
using System.Diagnostics;
using DojoDuel.Engine;

namespace DojoDuel.Desktop;

/// <summary>Opens addresses with the system's opener (xdg-open, open, explorer), never through a shell.</summary>
public sealed class DesktopPlatform(Action<string> pLog) : IPlatform
{
    /// <summary>The program used to open addresses on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void OpenUrl(Uri pAddress)
    {
        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        // ArgumentList does the quoting, so the address arrives as one argument. It must be
        // absolute: AbsoluteUri throws on a relative Uri, here before the try.
        psi.ArgumentList.Add(pAddress.AbsoluteUri);
        try
        {
            // Disposing releases only our handle; the opener runs on, and its exit code is not
            // read.
            using var p = Process.Start(psi);
            if (p == null) pLog($"Could not open {pAddress.AbsoluteUri}: {Opener} did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            pLog($"Could not open {pAddress.AbsoluteUri}: {Opener} is not available ({e.Message})");
        }
    }
}
