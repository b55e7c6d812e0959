namespace DojoDuel.Engine;

/// <summary>
/// Something that plays frames into the runtime in the host's place (a replay): how many game frames a shown frame
/// takes (none while paused, two at double speed), and each one's input and length. The host's own input and frame
/// time then go unused.
/// </summary>
public interface IFrameFeed
{
    /// <summary>How many frames to step in this shown frame of <paramref name="pRealDelta"/> real seconds.</summary>
    int FramesFor(Runtime pRuntime, float pRealDelta);

    /// <summary>Puts the next frame's input in and gives its length; false when there is none (nothing is stepped).</summary>
    bool NextFrame(Runtime pRuntime, out float pDelta);
}
