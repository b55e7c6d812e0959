namespace DojoDuel.Characters;

/// <summary>
/// A fighter's weapon: its chain of weak strikes, its strong strike and the hit box that carries them, and whether it
/// came through the item system (a throw is refused while the right hand holds one that did).
/// </summary>
public sealed class MeleeWeapon : MeleeAttackObject
{
    public string weaponName = "Weapon";
    /// <summary>The weak strikes in combo order: pressing again near the end of one leads into the next.</summary>
    public MeleeAttack[] weakAttacks = Array.Empty<MeleeAttack>();
    public MeleeAttack? strongAttack;
    /// <summary>The fighter wielding it, while it is wielded.</summary>
    public MeleeManager? owner;
    /// <summary>True from the moment the item system equips it until it is unequipped.</summary>
    public bool isEquipedWeapon;

    /// <summary>The item system equips this weapon (first step of equipping).</summary>
    public void Equip() => isEquipedWeapon = true;

    /// <summary>The item system takes it off again.</summary>
    public void Unequip() => isEquipedWeapon = false;

    public override void OnHit(HitBox pHitBox, Engine.Collider pOther) => owner?.OnWeaponHit(this, pHitBox, pOther);
}
