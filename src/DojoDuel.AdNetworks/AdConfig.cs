using System.Globalization;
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

    /// <summary>Reads the file; no path gives the defaults. An unreadable or malformed file costs one log line.</summary>
    public static AdConfig Load(string? pPath, DebugLog pLog)
    {
        if (pPath == null) return Defaults();
        string json;
        try
        {
            json = File.ReadAllText(pPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            pLog.Log($"Ad configuration {pPath} could not be read ({e.GetType().Name}); using the built-in defaults");
            return Defaults();
        }
        return Parse(json, pLog, pPath);
    }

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
            pLog.Log($"Ad configuration {pSource} is not valid JSON; using the built-in defaults");
            return c;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                pLog.Log($"Ad configuration {pSource} is not a JSON object; using the built-in defaults");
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
            }
            ReadInit(root, "primaryInit", c.primaryInit, pLog);
            ReadInit(root, "fallbackInit", c.fallbackInit, pLog);
            foreach (var kind in Enum.GetValues<AdKind>()) ReadKind(root, Name(kind), c.For(kind), pLog);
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

    static void ReadInit(JsonElement pRoot, string pName, NetworkInitSettings s, DebugLog pLog)
    {
        if (Obj(pRoot, pName) is not { } o) return;
        s.latency = Seconds(o, "latency", s.latency);
        s.failureRate = Rate(o, "failureRate", s.failureRate, pName, pLog);
    }

    static void ReadKind(JsonElement pRoot, string pName, AdKindSettings s, DebugLog pLog)
    {
        if (Obj(pRoot, pName) is not { } o) return;
        s.fillRate = Rate(o, "fillRate", s.fillRate, pName, pLog);
        s.loadLatency = Seconds(o, "loadLatency", s.loadLatency);
        s.showFailureRate = Rate(o, "showFailureRate", s.showFailureRate, pName, pLog);
        s.closeDelay = Seconds(o, "closeDelay", s.closeDelay);
        s.videoLength = Seconds(o, "videoLength", s.videoLength);
    }

    static JsonElement? Obj(JsonElement o, string pName) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.Object ? v : null;

    static bool Bool(JsonElement o, string pName, bool pDefault) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : pDefault;

    static string Str(JsonElement o, string pName, string pDefault) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? pDefault : pDefault;

    static float? Number(JsonElement o, string pName) =>
        o.TryGetProperty(pName, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)d : null;

    // A negative wait makes no sense; it reads as the default like any other wrong value.
    static float Seconds(JsonElement o, string pName, float pDefault) => Number(o, pName) is { } v && v >= 0f ? v : pDefault;

    static float Rate(JsonElement o, string pName, float pDefault, string pBlock, DebugLog pLog)
    {
        if (Number(o, pName) is not { } v) return pDefault;
        if (v is >= 0f and <= 1f) return v;
        float clamped = Math.Clamp(v, 0f, 1f);
        pLog.Log($"Ad configuration: {pBlock}.{pName} {v.ToString(CultureInfo.InvariantCulture)} is outside 0..1; using {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }
}
