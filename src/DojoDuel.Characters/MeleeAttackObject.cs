namespace DojoDuel.Characters;

/// <summary>
/// Something that deals damage through its hit boxes: a melee weapon, a thrown weapon. It holds the damage record its
/// hits deliver and hears from its hit boxes when one touches something.
/// </summary>
public class MeleeAttackObject : Engine.Component
{
    public Damage damage = new(10, "Attack");
    public readonly List<HitBox> hitBoxes = new(2);

    protected override bool WantsUpdates => false;

    /// <summary>A live hit box of this object was entered by <paramref name="pOther"/>.</summary>
    public virtual void OnHit(HitBox pHitBox, Engine.Collider pOther) { }
}
