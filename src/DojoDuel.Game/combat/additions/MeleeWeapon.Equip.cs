namespace DojoDuel.Characters;

/// <summary>Whether the weapon came through the item system: a throw is refused while the right hand holds one that did.</summary>
public sealed partial class MeleeWeapon
{
    /// <summary>True from the moment the item system equips it until it is unequipped.</summary>
    public bool isEquipedWeapon;

    partial void OnEquip() => isEquipedWeapon = true;

    partial void OnUnequip() => isEquipedWeapon = false;
}
