namespace DojoDuel.Characters;

/// <summary>
/// One hit's damage record: how much, which hit and recoil reactions it asks for, whether it ignores defence or
/// throws the body about, and the attack's name. A value type: handing one around allocates nothing.
/// </summary>
public struct Damage
{
    public int damageValue;
    public int reactionId;
    public int recoilId;
    public bool ignoreDefense;
    public bool activeRagdoll;
    public string attackName;
    /// <summary>Stamina a blocker loses when this is blocked.</summary>
    public float staminaBlockCost;
    /// <summary>How far the hit pushes its target back, in units.</summary>
    public float knockback;
    /// <summary>A heavy blow: a longer stagger, a stronger hit-stop and a shake of the camera.</summary>
    public bool heavy;
    /// <summary>Who dealt it (null for damage from nowhere in particular).</summary>
    public Character? sender;
    /// <summary>Where it landed, for sparks.</summary>
    public System.Numerics.Vector3 hitPoint;

    public Damage(int pValue, string pAttackName)
    {
        damageValue = pValue;
        attackName = pAttackName;
        reactionId = 0;
        recoilId = 0;
        ignoreDefense = false;
        activeRagdoll = false;
        staminaBlockCost = 8f;
        knockback = 0.4f;
        heavy = false;
        sender = null;
        hitPoint = default;
    }

    public override readonly string ToString() => $"{attackName} {damageValue}";
}
