using System.Runtime.CompilerServices;
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>
/// The simulated world both ad networks live in: the configuration, their one random source, the queue of
/// callbacks waiting for the pump, and the overlays they draw. One host per running game, kept with it.
/// </summary>
public sealed class AdNetworkHost
{
    struct Pending
    {
        public double due;
        public long order;
        public Action action;
    }

    // One world of networks per running game, gone with it.
    static readonly ConditionalWeakTable<Runtime, AdNetworkHost> hosts = new();

    /// <summary>The networks of the game that is running here (<see cref="Runtime.Current"/>), if they are attached to it.</summary>
    public static AdNetworkHost? Current => Runtime.Current is { } rt ? For(rt) : null;

    /// <summary>The networks attached to this game, if any.</summary>
    public static AdNetworkHost? For(Runtime pRuntime) => hosts.TryGetValue(pRuntime, out var h) ? h : null;

    public readonly Runtime runtime;
    public readonly AdConfig config;

    readonly Random rng;
    readonly List<Pending> queue = new(32);
    readonly List<Pending> ready = new(32);
    readonly int[] loadRequests = new int[7];
    long order;
    bool bannerShown;

    internal readonly BannerOverlay bannerOverlay;
    internal readonly FullScreenOverlay primaryScreen;
    internal readonly FullScreenOverlay fallbackScreen;
    internal readonly List<BannerView> banners = new(2);
    internal readonly Dictionary<string, bool> placementReady = new(StringComparer.Ordinal);
    internal bool primaryReady;
    internal bool fallbackReady;

    /// <summary>How often each network was asked to start (a test hook).</summary>
    public int primaryInitRequests { get; internal set; }
    public int fallbackInitRequests { get; internal set; }

    /// <summary>Raised when a full-screen ad goes away, with how it ended (a test hook).</summary>
    public event Action<AdKind, PresentationResult>? PresentationEnded;

    AdNetworkHost(Runtime pRuntime, AdConfig pConfig)
    {
        runtime = pRuntime;
        config = pConfig;
        rng = new Random(pRuntime.Random.seed);
        var root = new GameObject(pRuntime, "AdNetworks");
        GameObject.KeepAcrossSceneLoads(root);
        root.AddComponent(new AdNetworkPump { host = this });
        bannerOverlay = BannerOverlay.Build(this);
        primaryScreen = FullScreenOverlay.Build(this, "PrimaryAdScreen", 1000, new Rgba(12, 16, 34, 250), new Rgba(66, 133, 244));
        fallbackScreen = FullScreenOverlay.Build(this, "FallbackAdScreen", 1001, new Rgba(28, 16, 12, 250), new Rgba(255, 138, 40));
    }

    /// <summary>
    /// Puts the networks into this game. Called once per run by whoever starts the ads; a later call for the
    /// same game returns the host already there.
    /// </summary>
    public static AdNetworkHost Attach(Runtime pRuntime, AdConfig pConfig)
    {
        if (For(pRuntime) is { } there) return there;
        var host = new AdNetworkHost(pRuntime, pConfig);
        hosts.Add(pRuntime, host);
        return host;
    }

    internal static AdNetworkHost Require() =>
        Current ?? throw new InvalidOperationException("The ad networks have not been attached to a running game");

    public bool autoClose => config.autoClose ?? true;

    /// <summary>True while either network has a full-screen ad up.</summary>
    public bool fullScreenUp => primaryScreen.up || fallbackScreen.up;

    /// <summary>The full-screen ad that is up, if any.</summary>
    public AdKind? showing => primaryScreen.up ? primaryScreen.kind : fallbackScreen.up ? fallbackScreen.kind : null;

    /// <summary>True while the banner strip is on screen.</summary>
    public bool bannerVisible => bannerShown;

    /// <summary>How many loads of this kind the game has asked for (a test hook).</summary>
    public int LoadRequests(AdKind pKind) => loadRequests[(int)pKind];

    internal void CountLoad(AdKind pKind) => loadRequests[(int)pKind]++;

    internal bool Chance(float pProbability) => pProbability >= 1f || (pProbability > 0f && rng.NextDouble() < pProbability);

    internal int Pick(int pCount) => rng.Next(pCount);

    /// <summary>Queues a callback for the pump, at the earliest on the next frame and never inside the caller.</summary>
    internal void Post(float pDelaySeconds, Action pAction)
    {
        double delay = AdConfig.Duration(pDelaySeconds);
        queue.Add(new Pending { due = runtime.Time.unscaledTime + delay, order = order++, action = pAction });
    }

    /// <summary>Delivers every callback that is due; ones queued meanwhile wait for the next frame.</summary>
    internal void Pump()
    {
        if (queue.Count == 0) return;
        double now = runtime.Time.unscaledTime;
        int w = 0;
        for (int r = 0; r < queue.Count; r++)
        {
            var p = queue[r];
            if (p.due <= now) ready.Add(p);
            else queue[w++] = p;
        }
        queue.RemoveRange(w, queue.Count - w);
        if (ready.Count == 0) return;
        // Earliest first, then in the order asked; a handful of entries, sorted without allocating.
        for (int i = 1; i < ready.Count; i++)
        {
            var p = ready[i];
            int j = i - 1;
            while (j >= 0 && (ready[j].due > p.due || (ready[j].due == p.due && ready[j].order > p.order))) { ready[j + 1] = ready[j]; j--; }
            ready[j + 1] = p;
        }
        int next = 0;
        try
        {
            while (next < ready.Count) ready[next++].action();
        }
        finally
        {
            // A callback that throws must not lose the ones behind it: they go out next frame.
            for (int i = next; i < ready.Count; i++) queue.Add(ready[i]);
            ready.Clear();
        }
    }

    internal void FullScreenOpened()
    {
        // Full-screen content takes the banner down with it; the banner comes back only when asked to show.
        for (int i = 0; i < banners.Count; i++) banners[i].hidden = true;
        RefreshBanner();
    }

    internal void FullScreenClosed(AdKind pKind, PresentationResult pResult)
    {
        RefreshBanner();
        PresentationEnded?.Invoke(pKind, pResult);
    }

    internal void RefreshBanner()
    {
        BannerView? shown = null;
        if (!fullScreenUp)
            for (int i = banners.Count - 1; i >= 0 && shown == null; i--)
                if (banners[i].displayable) shown = banners[i];
        bannerShown = shown != null;
        bannerOverlay.Display(shown?.product);
    }
}
