using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Ads;

/// <summary>Stands in for the fortune wheel: counts free spins, across every copy.</summary>
public sealed class FortuneWheelManager : Component, IFortuneWheelReward
{
    public static int paid;

    protected override bool WantsUpdates => false;

    public void AddExtraSpin(int pCount) => paid += pCount;
}
