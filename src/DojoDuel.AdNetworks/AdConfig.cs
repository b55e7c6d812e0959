using System.Globalization;
using System.Text;
using System.Text.Json;
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>
/// What the two simulated ad networks are told and how they behave, read from the <c>--ads</c> JSON file.
/// Anything missing or of the wrong type keeps its built-in default. The file looks like:
/// <code>
/// {
///   "isDaySkipped": true, "autoClose": false, "testMode": false, "fallbackGameId": "4410023",
///   "adUnits": { "banner": "...", "interstitial": "...", "rewarded": "...", "appOpen": "..." },
///   "placements": { "interstitial": "Android_Interstitial", "rewarded": "Android_Rewarded", "video": "video" },
///   "primaryInit": { "latency": 0.8, "failureRate": 0 },
///   "fallbackInit": { "latency": 0.6, "failureRate": 0 },
///   "interstitial": { "fillRate": 0.9, "loadLatency": 1.2, "showFailureRate": 0.02, "closeDelay": 5 },
///   "rewarded": { "fillRate": 0.9, "loadLatency": 1.5, "showFailureRate": 0.02, "closeDelay": 5, "videoLength": 15 }
/// }
/// </code>
/// The per-kind blocks are banner, interstitial, rewarded, appOpen, fallbackInterstitial, fallbackRewarded and
/// fallbackVideo.
/// </summary>
public sealed class AdConfig
{
    /// <summary>Anything larger is not an ad configuration; it is not read at all.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The longest wait, delay or video the file may ask for: a longer one would keep an ad up for the whole run.</summary>
    public const float MaxSeconds = 600f;

    public string bannerAdUnitId = "dojo-primary/banner-0001";
    public string interstitialAdUnitId = "dojo-primary/interstitial-0002";
    public string rewardedAdUnitId = "dojo-primary/rewarded-0003";
    public string appOpenAdUnitId = "dojo-primary/app-open-0004";
    public string fallbackGameId = "4410023";
    public bool testMode;
    public string interstitialPlacement = "Android_Interstitial";
    public string rewardedPlacement = "Android_Rewarded";
    public string videoPlacement = "video";
    /// <summary>The ads gate: while false the game starts, loads and shows nothing.</summary>
    public bool isDaySkipped = true;
    /// <summary>Full-screen ads close themselves once their time is up. Unset means the host decides (on when headless).</summary>
    public bool? autoClose;

    public NetworkInitSettings primaryInit = new(0.8f, 0f);
    public NetworkInitSettings fallbackInit = new(0.6f, 0f);

    public AdKindSettings banner = new(1f, 1.0f, 0f, 0f);
    public AdKindSettings interstitial = new(0.9f, 1.2f, 0.02f, 5f);
    public AdKindSettings rewarded = new(0.9f, 1.5f, 0.02f, 5f, 15f);
    public AdKindSettings appOpen = new(0.9f, 1.0f, 0.02f, 3f);
    public AdKindSettings fallbackInterstitial = new(0.9f, 1.0f, 0.02f, 5f);
    public AdKindSettings fallbackRewarded = new(0.9f, 1.2f, 0.02f, 5f, 15f);
    public AdKindSettings fallbackVideo = new(0.9f, 1.0f, 0.02f, 5f, 12f);

    /// <summary>The built-in configuration.</summary>
    public static AdConfig Defaults() => new();

    public AdKindSettings For(AdKind pKind) => pKind switch
    {
        AdKind.Banner => banner,
        AdKind.Interstitial => interstitial,
        AdKind.Rewarded => rewarded,
        AdKind.AppOpen => appOpen,
        AdKind.FallbackInterstitial => fallbackInterstitial,
        AdKind.FallbackRewarded => fallbackRewarded,
        _ => fallbackVideo,
    };

    /// <summary>
    /// Reads the file; no path gives the defaults. A file that cannot be read, is not a regular file (a FIFO, a
    /// device), is larger than <see cref="MaxFileBytes"/> or is malformed costs one log line and gives the defaults.
    /// </summary>
    public static AdConfig Load(string? pPath, DebugLog pLog)
    {
        if (pPath == null) return Defaults();
        var bytes = FileProbe.ReadRegularFile(pPath, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            pLog.Warn($"Ad configuration {pPath} was not read ({problem}); using the built-in defaults");
            return Defaults();
        }
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Parse(Encoding.UTF8.GetString(bytes, start, bytes.Length - start), pLog, pPath);
    }

    /// <summary>A duration the simulation can use: never negative or NaN, never beyond <see cref="MaxSeconds"/>.</summary>
    public static float Duration(float pSeconds) => pSeconds > 0f ? MathF.Min(pSeconds, MaxSeconds) : 0f;

