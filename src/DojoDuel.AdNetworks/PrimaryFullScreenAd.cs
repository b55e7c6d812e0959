/*
 * Keeps the load state that interstitial and rewarded ads share. LoadAd passes Loaded and Failed
 * to PrimaryNetwork, which queues one of them as the answer. Each sets loaded before raising its
 * event, so a handler can check IsLoaded or show the ad at once.
 */
namespace DojoDuel.AdNetworks;

/// <summary>What the primary network's interstitial and rewarded ads share: one ad unit, one load, one showing.</summary>
public abstract class PrimaryFullScreenAd
{
    private protected readonly AdNetworkHost host;
    private protected bool loaded;
    readonly AdKind kind;

    public event Action? OnAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;

    private protected PrimaryFullScreenAd(string pAdUnitId, AdKind pKind)
    {
        host = AdNetworkHost.Require();
        adUnitId = pAdUnitId;
        kind = pKind;
    }

    public string adUnitId { get; }

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request) => PrimaryNetwork.Load(host, kind, Loaded, Failed);

    void Loaded()
    {
        loaded = true;
        OnAdLoaded?.Invoke();
    }

    void Failed(LoadAdError pError)
    {
        // A failed load also discards an ad that an earlier load had made ready.
        loaded = false;
        OnAdFailedToLoad?.Invoke(pError);
    }
}
