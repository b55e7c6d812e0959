namespace DojoDuel.Game;

/// <summary>
/// What the bought levels of the user's fighter do in a match, besides health: each level is measured from its
/// default, so a fresh install plays exactly as the fighters are tuned (every factor 1), and at 100 % none is more than
/// 1.6 times its default. Attack and weapon attack share the damage dealt; defence divides the damage taken; weapon
/// stamina divides the stamina a strike costs; skill divides the recovery after a strike.
/// </summary>
public readonly record struct LevelFactors(float damageDealt, float damageTaken, float staminaCost, float recovery)
{
    public const float MostGain = 1.6f;

    /// <summary>Factors from the levels as saved (0 to 1).</summary>
    public static LevelFactors From(float attack, float weaponAttack, float defence, float skill, float weaponStamina)
    {
        float gain = MostGain - 1f;
        // Half of the most gain from each of the two attack levels: both at 100 % reach 1.6 together.
        float dealt = 1f + gain * 0.5f * Above(attack, GameContants.Default_Player_Attack)
            + gain * 0.5f * Above(weaponAttack, GameContants.Default_Player_Weapon_Attack);
        float guard = 1f + gain * Above(defence, GameContants.Default_Player_Defence);
        float breath = 1f + gain * Above(weaponStamina, GameContants.Default_Player_Weapon_Stamina);
        float sure = 1f + gain * Above(skill, GameContants.Default_Player_Skill);
        return new LevelFactors(dealt, 1f / guard, 1f / breath, 1f / sure);
    }

    /// <summary>How far a level lies from its default towards 100 % (1) or towards 0 (-1).</summary>
    static float Above(float pLevel, float pDefault)
    {
        pLevel = Math.Clamp(float.IsFinite(pLevel) ? pLevel : pDefault, 0f, 1f);
        return pLevel >= pDefault ? (pLevel - pDefault) / (1f - pDefault) : (pLevel - pDefault) / pDefault * 0.5f;
    }

    /// <summary>The levels of a fighter slot, read from the session's store now.</summary>
    public static LevelFactors ForSlot(GameSession pSession, int pSlot) => From(
        pSession.GetLevel(GameContants.PlayPrefNames.PLAYER_ATTACK, pSlot),
        pSession.GetLevel(GameContants.PlayPrefNames.PLAYER_WEAPON_ATTACK, pSlot),
        pSession.GetLevel(GameContants.PlayPrefNames.PLAYER_DEFENCE, pSlot),
        pSession.GetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, pSlot),
        pSession.GetLevel(GameContants.PlayPrefNames.PLAYER_WEAPON_STAMINA, pSlot));
}
