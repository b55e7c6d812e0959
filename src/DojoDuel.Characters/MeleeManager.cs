using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// Runs a fighter's strikes: pays their stamina when one starts, brings the right-hand weapon's hit box to life for
/// the strike window only, sweeps it across the front of the fighter through the cut, and turns what it touches into
/// blows (each fighter at most once a strike).
/// </summary>
public sealed class MeleeManager : Component, IAnimationEventReceiver
{
    /// <summary>The weapon in the right hand.</summary>
    public MeleeWeapon? rightWeapon;
    /// <summary>The object the hit volume sits on; it is turned through each cut. A child of the fighter.</summary>
    public Transform? hitVolume;
    /// <summary>Height of the cut above the fighter's feet.</summary>
    public float strikeHeight = 1.1f;

    Character? character_;
    /// <summary>The fighter wielding the weapons (looked up on first use, whatever order the parts were added in).</summary>
    public Character? character => character_ ??= GetComponent<Character>();
    /// <summary>The strike under way, from its first frame to its last.</summary>
    public MeleeAttack? currentAttack { get; private set; }
    /// <summary>Inside the strike window: the hit volume is live.</summary>
    public bool isStriking { get; private set; }
    /// <summary>Strikes that have landed on someone, since the fight began.</summary>
    public int landed { get; private set; }

    readonly List<Character> struck = new(4);

    protected override void Awake()
    {
        if (rightWeapon != null) rightWeapon.owner = this;
    }

    /// <summary>The stamina the next weak strike costs: what a throw must leave room for.</summary>
    public float GetAttackStaminaCost()
    {
        var w = rightWeapon;
        if (w == null || w.weakAttacks.Length == 0) return 0f;
        return w.weakAttacks[0].staminaCost * (character?.staminaCostFactor ?? 1f);
    }

    public float StaminaCostOf(MeleeAttack? pAttack) => pAttack == null ? 0f : pAttack.staminaCost * (character?.staminaCostFactor ?? 1f);

    public void OnStateEnter(AnimatorState pState)
    {
        EndStrike();
        currentAttack = pState.userData as MeleeAttack;
        if (currentAttack == null) return;
        struck.Clear();
        character?.SpendStamina(StaminaCostOf(currentAttack));
        Aim(0f);
    }

    public void OnAnimationEvent(AnimatorState pState, string pEvent)
    {
        if (currentAttack == null || pState.userData != currentAttack) return;
        if (pEvent == CharacterStates.HitStart)
        {
            isStriking = true;
            SetLive(true);
            if (character != null) character.effects?.OnSwing(character, currentAttack);
        }
        else if (pEvent == CharacterStates.HitEnd)
        {
            isStriking = false;
            SetLive(false);
            if (struck.Count == 0 && character != null) character.tally.strikesMissed++;
        }
    }

    /// <summary>Ends whatever strike is under way: the hit volume goes dark at once.</summary>
    public void EndStrike()
    {
        isStriking = false;
        SetLive(false);
        currentAttack = null;
    }

    void SetLive(bool pLive)
    {
        var w = rightWeapon;
        if (w == null) return;
        for (int i = 0; i < w.hitBoxes.Count; i++) w.hitBoxes[i].SetLive(pLive);
    }

    protected override void FixedUpdate()
    {
        if (!isStriking || currentAttack == null || character?.animator == null) return;
        var a = currentAttack;
        float u = character.animator.normalizedTime;
        float k = Math.Clamp((u - a.strikeStart) / MathF.Max(1e-4f, a.strikeEnd - a.strikeStart), 0f, 1f);
        Aim(k);
    }

    /// <summary>Turns the hit volume to a point of the cut: from the right of the front (0) to the left (1).</summary>
    void Aim(float pProgress)
    {
        if (hitVolume == null || currentAttack == null) return;
        // The volume runs from just in front of the chest out to the strike's reach.
        if (hitVolume.gameObject.GetComponent<CapsuleCollider>() is { } blade)
        {
            const float from = 0.2f;
            blade.center = new Vector3(0f, (from + currentAttack.reach) * 0.5f, 0f);
            blade.height = MathF.Max(blade.radius * 2f, currentAttack.reach - from);
        }
        float yaw = (0.5f - pProgress) * currentAttack.arc;
        // The volume's own length runs along its up axis; tipped forward, it points the way the fighter faces.
        hitVolume.localPosition = new Vector3(0f, strikeHeight, 0f);
        hitVolume.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, -yaw * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    }

    /// <summary>The weapon's live hit box touched <paramref name="pOther"/>.</summary>
    internal void OnWeaponHit(MeleeWeapon pWeapon, HitBox pHitBox, Collider pOther)
    {
        var me = character;
        var a = currentAttack;
        if (me == null || a == null || !isStriking || me.isDead) return;
        var target = pOther.gameObject.GetComponent<IMeleeFighter>();
        var body = target?.character;
        if (target == null || body == null || body == me || body.isDead || !me.IsHostile(body)) return;
        if (struck.Contains(body)) return;
        struck.Add(body);
        landed++;
        var d = pWeapon.damage;
        d.damageValue = (int)MathF.Round(a.damage * me.damageDealtFactor);
        d.attackName = a.name;
        d.heavy = a.heavy;
        d.knockback = a.knockback;
        d.reactionId = a.reactionId;
        d.recoilId = a.recoilId;
        d.sender = me;
        d.staminaBlockCost = a.heavy ? 22f : 9f;
        // Sparks where the blade meets the body: the point of it nearest the far part of the cut.
        d.hitPoint = pOther.ClosestPoint(pHitBox.transform.position + pHitBox.transform.up * (a.reach * 0.7f));
        target.OnReceiveAttack(d, me.meleeFighter);
    }
}
