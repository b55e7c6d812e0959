namespace DojoDuel.AdNetworks;

/// <summary>Hears how loading a fallback-network placement went.</summary>
public interface ILoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, LoadError error, string message);
}
