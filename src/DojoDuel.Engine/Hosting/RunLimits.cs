namespace DojoDuel.Engine;

/// <summary>When a driven run stops on its own: after a number of frames, after some real (or simulated) seconds.</summary>
public readonly record struct RunLimits(int? frames = null, double? seconds = null)
{
    public bool isOpenEnded => frames == null && seconds == null;
}
