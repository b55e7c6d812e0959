namespace DojoDuel.Game;

/// <summary>What the match HUD does when a friend-help video pays out.</summary>
public interface IHudReward
{
    void AddExtraFriendHelp();
}
