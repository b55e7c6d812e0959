using System.Diagnostics;

namespace DojoDuel.Tests.App;

/// <summary>
/// The real program as a child process: its exit code, what it printed and what it wrote to its log, with a bound on
/// how long it may take. Each child gets a state and a config folder of its own (unless the caller names them), so its
/// default log and save file are its own, children side by side never share one, and nothing lands in the user's.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int code, string stdout, string stderr, string log)
    {
        public string[] ErrLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string[] OutLines => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        /// <summary>The debug log's lines, from the default log file in the child's state folder.</summary>
        public string[] LogLines => log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <param name="pWorkDir">the child's working folder (relative paths land there)</param>
    /// <param name="pEnv">variables to set for the child</param>
    /// <param name="pNoDisplay">the child sees no display at all</param>
    /// <param name="pLauncher">a command the program is started through (its words, before "dotnet")</param>
    public static Result Run(IEnumerable<string> pArgs, string? pWorkDir = null, IDictionary<string, string>? pEnv = null, int pTimeoutMs = 60_000,
        bool pNoDisplay = false, IReadOnlyList<string>? pLauncher = null)
    {
        var psi = new ProcessStartInfo(pLauncher is { Count: > 0 } ? pLauncher[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (pLauncher is { Count: > 0 })
        {
            for (int i = 1; i < pLauncher.Count; i++) psi.ArgumentList.Add(pLauncher[i]);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dojo-duel.dll"));
        foreach (var a in pArgs) psi.ArgumentList.Add(a);
        if (pWorkDir != null) psi.WorkingDirectory = pWorkDir;
        string? ownState = null, ownConfig = null;
        if (pEnv == null || !pEnv.ContainsKey("XDG_STATE_HOME"))
        {
            ownState = Directory.CreateTempSubdirectory("dojo-state-").FullName;
            psi.Environment["XDG_STATE_HOME"] = ownState;
        }
        if (pEnv == null || !pEnv.ContainsKey("XDG_CONFIG_HOME"))
        {
            ownConfig = Directory.CreateTempSubdirectory("dojo-config-").FullName;
            psi.Environment["XDG_CONFIG_HOME"] = ownConfig;
        }
        if (pEnv != null) foreach (var (k, v) in pEnv) psi.Environment[k] = v;
        if (pNoDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        try
        {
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
            var state = psi.Environment["XDG_STATE_HOME"];
            var logFile = state != null ? Path.Combine(state, "dojo-duel", "dojo-duel.log") : null;
            var log = logFile != null && File.Exists(logFile) ? File.ReadAllText(logFile) : "";
            return new Result(p.ExitCode, output.GetAwaiter().GetResult(), err.GetAwaiter().GetResult(), log);
        }
        finally
        {
            foreach (var own in new[] { ownState, ownConfig })
                if (own != null) try { Directory.Delete(own, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// How to start the program so that a file's permissions hold for it: as root, without the two capabilities that
    /// let root read anything (as the player it runs as would be).
    /// </summary>
    public static IReadOnlyList<string>? AsAPlayer => Environment.IsPrivilegedProcess
        ? new[] { "setpriv", "--bounding-set", "-dac_override,-dac_read_search", "--" }
        : null;

    /// <summary>Killed by a segmentation fault (128 + 11).</summary>
    const int SegmentationFault = 139;

    /// <summary>
    /// The program with a window. The software GL stack of a virtual display now and then dies while it makes the
    /// window's context, before the game has run a line of its own (about one start in twenty, on a loaded machine):
    /// such a start is tried once more, and said so. A crash after the first scene has loaded is the game's and is
    /// returned as it is.
    /// </summary>
    /// <param name="pDisplay">the X display the window opens on (a test's own, see <c>VirtualDisplay.Start</c>)</param>
    public static Result RunWindowed(IEnumerable<string> pArgs, string pDisplay, int pTimeoutMs = 120_000)
    {
        var args = pArgs.ToArray();
        var env = new Dictionary<string, string> { ["DISPLAY"] = pDisplay };
        var r = Run(args, pEnv: env, pTimeoutMs: pTimeoutMs);
        if (r.code != SegmentationFault || r.log.Contains("Scene loaded:", StringComparison.Ordinal)) return r;
        Console.Error.WriteLine($"the window's start crashed in the GL driver (exit {r.code}); trying once more: {string.Join(' ', args)}");
        return Run(args, pEnv: env, pTimeoutMs: pTimeoutMs);
    }
}
