using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Ads;

/// <summary>Can take both rewards but is not called HUD or FortuneWheelManager, so it must never be paid.</summary>
public sealed class HudLookalike : Component, IHudReward, IFortuneWheelReward
{
    public static int paid;

    protected override bool WantsUpdates => false;

    public void AddExtraFriendHelp() => paid++;

    public void AddExtraSpin(int pCount) => paid++;
}
