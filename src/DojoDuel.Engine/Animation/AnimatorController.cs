namespace DojoDuel.Engine;

/// <summary>
/// The states of an animator and the transitions between them, including those that can be taken from any state.
/// Built once per kind of character and shared by every copy.
/// </summary>
public sealed class AnimatorController(string pName)
{
    public readonly string name = pName;
    public readonly List<AnimatorState> states = new(16);
    /// <summary>Transitions checked before the current state's own, from whatever state it is.</summary>
    public readonly List<AnimatorTransition> anyState = new(4);
    public AnimatorState? entry;

    public AnimatorState Add(string pName, float pDuration, bool pLoop)
    {
        var s = new AnimatorState(pName, pDuration, pLoop);
        states.Add(s);
        entry ??= s;
        return s;
    }

    public AnimatorTransition FromAny(AnimatorState pTo, float pCrossFade = 0.1f)
    {
        var t = new AnimatorTransition(pTo) { crossFade = pCrossFade };
        anyState.Add(t);
        return t;
    }

    public AnimatorState? Find(string pName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == pName) return states[i];
        return null;
    }
}