    /// <summary>Reads a configuration from JSON text.</summary>
    public static AdConfig Parse(string pJson, DebugLog pLog, string pSource = "text")
    {
        var c = Defaults();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(pJson, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            pLog.Warn($"Ad configuration {pSource} is not valid JSON; using the built-in defaults");
            return c;
        }
        // Each line about a value says which file it came from.
        void Tell(string pLine) => pLog.Warn($"Ad configuration {pSource}: {pLine}");
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                pLog.Warn($"Ad configuration {pSource} is not a JSON object; using the built-in defaults");
                return c;
            }
            c.isDaySkipped = Bool(root, "isDaySkipped", c.isDaySkipped);
            c.testMode = Bool(root, "testMode", c.testMode);
            if (root.TryGetProperty("autoClose", out var ac) && ac.ValueKind is JsonValueKind.True or JsonValueKind.False) c.autoClose = ac.GetBoolean();
            c.fallbackGameId = Str(root, "fallbackGameId", c.fallbackGameId);
            if (Obj(root, "adUnits") is { } units)
            {
                c.bannerAdUnitId = Str(units, "banner", c.bannerAdUnitId);
                c.interstitialAdUnitId = Str(units, "interstitial", c.interstitialAdUnitId);
                c.rewardedAdUnitId = Str(units, "rewarded", c.rewardedAdUnitId);
                c.appOpenAdUnitId = Str(units, "appOpen", c.appOpenAdUnitId);
            }
            if (Obj(root, "placements") is { } places)
            {
                c.interstitialPlacement = Str(places, "interstitial", c.interstitialPlacement);
                c.rewardedPlacement = Str(places, "rewarded", c.rewardedPlacement);
                c.videoPlacement = Str(places, "video", c.videoPlacement);
                DistinctPlacements(c, Tell);
            }
            ReadInit(root, "primaryInit", c.primaryInit, Tell);
            ReadInit(root, "fallbackInit", c.fallbackInit, Tell);
            foreach (var kind in Enum.GetValues<AdKind>()) ReadKind(root, Name(kind), c.For(kind), Tell);
        }
        return c;
    }

    static string Name(AdKind pKind) => pKind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.AppOpen => "appOpen",
        AdKind.FallbackInterstitial => "fallbackInterstitial",
        AdKind.FallbackRewarded => "fallbackRewarded",
        _ => "fallbackVideo",
    };

    /// <summary>
    /// The fallback network tells its placements apart by name only: two kinds under one name would show one when
    /// the other loads. Every name that is shared goes back to its default, with one line.
    /// </summary>
    static void DistinctPlacements(AdConfig c, Action<string> pTell)
    {
        var d = Defaults();
        var reset = new List<string>();
        string shared = "";
        while (true)
        {
            bool ir = c.interstitialPlacement == c.rewardedPlacement, iv = c.interstitialPlacement == c.videoPlacement, rv = c.rewardedPlacement == c.videoPlacement;
            if (!ir && !iv && !rv) break;
            if (shared.Length == 0) shared = ir || iv ? c.interstitialPlacement : c.rewardedPlacement;
            if ((ir || iv) && c.interstitialPlacement != d.interstitialPlacement) { c.interstitialPlacement = d.interstitialPlacement; reset.Add("interstitial"); }
            if ((ir || rv) && c.rewardedPlacement != d.rewardedPlacement) { c.rewardedPlacement = d.rewardedPlacement; reset.Add("rewarded"); }
            if ((iv || rv) && c.videoPlacement != d.videoPlacement) { c.videoPlacement = d.videoPlacement; reset.Add("video"); }
        }
        if (reset.Count > 0)
            pTell($"placement name \"{shared}\" is given to more than one kind; using the defaults for placements.{string.Join(", placements.", reset)}");
    }

    static void ReadInit(JsonElement pRoot, string pName, NetworkInitSettings s, Action<string> pLog)
    {
        if (Obj(pRoot, pName) is not { } o) return;
        s.latency = Seconds(o, "latency", s.latency, pName, pLog);
        s.failureRate = Rate(o, "failureRate", s.failureRate, pName, pLog);
    }

    static void ReadKind(JsonElement pRoot, string pName, AdKindSettings s, Action<string> pLog)
    {
        if (Obj(pRoot, pName) is not { } o) return;
        s.fillRate = Rate(o, "fillRate", s.fillRate, pName, pLog);
        s.loadLatency = Seconds(o, "loadLatency", s.loadLatency, pName, pLog);
        s.showFailureRate = Rate(o, "showFailureRate", s.showFailureRate, pName, pLog);
        s.closeDelay = Seconds(o, "closeDelay", s.closeDelay, pName, pLog);
        s.videoLength = Seconds(o, "videoLength", s.videoLength, pName, pLog);
    }

    static JsonElement? Obj(JsonElement o, string pName) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.Object ? v : null;

    static bool Bool(JsonElement o, string pName, bool pDefault) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : pDefault;

    static string Str(JsonElement o, string pName, string pDefault) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? pDefault : pDefault;

    static double? Number(JsonElement o, string pName) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;

    // A negative wait makes no sense; it reads as the default like any other wrong value. A wait beyond the bound
    // is held at the bound.
    static float Seconds(JsonElement o, string pName, float pDefault, string pBlock, Action<string> pLog)
    {
        if (Number(o, pName) is not { } v || v < 0) return pDefault;
        if (v <= MaxSeconds) return (float)v;
        pLog($"{pBlock}.{pName} {v.ToString(CultureInfo.InvariantCulture)} s is above {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s; using {MaxSeconds.ToString(CultureInfo.InvariantCulture)}");
        return MaxSeconds;
    }

    static float Rate(JsonElement o, string pName, float pDefault, string pBlock, Action<string> pLog)
    {
        if (Number(o, pName) is not { } v) return pDefault;
        if (v is >= 0 and <= 1) return (float)v;
        float clamped = v < 0 ? 0f : 1f;
        pLog($"{pBlock}.{pName} {v.ToString(CultureInfo.InvariantCulture)} is outside 0..1; using {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }
}
