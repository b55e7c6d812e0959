namespace DojoDuel.Engine;

/// <summary>Yield this from a timed sequence to wait in game time. Create it once and reuse it.</summary>
public sealed class WaitSeconds(float pSeconds)
{
    public readonly float seconds = pSeconds;
}
