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
        if (CommandLine.AsksForVersion(args))
        {
            Console.Out.WriteLine($"dojo-duel {CommandLine.Version}");
            return 0;
        }
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return Refuse(error!);
        try
        {
            return options.bench ? Bench.Run(options) : Run(options);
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

    /// <summary>The debug log: standard output, and the --log file when asked.</summary>
    internal static DebugLog MakeLog(CommandLine o, out LogFile? file)
    {
        var log = new DebugLog();
        log.AddSink(static line => Console.Out.WriteLine(line));
        file = o.log != null ? LogFile.Open(o.log) : null;
        if (file != null) log.AddSink(file.Write);
        return log;
    }

    static int Run(CommandLine o)
    {
        // A save file named on the command line that is not one is refused before anything reads or moves it.
        if (o.prefs != null && KeyValueStore.Unusable(o.prefs) is { } notPrefs)
            return Refuse($"--prefs: {o.prefs} {notPrefs}; nothing was read or changed");
        InputScript? script = null;
        if (o.script != null && (script = InputScript.Load(o.script, out var problem)) == null)
            return Refuse($"--script {o.script}: {problem}");
        GameAssets.Prepare();
        var log = MakeLog(o, out var logFile);
        using var _ = logFile;
        var ads = AdConfig.Load(o.ads, log);
        ads.autoClose ??= o.headless; // ads close themselves only when nobody can press their buttons
        AdSettings.current = ads;
        var prefsPath = o.prefs ?? CommandLine.DefaultPrefsPath();
        // Read before the window opens: it is opened the way the player left it.
        var settings = GameSettings.ForPrefs(prefsPath, log);
        var runtimeOptions = new RuntimeOptions
        {
            prefsPath = prefsPath,
            seed = o.seed ?? Environment.TickCount,
            autoplay = o.autoplay,
            log = log,
        };
        var limits = new RunLimits(o.frames, o.seconds);
        if (o.headless)
        {
            runtimeOptions.platform = new HeadlessPlatform();
            var rt = new Runtime(runtimeOptions);
            GameScenes.Boot(rt, settings);
            if (o.screenshot != null) log.Log("Headless run: no pixels, --screenshot ignored");
            return new HeadlessHost(rt).driver.Run(limits, script, static line => Console.Error.WriteLine(line));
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
        GameScenes.Boot(game, settings);
        int code = window.Driver!.Run(limits, script, static line => Console.Error.WriteLine(line));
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
