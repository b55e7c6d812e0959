using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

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
    public bool autoplay;
    /// <summary><c>--autoplay keys</c>: the player-like bot, which plays only through the player's own bindings.</summary>
    public bool autoplayKeys;
    public bool version;
    /// <summary><c>--replay FILE</c>: a kept match played back.</summary>
    public string? replay;
    /// <summary><c>--record FILE</c>: the whole run's input written there as a script at the end.</summary>
    public string? record;
    /// <summary>The debug log on standard output too, not only in its file.</summary>
    public bool verbose;

    public const string Usage =
        "usage: dojo-duel [options]\n" +
        "  --prefs PATH       saved-progress file (default: $XDG_CONFIG_HOME/dojo-duel/prefs.json, else\n" +
        "                     ~/.config/dojo-duel/prefs.json); the settings are settings.json beside it\n" +
        "  --seed N           seed of the random source (default: time-based)\n" +
        "  --headless         no window and no sound; 60 frames per simulated second\n" +
        "  --frames N         stop after N frames\n" +
        "  --seconds S        stop after S seconds (simulated when headless)\n" +
        "  --script PATH      timed input, one '<seconds> <verb> <argument>' per line\n" +
        "  --screenshot PATH  write a PNG of the last frame at exit (window only)\n" +
        "  --log PATH         write the debug log to PATH (default: $XDG_STATE_HOME/dojo-duel/dojo-duel.log)\n" +
        "  --verbose, -v      print the debug log on standard output as well\n" +
        "  --ads PATH         the ad configuration file\n" +
        "  --autoplay [keys]  the game plays itself: alone, it plays through the menus and matches until a key, a\n" +
        "                     click or a pad press (attract mode); with --script, the game's brain fights for you;\n" +
        "                     'keys': a player-like bot fights instead, through your key and mouse bindings\n" +
        "  --replay FILE      play a kept match back (headless too: its falls and its end are printed)\n" +
        "  --record FILE      write the whole run's input to FILE as a script (with the same --seed it plays the\n" +
        "                     run again)\n" +
        "  --bench            print frame timing figures and exit (needs a display)\n" +
        "  --version          print the version and exit\n" +
        "  --help, -h         show this help and exit";

    static readonly string[] valueOptions = { "--prefs", "--seed", "--frames", "--seconds", "--script", "--screenshot", "--log", "--ads", "--replay", "--record" };
    static readonly string[] flagOptions = { "--headless", "--bench", "--version", "--verbose" };
    /// <summary>Flags that may carry a value (<c>--autoplay</c>, or <c>--autoplay KIND</c>).</summary>
    static readonly string[] optionalValueOptions = { "--autoplay" };

    /// <summary><c>--help</c>, <c>-h</c> or <c>-?</c> anywhere on the line: the usage wins over everything else.</summary>
    public static bool AsksForHelp(string[] pArgs) => pArgs.Any(a => a is "--help" or "-h" or "-?");

    /// <summary>An option's one name: a short alias counts as the long option it stands for.</summary>
    static string Canonical(string pName) => pName == "-v" ? "--verbose" : pName;

    /// <summary>The program's version, without the build's source revision.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    /// <summary>
    /// What the parser would let through and we do not: a value that is missing, empty or is the next option (a value
    /// that starts with "--"), and an option given twice. The reason, or null.
    /// </summary>
    static string? CheckShape(string[] pArgs)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < pArgs.Length; i++)
        {
            string a = pArgs[i], name = a;
            string? inline = null;
            int sep = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOfAny(new[] { '=', ':' }) : -1;
            if (sep > 2) { name = a[..sep]; inline = a[(sep + 1)..]; }
            name = Canonical(name);
            bool takesValue = valueOptions.Contains(name), mayTakeValue = optionalValueOptions.Contains(name);
            if (!takesValue && !mayTakeValue && !flagOptions.Contains(name)) continue; // the parser names anything it does not know
            if (!seen.Add(name)) return $"{name} is given more than once";
            // "--prefs=" would otherwise take the next word ("--prefs= --autoplay" made a file named "--autoplay").
            if (inline != null && (takesValue || mayTakeValue) && inline.Length == 0) return $"{name} needs a value";
            if (!takesValue || inline != null) continue;
            if (i + 1 >= pArgs.Length || pArgs[i + 1].Length == 0 || pArgs[i + 1].StartsWith("--", StringComparison.Ordinal)) return $"{name} needs a value";
            i++;
        }
        return null;
    }

    /// <summary>Returns the parsed options, or null with a one-line reason.</summary>
    public static CommandLine? Parse(string[] pArgs, out string? pError)
    {
        if (CheckShape(pArgs) is { } shape)
        {
            pError = shape;
            return null;
        }
        var prefs = new Option<string>("--prefs");
        var seed = new Option<string>("--seed");
        var headless = new Option<bool>("--headless");
        var frames = new Option<string>("--frames");
        var seconds = new Option<string>("--seconds");
        var script = new Option<string>("--script");
        var screenshot = new Option<string>("--screenshot");
        var log = new Option<string>("--log");
        var ads = new Option<string>("--ads");
        var replay = new Option<string>("--replay");
        var record = new Option<string>("--record");
        var bench = new Option<bool>("--bench");
        // An optional kind of autoplay: "keys" or "brain".
        var autoplay = new Option<string>("--autoplay") { Arity = ArgumentArity.ZeroOrOne };
        var version = new Option<bool>("--version");
        var verbose = new Option<bool>("--verbose", "-v");
        var root = new RootCommand("Dojo Duel");
        // The parser's own help and version options answer to "/?", "/h" and "-help" and stop nothing; ours are read
        // before parsing (help) or as a plain flag (version), so anything else is an unknown argument.
        root.Options.Clear();
        foreach (var o in new Option[] { prefs, seed, headless, frames, seconds, script, screenshot, log, ads, replay, record, bench, autoplay, version, verbose })
            root.Options.Add(o);
        // No "@file" option files and no "[directive]" words: every argument means what it says.
        root.Directives.Clear();
        var result = root.Parse(pArgs, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            pError = result.Errors[0].Message;
            return null;
        }
        // The parser still reads leading "[word]" arguments as directives, even with none to serve; we take none.
        if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
        {
            pError = $"Unrecognized command or argument '{directive.Value}'.";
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
            replay = result.GetValue(replay),
            record = result.GetValue(record),
            bench = result.GetValue(bench),
            autoplay = result.GetResult(autoplay) != null,
            version = result.GetValue(version),
            verbose = result.GetValue(verbose),
        };
        pError = null;
        // The kind of autoplay: the game's brain (the default, or "brain"), or the player-like bot ("keys").
        if (result.GetValue(autoplay) is { } kind)
        {
            if (kind is not ("keys" or "brain"))
            {
                pError = $"--autoplay: \"{kind}\" is not a kind of autoplay (keys or brain)";
                return null;
            }
            c.autoplayKeys = kind == "keys";
        }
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
        foreach (var (name, value) in new[] { ("--prefs", c.prefs), ("--script", c.script), ("--screenshot", c.screenshot), ("--log", c.log), ("--ads", c.ads), ("--replay", c.replay), ("--record", c.record) })
            if (value != null && value.Trim().Length == 0) { pError = $"{name} needs a path"; return null; }
        // A replay brings its own input and its own way of playing.
        if (c.replay != null && c.script != null) { pError = "--replay and --script cannot be given together (a replay is its own input)"; return null; }
        if (c.replay != null && c.autoplay) { pError = "--replay and --autoplay cannot be given together (a replay says who fought)"; return null; }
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
