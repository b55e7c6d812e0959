namespace DojoDuel.AdNetworks;

/// <summary>A request for an ad. The simulation needs nothing in it.</summary>
public sealed class AdRequest
{
}
