namespace DojoDuel.Characters;

/// <summary>
/// One strike of a weapon, as data in seconds of game time: the wind-up that reads before it lands, the strike window
/// in which its hit volume is live, and the recovery. The animator's state for it is made from these numbers, and
/// what it draws follows them, so a strike lasts the same whatever the frame rate.
/// </summary>
public sealed class MeleeAttack
{
    public required string name { get; init; }
    public bool heavy { get; init; }
    public float windUp { get; init; } = 0.3f;
    public float active { get; init; } = 0.14f;
    public float recovery { get; init; } = 0.3f;
    public int damage { get; init; } = 10;
    public float staminaCost { get; init; } = 12f;
    /// <summary>How far in front of the fighter's centre the strike reaches.</summary>
    public float reach { get; init; } = 1.7f;
    /// <summary>The sweep of the cut across the front, in degrees.</summary>
    public float arc { get; init; } = 110f;
    /// <summary>Distance the fighter steps in while the strike lands.</summary>
    public float lunge { get; init; } = 0.35f;
    public float knockback { get; init; } = 0.35f;
    public int reactionId { get; init; }
    public int recoilId { get; init; }

    public float duration => windUp + active + recovery;
    /// <summary>Normalized time the hit volume goes live.</summary>
    public float strikeStart => windUp / duration;
    /// <summary>Normalized time it goes dark again.</summary>
    public float strikeEnd => (windUp + active) / duration;

    public override string ToString() => name;
}
