namespace DojoDuel.Engine;

/// <summary>A named moment in a state, at a fraction of its length (0 to 1): "HitStart", "Release".</summary>
public readonly record struct AnimationEvent(float normalizedTime, string name);
