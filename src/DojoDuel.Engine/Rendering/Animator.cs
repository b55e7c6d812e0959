namespace DojoDuel.Engine;

/// <summary>Named boolean and trigger parameters that scene content turns into motion.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    protected internal override bool WantsUpdates => false;

    public void SetBool(string pName, bool pValue) => bools[pName] = pValue;
    public bool GetBool(string pName) => bools.TryGetValue(pName, out var v) && v;
    public void SetTrigger(string pName) => triggers.Add(pName);
    public void ResetTrigger(string pName) => triggers.Remove(pName);

    /// <summary>Reads and clears a trigger.</summary>
    public bool ConsumeTrigger(string pName) => triggers.Remove(pName);
}
