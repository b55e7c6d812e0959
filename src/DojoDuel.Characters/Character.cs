using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// A fighter's body: health and stamina, the capsule it moves with, the animator that runs its actions, and what a
/// blow does to it. The player's controller, the AI fighter and the companion build on it. All movement and combat
/// timing runs on the fixed step in game time.
/// </summary>
public abstract class Character : Component, IAnimationEventReceiver
{
    public const float MinDeltaTime = 1e-5f;

    public float maxHealth = 100f;
    /// <summary>Starts full; the binding of a match may set both before the first step.</summary>
    public float currentHealth = -1f;
    public float maxStamina = 100f;
    public float currentStamina = -1f;
    /// <summary>Stamina regained per second once <see cref="staminaRecoveryDelay"/> has passed since it was last spent.</summary>
    public float staminaRecovery = 26f;
    public float staminaRecoveryDelay = 0.6f;
    public float rollStaminaCost = 14f;

    /// <summary>0 for the player's side, 1 for the opponents: blows only land across sides.</summary>
    public int team;

    public float walkSpeed = 1.8f;
    public float runSpeed = 4.6f;
    public float blockSpeed = 0.9f;
    public float rotationSpeed = 620f;
    public float acceleration = 24f;
    public float gravity = 24f;
    public float rollDistance = 3.4f;
    /// <summary>How close this fighter steps to what it faces, centre to centre.</summary>
    public float personalSpace = 1.25f;

    /// <summary>Fraction of a blow's damage the body shrugs off (not for blows that ignore defence).</summary>
    public float defense;
    /// <summary>Scales the damage this fighter takes (the saved defence level of the player's fighter).</summary>
    public float damageTakenFactor = 1f;
    /// <summary>Scales the damage this fighter deals.</summary>
    public float damageDealtFactor = 1f;
    /// <summary>Scales the stamina its strikes cost.</summary>
    public float staminaCostFactor = 1f;
    /// <summary>Scales how long the recovery after a strike lasts (below 1: back on guard sooner).</summary>
    public float recoveryFactor = 1f;

    public CharacterController? motor;
    public Animator? animator;
    public MeleeManager? meleeManager;
    public ICombatEffects? effects;
    /// <summary>What this fighter turns to face while it strafes or strikes (a lock-on target, the AI's target).</summary>
    public Character? lookTarget;
    /// <summary>
    /// What the strike or throw under way turns onto through its wind-up, ahead of <see cref="lookTarget"/>: the
    /// player's soft aim, chosen as each strike starts. Cleared when the body does anything else.
    /// </summary>
    public Character? strikeTarget;
    /// <summary>Degrees a second the body turns onto its target through a wind-up.</summary>
    public float aimTurnSpeed = 310f;
    /// <summary>
    /// How fast (metres a second) a strike with a <see cref="strikeTarget"/> may step in through its wind-up to bring
    /// a target just out of reach into it; 0: it only turns.
    /// </summary>
    public float aimStepSpeed;

    /// <summary>What this fighter has done in its fight so far.</summary>
    public FightTally tally;

    /// <summary>Raised after each blow has changed the health (blocked blows do not count).</summary>
    public event Action<Damage>? onReceiveDamage;
    /// <summary>Raised once, when the health reaches 0.</summary>
    public event Action<GameObject>? onDead;
    /// <summary>
    /// Sparring (the training room): a blow that would bring the health to 0 fills it again instead, and nobody falls;
    /// <see cref="onSparringFall"/> tells of it.
    /// </summary>
    public bool sparring;
    /// <summary>Raised when a sparring fighter's health ran out and was filled again.</summary>
    public event Action<Character>? onSparringFall;

