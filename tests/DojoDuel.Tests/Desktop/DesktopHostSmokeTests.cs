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

/// <summary>Starts Xvfb on a free display number when DISPLAY is unset, and stops it again.</summary>
sealed partial class VirtualDisplay : IDisposable
{
    // .NET keeps its own copy of the environment; the native windowing library reads the C one.
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    readonly Process? process;
    readonly string? previous;

    VirtualDisplay(Process? p, string? prev) { process = p; previous = prev; }

    public static VirtualDisplay EnsureDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) || !OperatingSystem.IsLinux()) return new VirtualDisplay(null, current);
        const string xvfb = "/usr/bin/Xvfb";
        Assert.True(File.Exists(xvfb), "no DISPLAY and no /usr/bin/Xvfb to start one");
        for (int n = 90 + Environment.ProcessId % 50; n < 250; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            SetDisplay($":{n}");
            return new VirtualDisplay(p, null);
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    /// <summary>
    /// A display number nobody holds: no lock file, or one left behind by an X server that is gone (a killed run
    /// leaves its lock), which is cleared.
    /// </summary>
    static bool Free(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (File.Exists(lockFile))
        {
            try
            {
                if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Alive(pid)) return false;
                File.Delete(lockFile);
                File.Delete($"/tmp/.X11-unix/X{n}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
        return !File.Exists($"/tmp/.X11-unix/X{n}");
    }

    static bool Alive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public void Dispose()
    {
        if (process == null) return;
        SetDisplay(previous);
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(3000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
