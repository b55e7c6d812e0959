using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// A computer-controlled fighter: its target sensor finds the fighters it hunts, its detection distances decide
/// whom it takes on and when it lets them go, and its brain fights. Its damage handling has the early exits of a
/// trained fighter (rolling, already down, not animated, or dodging by its roll chance) before the blow counts.
/// Its reaction to a thrown weapon is in AIFighter.Shuriken.cs.
/// </summary>
public partial class AIFighter : Character, IMeleeFighter
{
    public TargetSensor? sensor;
    /// <summary>Seen within this distance, when in front of it.</summary>
    public float maxDetectDistance = 10f;
    /// <summary>Felt within this distance, wherever it looks.</summary>
    public float minDetectDistance = 3.5f;
    /// <summary>A target farther than this is let go.</summary>
    public float distanceToLostTarget = 15f;
    /// <summary>Width of its view, in degrees.</summary>
    public float fieldOfView = 150f;
    /// <summary>Chance that it rolls out of a blow instead of taking it.</summary>
    public float rollChance = 0.12f;
    /// <summary>Off: it stands its ground and does nothing (a training dummy, or a fighter not yet released).</summary>
    public bool aiEnabled = true;
    public FighterBrain brain = new();
    /// <summary>
    /// Places it makes for first, in order, before it looks for anyone to fight (a fighter led out through a gate, or
    /// stepping up in a queue); each is dropped when reached, or after <see cref="routeTimeout"/> seconds of trying.
    /// </summary>
    public readonly Queue<Vector3> route = new(2);
    public float routeTimeout = 3f;
    float routeTime;

    /// <summary>Kept out of the fight for now (its sensor's trigger is off): nobody should pick it as a target.</summary>
    public bool isWaiting => sensor != null && !sensor.triggerEnabled;

    /// <summary>The fighter it fights now; every fighter knows how many hunt it, so a crowd spreads over its rivals.</summary>
    public Character? currentTarget
    {
        get => target;
        protected set
        {
            if (target == value) return;
            if (target != null) target.huntedBy = Math.Max(0, target.huntedBy - 1);
            target = value;
            if (value != null) value.huntedBy++;
        }
    }
    Character? target;

    /// <summary>Metres a rival counts as farther off for each other fighter already hunting it.</summary>
    public float crowdPenalty = 3f;
    /// <summary>How close it lets anyone but its target come before it steps away.</summary>
    public float personalRoom = 1.5f;
    float lookAgain;
    int separationWait;
    Vector3 separation;
    readonly List<Collider> around = new(12);

    public override IMeleeFighter meleeFighter => this;
    public Character character => this;

    protected override void Awake()
    {
        base.Awake();
        sensor ??= GetComponent<TargetSensor>();
    }

