namespace DojoDuel.Characters;

/// <summary>
/// What a weapon talks to when it meets a fighter: the melee input of the player's fighter, an AI fighter, or a
/// body part's relay.
/// </summary>
public interface IMeleeFighter
{
    /// <summary>The fighter this belongs to.</summary>
    Character character { get; }

    /// <summary>This fighter's own attack was blocked: play the recoil.</summary>
    void OnRecoil(int pRecoilId);

    /// <summary>The throw, on everything a weapon can meet: only the player's melee input really throws.</summary>
    void ThrowShuriken();

    /// <summary>An attack reached this fighter (it may still be blocked or dodged).</summary>
    void OnReceiveAttack(Damage pDamage, IMeleeFighter? pAttacker);
}
