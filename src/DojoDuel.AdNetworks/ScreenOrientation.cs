/*
 * Names three screen orientations; an unset value reads as Portrait, the zero member.
 */
namespace DojoDuel.AdNetworks;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
}
