namespace DojoDuel.AdNetworks;

/// <summary>How starting one ad network behaves in the simulation.</summary>
public sealed class NetworkInitSettings
{
    /// <summary>Real seconds until initialisation reports back.</summary>
    public float latency;
    /// <summary>Chance (0 to 1) that initialisation fails.</summary>
    public float failureRate;

    public NetworkInitSettings(float pLatency, float pFailureRate)
    {
        latency = pLatency;
        failureRate = pFailureRate;
    }
}
