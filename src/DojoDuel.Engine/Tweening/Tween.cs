namespace DojoDuel.Engine;

/// <summary>A running move of one object along one world axis, then an operation called by name on that object.</summary>
public sealed class Tween
{
    internal GameObject target = null!;
    internal Axis axis;
    internal float from, to, duration, elapsed;
    internal Ease ease;
    internal string? onComplete;

    public bool isDone { get; internal set; }
    public GameObject Target => target;
    public float From => from;
    public float To => to;

    public static float Evaluate(Ease pEase, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return pEase switch
        {
            Ease.Linear => t,
            Ease.InOutSine => 0.5f - 0.5f * MathF.Cos(MathF.PI * t),
            _ => 1f - (1f - t) * (1f - t) * (1f - t),
        };
    }
}
