namespace DojoDuel.AdNetworks;

/// <summary>
/// A primary-network rewarded video. The reward comes only for a video watched to the end; closed is reported
/// however it ended, after the reward when there is one. Showing uses the ad up: it must be loaded again
/// before the next showing.
/// </summary>
public sealed class RewardedAd(string adUnitId) : PrimaryFullScreenAd(adUnitId, AdKind.Rewarded)
{
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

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
        if (pResult == PresentationResult.Completed)
            host.Post(0f, () => OnUserEarnedReward?.Invoke(new Reward { Type = "coins", Amount = 1 }));
        host.Post(0f, () => OnAdClosed?.Invoke());
    }
}
