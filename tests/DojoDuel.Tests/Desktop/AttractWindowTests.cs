using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// Attract mode in a real window: the game plays a match by itself, and a real key press (sent through the X server's
/// test extension, as a keyboard would) hands it back. It runs on an X server of its own, so no one's screen gets the
/// key.
/// </summary>
public sealed partial class AttractWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-attract-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string pName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr pDisplay);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr pDisplay);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr pDisplay, nuint pKeysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr pDisplay, uint pKeycode, int pIsPress, nuint pDelay);

    static void PressSpace(string pDisplay)
    {
        var d = XOpenDisplay(pDisplay);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            uint space = XKeysymToKeycode(d, 0x20);
            XTestFakeKeyEvent(d, space, 1, 0);
            XFlush(d);
            Thread.Sleep(150);
            XTestFakeKeyEvent(d, space, 0, 0);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    static string Read(string pPath)
    {
        try
        {
            using var fs = new FileStream(pPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(fs).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    [Fact]
    public async Task AKeyInTheWindowHandsTheGameBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists("/usr/bin/Xvfb"), "no /usr/bin/Xvfb to start a private display on");
        using var server = VirtualDisplay.Start();
        var display = server.name;
        var log = Path.Combine(dir, "game.log");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "dojo-duel.dll"), "--autoplay", "--seed", "6", "--seconds", "120", "--prefs", Path.Combine(dir, "prefs.json"), "--log", log })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The game goes into a match by itself; once the fight has run a little, a key.
            var watch = Stopwatch.StartNew();
            while (!Read(log).Contains("Scene loaded: 1 GamePlay", StringComparison.Ordinal) && watch.Elapsed.TotalSeconds < 40 && !game.HasExited) Thread.Sleep(200);
            Assert.True(Read(log).Contains("Scene loaded: 1 GamePlay", StringComparison.Ordinal), "attract mode did not reach a match:\n" + Read(log));
            Thread.Sleep(1500);
            PressSpace(display);
            watch.Restart();
            while (!Read(log).Contains("Attract mode: a player took over", StringComparison.Ordinal) && watch.Elapsed.TotalSeconds < 10 && !game.HasExited) Thread.Sleep(100);
            // Longer than any of its waits: had it gone on playing, it would have pressed something by now.
            Thread.Sleep(6000);
            Assert.False(game.HasExited, "the game ended by itself");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
        var lines = Read(log).Split('\n', StringSplitOptions.TrimEntries);
        int handBack = Array.FindIndex(lines, l => l.StartsWith("Attract mode: a player took over", StringComparison.Ordinal));
        Assert.True(handBack > 0, "no hand-back in the log:\n" + string.Join('\n', lines));
        // From the key on the game is the player's: nothing more is pressed for them.
        Assert.DoesNotContain(lines.Skip(handBack + 1), l => l.StartsWith("Attract mode: ", StringComparison.Ordinal));
        game.WaitForExit();
        Assert.Equal("", (await err).Trim());
        _ = await output;
    }
}
