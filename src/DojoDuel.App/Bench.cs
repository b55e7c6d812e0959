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
/// bare window of the same library and size measured in a process of its own; then the fights, each at the three
/// detail levels in turn.
/// </summary>
public static class Bench
{
    const int Frames = 300;
    /// <summary>Game seconds a fight runs before its frames are counted; at most so many frames, whatever the clock does.</summary>
    const double FightWarmupSeconds = 12.0;
    const int WarmupFrameCap = 20000;
    /// <summary>Real seconds the menu runs before its frames are counted (the ad networks start and load their first ads in about four).</summary>
    const double MenuWarmupSeconds = 6.0;
    /// <summary>Frames of one kind measured before switching to the other (a divisor of <see cref="Frames"/>).</summary>
    const int Block = 20;
    /// <summary>The option the benchmark starts its bare-window process with; not for players.</summary>
    public const string BareWindowOption = "--bench-bare-window";
    /// <summary>The option (followed by a level) of the processes that measure the menu's peak memory at a lower detail.</summary>
    public const string DetailPeakOption = "--bench-detail-peak";
    /// <summary>Measured highest first: the figures without a level's name are the full look's, as before levels were.</summary>
    static readonly DetailLevel[] Levels = { DetailLevel.High, DetailLevel.Medium, DetailLevel.Low };

    public static int Run(CommandLine o) => Run(o.seed ?? 1, DetailLevel.High, false);

    /// <summary>The menu's peak memory at one detail level, in a process of its own (a peak cannot be taken back).</summary>
    public static int RunDetailPeak(string pLevel)
    {
        if (DetailPreset.Parse(pLevel) is not { } level) return 2;
        return Run(1, level, true);
    }

