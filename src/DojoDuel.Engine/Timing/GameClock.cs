namespace DojoDuel.Engine;

/// <summary>Game time (scaled), real time, the time scale and the fixed physics step.</summary>
public sealed class GameClock
{
    /// <summary>Game time in seconds since start, advancing at the time scale.</summary>
    public double time { get; private set; }
    public float deltaTime { get; private set; }
    /// <summary>Game time when the current round (a match) began; 0 until one is marked.</summary>
    public double roundStart { get; private set; }
    /// <summary>Game time since the current round began: what a round's log lines count in, whatever ran before it.</summary>
    public double roundTime => time - roundStart;

    /// <summary>A round begins now.</summary>
    public void MarkRoundStart() => roundStart = time;
    public double unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>The longest frame the game simulates; a longer stall is cut so nothing jumps.</summary>
    public float maximumDeltaTime = 1f / 3f;
    /// <summary>
    /// The most fixed steps one frame may catch up on; beyond that the rest of the backlog is dropped, so a slow
    /// frame cannot make the next one slower still.
    /// </summary>
    public int maximumFixedStepsPerFrame = 8;
    public int frameCount { get; private set; }

    internal double fixedAccumulator;

    /// <summary>The clock as it stands between two frames.</summary>
    public ClockState Save() => new(time, unscaledTime, roundStart, fixedAccumulator, deltaTime, unscaledDeltaTime, timeScale, frameCount);

    /// <summary>Puts the clock where <see cref="Save"/> found it (a replay starts its match at the time it began).</summary>
    public void Restore(ClockState pState)
    {
        time = pState.time;
        unscaledTime = pState.unscaledTime;
        roundStart = pState.roundStart;
        fixedAccumulator = pState.fixedAccumulator;
        deltaTime = pState.deltaTime;
        unscaledDeltaTime = pState.unscaledDeltaTime;
        timeScale = pState.timeScale;
        frameCount = pState.frameCount;
    }

    /// <summary>
    /// How far game time has gone past the last fixed step, as a fraction of a step (0 to 1): what moves in fixed steps
    /// is drawn that far along towards where it goes next.
    /// </summary>
    public float fixedInterpolation => fixedDeltaTime > 0f ? (float)Math.Clamp(fixedAccumulator / fixedDeltaTime, 0.0, 1.0) : 0f;

    internal void Advance(float pRealDelta)
    {
        if (pRealDelta < 0f || float.IsNaN(pRealDelta)) pRealDelta = 0f;
        unscaledDeltaTime = pRealDelta;
        unscaledTime += pRealDelta;
        float scale = timeScale < 0f ? 0f : timeScale;
        deltaTime = MathF.Min(pRealDelta, maximumDeltaTime) * scale;
        time += deltaTime;
        fixedAccumulator += deltaTime;
        frameCount++;
    }
}
