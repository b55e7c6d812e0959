using System.Globalization;
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// One kept match: where it started from (the seed and how far its draws had gone, the clock, the fight, the clan's
/// levels and every setting that changes how it plays) as "#" lines at the top, then its input as a framed script, and
/// the lines it ended with, to tell whether it still plays the same.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "# dojo-duel replay 1";
    /// <summary>The largest replay read: a whole five-minute match at a fast frame rate is well under it.</summary>
    public const long MaxFileBytes = 8 << 20;

    public string version = "";
    public string date = "";
    public int seed;
    public long draws;
    public ClockState clock;
    public GameContants.FightType fight;
    public bool dungeon;
    public int team;
    public int[] fighters = { -1, -1, -1 };
    /// <summary>The clan's six levels, in <see cref="LevelStems"/> order.</summary>
    public float[] levels = new float[6];
    public Difficulty difficulty = Difficulty.Normal;
    public int hitStop = 100;
    public int cameraShake = 100;
    public bool invertCameraY;
    public OnScreenControlsMode onScreenControls = OnScreenControlsMode.Automatic;
    public bool cameraFixed;
    public InputDevice device;
    /// <summary>"none", "brain" (the game's own fighting brain) or "keys" (the player-like bot).</summary>
    public string pilot = "none";
    /// <summary>Each action's key and pad button, "Action=Key/Pad".</summary>
    public readonly List<string> controls = new();
    /// <summary>The match's set-up, falls and end, as its log said them.</summary>
    public readonly List<string> outcome = new();
    /// <summary>The framed script of the match's input.</summary>
    public string script = "";

    public static readonly GameContants.PlayPrefNames[] LevelStems =
    {
        GameContants.PlayPrefNames.PLAYER_HEALTH, GameContants.PlayPrefNames.PLAYER_ATTACK, GameContants.PlayPrefNames.PLAYER_DEFENCE,
        GameContants.PlayPrefNames.PLAYER_SKIL, GameContants.PlayPrefNames.PLAYER_WEAPON_ATTACK, GameContants.PlayPrefNames.PLAYER_WEAPON_STAMINA,
    };

    /// <summary>The lines a replay must give again: the set-up, each fall, the end and its stats.</summary>
    public static bool IsOutcomeLine(string pLine) =>
        pLine.StartsWith("Match set-up: ", StringComparison.Ordinal) || pLine.StartsWith("Fighter down: ", StringComparison.Ordinal)
        || pLine.StartsWith("Match over: ", StringComparison.Ordinal) || pLine.StartsWith("Match stats: ", StringComparison.Ordinal);

    /// <summary>A short hash of the outcome lines (FNV-1a over their text), eight hex digits.</summary>
    public static string Hash(IReadOnlyList<string> pLines)
    {
        uint h = 2166136261;
        foreach (var line in pLines)
        {
            foreach (var b in Encoding.UTF8.GetBytes(line + "\n"))
            {
                h ^= b;
                h *= 16777619;
            }
        }
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>The end line's result: "Complete", "Failed" or "TimeUp"; "" when the match had none.</summary>
    public string result
    {
        get
        {
            foreach (var l in outcome)
                if (l.StartsWith("Match over: ", StringComparison.Ordinal))
                {
                    int end = l.IndexOf(' ', 12);
                    return end > 12 ? l[12..end] : "";
                }
            return "";
        }
    }

    static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public string Write()
    {
        var sb = new StringBuilder(script.Length + 2048);
        sb.Append(Magic).Append('\n');
        sb.Append("# version ").Append(version).Append('\n');
        sb.Append("# date ").Append(date).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed} {draws}\n");
        var c = clock;
        sb.Append($"# clock {R(c.time)} {R(c.unscaledTime)} {R(c.roundStart)} {R(c.fixedAccumulator)} {R(c.deltaTime)} {R(c.unscaledDeltaTime)} {R(c.timeScale)} {c.frameCount.ToString(CultureInfo.InvariantCulture)}\n");
        sb.Append(CultureInfo.InvariantCulture, $"# fight {fight} {(dungeon ? "dungeon" : "match")} team {team} fighters {fighters[0]} {fighters[1]} {fighters[2]}\n");
        sb.Append("# levels");
        foreach (var l in levels) sb.Append(' ').Append(R(l));
        sb.Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"# difficulty {GameSettings.DifficultyNames[(int)difficulty]}\n");
        sb.Append(CultureInfo.InvariantCulture, $"# comfort hitStop {hitStop} cameraShake {cameraShake} invertCameraY {(invertCameraY ? "true" : "false")}\n");
        sb.Append(CultureInfo.InvariantCulture, $"# controls-shown {GameSettings.OnScreenControlsNames[(int)onScreenControls]} camera {(cameraFixed ? "fixed" : "free")} device {device} pilot {pilot}\n");
        sb.Append("# keys ").Append(string.Join(' ', controls)).Append('\n');
        sb.Append("# outcome ").Append(Hash(outcome)).Append('\n');
        foreach (var l in outcome) sb.Append("# line ").Append(l).Append('\n');
        sb.Append(script);
        return sb.ToString();
    }

    /// <summary>Reads a replay's text; null with the reason when it is not one.</summary>
    public static ReplayFile? Parse(string pText, out string? pProblem)
    {
        pProblem = null;
        var r = new ReplayFile();
        var body = new StringBuilder(pText.Length);
        bool first = true;
        string? hash = null;
        try
        {
            foreach (var raw in pText.Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                if (first)
                {
                    first = false;
                    if (line != Magic) { pProblem = "it is not a replay (its first line is not \"" + Magic + "\")"; return null; }
                    continue;
                }
                if (!line.StartsWith("# ", StringComparison.Ordinal))
                {
                    body.Append(line).Append('\n');
                    continue;
                }
                int sp = line.IndexOf(' ', 2);
                string key = sp > 0 ? line[2..sp] : line[2..], rest = sp > 0 ? line[(sp + 1)..] : "";
                var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (key)
                {
                    case "version": r.version = rest; break;
                    case "date": r.date = rest; break;
                    case "seed":
                        r.seed = int.Parse(w[0], CultureInfo.InvariantCulture);
                        r.draws = long.Parse(w[1], CultureInfo.InvariantCulture);
                        break;
                    case "clock":
                        r.clock = new ClockState(D(w[0]), D(w[1]), D(w[2]), D(w[3]), F(w[4]), F(w[5]), F(w[6]), int.Parse(w[7], CultureInfo.InvariantCulture));
                        break;
                    case "fight":
                        r.fight = Enum.Parse<GameContants.FightType>(w[0]);
                        r.dungeon = w[1] == "dungeon";
                        r.team = int.Parse(w[3], CultureInfo.InvariantCulture) == 0 ? 0 : 1;
                        for (int i = 0; i < 3; i++) r.fighters[i] = int.Parse(w[5 + i], CultureInfo.InvariantCulture);
                        break;
                    case "levels":
                        for (int i = 0; i < 6; i++) r.levels[i] = Math.Clamp(F(w[i]), 0f, 1f);
                        break;
                    case "difficulty":
                        r.difficulty = (Difficulty)Math.Max(0, Array.IndexOf(GameSettings.DifficultyNames, w[0]));
                        break;
                    case "comfort":
                        r.hitStop = Math.Clamp(int.Parse(w[1], CultureInfo.InvariantCulture), 0, 100);
                        r.cameraShake = Math.Clamp(int.Parse(w[3], CultureInfo.InvariantCulture), 0, 100);
                        r.invertCameraY = w[5] == "true";
                        break;
                    case "controls-shown":
                        r.onScreenControls = (OnScreenControlsMode)Math.Max(0, Array.IndexOf(GameSettings.OnScreenControlsNames, w[0]));
                        r.cameraFixed = w[2] == "fixed";
                        r.device = Enum.Parse<InputDevice>(w[4]);
                        r.pilot = w[6] is "brain" or "keys" ? w[6] : "none";
                        break;
                    case "keys": r.controls.AddRange(w); break;
                    case "outcome": hash = w.Length > 0 ? w[0] : ""; break;
                    case "line": r.outcome.Add(rest); break;
                    default: body.Append(line).Append('\n'); break;
                }
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            pProblem = "its header does not read (" + e.GetType().Name + ")";
            return null;
        }
        if (r.version.Length == 0 || hash == null) { pProblem = "its header is incomplete"; return null; }
        if (hash != Hash(r.outcome)) { pProblem = "its outcome lines do not match their hash"; return null; }
        r.script = body.ToString();
        return r;
    }

    static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Reads a replay file; null with one line's reason when it cannot be read or is not one.</summary>
    public static ReplayFile? Load(string pPath, out string? pProblem)
    {
        var bytes = FileProbe.ReadRegularFile(pPath, MaxFileBytes, out pProblem);
        if (bytes == null) return null;
        try
        {
            return Parse(new UTF8Encoding(false, true).GetString(bytes), out pProblem);
        }
        catch (DecoderFallbackException)
        {
            pProblem = "it is not UTF-8 text";
            return null;
        }
    }
}
