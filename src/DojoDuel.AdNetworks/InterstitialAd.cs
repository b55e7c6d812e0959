namespace DojoDuel.AdNetworks;

/// <summary>A primary-network full-screen ad. One load, one showing; a failed or refused show reports nothing.</summary>
public sealed class InterstitialAd
{
    readonly AdNetworkHost host;
    bool loaded;

    public event Action? OnAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public InterstitialAd(string adUnitId)
    {
        host = AdNetworkHost.Require();
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request) => PrimaryNetwork.Load(host, AdKind.Interstitial, Loaded, Failed);

    void Loaded()
    {
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    void Failed(LoadAdError pError)
    {
        loaded = false;
        OnAdFailedToLoad?.Invoke(pError);
    }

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
