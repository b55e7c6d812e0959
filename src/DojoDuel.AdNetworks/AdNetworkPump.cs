using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>Delivers the networks' queued callbacks on the main thread, once per frame.</summary>
public sealed class AdNetworkPump : Component
{
    internal AdNetworkHost? host;

    protected override void Update() => host?.Pump();
}
