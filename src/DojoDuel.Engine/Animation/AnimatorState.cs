namespace DojoDuel.Engine;

/// <summary>
/// One state of an animator: how long it lasts at normal speed, whether it loops, its events and its transitions.
/// <see cref="tag"/> is for the content that turns states into motion (a pose number).
/// </summary>
public sealed class AnimatorState(string pName, float pDuration, bool pLoop)
{
    public readonly string name = pName;
    public float duration = MathF.Max(0.01f, pDuration);
    public readonly bool loop = pLoop;
    public float speed = 1f;
    public int tag;
    /// <summary>Free slot for the content (an attack's data, for example).</summary>
    public object? userData;
    public readonly List<AnimationEvent> events = new(2);
    public readonly List<AnimatorTransition> transitions = new(4);

    public AnimatorState On(float pNormalizedTime, string pEvent)
    {
        events.Add(new AnimationEvent(pNormalizedTime, pEvent));
        return this;
    }

    public AnimatorTransition To(AnimatorState pTo, float pCrossFade = 0.1f)
    {
        var t = new AnimatorTransition(pTo) { crossFade = pCrossFade };
        transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}
