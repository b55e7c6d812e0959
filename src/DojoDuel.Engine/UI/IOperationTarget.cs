namespace DojoDuel.Engine;

/// <summary>
/// A component on a canvas that answers an operation pressed by name (a script's or a test's click) while its canvas
/// shows, also when the button for it is not in view: a control on a page of an overlay that another page covers.
/// </summary>
public interface IOperationTarget
{
    /// <summary>Does the operation if this component has it and can do it now; returns whether it did.</summary>
    bool Operate(string pOperation, string? pArgument);
}
