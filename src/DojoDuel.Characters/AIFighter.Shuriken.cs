namespace DojoDuel.Characters;

/// <summary>
/// AI fighters never throw. Hit by a thrown weapon, one turns its attention to the player's fighter: its detection
/// distances are set around the distance between them, so it reaches the thrower from where it stands, and lets it
/// go again once it is farther than that.
/// </summary>
public partial class AIFighter
{
    /// <summary>The attack name of a thrown weapon's damage: the reaction keys on it, letter case and all.</summary>
    public const string ShurikenAttackName = "Shuriken";
    /// <summary>The tag of the player's fighter, whom a fighter hit by a thrown weapon turns to.</summary>
    public const string PlayerTag = "Player";

    /// <summary>An AI fighter never throws, whatever its configuration.</summary>
    public void ThrowShuriken() { }

    partial void OnDamageTaken(Damage pDamage)
    {
        if (!string.Equals(pDamage.attackName, ShurikenAttackName, StringComparison.Ordinal)) return;
        // Without a player's fighter in the scene there is no one to turn to: the settings stay as they are.
        var player = runtime.Scenes.FindWithTag(PlayerTag);
        if (player == null) return;
        float d = System.Numerics.Vector3.Distance(player.transform.position, transform.position);
        maxDetectDistance = d + 2f;
        minDetectDistance = d + 1f;
        distanceToLostTarget = d + 1f;
    }
}
