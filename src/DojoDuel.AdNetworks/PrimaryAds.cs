namespace DojoDuel.AdNetworks;

/// <summary>The primary ad network: banners, interstitials, rewarded and app-open ads by ad-unit identifier.</summary>
public static class PrimaryAds
{
    /// <summary>True once a start has succeeded.</summary>
    public static bool isInitialized => AdNetworkHost.Current?.primaryReady ?? false;

    /// <summary>Starts the network. Every call gets its own completion.</summary>
    public static void Initialize(Action<InitStatus> onComplete)
    {
        var h = AdNetworkHost.Require();
        h.primaryInitRequests++;
        var s = h.config.primaryInit;
        bool ok = h.primaryReady || !h.Chance(s.failureRate);
        h.Post(s.latency, () =>
        {
            if (ok) h.primaryReady = true;
            onComplete(new InitStatus(h.primaryReady));
        });
    }
}