    public bool isDead => currentHealth <= 0f;
    public ActionKind action { get; private set; }
    public bool isRolling => action == ActionKind.Roll;
    public bool isBlocking => action is ActionKind.Block or ActionKind.BlockHit;
    public bool isAttacking => action == ActionKind.Attack;
    /// <summary>Nobody crouches in this game; the flag is part of the melee conditions all the same.</summary>
    public bool isCrouching;
    /// <summary>The body is busy with something that is not fighting (a roll).</summary>
    public bool customAction => action == ActionKind.Roll;
    /// <summary>The body cannot be steered: staggered, recoiling, throwing or dead.</summary>
    public bool lockMovement => action is ActionKind.Hit or ActionKind.Recoil or ActionKind.Death or ActionKind.Throw;
    /// <summary>Whether a new strike, roll or throw may start now.</summary>
    public bool canAct => action is ActionKind.Locomotion or ActionKind.Block && !isDead;

    /// <summary>Horizontal velocity of the body, per second of game time.</summary>
    public Vector3 velocity => planar;
    /// <summary>Seconds of hit-stop left: the body and its animation hold still.</summary>
    public float frozen => freeze;
    /// <summary>Game time of the last blow this fighter took.</summary>
    public double lastHitTime { get; private set; } = double.NegativeInfinity;
    /// <summary>Game time at which this fighter last started a strike.</summary>
    public double lastStrikeTime { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Who watches this fighter's fight for a player (the match camera, on the player's own fighter): rivals start no
    /// strike at it from where the player cannot see them. None: anyone may strike from anywhere.
    /// </summary>
    public IFightView? watchedBy;
    /// <summary>Computer-controlled fighters that have chosen this one as their target now.</summary>
    internal int huntedBy;

    /// <summary>Opponents currently holding their turn to strike at this fighter.</summary>
    internal int attackersEngaged;
    /// <summary>How many may strike at this fighter at once; the rest circle and wait their turn.</summary>
    public int maxAttackers = 1;
    /// <summary>
    /// Seconds this fighter is given to breathe after a rival's turn at it ends, before any rival may take the next:
    /// two rivals strike no more often than one.
    /// </summary>
    public float turnBreather = 0.8f;
    /// <summary>Game time from which the next rival may take its turn at this fighter.</summary>
    internal double nextTurnAt;

    Vector3 moveIntent;
    bool runIntent;
    Vector3 planar;
    float verticalSpeed;
    Vector3 knock;
    float freeze;
    float staminaWait;
    Vector3 rollDirection;
    Vector3 lastGoodPosition;
    bool reportedBadNumber;

    protected override void Awake()
    {
        motor ??= GetComponent<CharacterController>();
        animator ??= GetComponent<Animator>();
        meleeManager ??= GetComponent<MeleeManager>();
        if (currentHealth < 0f) currentHealth = maxHealth;
        if (currentStamina < 0f) currentStamina = maxStamina;
    }

    protected override void Start() => lastGoodPosition = transform.position;

    /// <summary>The interface a weapon talks to when it meets this fighter.</summary>
    public abstract IMeleeFighter meleeFighter { get; }

    public bool IsHostile(Character pOther) => pOther != this && pOther.team != team;

    // ------------------------------------------------------------------ steering

    /// <summary>Where the body should go: a world direction on the ground, its length 0 (stand) to 1 (full speed).</summary>
    public void SetMove(Vector3 pDirection, bool pRun)
    {
        pDirection.Y = 0f;
        float len = pDirection.Length();
        if (!float.IsFinite(len)) pDirection = Vector3.Zero;
        else if (len > 1f) pDirection /= len;
        moveIntent = pDirection;
        runIntent = pRun;
    }

    public Vector3 moveDirection => moveIntent;

    /// <summary>Asks for a roll along a direction (the facing when none); false when it cannot start now.</summary>
    public bool TryRoll(Vector3 pDirection)
    {
        if (animator == null || !canAct || currentStamina < rollStaminaCost) return false;
        pDirection.Y = 0f;
        rollDirection = pDirection.LengthSquared() > 0.01f ? Vector3.Normalize(pDirection) : Flat(transform.forward);
        animator.SetTrigger(CharacterStates.RollTrigger);
        return true;
    }

