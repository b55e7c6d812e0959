using DojoDuel.Engine;

namespace DojoDuel.Headless;

/// <summary>
/// Runs the game without a window or sound on a virtual clock: every frame is exactly 1/60 s of real time,
/// and frames run as fast as the CPU allows.
/// </summary>
public sealed class HeadlessHost(Runtime pRuntime)
{
    public const float FrameSeconds = 1f / 60f;

    public readonly Runtime runtime = pRuntime;

    /// <summary>Runs one frame on the virtual clock.</summary>
    public void Frame() => runtime.Step(FrameSeconds);

    public void Frames(int pCount)
    {
        for (int i = 0; i < pCount && !runtime.quitRequested; i++) Frame();
    }

    /// <summary>Runs for that many simulated seconds (rounded to whole frames).</summary>
    public void Seconds(double pSeconds) => Frames((int)Math.Ceiling(pSeconds / FrameSeconds - 1e-6));

    /// <summary>
    /// Runs until the game quits, the script fails, or a limit is reached. With neither limit nor script the
    /// run ends when the game quits; a script alone ends the run one second after its last step, so that
    /// step's effects are seen. Returns the process exit code (0, or 3 for a script step that failed).
    /// </summary>
    public int Run(int? pFrames, double? pSeconds, InputScript? pScript, Action<string>? pFailure)
    {
        int frames = 0;
        double? scriptDoneAt = null;
        while (!runtime.quitRequested)
        {
            if (pFrames is { } f && frames >= f) break;
            if (pSeconds is { } s && runtime.Time.unscaledTime >= s - 1e-9) break;
            if (pScript != null)
            {
                var error = pScript.ApplyDue(runtime, runtime.Time.unscaledTime, null);
                if (error != null)
                {
                    pFailure?.Invoke(error);
                    return 3;
                }
                if (pScript.finished && pFrames == null && pSeconds == null)
                {
                    scriptDoneAt ??= runtime.Time.unscaledTime;
                    if (runtime.Time.unscaledTime - scriptDoneAt >= 1.0) break;
                }
            }
            Frame();
            frames++;
        }
        return 0;
    }
}
