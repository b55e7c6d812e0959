namespace DojoDuel.AdNetworks;

/// <summary>The load step every primary-network ad shares: answer after the configured latency, filled or not.</summary>
internal static class PrimaryNetwork
{
    internal const string NotStarted = "The primary ad network has not been initialised";
    internal const string NoFill = "No fill";

    internal static void Load(AdNetworkHost h, AdKind pKind, Action pLoaded, Action<LoadAdError> pFailed)
    {
        h.CountLoad(pKind);
        var s = h.config.For(pKind);
        if (!h.primaryReady)
        {
            h.Post(0f, () => pFailed(new LoadAdError(NotStarted)));
            return;
        }
        if (h.Chance(s.fillRate)) h.Post(s.loadLatency, pLoaded);
        else h.Post(s.loadLatency, () => pFailed(new LoadAdError(NoFill)));
    }
}
