using DojoDuel.AdNetworks;

namespace DojoDuel.Game;

/// <summary>
/// The ad configuration of the running game (its session's). The program sets it from <c>--ads</c> before the first
/// scene; none means the defaults.
/// </summary>
public static class AdSettings
{
    public static AdConfig? current
    {
        get => GameSession.Current.adConfig;
        set => GameSession.Current.adConfig = value;
    }
}
