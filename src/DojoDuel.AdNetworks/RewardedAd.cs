namespace DojoDuel.AdNetworks;

/// <summary>
/// A primary-network rewarded video. The reward comes only for a video watched to the end; closing early
/// reports nothing at all. Showing uses the ad up: it must be loaded again before the next showing.
/// </summary>
public sealed class RewardedAd
{
    readonly AdNetworkHost host;
    bool loaded;

    public event Action? OnAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;
    public event Action<Reward>? OnUserEarnedReward;

    public RewardedAd(string adUnitId)
    {
        host = AdNetworkHost.Require();
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request) => PrimaryNetwork.Load(host, AdKind.Rewarded, Loaded, Failed);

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
        var s = host.config.rewarded;
        if (host.Chance(s.showFailureRate)) return;
        loaded = false;
        host.primaryScreen.Present(AdKind.Rewarded, OverlayMode.Video, s, Ended, null);
    }

    void Ended(PresentationResult pResult)
    {
        if (pResult != PresentationResult.Completed) return;
        host.Post(0f, () => OnUserEarnedReward?.Invoke(new Reward { Type = "coins", Amount = 1 }));
    }
}
