namespace DojoDuel.Engine;

/// <summary>
/// What a host does around each frame that the <see cref="FrameDriver"/> runs: read the devices before the step,
/// draw and present after it. A window and the virtual clock differ only here.
/// </summary>
public interface IFrameHost
{
    Runtime runtime { get; }

    /// <summary>
    /// Reads input into the runtime and says how much real time this frame covers. False when the host is done
    /// (the window was closed).
    /// </summary>
    bool BeginFrame(out float pRealDelta);

    /// <summary>
    /// Draws what the step left and presents it, or has it presented by the next call (a window hands a frame on whole
    /// and shows it once the next step is done). Nothing to do without a window.
    /// </summary>
    void EndFrame();

    /// <summary>Whether <see cref="SaveScreenshot"/> can write a picture.</summary>
    bool hasPixels { get; }

    /// <summary>Writes a PNG of the last frame drawn. Throws <see cref="IOException"/> when it cannot.</summary>
    void SaveScreenshot(string pPath);
}
