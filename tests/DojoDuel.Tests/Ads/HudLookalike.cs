using DojoDuel.Engine;

namespace DojoDuel.Tests.Ads;

/// <summary>A screen that offers both rewards' operations but is none of the three rewarded screens: it is never paid.</summary>
public sealed class HudLookalike : Component
{
    public int paid;

    protected override bool WantsUpdates => false;

    public void AddExtraFriendHelp() => paid++;

    public void AddExtraSpin(int pCount) => paid += pCount;
}
