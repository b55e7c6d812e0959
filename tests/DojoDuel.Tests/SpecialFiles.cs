using System.Diagnostics;

namespace DojoDuel.Tests;

/// <summary>
/// FIFOs and device nodes for the hard-edge tests, always made fresh in the test's own temporary folder: no test
/// ever points the game at one of the machine's own devices.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Making a device node needs root; tests that need one are skipped otherwise.</summary>
    public static bool CanMakeDevices => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    public static string Fifo(string pDir, string pName = "fifo") => Make(pDir, pName, "mkfifo");

    /// <summary>A private character device node: "null" (1,3), "zero" (1,5) or "full" (1,7), like the kernel's own.</summary>
    public static string CharDevice(string pDir, string pKind)
    {
        string minor = pKind switch { "null" => "3", "zero" => "5", "full" => "7", _ => throw new ArgumentException(pKind) };
        return Make(pDir, pKind, "mknod", "c", "1", minor);
    }

    /// <summary>A FIFO, a private device node or a folder by name, for tables of cases.</summary>
    public static string Node(string pDir, string pKind) => pKind switch
    {
        "fifo" => Fifo(pDir),
        "directory" => Directory.CreateDirectory(Path.Combine(pDir, "directory")).FullName,
        _ => CharDevice(pDir, pKind),
    };

    static string Make(string pDir, string pName, string pTool, params string[] pArgs)
    {
        var path = Path.Combine(pDir, pName);
        var psi = new ProcessStartInfo(pTool) { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add(path);
        foreach (var a in pArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{pTool} {path}: {err}");
        return path;
    }

    /// <summary>
    /// Runs something that must not wait for ever on a special file, on a thread of its own with a bound. When it
    /// does hang on <paramref name="pFifo"/>, a writer is opened there to let it go before the test fails.
    /// </summary>
    public static T WithinBound<T>(Func<T> pWork, string pWhat, string? pFifo = null)
    {
        T? result = default;
        Exception? error = null;
        var worker = new Thread(() =>
        {
            try { result = pWork(); }
            catch (Exception e) { error = e; }
        })
        { IsBackground = true };
        worker.Start();
        if (!worker.Join(TimeSpan.FromSeconds(20)))
        {
            if (pFifo != null)
                using (var w = new FileStream(pFifo, FileMode.Open, FileAccess.Write)) w.WriteByte((byte)'x');
            Assert.Fail($"{pWhat} hung");
        }
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        return result!;
    }

    /// <summary>What a path is now, without following a link: "fifo", "char", "dir", "file", "link" or "none".</summary>
    public static string KindOf(string pPath)
    {
        var psi = new ProcessStartInfo("stat", new[] { "-c", "%F", pPath }) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        if (p.ExitCode != 0) return "none";
        return o switch
        {
            "fifo" => "fifo",
            "character special file" => "char",
            "directory" => "dir",
            "symbolic link" => "link",
            _ => o.Contains("regular", StringComparison.Ordinal) ? "file" : o,
        };
    }
}
