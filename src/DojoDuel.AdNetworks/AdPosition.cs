/*
 * Names the screen edge a caller passes when it constructs a BannerView.
 */
namespace DojoDuel.AdNetworks;

public enum AdPosition
{
    Top,
    Bottom,
}