    /// <summary>A roll out of whatever the body was doing (a dodge): the strike under way is dropped.</summary>
    public void ForceRoll(Vector3 pDirection)
    {
        if (animator == null || isDead) return;
        meleeManager?.EndStrike();
        pDirection.Y = 0f;
        rollDirection = pDirection.LengthSquared() > 0.01f ? Vector3.Normalize(pDirection) : Flat(-transform.forward);
        animator.Play(CharacterStates.Roll, 0.04f);
    }

    /// <summary>Whether stamina covers one more strike now (strikes may run stamina to exactly 0).</summary>
    public bool HasStaminaFor(float pCost) => currentStamina - pCost >= 0f;

    public void SpendStamina(float pAmount)
    {
        if (pAmount <= 0f) return;
        currentStamina = MathF.Max(0f, currentStamina - pAmount);
        staminaWait = staminaRecoveryDelay;
    }

    /// <summary>Holds the body and its animation still for a moment, so a blow is felt.</summary>
    public void HitStop(float pSeconds)
    {
        pSeconds *= effects?.hitStopScale ?? 1f;
        // A falling body is not held: its fall is the last thing the blow shows.
        if (!(pSeconds > 0f) || isDead) return;
        freeze = MathF.Max(freeze, pSeconds);
        if (animator != null) animator.speed = 0f;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }

    /// <summary>Whether this fighter's front faces <paramref name="pPoint"/> within the half-angle given (degrees).</summary>
    public bool Faces(Vector3 pPoint, float pHalfAngle)
    {
        var to = Flat(pPoint - transform.position);
        return Vector3.Dot(Flat(transform.forward), to) >= MathF.Cos(pHalfAngle * MathUtil.Deg2Rad);
    }

    // ------------------------------------------------------------------ blows

    /// <summary>
    /// A blow that was not blocked: health, the reaction (the hit, or with <paramref name="pHitReaction"/> off the
    /// lighter recoil), knock-back, then the received-damage notification and, at 0, death.
    /// </summary>
    public virtual void TakeDamage(Damage pDamage, bool pHitReaction = true)
    {
        if (isDead || isRolling) return;
        ApplyDamage(pDamage, pHitReaction);
        AfterDamage(pDamage);
    }

    /// <summary>Health and reaction, without telling anyone yet.</summary>
    protected void ApplyDamage(in Damage pDamage, bool pHitReaction)
    {
        float amount = MathF.Max(0, pDamage.damageValue) * damageTakenFactor;
        if (!pDamage.ignoreDefense) amount *= 1f - Math.Clamp(defense, 0f, 0.95f);
        currentHealth = Math.Clamp(currentHealth - amount, 0f, maxHealth);
        if (!float.IsFinite(currentHealth)) currentHealth = 0f;
        lastHitTime = runtime.Time.time;
        if (pDamage.sender != null && pDamage.knockback > 0f)
        {
            var away = Flat(transform.position - pDamage.sender.transform.position);
            knock = away * (pDamage.knockback / 0.2f);
        }
        if (currentHealth > 0f && animator != null)
        {
            if (pHitReaction) animator.Play(CharacterStates.Hit, 0.05f);
            else animator.Play(CharacterStates.Recoil, 0.05f);
            if (pDamage.heavy) animator.speed = 0.85f;
        }
    }

    /// <summary>The notifications, then death if this blow was the last.</summary>
    protected void AfterDamage(in Damage pDamage)
    {
        tally.hitsTaken++;
        if (pDamage.sender != null) pDamage.sender.tally.hitsLanded++;
        bool fell = sparring && currentHealth <= 0f;
        if (fell) currentHealth = maxHealth;
        effects?.OnHit(this, pDamage);
        onReceiveDamage?.Invoke(pDamage);
        if (fell) onSparringFall?.Invoke(this);
        if (currentHealth <= 0f) Die();
    }

