namespace DojoDuel.Engine;

/// <summary>
/// A pressable control bound to one operation of the scene (for example "SelectTeam" with argument "1").
/// It needs a <see cref="Graphic"/> on its object to be hit.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>Whether the keyboard and pad focus can land on it (on-screen game controls say no).</summary>
    public bool navigable = true;
    /// <summary>
    /// An on-screen game control: while the pointer holds this button down, the input sees the on-screen input of this
    /// name as held (an attack button, the throw button "TR").
    /// </summary>
    public string? onScreenName;
    public Action? onClick;
    public string operation = "";
    public string? argument;
    public ButtonState state { get; internal set; }
    public Rgba normalTint = Rgba.White;
    public Rgba hoverTint = new(255, 236, 190);
    public Rgba pressedTint = new(200, 180, 140);
    public Rgba disabledTint = new(120, 120, 120, 200);

    protected internal override bool WantsUpdates => false;

    public Graphic? target => gameObject.GetComponent<Graphic>();

    public Rgba CurrentTint => !interactable ? disabledTint : state switch
    {
        ButtonState.Pressed => pressedTint,
        ButtonState.Hover => hoverTint,
        ButtonState.Selected => normalTint, // the focus ring and the scale-up show it
        _ => normalTint,
    };

    public bool Matches(string pOperation, string? pArgument) =>
        operation == pOperation && (argument ?? "") == (pArgument ?? "");

    public string Describe() => argument == null ? operation : $"{operation}({argument})";

    /// <summary>What a completed press does: the bound operation.</summary>
    public void Press()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick?.Invoke();
    }

    public void Bind(string pOperation, Action pAction, string? pArgument = null)
    {
        operation = pOperation;
        argument = pArgument;
        onClick = pAction;
    }
}
