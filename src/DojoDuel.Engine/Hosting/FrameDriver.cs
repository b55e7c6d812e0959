namespace DojoDuel.Engine;

/// <summary>
/// The one frame loop of every host: poll, apply the script's due steps, step the runtime, draw and present; plus
/// the run's limits, the extra second after a script's last step, script failures (exit code 3) and quitting.
/// Tests, the benchmark, the window and the headless run all go through it.
/// </summary>
public sealed class FrameDriver(IFrameHost pHost)
{
    /// <summary>How long a script run goes on after its last step, so that step's effects are seen.</summary>
    public const double ScriptTailSeconds = 1.0;

    public readonly IFrameHost host = pHost;
    public Runtime runtime => host.runtime;

    /// <summary>Frames run through this driver.</summary>
    public int framesRun { get; private set; }

    /// <summary>One frame. False when the host is done or the game asked to quit.</summary>
    public bool Frame() => Frame(null, out _);

    bool Frame(InputScript? pScript, out string? pScriptError)
    {
        pScriptError = null;
        // The script's clicks belong to this game as much as its frame does.
        using var _ = runtime.Enter();
        if (!host.BeginFrame(out float dt)) return false;
        if (runtime.feed is { } feed)
        {
            // A replay plays its own frames: as many as its speed asks for in this one, none while it is paused.
            for (int i = feed.FramesFor(runtime, dt); i > 0 && feed.NextFrame(runtime, out var played); i--) runtime.Step(played);
            runtime.viewerInput?.FrameDone();
            host.EndFrame();
            framesRun++;
            return !runtime.quitRequested;
        }
        if (pScript != null)
        {
            pScriptError = pScript.ApplyDue(runtime, runtime.Time.unscaledTime, host.hasPixels ? host.SaveScreenshot : null);
            if (pScriptError != null) return false;
            // A recording gives each frame the length it had.
            if (pScript.frameDelta is { } recorded) dt = recorded;
        }
        runtime.Step(dt);
        host.EndFrame();
        framesRun++;
        return !runtime.quitRequested;
    }

    /// <summary>Runs <paramref name="pCount"/> frames, or fewer if the game quits first.</summary>
    public void Frames(int pCount)
    {
        for (int i = 0; i < pCount; i++)
            if (!Frame()) break;
    }

    /// <summary>Runs for that many seconds of the runtime's real clock (whole frames).</summary>
    public void Seconds(double pSeconds)
    {
        double end = runtime.Time.unscaledTime + pSeconds - 1e-9;
        while (runtime.Time.unscaledTime < end)
            if (!Frame()) break;
    }

    /// <summary>Runs frames until the condition holds or the bound in real seconds passes. Returns whether it held.</summary>
    public bool Until(Func<bool> pCondition, double pMaxSeconds)
    {
        double end = runtime.Time.unscaledTime + pMaxSeconds;
        while (!pCondition())
        {
            if (runtime.Time.unscaledTime >= end) return false;
            if (!Frame()) return pCondition();
        }
        return true;
    }

    /// <summary>
    /// Runs until the game quits, the host is done, a limit is reached or a script step fails. A script without
    /// limits ends the run <see cref="ScriptTailSeconds"/> after its last step. Returns the process exit code: 0, or
    /// 3 for a script step that could not be done (its line goes to <paramref name="pFailure"/>).
    /// </summary>
    public int Run(RunLimits pLimits, InputScript? pScript = null, Action<string>? pFailure = null)
    {
        int frames = 0;
        double? scriptDoneAt = null;
        var clock = runtime.Time;
        while (!runtime.quitRequested)
        {
            if (pLimits.frames is { } f && frames >= f) break;
            if (pLimits.seconds is { } s && clock.unscaledTime >= s - 1e-9) break;
            if (scriptDoneAt is { } done && clock.unscaledTime - done >= ScriptTailSeconds - 1e-9) break;
            double before = clock.unscaledTime;
            bool more = Frame(pScript, out var error);
            if (error != null)
            {
                pFailure?.Invoke(error);
                return 3;
            }
            frames++;
            if (pScript != null && pScript.finished && pLimits.isOpenEnded) scriptDoneAt ??= before;
            if (!more) break;
        }
        return 0;
    }
}
