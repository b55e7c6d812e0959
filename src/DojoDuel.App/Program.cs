using DojoDuel.AdNetworks;
using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The benchmark's own child process; never part of the command line a player types.
        if (args.Length == 1 && args[0] == Bench.BareWindowOption) return Bench.RunBareWindow();
        if (args.Length == 2 && args[0] == Bench.DetailPeakOption) return Bench.RunDetailPeak(args[1]);
        if (CommandLine.AsksForHelp(args))
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return Refuse(error!);
        // After the parse, so an unknown option beside it is refused like anywhere else.
        if (options.version)
        {
            Console.Out.WriteLine($"dojo-duel {CommandLine.Version}");
            return 0;
        }
        try
        {
            return options.bench ? Bench.Run(options) : Run(options);
        }
        catch (DisplayUnavailableException e) when (options.bench)
        {
            Console.Error.WriteLine($"dojo-duel: the benchmark measures frames in a window and there is no display to open one on ({e.Message}); run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"dojo-duel: no display to open a window on ({e.Message}); use --headless to run without one");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"dojo-duel: crashed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>A malformed command line: the reason, the usage, exit code 2.</summary>
    static int Refuse(string pReason)
    {
        Console.Error.WriteLine($"dojo-duel: {pReason}");
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>
    /// The debug log: its file (the state folder's, or --log's), standard output only with --verbose, and the warnings
    /// on standard error, where a person sees them.
    /// </summary>
    internal static DebugLog MakeLog(CommandLine o, out LogFile? file)
    {
        var log = new DebugLog();
        file = o.log != null ? LogFile.Open(o.log) : DefaultLogPath() is { } at ? LogFile.OpenDefault(at) : null;
        if (file != null) log.AddSink(file.Write);
        if (o.verbose) log.AddSink(static line => Console.Out.WriteLine(line));
        log.AddWarningSink(static line => Console.Error.WriteLine($"dojo-duel: {line}"));
        return log;
    }

    /// <summary>"$XDG_STATE_HOME/dojo-duel/dojo-duel.log", else "~/.local/state/dojo-duel/dojo-duel.log"; null without a home.</summary>
    public static string? DefaultLogPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".local", "state");
        }
        return Path.Combine(root, "dojo-duel", LogFile.DefaultName);
    }

    /// <summary>A path as a person reads it: the home folder as "~".</summary>
    static string Shown(string pPath)
    {
        var full = Path.GetFullPath(pPath);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && full.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + full[home.TrimEnd('/').Length..];
        return full;
    }

    /// <summary>
    /// <c>--autoplay</c>: alone, the game plays itself through the menus; beside a script, which drives the menus, only
    /// the objective the script leaves is dismissed for the fighter the game steers.
    /// </summary>
    static void StartAttractMode(Runtime rt, CommandLine o, InputScript? script)
    {
        if (!o.autoplay) return;
        if (script == null) AttractMode.Start(rt, rt.Random.seed, true);
        else if (AttractMode.ScriptLeavesObjective(script)) AttractMode.Start(rt, rt.Random.seed, false);
    }

    /// <summary>Why <c>--record</c> cannot write where it is told (a folder, a FIFO, a missing folder), or null.</summary>
    static string? RecordTargetProblem(string pPath)
    {
        var kind = FileProbe.Kind(pPath);
        if (kind is not (FileKind.Missing or FileKind.Regular)) return $"is {FileProbe.Describe(kind)}";
        var dir = Path.GetDirectoryName(Path.GetFullPath(pPath));
        return !string.IsNullOrEmpty(dir) && FileProbe.Kind(dir) == FileKind.Missing ? $"the folder {dir} does not exist" : null;
    }

    /// <summary><c>--record</c> keeps the run's input from its first frame; <c>--replay</c> plays its match from it.</summary>
    static ReplayPlayer? StartRecordingOrReplay(Runtime rt, CommandLine o, ReplayFile? pReplay, bool pWindow, int pSeed)
    {
        if (o.record != null && ReplayRecorder.current is { } rec)
        {
            rec.RecordRun();
            // Written as each scene loads too, so a run that is killed still leaves its input up to there.
            rec.runCheckpoint = () => WriteRecord(o, pSeed);
        }
        if (pReplay == null) return null;
        // Headless it prints the lines the match gave (the check that it is the same match) and ends with it.
        var p = ReplayPlayer.Start(rt, pReplay, pWindow, static line => Console.Out.WriteLine(line), out var why);
        if (p != null) p.quitWhenOver = !pWindow;
        else
        {
            Console.Error.WriteLine($"dojo-duel: --replay {o.replay}: {why}");
            rt.Quit();
        }
        return p;
    }

    /// <summary>
    /// After the run: the recording written (exit 3 when it cannot be), and a replay that came out otherwise than it
    /// was recorded is exit 3 as well.
    /// </summary>
    static int Finish(Runtime rt, CommandLine o, ReplayPlayer? pReplay, int pCode, int pSeed)
    {
        if (!WriteRecord(o, pSeed)) return pCode == 0 ? 3 : pCode;
        if (pReplay?.mismatch is { } why)
        {
            Console.Error.WriteLine($"dojo-duel: --replay {o.replay}: {why}");
            return pCode == 0 ? 3 : pCode;
        }
        _ = rt;
        return pCode;
    }

    /// <summary>The <c>--record</c> file as the run stands; false (one line on stderr) when it cannot be written.</summary>
    static bool WriteRecord(CommandLine o, int pSeed)
    {
        if (o.record == null || ReplayRecorder.current is not { } rec) return true;
        var hint = $"--seed {pSeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
            + (o.autoplay ? (o.autoplayKeys ? " --autoplay keys" : " --autoplay") : "") + " --script <this file>";
        try
        {
            SafeFile.Replace(SafeFile.Target(o.record), System.Text.Encoding.UTF8.GetBytes(rec.RunScript(hint)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"dojo-duel: --record {o.record} could not be written ({e.Message})");
            return false;
        }
    }

    static int Run(CommandLine o)
    {
        // A save file named on the command line that is not one is refused before anything reads or moves it.
        if (o.prefs != null && KeyValueStore.Unusable(o.prefs) is { } notPrefs)
            return Refuse($"--prefs: {o.prefs} {notPrefs}; nothing was read or changed");
        // Only the game's own config folder is ever made; a folder named on the command line must be there already.
        if (o.prefs != null && Path.GetDirectoryName(Path.GetFullPath(o.prefs)) is { Length: > 0 } prefsDir && FileProbe.Kind(prefsDir) == FileKind.Missing)
            return Refuse($"--prefs: the folder {prefsDir} does not exist; nothing was read or made");
        InputScript? script = null;
        if (o.script != null && (script = InputScript.Load(o.script, out var problem)) == null)
            return Refuse($"--script {o.script}: {problem}");
        ReplayFile? replay = null;
        if (o.replay != null && (replay = ReplayFile.Load(o.replay, out var notReplay)) == null)
            return Refuse($"--replay {o.replay}: {notReplay}");
        if (o.record != null && RecordTargetProblem(o.record) is { } notRecord)
            return Refuse($"--record {o.record}: {notRecord}; nothing was written");
        var log = MakeLog(o, out var logFile);
        using var _ = logFile;
        var prefsPath = o.prefs ?? CommandLine.DefaultPrefsPath();
        // The one line a person sees on a calm start: what runs, and where its progress and its log are.
        Console.Out.WriteLine($"dojo-duel {CommandLine.Version}: progress in {Shown(prefsPath)}, log in {(logFile != null ? Shown(logFile.Path) : "none")}");
        GameAssets.Prepare();
        var ads = AdConfig.Load(o.ads, log);
        ads.autoClose ??= o.headless; // ads close themselves only when nobody can press their buttons
        // Read before the window opens: it is opened the way the player left it.
        var settings = GameSettings.ForPrefs(prefsPath, log, o.prefs == null);
        var runtimeOptions = new RuntimeOptions
        {
            prefsPath = prefsPath,
            prefsFolderIsOurs = o.prefs == null,
            seed = o.seed ?? Environment.TickCount,
            autoplay = o.autoplay,
            autoplayKeys = o.autoplayKeys,
            log = log,
        };
        var limits = new RunLimits(o.frames, o.seconds);
        if (o.headless)
        {
            runtimeOptions.platform = new HeadlessPlatform();
            var rt = new Runtime(runtimeOptions);
            GameScenes.Boot(rt, settings, ads);
            StartAttractMode(rt, o, script);
            if (o.screenshot != null) log.Warn("Headless run: no pixels, --screenshot ignored");
            var player = StartRecordingOrReplay(rt, o, replay, false, runtimeOptions.seed);
            int result;
            try
            {
                result = new HeadlessHost(rt).driver.Run(limits, script, static line => Console.Error.WriteLine(line));
            }
            catch (Exception) when (WriteRecord(o, runtimeOptions.seed) || true)
            {
                // The recording is what a bug report needs most when the run crashed: it is written before the crash is told.
                throw;
            }
            return Finish(rt, o, player, result, runtimeOptions.seed);
        }
        using var window = DesktopHost.Open(new DesktopOptions
        {
            log = log,
            fullscreen = settings.fullscreen,
            vsync = settings.vsync,
            msaa = settings.multisampling,
            uiScale = settings.uiScale / 100f,
        });
        runtimeOptions.audio = window.Audio;
        runtimeOptions.platform = window.Platform;
        var game = new Runtime(runtimeOptions);
        window.Attach(game);
        GameScenes.Boot(game, settings, ads);
        StartAttractMode(game, o, script);
        var watching = StartRecordingOrReplay(game, o, replay, true, runtimeOptions.seed);
        int ran;
        try
        {
            ran = window.Driver!.Run(limits, script, static line => Console.Error.WriteLine(line));
        }
        catch (Exception) when (WriteRecord(o, runtimeOptions.seed) || true)
        {
            throw;
        }
        int code = Finish(game, o, watching, ran, runtimeOptions.seed);
        if (code != 0 || o.screenshot == null) return code;
        try
        {
            window.SaveScreenshot(o.screenshot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Asked for and not made: like a script step that could not be done.
            Console.Error.WriteLine($"dojo-duel: --screenshot {o.screenshot} could not be written ({e.Message})");
            return 3;
        }
        return 0;
    }
}