    /// <summary>
    /// How fast a fall plays on real time while the game is slowed after it (the dimming before a match's end
    /// dialog): the last fall of a match is seen through as a slow-motion finish.
    /// </summary>
    public const float FallRealTimeRate = 0.5f;

    void Die()
    {
        if (action == ActionKind.Death) return;
        if (animator != null)
        {
            animator.speed = 1f;
            animator.realTimeRate = FallRealTimeRate;
        }
        freeze = 0f;
        animator?.Play(CharacterStates.Death, 0.08f);
        action = ActionKind.Death;
        meleeManager?.EndStrike();
        // The body no longer stands in anyone's way.
        if (motor != null) motor.enabled = false;
        runtime.Log.Log($"Fighter down: {gameObject.name} ({gameObject.tag}) at {runtime.Time.roundTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s");
        effects?.OnDeath(this);
        OnDeath();
        onDead?.Invoke(gameObject);
    }

    /// <summary>
    /// Whom a strike, throw or guard that starts now turns onto (the player's soft aim); none leaves it to the look
    /// target or the facing. Computer-controlled fighters keep their own aim.
    /// </summary>
    protected virtual Character? ChooseStrikeTarget(AnimatorState pState) => null;

    /// <summary>For the kinds of fighter that stop thinking when they die.</summary>
    protected virtual void OnDeath() { }

    /// <summary>
    /// A blow reaching this fighter: a raised guard facing the attacker takes it on the weapon (the attacker recoils,
    /// the guard costs stamina and breaks when it runs out); anything else lands.
    /// </summary>
    public void ReceiveAttack(Damage pDamage, IMeleeFighter? pAttacker)
    {
        if (isDead) return;
        var from = pDamage.sender;
        bool guarded = isBlocking && !pDamage.ignoreDefense && from != null && Faces(from.transform.position, 75f);
        if (guarded && currentStamina >= pDamage.staminaBlockCost)
        {
            SpendStamina(pDamage.staminaBlockCost);
            tally.blocked++;
            animator?.Play(CharacterStates.BlockHit, 0.04f);
            var back = from != null ? Flat(transform.position - from.transform.position) : Vector3.Zero;
            knock = back * (pDamage.knockback * 0.5f / 0.2f);
            effects?.OnBlock(this, pDamage);
            pAttacker?.OnRecoil(pDamage.recoilId);
            Clash(from, this, 0.05f);
            return;
        }
        if (guarded) currentStamina = 0f; // the guard is broken: the blow lands in full
        TakeDamage(pDamage, true);
        if (!isDead || pDamage.heavy) Clash(from, this, pDamage.heavy ? 0.12f : 0.065f);
    }

    static void Clash(Character? pAttacker, Character pTarget, float pSeconds)
    {
        pAttacker?.HitStop(pSeconds);
        pTarget.HitStop(pSeconds);
    }

    /// <summary>This fighter's strike was blocked: it reels back and is open for a moment.</summary>
    public void PlayRecoil()
    {
        if (isDead || animator == null) return;
        meleeManager?.EndStrike();
        animator.Play(CharacterStates.Recoil, 0.05f);
        knock = Flat(-transform.forward) * (0.35f / 0.2f);
    }

    // ------------------------------------------------------------------ the animator

    public virtual void OnStateEnter(AnimatorState pState)
    {
        if (action == ActionKind.Death) return;
        action = CharacterStates.KindOf(pState);
        if (action == ActionKind.Attack) lastStrikeTime = runtime.Time.time;
        strikeTarget = action is ActionKind.Attack or ActionKind.Throw or ActionKind.Block ? ChooseStrikeTarget(pState) : null;
        if (action == ActionKind.Roll)
        {
            SpendStamina(rollStaminaCost);
            if (rollDirection.LengthSquared() < 0.01f) rollDirection = Flat(transform.forward);
            effects?.OnRoll(this);
        }
        if (animator != null && freeze <= 0f) animator.speed = 1f;
    }

