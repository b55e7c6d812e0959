using System.Diagnostics;
using System.Globalization;
using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.App;

/// <summary>
/// Whole-frame figures from one run on one window: the empty frame, the main menu frame, start-up time,
/// managed allocation per menu frame, the headless menu frame and the peak resident memory, beside the peak of a
/// bare window of the same library and size measured in a process of its own.
/// </summary>
public static class Bench
{
    const int Frames = 300;
    /// <summary>Game seconds a fight runs before its frames are counted; at most so many frames, whatever the clock does.</summary>
    const double FightWarmupSeconds = 12.0;
    const int WarmupFrameCap = 20000;
    /// <summary>Frames of one kind measured before switching to the other (a divisor of <see cref="Frames"/>).</summary>
    const int Block = 20;
    /// <summary>The option the benchmark starts its bare-window process with; not for players.</summary>
    public const string BareWindowOption = "--bench-bare-window";

    public static int Run(CommandLine o)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"dojo-duel-bench-{Environment.ProcessId}.json");
        try
        {
            GameAssets.Prepare();
            var log = new DebugLog();
            using var window = DesktopHost.Open(new DesktopOptions { vsync = false });
            var rt = new Runtime(new RuntimeOptions { prefsPath = prefs, seed = o.seed ?? 1, log = log, audio = window.Audio, platform = null });
            window.Attach(rt);
            // The figures are for the game as it ships: default settings, vsync off, nothing read or written.
            var settings = GameSettings.InMemory(log);
            settings.vsync = false;
            GameScenes.Boot(rt, settings);
            window.Frame();
            // Each figure goes out as soon as it is measured: a run of a minute or more shows it is at work.
            Print("startup_ms", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, "ms");

            // Warm up: empty frames; every rival once (their name plates are laid out once), then a few seconds of menu.
            for (int i = 0; i < 60; i++) window.DrawEmptyFrame();
            for (int k = 0; k < 12; k++)
            {
                rt.UI.Click("NextRival");
                for (int i = 0; i < 5; i++) window.Frame();
            }
            for (int i = 0; i < 600; i++) window.Frame();
            // The empty frame and the menu frame in turn, a block of each, so that both meet the same load on a shared
            // machine; the first frames after each switch are left out (the menu's first step after a block of empty
            // frames makes up for the time they took).
            var empty = new double[Frames];
            var menu = new double[Frames];
            long alloc = 0;
            for (int done = 0; done < Frames; done += Block)
            {
                for (int i = 0; i < 2; i++) window.DrawEmptyFrame();
                for (int i = done; i < done + Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    window.DrawEmptyFrame();
                    empty[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                for (int i = 0; i < 2; i++) window.Frame();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = done; i < done + Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    window.Frame();
                    menu[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                alloc += GC.GetAllocatedBytesForCurrentThread() - alloc0;
            }

            Print("empty_frame_ms", Median(empty), "ms");
            Print("menu_frame_ms", Median(menu), "ms");
            Print("menu_frame_ratio", Median(menu) / Median(empty), "x");
            Print("menu_alloc_bytes_per_frame", alloc / (double)Frames, "bytes");
            Print("headless_menu_frame_us", HeadlessMenuFrameMicroseconds(), "us");
            double peak = PeakRssMb();
            Print("peak_rss_mb", peak, "MB");
            double bare = BareWindowPeakMb();
            if (bare > 0)
            {
                Print("bare_window_peak_rss_mb", bare, "MB");
                Print("peak_rss_ratio", peak / bare, "x");
            }

            // The fights: a three-against-three match, and the arena with eight fighters.
            double emptyMs = Median(empty);
            var (matchMs, matchAlloc) = WindowFight(window, rt, 6);
            Print("match_frame_ms", matchMs, "ms");
            Print("match_frame_ratio", matchMs / emptyMs, "x");
            Print("match_alloc_bytes_per_frame", matchAlloc, "bytes");
            var (arenaMs, arenaAlloc) = WindowFight(window, rt, 8);
            Print("arena_frame_ms", arenaMs, "ms");
            Print("arena_frame_ratio", arenaMs / emptyMs, "x");
            Print("arena_alloc_bytes_per_frame", arenaAlloc, "bytes");
            Print("headless_match_speed", HeadlessFightSpeed(6), "x");
            Print("headless_arena_speed", HeadlessFightSpeed(8), "x");
            Print("peak_rss_after_fights_mb", PeakRssMb(), "MB");
            return 0;
        }
        finally
        {
            try { File.Delete(prefs); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Opens a many-against-many match with the player's fighter steered by the game, everyone fighting; with eight
    /// fighters, friend help brings two more friends and a fourth opponent joins. Returns the median frame and the
    /// managed bytes per frame once it is warm, throws aside.
    /// </summary>
    static (double ms, double alloc) WindowFight(DesktopHost window, Runtime rt, int pFighters)
    {
        OpenFight(rt, pFighters);
        // Throws aside: a throw allocates its timed sequence and the copy of its star by design (measured on its own
        // in the micro-benchmarks), so the player's fighter keeps to its blades through the warm-up (no star is still
        // to come) and while the frames are counted.
        var pilot = rt.Scenes.FindWithTag("Player")?.GetComponent<DojoDuel.Characters.AutoPilot>();
        float chance = pilot?.throwChance ?? 0f;
        if (pilot != null) pilot.throwChance = 0f;
        // Long enough for every fighter to have struck, been struck and blocked: the first of each puts its trail on
        // the graphics card and sizes its animator's tables once, and that is start-up, not the steady fight. Counted
        // in game seconds, not frames: with vsync off a frame is a few milliseconds, the last fighters' firsts come
        // some eight seconds in, and the first fall several seconds after the counted frames.
        double start = rt.Time.time;
        for (int i = 0; i < WarmupFrameCap && rt.Time.time - start < FightWarmupSeconds; i++) window.Frame();
        var frames = new double[Frames];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            window.Frame();
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        if (pilot != null) pilot.throwChance = chance;
        return (Median(frames), alloc / (double)Frames);
    }

    static void OpenFight(Runtime rt, int pFighters)
    {
        rt.autoplay = true;
        var session = rt.session;
        session.currentTeam = 0;
        session.currentFightType = GameContants.FightType.MANAY_TO_MANY;
        session.selectedPlayerIDs = new[] { 0, 1, 2 };
        session.currentScene = GameContants.SceneNames.GamePlay;
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        rt.Step(1f / 60f);
        if (pFighters <= 6) return;
        var ui = rt.Scenes.FindWithTag("PlayerUI")!;
        var loader = ui.GetComponent<LevelLoader>()!;
        loader.CreateNewFriend();
        loader.teamBEnemies[4]?.Instantiate(rt, new System.Numerics.Vector3(3f, 0f, 3f), System.Numerics.Quaternion.Identity);
    }

    /// <summary>
    /// Simulated seconds per wall-clock second of a fight under autoplay, headless, over its first twenty seconds. The
    /// same fight is played once before, unmeasured, so the figure is the simulation's and not the compiler's first
    /// pass over code the window's fights did not reach.
    /// </summary>
    public static double HeadlessFightSpeed(int pFighters)
    {
        HeadlessFightSpeedOnce(pFighters);
        return HeadlessFightSpeedOnce(pFighters);
    }

    static double HeadlessFightSpeedOnce(int pFighters)
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 3 });
        var ads = DojoDuel.AdNetworks.AdConfig.Defaults();
        ads.isDaySkipped = false;
        GameScenes.Boot(rt, pAds: ads);
        var host = new HeadlessHost(rt);
        host.Frames(2);
        OpenFight(rt, pFighters);
        host.Seconds(2);
        const double simulated = 20;
        long t0 = Stopwatch.GetTimestamp();
        host.Seconds(simulated);
        return simulated / Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Mean cost of one steady main-menu frame on the headless host.</summary>
    public static double HeadlessMenuFrameMicroseconds()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        GameScenes.Boot(rt);
        var host = new HeadlessHost(rt);
        host.Frames(600);
        const int n = 3000;
        long t0 = Stopwatch.GetTimestamp();
        host.Frames(n);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / n;
    }

    /// <summary>The bare window's own process: open, 300 empty frames, close; then its peak resident memory.</summary>
    public static int RunBareWindow()
    {
        BareWindow.Run(1280, 720, Frames);
        Console.Out.WriteLine($"bare_window_peak_rss_mb {PeakRssMb().ToString("0.###", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static double BareWindowPeakMb()
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return 0;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started as "dotnet dojo-duel.dll": the child needs the assembly named too. (A build compiled ahead of time
        // is its own executable and has no assembly file.)
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dojo-duel.dll"));
        psi.ArgumentList.Add(BareWindowOption);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("bare_window_peak_rss_mb ", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(24), NumberStyles.Float, CultureInfo.InvariantCulture, out var mb))
                    return mb;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"dojo-duel: --bench: the bare window could not be measured ({e.Message})");
        }
        return 0;
    }

    static double Median(double[] xs)
    {
        var copy = (double[])xs.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    static void Print(string name, double value, string unit) =>
        Console.Out.WriteLine($"{name} {value.ToString("0.###", CultureInfo.InvariantCulture)} {unit}");
}
