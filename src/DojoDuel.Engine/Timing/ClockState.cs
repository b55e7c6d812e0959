namespace DojoDuel.Engine;

/// <summary>Everything the clock holds at a frame's edge: enough to go on from there exactly as it did.</summary>
public readonly record struct ClockState(
    double time, double unscaledTime, double roundStart, double fixedAccumulator,
    float deltaTime, float unscaledDeltaTime, float timeScale, int frameCount);
