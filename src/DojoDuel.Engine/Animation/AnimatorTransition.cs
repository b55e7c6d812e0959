namespace DojoDuel.Engine;

/// <summary>
/// A way out of a state: taken when its trigger is set (and then consumed), or its bool parameter has the wanted
/// value, or (with neither) when the state has played to <see cref="exitTime"/>. A transition with a trigger or a
/// bool may wait for <see cref="minTime"/> (a combo window, for example).
/// </summary>
public sealed class AnimatorTransition(AnimatorState pTo)
{
    public readonly AnimatorState to = pTo;
    public string? trigger;
    public string? boolName;
    public bool boolValue = true;
    /// <summary>Normalized time the state must have reached before this transition can be taken.</summary>
    public float minTime;
    /// <summary>Normalized time at which a transition without trigger or bool is taken.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds over which the new state fades in.</summary>
    public float crossFade = 0.1f;
    /// <summary>Whether a transition into the state it comes from restarts it.</summary>
    public bool canRestart;

    public bool isExit => trigger == null && boolName == null;
}
