namespace DojoDuel.Characters;

/// <summary>
/// A fighter's weapon: its chain of weak strikes, its strong strike and the hit box that carries them. The game adds
/// the flag that says whether it came through the item system.
/// </summary>
public sealed partial class MeleeWeapon : MeleeAttackObject
{
    public string weaponName = "Weapon";
    /// <summary>The weak strikes in combo order: pressing again near the end of one leads into the next.</summary>
    public MeleeAttack[] weakAttacks = Array.Empty<MeleeAttack>();
    public MeleeAttack? strongAttack;
    /// <summary>The fighter wielding it, while it is wielded.</summary>
    public MeleeManager? owner;

    /// <summary>The item system equips this weapon (first step of equipping).</summary>
    public void Equip() => OnEquip();

    /// <summary>The item system takes it off again.</summary>
    public void Unequip() => OnUnequip();

    partial void OnEquip();
    partial void OnUnequip();

    public override void OnHit(HitBox pHitBox, Engine.Collider pOther) => owner?.OnWeaponHit(this, pHitBox, pOther);
}
