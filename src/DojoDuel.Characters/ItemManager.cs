using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The item system: equips a weapon into the right hand (and takes it off again), locking the fighter's input for
/// the moment it takes to draw or sheathe it.
/// </summary>
public sealed class ItemManager : Component
{
    public MeleeManager? meleeManager;
    /// <summary>Seconds drawing or sheathing a weapon takes.</summary>
    public float equipTime = 0.4f;
    /// <summary>The input is locked while a weapon is being drawn or sheathed.</summary>
    public bool lockInput { get; private set; }

    MeleeWeapon? carried;
    WaitSeconds? equipping;

    protected override void Awake() => meleeManager ??= GetComponent<MeleeManager>();

    /// <summary>Puts <paramref name="pWeapon"/> in the right hand through the item system.</summary>
    public void EquipWeapon(MeleeWeapon pWeapon)
    {
        if (meleeManager == null) return;
        pWeapon.Equip();
        carried ??= meleeManager.rightWeapon;
        meleeManager.rightWeapon = pWeapon;
        pWeapon.owner = meleeManager;
        StartCoroutine(Lock());
    }

    /// <summary>Takes the equipped weapon off; the fighter's own weapon is back in hand.</summary>
    public void UnequipWeapon()
    {
        if (meleeManager?.rightWeapon is not { } w) return;
        w.Unequip();
        if (carried != null && carried != w)
        {
            meleeManager.rightWeapon = carried;
            carried = null;
        }
        StartCoroutine(Lock());
    }

    System.Collections.IEnumerator Lock()
    {
        lockInput = true;
        yield return equipping ??= new WaitSeconds(equipTime);
        lockInput = false;
    }
}
