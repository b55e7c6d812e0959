namespace DojoDuel.Engine;

/// <summary>A component that answers operations called on its object by name (tween completions, scene events).</summary>
public interface IMessageTarget
{
    /// <summary>Runs the named operation if this component has it; returns whether it did.</summary>
    bool OnMessage(string pOperation);
}