    /// <param name="pMenuDetail">the detail the menu is measured at (the fights go through every level)</param>
    /// <param name="pPeakOnly">stop after the menu's peak memory, printed with the level's name</param>
    static int Run(int pSeed, DetailLevel pMenuDetail, bool pPeakOnly)
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"dojo-duel-bench-{Environment.ProcessId}.json");
        try
        {
            GameAssets.Prepare();
            var log = new DebugLog();
            using var window = DesktopHost.Open(new DesktopOptions { vsync = false });
            var rt = new Runtime(new RuntimeOptions { prefsPath = prefs, seed = pSeed, log = log, audio = window.Audio, platform = null });
            window.Attach(rt);
            // The figures are for the game as it ships: default settings, vsync off, nothing read or written; the menu
            // at the full look unless asked otherwise (the machine alone would choose less where it draws in software).
            var settings = GameSettings.InMemory(log);
            settings.vsync = false;
            settings.detail = pMenuDetail;
            GameScenes.Boot(rt, settings);
            window.Frame();
            // Each figure goes out as soon as it is measured: a run of a minute or more shows it is at work.
            Print("startup_ms", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, "ms");

            // Warm up: empty frames; every rival once (their name plates are laid out once), then a few seconds of menu:
            // long enough for the ad networks' start-up (they start, then load their first ads a little later), which
            // makes its requests once and is not a menu frame's work.
            for (int i = 0; i < 60; i++) window.DrawEmptyFrame();
            for (int k = 0; k < 12; k++)
            {
                rt.UI.Click("NextRival");
                for (int i = 0; i < 5; i++) window.Frame();
            }
            double menuFrom = rt.Time.unscaledTime;
            for (int i = 0; i < WarmupFrameCap && (i < 600 || rt.Time.unscaledTime - menuFrom < MenuWarmupSeconds); i++) window.Frame();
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

            if (pPeakOnly)
            {
                Print("peak_rss_mb_" + DetailPreset.Name(pMenuDetail), PeakRssMb(), "MB");
                return 0;
            }
            // The menu's peak is taken before the headless figure, whose second game (run in this process only to
            // be timed) would count as the menu's.
            double peak = PeakRssMb();
            Print("empty_frame_ms", Median(empty), "ms");
            Print("menu_frame_ms", Median(menu), "ms");
            Print("menu_frame_ratio", Median(menu) / Median(empty), "x");
            Print("menu_alloc_bytes_per_frame", alloc / (double)Frames, "bytes");
            Print("headless_menu_frame_us", HeadlessMenuFrameMicroseconds(), "us");
            Print("peak_rss_mb", peak, "MB");
            Print("peak_rss_mb_" + DetailPreset.Name(pMenuDetail), peak, "MB");
            foreach (var level in Levels)
                if (level != pMenuDetail) ChildFigures(new[] { DetailPeakOption, DetailPreset.Name(level) });
            double bare = BareWindowPeakMb();
            if (bare > 0)
            {
                Print("bare_window_peak_rss_mb", bare, "MB");
                Print("peak_rss_ratio", peak / bare, "x");
            }

            // The fights: a three-against-three match, and the arena with eight fighters.
            FightFigures("match", WindowFight(window, rt, settings, 6));
            FightFigures("arena", WindowFight(window, rt, settings, 8));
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

    static void FightFigures(string pName, (double emptyMs, double[] ms, double alloc) pFight)
    {
        Print(pName + "_empty_frame_ms", pFight.emptyMs, "ms");
        // The full look's figures keep their old names too, so they compare with the figures from before levels.
        Print(pName + "_frame_ms", pFight.ms[0], "ms");
        Print(pName + "_frame_ratio", pFight.ms[0] / pFight.emptyMs, "x");
        for (int l = 0; l < Levels.Length; l++)
        {
            string level = DetailPreset.Name(Levels[l]);
            Print($"{pName}_frame_ms_{level}", pFight.ms[l], "ms");
            Print($"{pName}_frame_ratio_{level}", pFight.ms[l] / pFight.emptyMs, "x");
        }
        Print(pName + "_alloc_bytes_per_frame", pFight.alloc, "bytes");
    }

    /// <summary>
    /// Opens a many-against-many match with the player's fighter steered by the game, everyone fighting; with eight
    /// fighters, friend help brings two more friends and a fourth opponent joins. Once it is warm, the empty frame and
    /// the detail levels take turns, a block of frames each, so a shared machine's load falls on all of them alike
    /// (and the ratios are to an empty frame of the same seconds); the first frames after a change (which builds the
    /// scenery again) are not counted. Returns the median empty frame, each level's median frame and the managed
    /// bytes per counted fight frame, throws aside.
    /// </summary>
    static (double emptyMs, double[] ms, double alloc) WindowFight(DesktopHost window, Runtime rt, GameSettings settings, int pFighters)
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
        // Blows land and stagger but take nothing while the frames are counted: a fall would end the match (or thin
        // the ring out) partway through the levels' turns, which take some seconds of fighting.
        var fighters = new List<DojoDuel.Characters.Character>();
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(fighters);
        var factors = new float[fighters.Count];
        for (int i = 0; i < fighters.Count; i++)
        {
            factors[i] = fighters[i].damageTakenFactor;
            fighters[i].damageTakenFactor = 0f;
        }
        var frames = new double[Levels.Length][];
        for (int l = 0; l < Levels.Length; l++) frames[l] = new double[Frames];
        var empty = new double[Frames];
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
            for (int l = 0; l < Levels.Length; l++)
            {
                settings.detail = Levels[l];
                settings.ApplyDisplay(rt.Display);
                for (int i = 0; i < 2; i++) window.Frame();
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = done; i < done + Block; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    window.Frame();
                    frames[l][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                alloc += GC.GetAllocatedBytesForCurrentThread() - alloc0;
            }
        }
        if (pilot != null) pilot.throwChance = chance;
        for (int i = 0; i < fighters.Count; i++) fighters[i].damageTakenFactor = factors[i];
        var medians = new double[Levels.Length];
        for (int l = 0; l < Levels.Length; l++) medians[l] = Median(frames[l]);
        return (Median(empty), medians, alloc / (double)(Frames * Levels.Length));
    }

    static void OpenFight(Runtime rt, int pFighters)
    {
        // The fight is opened without the loading screen, so its music is made here as that screen would make it:
        // before the match is built, not in the middle of its first step.
        _ = GameAssets.FightMusic;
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
        foreach (var line in ChildOutput(new[] { BareWindowOption }))
            if (line.StartsWith("bare_window_peak_rss_mb ", StringComparison.Ordinal)
                && double.TryParse(line.AsSpan(24), NumberStyles.Float, CultureInfo.InvariantCulture, out var mb))
                return mb;
        return 0;
    }

    /// <summary>Prints the figures a process of its own measured.</summary>
    static void ChildFigures(string[] pArguments)
    {
        foreach (var line in ChildOutput(pArguments))
            if (line.Length > 0) Console.Out.WriteLine(line);
    }

    /// <summary>The lines a copy of this program started with these arguments prints; none when it cannot be started.</summary>
    static string[] ChildOutput(string[] pArguments)
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return Array.Empty<string>();
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started as "dotnet dojo-duel.dll": the child needs the assembly named too. (A build compiled ahead of time
        // is its own executable and has no assembly file.)
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "dojo-duel.dll"));
        foreach (var a in pArguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            return output.Split('\n');
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"dojo-duel: --bench: {string.Join(' ', pArguments)} could not be measured ({e.Message})");
        }
        return Array.Empty<string>();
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
