/*
 * Supplies the advertisers that fill the simulated ads. BannerView picks one when a load succeeds,
 * while FullScreenOverlay picks one at each presentation.
 */
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>The made-up advertisers the simulated networks fill their ads with.</summary>
internal static class FakeProducts
{
    /// <summary>
    /// Each entry gives name, tagline, action caption, then the card, body and accent colours, in
    /// that order.
    /// </summary>
    internal static readonly FakeProduct[] All =
    {
        new("THUNDER COLA", "Ice-cold lightning in a can", "GRAB ONE", new Rgba(150, 20, 30), new Rgba(230, 40, 50), new Rgba(255, 220, 80)),
        new("NINJA NOODLES", "Ready in three minutes, gone in three seconds", "ORDER NOW", new Rgba(240, 170, 40), new Rgba(255, 245, 225), new Rgba(200, 40, 30)),
        new("KATANA KRUNCH", "The breakfast of champions", "TRY IT", new Rgba(40, 90, 170), new Rgba(250, 200, 60), new Rgba(255, 255, 255)),
        new("DRAGON RACER", "The fastest racing game ever made", "PLAY FREE", new Rgba(30, 30, 50), new Rgba(90, 220, 120), new Rgba(255, 90, 200)),
        new("SAKURA SPA", "Relax like a grandmaster", "BOOK NOW", new Rgba(250, 190, 210), new Rgba(255, 255, 255), new Rgba(220, 80, 130)),
    };

    /// <summary>
    /// The range follows the array's length, so a new entry takes part without further changes.
    /// </summary>
    internal static FakeProduct Pick(AdNetworkHost h) => All[h.Pick(All.Length)];
}
