namespace DojoDuel.AdNetworks;

/// <summary>What a rewarded ad watched to the end pays.</summary>
public sealed class Reward
{
    public string Type { get; init; } = "";
    public double Amount { get; init; }
}
