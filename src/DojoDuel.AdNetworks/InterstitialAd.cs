namespace DojoDuel.AdNetworks;

/// <summary>A primary-network full-screen ad. One load, one showing; a failed or refused show reports nothing.</summary>
public sealed class InterstitialAd(string adUnitId) : PrimaryFullScreenAd(adUnitId, AdKind.Interstitial)
{
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void Show()
    {
        if (!loaded || host.fullScreenUp) return;
        var s = host.config.interstitial;
        // A failed show keeps the ad: the content is still there for another try.
        if (host.Chance(s.showFailureRate)) return;
        loaded = false;
        host.primaryScreen.Present(AdKind.Interstitial, OverlayMode.Interstitial, s, Ended, null);
        host.Post(0f, () => OnAdOpening?.Invoke());
    }

    void Ended(PresentationResult pResult) => host.Post(0f, () => OnAdClosed?.Invoke());
}
