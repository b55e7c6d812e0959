namespace DojoDuel.Characters;

/// <summary>
/// What the scene does to make a fight read and feel: sounds, sparks, trails, camera shake. The character layer says
/// what happened; the game decides how it looks and sounds.
/// </summary>
public interface ICombatEffects
{
    /// <summary>A strike's hit volume has just gone live: the swing.</summary>
    void OnSwing(Character pAttacker, MeleeAttack pAttack);

    /// <summary>A blow landed on <paramref name="pTarget"/> (after its health changed).</summary>
    void OnHit(Character pTarget, in Damage pDamage);

    /// <summary>A blow met a raised guard.</summary>
    void OnBlock(Character pBlocker, in Damage pDamage);

    void OnRoll(Character pRoller);

    void OnDeath(Character pFighter);

    /// <summary>How strongly blows hold the fighters still: 0 not at all, 1 as the blows were made.</summary>
    float hitStopScale => 1f;
}
