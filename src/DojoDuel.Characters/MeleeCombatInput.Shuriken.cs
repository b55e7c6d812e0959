using System.Collections;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The player's throw. Once a handled input frame, after the strikes and the guard: with 1.25 s of handled input time
/// since the last throw, a fresh press of the throw input, stamina enough for a strike, and no right-hand weapon that
/// came through the item system, a throw starts (the animator's "Shuriken" trigger, its "IsShurikenThrow" bool) and
/// half a second later a copy of the thrown weapon leaves the fighter's hand along its facing. A press before the
/// cooldown is neither remembered nor queued; a throw costs no stamina.
/// </summary>
public sealed partial class MeleeCombatInput
{
    /// <summary>Handled input time a throw waits for after the last one.</summary>
    public const float ShurikenCooldown = 1.25f;
    /// <summary>Past this, the cooldown timer starts again from zero.</summary>
    public const float ShurikenTimerWrap = 100f;
    /// <summary>The animator's bool set at every throw.</summary>
    public const string IsShurikenThrowBool = "IsShurikenThrow";

    /// <summary>Set when a throw starts; cleared in every handled frame in which the melee conditions fail.</summary>
    public bool isShurikenThrow;
    /// <summary>The throw: the 1 key, the right trigger, the on-screen star button.</summary>
    public InputBinding shurikenInput = new("Throw", "Alpha1", false, "TR", true, "TR");
    /// <summary>Game time of handled input frames since the last throw.</summary>
    public float shurikenTimeDelay;
    /// <summary>The thrown weapon; a copy is made for each throw.</summary>
    public ObjectTemplate? shuriken;
    /// <summary>Where each copy is made: a point on the fighter's hand.</summary>
    public Transform? shurikenStartPosition;
    readonly WaitSeconds throwingDelay = new(0.5f);
    bool reportedMissing;

    /// <summary>The throw check of a handled input frame.</summary>
    public void ThrowShuriken()
    {
        var animator = player?.animator;
        if (animator == null || meleeManager == null) return;
        if (shurikenTimeDelay >= ShurikenCooldown
            && runtime.Input.GetButtonDown(shurikenInput)
            && player!.currentStamina - meleeManager.GetAttackStaminaCost() >= 0f
            && (meleeManager.rightWeapon == null || !meleeManager.rightWeapon.isEquipedWeapon))
        {
            shurikenTimeDelay = 0f;
            isShurikenThrow = true;
            animator.SetTrigger(CharacterStates.Shuriken);
            animator.SetBool(IsShurikenThrowBool, isShurikenThrow);
            StartCoroutine(ThrowShurikenToEnemy());
        }
        if (shurikenTimeDelay > ShurikenTimerWrap) shurikenTimeDelay = 0f;
        shurikenTimeDelay += runtime.Time.deltaTime;
    }

    IEnumerator ThrowShurikenToEnemy()
    {
        yield return throwingDelay;
        if (shuriken == null || shurikenStartPosition == null)
        {
            // A fighter without a thrown weapon (or a hand to throw it from) goes through the motion and nothing flies.
            if (!reportedMissing) runtime.Log.Log($"{gameObject.name}: no thrown weapon to throw; the throw is only a gesture");
            reportedMissing = true;
            yield break;
        }
        shuriken.Instantiate(runtime, shurikenStartPosition.position, transform.localRotation);
    }
}
