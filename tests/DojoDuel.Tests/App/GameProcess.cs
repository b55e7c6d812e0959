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
}
