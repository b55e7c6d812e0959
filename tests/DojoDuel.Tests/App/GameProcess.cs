using System.Diagnostics;

namespace DojoDuel.Tests.App;

/// <summary>The real program as a child process: its exit code and what it printed, with a bound on how long it may take.</summary>
public static class GameProcess
{
    public sealed record Result(int code, string stdout, string stderr)
    {
        public string[] ErrLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string[] OutLines => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <param name="pWorkDir">the child's working folder (relative paths land there)</param>
    /// <param name="pEnv">variables to set for the child</param>
    public static Result Run(IEnumerable<string> pArgs, string? pWorkDir = null, IDictionary<string, string>? pEnv = null, int pTimeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dojo-duel.dll"));
        foreach (var a in pArgs) psi.ArgumentList.Add(a);
        if (pWorkDir != null) psi.WorkingDirectory = pWorkDir;
        if (pEnv != null) foreach (var (k, v) in pEnv) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(pTimeoutMs))
        {
            p.Kill(true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not end within {pTimeoutMs / 1000} s: {string.Join(' ', pArgs)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.GetAwaiter().GetResult(), err.GetAwaiter().GetResult());
    }

    /// <summary>Killed by a segmentation fault (128 + 11).</summary>
    const int SegmentationFault = 139;

    /// <summary>
    /// The program with a window. The software GL stack of a virtual display now and then dies while it makes the
    /// window's context, before the game has run a line of its own (about one start in twenty, on a loaded machine):
    /// such a start is tried once more, and said so. A crash after the first scene has loaded is the game's and is
    /// returned as it is.
    /// </summary>
    public static Result RunWindowed(IEnumerable<string> pArgs, int pTimeoutMs = 120_000)
    {
        var args = pArgs.ToArray();
        var r = Run(args, pTimeoutMs: pTimeoutMs);
        if (r.code != SegmentationFault || r.stdout.Contains("Scene loaded:", StringComparison.Ordinal)) return r;
        Console.Error.WriteLine($"the window's start crashed in the GL driver (exit {r.code}); trying once more: {string.Join(' ', args)}");
        return Run(args, pTimeoutMs: pTimeoutMs);
    }
}
