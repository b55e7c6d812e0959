namespace DojoDuel.Engine;

/// <summary>Which of the player's volumes a source answers to.</summary>
public enum AudioGroup
{
    Effects = 0,
    Music = 1,
}
