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
        if (args.Length == 1 && args[0] == Bench.BareWindowOption) return Bench.RunBareWindow();
        if (args.Length == 1 && args[0] is "--help" or "-h" or "-?")
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"dojo-duel: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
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

    /// <summary>The debug log: standard output, and the --log file when asked.</summary>
    internal static DebugLog MakeLog(CommandLine o, out StreamWriter? file)
    {
        var log = new DebugLog();
        log.AddSink(static line => Console.Out.WriteLine(line));
        file = null;
        if (o.log != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(o.log));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var w = new StreamWriter(o.log, false) { AutoFlush = true };
                file = w;
                log.AddSink(line => w.WriteLine(line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"dojo-duel: cannot write the log file ({e.Message}); logging to the console only");
            }
        }
        return log;
    }

    internal static InputScript? LoadScript(CommandLine o)
    {
        if (o.script == null) return null;
        return InputScript.Parse(File.ReadAllText(o.script));
    }

    static int Run(CommandLine o)
    {
        InputScript? script;
        try
        {
            script = LoadScript(o);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"dojo-duel: --script: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        GameAssets.Prepare();
        var log = MakeLog(o, out var logFile);
        using var _ = logFile;
        var ads = AdConfig.Load(o.ads, log);
        ads.autoClose ??= o.headless; // ads close themselves only when nobody can press their buttons
        AdSettings.current = ads;
        var runtimeOptions = new RuntimeOptions
        {
            prefsPath = o.prefs ?? CommandLine.DefaultPrefsPath(),
            seed = o.seed ?? Environment.TickCount,
            log = log,
        };
        var limits = new RunLimits(o.frames, o.seconds);
        if (o.headless)
        {
            runtimeOptions.platform = new HeadlessPlatform();
            var rt = new Runtime(runtimeOptions);
            GameScenes.Boot(rt);
            if (o.screenshot != null) log.Log("Headless run: no pixels, --screenshot ignored");
            return new HeadlessHost(rt).driver.Run(limits, script, static line => Console.Error.WriteLine(line));
        }
        using var window = DesktopHost.Open(new DesktopOptions { log = log });
        runtimeOptions.audio = window.Audio;
        runtimeOptions.platform = window.Platform;
        var game = new Runtime(runtimeOptions);
        window.Attach(game);
        GameScenes.Boot(game);
        int code = window.Driver!.Run(limits, script, static line => Console.Error.WriteLine(line));
        if (code == 0 && o.screenshot != null) window.SaveScreenshot(o.screenshot);
        return code;
    }
}