    /// <summary>
    /// The fighter it should fight now: kept while in reach of its loss distance, else the best newcomer, the nearest
    /// counting those that others already hunt as farther off. Now and then it looks again, and leaves a target that
    /// others crowd for one nobody has taken.
    /// </summary>
    protected virtual Character? ChooseTarget()
    {
        var t = currentTarget;
        if (t != null && (t.isDead || t.isDestroyed || Distance(t) > distanceToLostTarget || sensor == null || !sensor.enabled || !sensor.triggerEnabled))
            t = null;
        lookAgain -= runtime.Time.fixedDeltaTime;
        if (t != null && (t.huntedBy < 2 || lookAgain > 0f)) return t;
        lookAgain = 1.5f;
        if (sensor == null || !sensor.isActiveAndEnabled) return t;
        sensor.radius = MathF.Max(maxDetectDistance, minDetectDistance);
        Character? best = null;
        float bestScore = float.MaxValue;
        var list = sensor.targetsInArea;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isDead || c.isDestroyed || !IsHostile(c)) continue;
            float d = Distance(c);
            bool felt = d <= minDetectDistance;
            bool seen = d <= maxDetectDistance && Faces(c.transform.position, fieldOfView * 0.5f);
            if (!felt && !seen && c != t) continue;
            int others = c.huntedBy - (c == currentTarget ? 1 : 0);
            // The one it has is kept unless another is clearly better.
            float score = d + crowdPenalty * others - (c == t ? 1f : 0f);
            if (score < bestScore) { best = c; bestScore = score; }
        }
        return best ?? t;
    }

    /// <summary>A step away from anyone but its target standing too close: a crowd never stands inside itself.</summary>
    Vector3 Separation(Character? pTarget)
    {
        if (--separationWait > 0) return separation;
        separationWait = 3;
        separation = Vector3.Zero;
        var at = transform.position;
        runtime.Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), personalRoom + 0.5f, around, sensor?.layerMask ?? ~0, false);
        for (int i = 0; i < around.Count; i++)
        {
            var c = around[i].gameObject.GetComponent<Character>();
            if (c == null || c == this || c == pTarget || c.isDead) continue;
            var away = at - c.transform.position;
            away.Y = 0f;
            float d = away.Length();
            if (d >= personalRoom) continue;
            away = d > 1e-3f ? away / d : new Vector3(1f, 0f, 0f);
            separation += away * (1f - d / personalRoom) * 1.5f;
        }
        return separation;
    }

    protected float Distance(Character c)
    {
        var d = c.transform.position - transform.position;
        d.Y = 0f;
        return d.Length();
    }

    protected override void Think(float pDeltaTime)
    {
        if (!aiEnabled || isDead)
        {
            SetMove(Vector3.Zero, false);
            animator?.SetBool(CharacterStates.IsBlocking, false);
            return;
        }
        if (FollowRoute(pDeltaTime)) return;
        var target = ChooseTarget();
        if (target != currentTarget)
        {
            brain.Release();
            currentTarget = target;
        }
        lookTarget = target;
        Steer(target, pDeltaTime);
    }

    /// <summary>Heads for the next place of <see cref="route"/>, if any; false when there is nowhere left to go.</summary>
    bool FollowRoute(float pDeltaTime)
    {
        while (route.Count > 0)
        {
            var d = route.Peek() - transform.position;
            d.Y = 0f;
            float dist = d.Length();
            routeTime += pDeltaTime;
            if (dist > 0.3f && routeTime <= routeTimeout && float.IsFinite(dist))
            {
                if (currentTarget != null) { brain.Release(); currentTarget = null; }
                lookTarget = null;
                animator?.SetBool(CharacterStates.IsBlocking, false);
                // Runs while far, slows as it arrives so it stops on the spot.
                SetMove(d / dist * Math.Clamp(dist * 1.5f, 0.25f, 1f), dist > 1.2f);
                return true;
            }
            route.Dequeue();
            routeTime = 0f;
        }
        return false;
    }

    /// <summary>Runs the brain against <paramref name="pTarget"/> and does what it says.</summary>
    protected void Steer(Character? pTarget, float pDeltaTime)
    {
        brain.Think(this, pTarget, pDeltaTime, runtime.Random, out var o);
        if (pTarget != null && !isAttacking) o.move += Separation(pTarget);
        SetMove(o.move, o.run);
        animator?.SetBool(CharacterStates.IsBlocking, o.block);
        if (o.roll) TryRoll(o.rollDirection);
        if (animator == null || meleeManager == null) return;
        if (o.strong) animator.SetTrigger(CharacterStates.StrongAttackTrigger);
        else if (o.weak) animator.SetTrigger(CharacterStates.WeakAttackTrigger);
    }

    /// <summary>
    /// The damage handling: no effect while rolling, at or below 0 health, or with the animator off; a blow that does
    /// not ignore defence may be rolled out of by the roll chance (when the body can move); then the damage, the
    /// reaction, and the listeners.
    /// </summary>
    public override void TakeDamage(Damage pDamage, bool pHitReaction = true)
    {
        if (isRolling || currentHealth <= 0f || animator == null || !animator.enabled) return;
        if (!pDamage.ignoreDefense && !lockMovement && runtime.Random.value < rollChance)
        {
            var away = pDamage.sender != null ? transform.position - pDamage.sender.transform.position : -transform.forward;
            ForceRoll(new Vector3(-away.Z, 0f, away.X) * (runtime.Random.value < 0.5f ? 1f : -1f) + away * 0.5f);
            return;
        }
        ApplyDamage(pDamage, pHitReaction);
        OnDamageTaken(pDamage);
        AfterDamage(pDamage);
    }

    /// <summary>After the blow counted and before the listeners hear of it: the reaction to a thrown weapon (AIFighter.Shuriken.cs).</summary>
    partial void OnDamageTaken(Damage pDamage);

    protected override void OnDeath()
    {
        brain.Release();
        currentTarget = null;
        SetMove(Vector3.Zero, false);
    }

    protected override void Start()
    {
        base.Start();
        // Each keeps its own distance while it waits its turn, so a crowd does not stand on one circle.
        brain.circleDistance *= runtime.Random.Range(0.85f, 1.3f);
    }

    protected override void OnDisable()
    {
        brain.Release();
        currentTarget = null;
    }

    public void OnRecoil(int pRecoilId) => PlayRecoil();

    public void OnReceiveAttack(Damage pDamage, IMeleeFighter? pAttacker) => ReceiveAttack(pDamage, pAttacker);
}
