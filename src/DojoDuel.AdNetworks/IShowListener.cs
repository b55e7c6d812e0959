namespace DojoDuel.AdNetworks;

/// <summary>Hears what happened while a fallback-network placement was shown.</summary>
public interface IShowListener
{
    void OnShowFailure(string placementId, ShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}
