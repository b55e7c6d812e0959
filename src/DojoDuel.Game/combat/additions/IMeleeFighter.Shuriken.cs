namespace DojoDuel.Characters;

/// <summary>The throw, on everything a weapon can meet: only the player's melee input really throws.</summary>
public partial interface IMeleeFighter
{
    void ThrowShuriken();
}