    public virtual void OnAnimationEvent(AnimatorState pState, string pEvent) { }

    // ------------------------------------------------------------------ the body

    protected override void FixedUpdate()
    {
        float dt = runtime.Time.fixedDeltaTime;
        if (dt <= MinDeltaTime) return;
        if (freeze > 0f)
        {
            freeze -= dt;
            if (freeze > 0f) return;
            freeze = 0f;
            if (animator != null) animator.speed = 1f;
        }
        Think(dt);
        Move(dt);
        RecoverStamina(dt);
    }

    /// <summary>The controller's own step (input, AI), before the body moves.</summary>
    protected virtual void Think(float pDeltaTime) { }

    void RecoverStamina(float dt)
    {
        if (staminaWait > 0f) { staminaWait -= dt; return; }
        if (action is ActionKind.Attack or ActionKind.Roll or ActionKind.BlockHit) return;
        float rate = action == ActionKind.Block ? staminaRecovery * 0.4f : staminaRecovery;
        currentStamina = MathF.Min(maxStamina, currentStamina + rate * dt);
    }

    void Move(float dt)
    {
        var want = Vector3.Zero;
        Vector3 face = Vector3.Zero;
        float turn = rotationSpeed;
        switch (action)
        {
            case ActionKind.Locomotion:
                want = moveIntent * (runIntent ? runSpeed : walkSpeed);
                face = lookTarget != null && !runIntent ? lookTarget.transform.position - transform.position : moveIntent;
                break;
            case ActionKind.Block:
                want = moveIntent * blockSpeed;
                var guardFrom = strikeTarget ?? lookTarget;
                face = guardFrom != null ? guardFrom.transform.position - transform.position : Vector3.Zero;
                if (strikeTarget != null) turn = aimTurnSpeed;
                break;
            case ActionKind.Attack:
                var strike = meleeManager?.currentAttack;
                if (strike != null && animator != null)
                {
                    float u = animator.normalizedTime;
                    var aim = strikeTarget ?? lookTarget;
                    // Track the target through the wind-up; once the blade moves the strike is committed.
                    if (u < strike.strikeStart && aim != null) face = aim.transform.position - transform.position;
                    turn = aimTurnSpeed;
                    if (u > strike.strikeStart * 0.7f && u < strike.strikeEnd)
                    {
                        float window = (strike.strikeEnd - strike.strikeStart * 0.7f) * strike.duration;
                        want = Flat(transform.forward) * (strike.lunge / MathF.Max(0.05f, window));
                    }
                    if (strikeTarget != null && aimStepSpeed > 0f && u < strike.strikeStart) want += StepIn(strikeTarget, strike, u);
                    // A sure hand is back on guard sooner.
                    if (freeze <= 0f) animator.speed = u > strike.strikeEnd ? 1f / Math.Clamp(recoveryFactor, 0.5f, 2f) : 1f;
                }
                break;
            case ActionKind.Roll:
                want = rollDirection * (rollDistance / CharacterStates.RollSeconds);
                face = rollDirection;
                turn = rotationSpeed * 2f;
                break;
            case ActionKind.Throw:
                // The throwing arm swings round onto the aimed rival before the star leaves the hand.
                if (strikeTarget != null && animator != null && animator.stateTime < ThrowAimSeconds)
                {
                    face = strikeTarget.transform.position - transform.position;
                    turn = aimTurnSpeed;
                }
                break;
        }
        // Fighters keep a sword's length between them: no stepping (or lunging) closer than that into a target.
        var keepFrom = strikeTarget ?? lookTarget;
        if (keepFrom != null && action != ActionKind.Roll && want != Vector3.Zero)
        {
            var to = keepFrom.transform.position - transform.position;
            to.Y = 0f;
            float d = to.Length();
            if (d > 1e-3f && d < personalSpace)
            {
                var n = to / d;
                float closing = Vector3.Dot(want, n);
                if (closing > 0f) want -= n * closing;
            }
        }
        // Weight: speed changes over a moment, not at once (a roll and a lunge snap in faster).
        float accel = action is ActionKind.Roll or ActionKind.Attack ? acceleration * 3f : acceleration;
        var delta = want - planar;
        float step = accel * dt;
        planar = delta.LengthSquared() <= step * step ? want : planar + Vector3.Normalize(delta) * step;
        knock *= MathF.Exp(-dt * 9f);
        if (knock.LengthSquared() < 1e-4f) knock = Vector3.Zero;

        if (face.LengthSquared() > 1e-4f)
        {
            var target = MathUtil.LookRotation(Flat(face), MathUtil.Up);
            transform.localRotation = RotateTowards(transform.localRotation, target, turn * dt);
        }

        var motion = (planar + knock) * dt;
        if (motor != null && motor.enabled)
        {
            verticalSpeed = motor.isGrounded ? -1f : verticalSpeed - gravity * dt;
            motion.Y = verticalSpeed * dt;
            motor.Move(motion);
        }
        else if (action != ActionKind.Death)
        {
            transform.localPosition += motion;
        }
        else if (knock != Vector3.Zero)
        {
            // A falling body still slides with the last blow.
            transform.localPosition += knock * dt;
        }
        animator?.SetFloat(CharacterStates.MoveSpeed, planar.Length());
        GuardPosition();
    }

