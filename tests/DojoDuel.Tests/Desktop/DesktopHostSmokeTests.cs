using System.Diagnostics;
using DojoDuel.Desktop;
using DojoDuel.Engine;
using Xunit;

namespace DojoDuel.Tests.Desktop;

/// <summary>Opens the real window (on a private Xvfb when there is no display), draws a small scene, checks the picture.</summary>
public sealed class DesktopHostSmokeTests
{
    [Fact]
    public void Window_draws_a_lit_scene_with_ui_and_saves_a_screenshot()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var log = new DebugLog();
        var rt = new Runtime(new RuntimeOptions { seed = 7, log = log });
        rt.Scenes.Add(SceneDefinition.Simple("Smoke", r => DemoScene.Build(r, false)));
        rt.Scenes.LoadSceneImmediate(0);

        using var host = DesktopHost.Open(new DesktopOptions { vsync = false });
        host.Attach(rt);
        for (int i = 0; i < 10; i++) Assert.True(host.Frame());
        Assert.Equal(1, host.Runtime!.Time.frameCount / 10);
        Assert.True(host.UploadedMeshes >= 2);

        var path = Path.Combine(Path.GetTempPath(), "dojo-desktop-smoke", $"shot-{Environment.ProcessId}.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal(host.Width, img.Width);
            var colours = new HashSet<uint>();
            long brightness = 0;
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    brightness += c.R + c.G + c.B;
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
            Assert.True(brightness > 0, "the screenshot is black");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
            File.Delete(path);
        }
        Assert.True(log.Contains("Desktop: window"));
    }
}

/// <summary>
/// One private Xvfb for the whole test run when DISPLAY is unset, shared by every window test. Xvfb picks a free
/// display number itself and says which once it is ready, so runs side by side never end up on one server that the
/// other stops; and DISPLAY, which is one setting for the whole process, is set once and never taken away while a
/// test that runs beside another still draws on it.
/// </summary>
sealed partial class VirtualDisplay : IDisposable
{
    // .NET keeps its own copy of the environment; the native windowing library reads the C one.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    static readonly object gate = new();
    static Process? server;
    static readonly VirtualDisplay shared = new();

    VirtualDisplay() { }

    public static VirtualDisplay EnsureDisplay()
    {
        lock (gate)
        {
            if (server != null && !server.HasExited) return shared;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (server == null && !string.IsNullOrEmpty(current) || !OperatingSystem.IsLinux()) return shared;
            const string xvfb = "/usr/bin/Xvfb";
            Assert.True(File.Exists(xvfb), "no DISPLAY and no /usr/bin/Xvfb to start one");
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                // The display number comes on standard output once the server takes connections.
                var line = p.StandardOutput.ReadLineAsync();
                if (!line.Wait(10_000) || !int.TryParse(line.Result?.Trim(), out int n))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    p.Dispose();
                    continue;
                }
                server = p;
                setenv("DISPLAY", $":{n}", 1);
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return shared;
            }
            throw new InvalidOperationException("could not start Xvfb");
        }
    }

    static void Stop()
    {
        lock (gate)
        {
            try { if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(3000); } }
            catch (InvalidOperationException) { }
        }
    }

    /// <summary>The server stays up for the other window tests; it goes when the test run ends.</summary>
    public void Dispose() { }
}
