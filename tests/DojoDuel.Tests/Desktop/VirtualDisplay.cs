using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// An X server for window tests. <see cref="Start"/> gives a test a private Xvfb of its own, so a window started as a
/// child process, its clicks and its keys meet no one else's (where there is no Xvfb, the display already there is
/// used); <see cref="EnsureDisplay"/> is the one display of this test process, for the windows opened in it. A server
/// is used once it has said it is ready and answers a connection.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    /// <summary>The collection of the tests that open a window in this process: the window library has one per process.</summary>
    public const string ThisProcess = "a window in this process";

    const string Xvfb = "/usr/bin/Xvfb";

    // .NET keeps its own copy of the environment; the native windowing library reads the C one.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string pName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr pDisplay);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    const int SigTerm = 15;

    static readonly object gate = new();
    // Display numbers are taken from well above the ones other tools pick first, so servers of a shared machine seldom meet.
    static int next = 500 + Environment.ProcessId % 97 * 4;
    // Servers are started one at a time: two that start together can both take over the lock a killed one left.
    static readonly object starting = new();
    static VirtualDisplay? process;

    readonly Process? server;

    /// <summary>The display's name (":N"), as DISPLAY takes it.</summary>
    public string name { get; }

    VirtualDisplay(Process? pServer, string pName)
    {
        server = pServer;
        name = pName;
    }

    /// <summary>A private display, gone when disposed.</summary>
    public static VirtualDisplay Start()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Xvfb))
        {
            var there = Environment.GetEnvironmentVariable("DISPLAY");
            Assert.False(string.IsNullOrEmpty(there), $"no display and no {Xvfb} to start one");
            return new VirtualDisplay(null, there!);
        }
        lock (starting)
        {
            for (int attempt = 0; attempt < 8; attempt++)
            {
                // A number another server holds makes this one give up at once, and the next is tried.
                int n = next;
                next = next >= 999 ? 500 : next + 1;
                var psi = new ProcessStartInfo(Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                // Without -noreset the server starts over whenever its last client leaves, and turns away whoever
                // connects meanwhile: a window opened just after another closed.
                foreach (var a in new[] { $":{n}", "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                // The display number comes on standard output once the server takes connections.
                var line = p.StandardOutput.ReadLineAsync();
                if (line.Wait(10_000) && line.Result?.Trim() == n.ToString() && Answers($":{n}")) return new VirtualDisplay(p, $":{n}");
                Stop(p);
            }
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    /// <summary>
    /// This process's display for the windows it opens itself: DISPLAY when it was set before the tests, else a private
    /// Xvfb for the whole test run (started again should it have gone), set as DISPLAY and never taken away while a
    /// test may still draw on it.
    /// </summary>
    public static VirtualDisplay EnsureDisplay()
    {
        lock (gate)
        {
            if (process != null && process.server is not { HasExited: true }) return process;
            Stop(process?.server);
            var there = Environment.GetEnvironmentVariable("DISPLAY");
            if (process == null && !string.IsNullOrEmpty(there) || !OperatingSystem.IsLinux()) return process = new VirtualDisplay(null, there ?? "");
            if (process == null) AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(process?.server);
            process = Start();
            setenv("DISPLAY", process.name, 1);
            Environment.SetEnvironmentVariable("DISPLAY", process.name);
            return process;
        }
    }

    /// <summary>Asks the server to end, so it takes its lock and socket with it (a killed one leaves both), and kills it if it will not.</summary>
    static void Stop(Process? p)
    {
        if (p == null) return;
        try
        {
            if (!p.HasExited && (kill(p.Id, SigTerm) != 0 || !p.WaitForExit(3000)))
            {
                p.Kill();
                p.WaitForExit(3000);
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>A private display goes with its test; this process's own stays for the other window tests.</summary>
    public void Dispose()
    {
        if (this != process) Stop(server);
    }

    /// <summary>Whether a client can connect to the display now (a server of a shared machine may have gone meanwhile).</summary>
    static bool Answers(string pName)
    {
        var d = XOpenDisplay(pName);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }
}
