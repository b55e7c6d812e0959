using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>One made-up advertiser: the words and the colours its ads are drawn in.</summary>
internal sealed class FakeProduct(string pName, string pTagline, string pAction, Rgba pCard, Rgba pBody, Rgba pAccent)
{
    public readonly string name = pName;
    public readonly string tagline = pTagline;
    public readonly string action = pAction;
    public readonly Rgba card = pCard;
    public readonly Rgba body = pBody;
    public readonly Rgba accent = pAccent;
}
