using System.CommandLine;
using System.Globalization;

namespace DojoDuel.App;

/// <summary>The command-line contract: parses the options, or says why not.</summary>
public sealed class CommandLine
{
    public string? prefs;
    public int? seed;
    public bool headless;
    public int? frames;
    public double? seconds;
    public string? script;
    public string? screenshot;
    public string? log;
    public string? ads;
    public bool bench;

    public const string Usage =
        "usage: dojo-duel [options]\n" +
        "  --prefs PATH       saved-preferences file (default: $XDG_CONFIG_HOME/dojo-duel/prefs.json)\n" +
        "  --seed N           seed of the random source (default: time-based)\n" +
        "  --headless         no window and no sound; 60 frames per simulated second\n" +
        "  --frames N         stop after N frames\n" +
        "  --seconds S        stop after S seconds (simulated when headless)\n" +
        "  --script PATH      timed input, one '<seconds> <verb> <argument>' per line\n" +
        "  --screenshot PATH  write a PNG of the last frame at exit (window only)\n" +
        "  --log PATH         also write the debug log to PATH\n" +
        "  --ads PATH         the ad configuration file\n" +
        "  --bench            print frame timing figures and exit\n" +
        "  --help             show this help";

    /// <summary>Returns the parsed options, or null with a one-line reason.</summary>
    public static CommandLine? Parse(string[] pArgs, out string? pError)
    {
        var prefs = new Option<string>("--prefs");
        var seed = new Option<string>("--seed");
        var headless = new Option<bool>("--headless");
        var frames = new Option<string>("--frames");
        var seconds = new Option<string>("--seconds");
        var script = new Option<string>("--script");
        var screenshot = new Option<string>("--screenshot");
        var log = new Option<string>("--log");
        var ads = new Option<string>("--ads");
        var bench = new Option<bool>("--bench");
        var root = new RootCommand("Dojo Duel") { prefs, seed, headless, frames, seconds, script, screenshot, log, ads, bench };
        var result = root.Parse(pArgs);
        if (result.Errors.Count > 0)
        {
            pError = result.Errors[0].Message;
            return null;
        }
        var c = new CommandLine
        {
            prefs = result.GetValue(prefs),
            headless = result.GetValue(headless),
            script = result.GetValue(script),
            screenshot = result.GetValue(screenshot),
            log = result.GetValue(log),
            ads = result.GetValue(ads),
            bench = result.GetValue(bench),
        };
        pError = null;
        if (result.GetValue(seed) is { } s)
        {
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) { pError = $"--seed: \"{s}\" is not a whole number"; return null; }
            c.seed = v;
        }
        if (result.GetValue(frames) is { } f)
        {
            if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 0) { pError = $"--frames: \"{f}\" is not a frame count"; return null; }
            c.frames = v;
        }
        if (result.GetValue(seconds) is { } sec)
        {
            if (!double.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || !double.IsFinite(v)) { pError = $"--seconds: \"{sec}\" is not a number of seconds"; return null; }
            c.seconds = v;
        }
        foreach (var (name, value) in new[] { ("--prefs", c.prefs), ("--script", c.script), ("--screenshot", c.screenshot), ("--log", c.log), ("--ads", c.ads) })
            if (value != null && value.Trim().Length == 0) { pError = $"{name} needs a path"; return null; }
        return c;
    }

    public static string DefaultPrefsPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "dojo-duel", "prefs.json");
    }
}
