/*
 * Simulates the fallback network on state held by AdNetworkHost: whether it has started, and which
 * placements are ready. Initialize sets the first, Load marks a placement ready, and Show uses
 * that mark up and presents the ad on the fallback overlay. Outcomes are decided when a method is
 * called, but listeners hear them later through host.Post. Load and Show map the placement name to
 * an AdKind, which selects the settings to use.
 */
namespace DojoDuel.AdNetworks;

/// <summary>
/// The fallback ad network: interstitial, rewarded and video placements by name. Nothing loads before it has
/// started; a loaded placement can be shown once, and showing it again needs a new load.
/// </summary>
public static class FallbackAds
{
    const string NotStarted = "The fallback ad network has not been initialised";

    /// <summary>True once a start has succeeded.</summary>
    public static bool isInitialized => AdNetworkHost.Current?.fallbackReady ?? false;

    public static void Initialize(string gameId, bool testMode, IInitializationListener listener)
    {
        var h = AdNetworkHost.Require();
        // Counted before the id is checked, so a call with a blank game id counts too.
        h.fallbackInitRequests++;
        var s = h.config.fallbackInit;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            h.Post(s.latency, () => listener.OnInitializationFailed(InitializationError.InvalidArgument, "A game id is needed"));
            return;
        }
        h.fallbackScreen.testMode = testMode;
        // Once the network has started, the left side short-circuits the roll, so a repeated call
        // with a usable id completes successfully.
        if (h.fallbackReady || !h.Chance(s.failureRate))
            h.Post(s.latency, () =>
            {
                h.fallbackReady = true;
                listener.OnInitializationComplete();
            });
        else
            h.Post(s.latency, () => listener.OnInitializationFailed(InitializationError.InternalError, "The fallback ad network could not start"));
    }

    public static void Load(string placementId, ILoadListener listener)
    {
        var h = AdNetworkHost.Require();
        if (KindOf(h, placementId) is not { } kind)
        {
            h.Post(0f, () => listener.OnAdFailedToLoad(placementId, LoadError.InvalidArgument, "Unknown placement"));
            return;
        }
        // Unknown placements have already returned and are not counted; a load before the network
        // has started is.
        h.CountLoad(kind);
        if (!h.fallbackReady)
        {
            h.Post(0f, () => listener.OnAdFailedToLoad(placementId, LoadError.NotInitialized, NotStarted));
            return;
        }
        var s = h.config.For(kind);
        if (h.Chance(s.fillRate))
            h.Post(s.loadLatency, () =>
            {
                // Readiness is set only when the latency has passed, so a Show during the wait is
                // refused with NotReady. The no-fill branch leaves the flag alone, so a placement
                // that was already ready stays ready.
                h.placementReady[placementId] = true;
                listener.OnAdLoaded(placementId);
            });
        else
            h.Post(s.loadLatency, () => listener.OnAdFailedToLoad(placementId, LoadError.NoFill, "No fill"));
    }

    public static void Show(string placementId, IShowListener listener)
    {
        var h = AdNetworkHost.Require();
        var kind = KindOf(h, placementId);
        (ShowError error, string message)? refusal =
            kind == null ? (ShowError.InvalidArgument, "Unknown placement")
            : !h.fallbackReady ? (ShowError.NotInitialized, NotStarted)
            : !h.placementReady.GetValueOrDefault(placementId) ? (ShowError.NotReady, "The placement is not loaded")
            : h.fullScreenUp ? (ShowError.AlreadyShowing, "Another ad is showing")
            : h.Chance(h.config.For(kind.Value).showFailureRate) ? (ShowError.VideoPlayerError, "The ad could not be played")
            : null;
        if (refusal is { } r)
        {
            h.Post(0f, () => listener.OnShowFailure(placementId, r.error, r.message));
            return;
        }
        var k = kind!.Value;
        h.placementReady[placementId] = false;
        var mode = k == AdKind.FallbackInterstitial ? OverlayMode.Interstitial : OverlayMode.Video;
        // Rewarded and video placements both use the video mode, where leaving early yields
        // Skipped; an interstitial yields Completed.
        h.fallbackScreen.Present(k, mode, h.config.For(k),
            result => h.Post(0f, () => listener.OnShowComplete(placementId,
                result == PresentationResult.Completed ? ShowCompletionState.Completed : ShowCompletionState.Skipped)),
            () => h.Post(0f, () => listener.OnShowClick(placementId)));
        // Present cannot finish the ad within its own call, so the start is posted before any
        // completion.
        h.Post(0f, () => listener.OnShowStart(placementId));
    }

    /// <summary>
    /// Matches the configured names exactly, case included. If two settings hold the same name, the
    /// earlier test wins.
    /// </summary>
    static AdKind? KindOf(AdNetworkHost h, string pPlacement)
    {
        var c = h.config;
        if (pPlacement == c.interstitialPlacement) return AdKind.FallbackInterstitial;
        if (pPlacement == c.rewardedPlacement) return AdKind.FallbackRewarded;
        if (pPlacement == c.videoPlacement) return AdKind.FallbackVideo;
        return null;
    }
}