    /// <summary>Seconds into a throw during which the body still turns onto its target (the star leaves at 0.5 s).</summary>
    const float ThrowAimSeconds = 0.45f;

    /// <summary>
    /// The step a wind-up takes towards a target just out of reach: enough to bring it to the heart of the strike by
    /// the time the blade moves, never faster than <see cref="aimStepSpeed"/>.
    /// </summary>
    Vector3 StepIn(Character pTarget, MeleeAttack pStrike, float pProgress)
    {
        var to = pTarget.transform.position - transform.position;
        to.Y = 0f;
        float dist = to.Length();
        float gap = dist - pStrike.reach * 0.8f;
        if (gap <= 0f || dist < 1e-3f) return Vector3.Zero;
        float left = MathF.Max(0.08f, (pStrike.strikeStart - pProgress) * pStrike.duration);
        return to / dist * MathF.Min(aimStepSpeed, gap / left);
    }

    static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Abs(Quaternion.Dot(from, to));
        if (dot > 0.99999f) return to;
        float angle = 2f * MathF.Acos(Math.Clamp(dot, -1f, 1f)) / MathUtil.Deg2Rad;
        return angle <= maxDegrees ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>No number the body is made of is ever NaN: a bad step is undone and said once in the log.</summary>
    void GuardPosition()
    {
        var p = transform.position;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(currentHealth) && float.IsFinite(currentStamina))
        {
            lastGoodPosition = p;
            return;
        }
        if (!reportedBadNumber)
        {
            reportedBadNumber = true;
            runtime.Log.Log($"Fighter {gameObject.name}: a position or level became NaN; put back at its last good place");
        }
        transform.position = lastGoodPosition;
        planar = knock = Vector3.Zero;
        verticalSpeed = 0f;
        if (!float.IsFinite(currentHealth)) currentHealth = 0f;
        if (!float.IsFinite(currentStamina)) currentStamina = 0f;
    }

    /// <summary>Puts the body back on its feet at a place (a fighter pushed out of the arena).</summary>
    public void Teleport(Vector3 pPosition)
    {
        transform.position = pPosition;
        lastGoodPosition = pPosition;
        planar = knock = Vector3.Zero;
        verticalSpeed = 0f;
    }
}
