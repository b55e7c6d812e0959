using DojoDuel.Engine;

namespace DojoDuel.Headless;

/// <summary>
/// Runs the game without a window or sound on a virtual clock: every frame is exactly 1/60 s of real time,
/// and frames run as fast as the CPU allows. Only the clock differs from the window; the loop is the
/// <see cref="FrameDriver"/>'s.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(Runtime pRuntime)
    {
        runtime = pRuntime;
        driver = new FrameDriver(this);
    }

    public Runtime runtime { get; }
    public readonly FrameDriver driver;

    public bool hasPixels => false;

    public bool BeginFrame(out float pRealDelta)
    {
        pRealDelta = FrameSeconds;
        return true;
    }

    public void EndFrame() { }

    public void SaveScreenshot(string pPath) => throw new IOException("a headless run has no pixels");

    /// <summary>Runs one frame on the virtual clock.</summary>
    public void Frame() => driver.Frame();

    public void Frames(int pCount) => driver.Frames(pCount);

    /// <summary>Runs for that many simulated seconds (rounded to whole frames).</summary>
    public void Seconds(double pSeconds) => driver.Frames((int)Math.Ceiling(pSeconds / FrameSeconds - 1e-6));

    /// <summary>Runs frames until the condition holds; false when it did not within the bound (simulated seconds).</summary>
    public bool Until(Func<bool> pCondition, double pMaxSeconds = 30) => driver.Until(pCondition, pMaxSeconds);
}
