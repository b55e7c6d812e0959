namespace DojoDuel.Characters;

/// <summary>A body part never throws.</summary>
public sealed partial class RagdollCollisionRelay
{
    public void ThrowShuriken() { }
}
