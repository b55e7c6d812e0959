/*
 * Loads, shows and reports one app-open ad. Load goes through PrimaryNetwork and hands its
 * completion either a new ad or an error. Show then claims the shared primary overlay, and Ended
 * turns the overlay's result into the closed event. Events are queued through the host, so their
 * subscribers are looked up when the callback runs, not when Show is called.
 */
namespace DojoDuel.AdNetworks;

/// <summary>A primary-network ad shown when the player comes back to the game. Shown at most once.</summary>
public sealed class AppOpenAd
{
    readonly AdNetworkHost host;
    bool used;

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    AppOpenAd(AdNetworkHost pHost) => host = pHost;

    /// <summary>Loads one app-open ad; the completion gets the ad, or the reason there is none.</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> completion)
    {
        var h = AdNetworkHost.Require();
        PrimaryNetwork.Load(h, AdKind.AppOpen, () => completion(new AppOpenAd(h), null), e => completion(null, e));
    }

    public void Show()
    {
        // The first matching reason wins, so the failure chance is rolled only when the ad is
        // unused and the screen is free. A refusal leaves used as it was, so a failed presentation
        // can be tried again.
        string? refusal = used ? "The ad has already been shown"
            : host.fullScreenUp ? "Another ad is showing"
            : host.Chance(host.config.appOpen.showFailureRate) ? "The ad could not be presented"
            : null;
        if (refusal != null)
        {
            var error = new AdError(refusal);
            host.Post(0f, () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        used = true;
        host.primaryScreen.Present(AdKind.AppOpen, OverlayMode.AppOpen, host.config.appOpen, Ended, null);
        // Millionths of a dollar: 1000 plus a pick below 24000 gives 1000 to 24999, or 0.001 to
        // just under 0.025 USD.
        var value = new AdValue { CurrencyCode = "USD", Value = 1000 + host.Pick(24000) };
        host.Post(0f, () => OnAdFullScreenContentOpened?.Invoke());
        host.Post(0f, () => OnAdImpressionRecorded?.Invoke());
        host.Post(0f, () => OnAdPaid?.Invoke(value));
    }

    void Ended(PresentationResult pResult) => host.Post(0f, () => OnAdFullScreenContentClosed?.Invoke());
}
