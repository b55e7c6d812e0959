namespace DojoDuel.AdNetworks;

/// <summary>What an impression earned, in millionths of the currency unit.</summary>
public sealed class AdValue
{
    public string CurrencyCode { get; init; } = "";
    public long Value { get; init; }
}
