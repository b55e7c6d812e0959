namespace DojoDuel.Characters;

/// <summary>A thrown weapon's hit box is live from the moment it starts, for its whole flight.</summary>
public sealed partial class HitBox
{
    public bool isShuriken;

    partial void OnPrepared()
    {
        if (isShuriken && trigger != null) trigger.enabled = true;
    }
}
