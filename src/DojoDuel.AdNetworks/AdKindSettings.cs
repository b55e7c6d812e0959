namespace DojoDuel.AdNetworks;

/// <summary>How one kind of ad behaves in the simulation. Read at every decision, so a test may change it mid-run.</summary>
public sealed class AdKindSettings
{
    /// <summary>Chance (0 to 1) that a load succeeds.</summary>
    public float fillRate;
    /// <summary>Real seconds between a load request and its answer.</summary>
    public float loadLatency;
    /// <summary>Chance (0 to 1) that showing a loaded ad fails.</summary>
    public float showFailureRate;
    /// <summary>Real seconds until the close button (interstitial, app-open) or the skip button (videos) is offered.</summary>
    public float closeDelay;
    /// <summary>Length of a rewarded or skippable video in real seconds; unused by the other kinds.</summary>
    public float videoLength;

    public AdKindSettings(float pFillRate, float pLoadLatency, float pShowFailureRate, float pCloseDelay, float pVideoLength = 0f)
    {
        fillRate = pFillRate;
        loadLatency = pLoadLatency;
        showFailureRate = pShowFailureRate;
        closeDelay = pCloseDelay;
        videoLength = pVideoLength;
    }
}
