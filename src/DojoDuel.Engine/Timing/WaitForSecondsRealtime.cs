namespace DojoDuel.Engine;

/// <summary>Yield this from a timed sequence to wait in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float pSeconds)
{
    public readonly float seconds = pSeconds;
}
