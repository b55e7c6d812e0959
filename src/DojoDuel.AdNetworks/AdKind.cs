namespace DojoDuel.AdNetworks;

/// <summary>The kinds of ad the two simulated networks serve.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
    FallbackInterstitial,
    FallbackRewarded,
    FallbackVideo,
}
