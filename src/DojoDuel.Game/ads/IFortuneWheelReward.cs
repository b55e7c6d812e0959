namespace DojoDuel.Game;

/// <summary>What the fortune wheel does when a free-spin video pays out.</summary>
public interface IFortuneWheelReward
{
    void AddExtraSpin(int pCount);
}
