namespace DojoDuel.AdNetworks;

/// <summary>Why a primary-network load failed.</summary>
public sealed class LoadAdError(string pMessage) : AdError(pMessage)
{
}
