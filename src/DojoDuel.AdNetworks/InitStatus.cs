namespace DojoDuel.AdNetworks;

/// <summary>What the primary network reports when it has finished starting.</summary>
public sealed class InitStatus(bool pReady)
{
    /// <summary>False when starting failed; loads then fail until a later start succeeds.</summary>
    public bool IsReady { get; } = pReady;
}
