namespace DojoDuel.Engine;

/// <summary>Yield this from a timed sequence to wait in real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float pSeconds)
{
    public readonly float seconds = pSeconds;
}
