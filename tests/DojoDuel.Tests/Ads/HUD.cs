using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Ads;

/// <summary>Stands in for the match HUD: counts friend-help rewards, across every copy.</summary>
public sealed class HUD : Component, IHudReward
{
    public static int paid;

    protected override bool WantsUpdates => false;

    public void AddExtraFriendHelp() => paid++;
}
