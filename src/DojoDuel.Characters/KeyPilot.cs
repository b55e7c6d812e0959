using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The player-like bot: it plays the player's fighter only through the player's own bindings, the way a person at
/// the keyboard and mouse would, so it measures what a person can do. It walks with the movement keys relative to the
/// camera, holds every key and mouse button for at least <see cref="minHold"/>, and answers what the screen shows
/// (where the rivals stand and face, the pose of a strike winding up, a rival reeling) only after
/// <see cref="reactionTime"/>, and not always right. It reads nothing a player could not see: no rival's intentions,
/// turns or timers. A rebound key is pressed where it now is.
/// </summary>
public sealed class KeyPilot : Component
{
    public PlayerCharacter? player;
    public MeleeCombatInput? melee;
    public LockOn? lockOn;
    /// <summary>Seconds between something showing on the screen and the hand answering it.</summary>
    public float reactionTime = 0.25f;
    /// <summary>The shortest press of a key or button.</summary>
    public float minHold = 0.06f;
    /// <summary>Chance that a wind-up it sees in time is answered at all (a person misreads some).</summary>
    public float readChance = 0.7f;
    /// <summary>Of the answers, the share that are rolls rather than the guard.</summary>
    public float rollShare = 0.25f;
    /// <summary>Chance a second that, in reach and unthreatened, it starts a combo.</summary>
    public float pressRate = 2.5f;
    /// <summary>Chance that a combo goes on to another cut, each time.</summary>
    public float chainChance = 0.6f;
    /// <summary>Chance that a combo ends in the strong strike.</summary>
    public float finisherChance = 0.25f;
    public float sightRange = 30f;
    /// <summary>Where it walks while it has no one to fight (the way through a level).</summary>
    public Func<Vector3?>? leadTo;
    /// <summary>The rival it is fighting now.</summary>
    public Character? target { get; private set; }

    readonly bool[] want = new bool[(int)Key.Count];
    readonly double[] tapUntil = new double[(int)Key.Count];
    readonly double[] changedAt = new double[(int)Key.Count];
    readonly List<Key> touched = new(16);
    readonly List<Collider> nearby = new(16);

    double guardUntil = double.NegativeInfinity;
    double rollSideUntil = double.NegativeInfinity;
    Vector3 rollSide;
    Character? answeredRival;
    double answeredStrike = double.NegativeInfinity;
    double judgedStrike = double.NegativeInfinity;
    float reactionNow;
    int chainLeft;
    bool finisher;
    MeleeAttack? pressedIn;
    double retreatUntil = double.NegativeInfinity;
    double nextLockTry;
    double lastThrow = double.NegativeInfinity;
    double readyAt;

    protected override void Awake()
    {
        player ??= GetComponent<PlayerCharacter>();
        melee ??= GetComponent<MeleeCombatInput>();
        lockOn ??= GetComponent<LockOn>();
    }

    protected override void OnDisable() => LetGoOfEverything();

    void LetGoOfEverything()
    {
        var input = runtime.Input;
        for (int i = 0; i < touched.Count; i++)
        {
            input.Hold(touched[i], false);
            want[(int)touched[i]] = false;
            tapUntil[(int)touched[i]] = double.NegativeInfinity;
        }
        touched.Clear();
    }

    protected override void FixedUpdate()
    {
        var p = player;
        if (p == null || p.isDead || p.lockInput || melee == null || runtime.Time.timeScale < 0.5f)
        {
            LetGoOfEverything();
            return;
        }
        double now = runtime.Time.time;
        for (int i = 0; i < touched.Count; i++) want[(int)touched[i]] = false;
        target = ChooseTarget(p);
        Vector3 move = Vector3.Zero;
        bool run = false;
        if (target == null)
        {
            chainLeft = 0;
            if (leadTo?.Invoke() is { } goal)
            {
                var way = goal - p.transform.position;
                way.Y = 0f;
                if (way.Length() > 0.4f) { move = Vector3.Normalize(way); run = way.Length() > 3f; }
            }
        }
        else Fight(p, target, now, ref move, ref run);
        Walk(p, move, run);
        Apply(now);
    }

    /// <summary>The locked-on rival; else the nearest one on the screen; else the nearest one anywhere in sight.</summary>
    Character? ChooseTarget(PlayerCharacter p)
    {
        if (lockOn is { isActiveAndEnabled: true, currentTarget: { isDead: false, isDestroyed: false } locked }) return locked;
        var at = p.transform.position;
        runtime.Physics.OverlapSphere(at, sightRange, nearby);
        Character? best = null, bestSeen = null;
        float bestD = float.MaxValue, bestSeenD = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i].gameObject.GetComponent<Character>();
            if (c == null || c.isDead || !p.IsHostile(c) || c is AIFighter { isWaiting: true }) continue;
            float d = Flat(c.transform.position - at).Length();
            if (d < bestD) { bestD = d; best = c; }
            bool onScreen = p.watchedBy == null || p.watchedBy.Sees(c.transform.position + new Vector3(0f, 1f, 0f));
            if (onScreen && d < bestSeenD) { bestSeenD = d; bestSeen = c; }
        }
        // Keep to the one it is fighting while it is still close: a person does not switch rivals mid-exchange.
        if (target != null && !target.isDead && !target.isDestroyed && Flat(target.transform.position - at).Length() < 4f) return target;
        return bestSeen ?? best;
    }

    void Fight(PlayerCharacter p, Character t, double now, ref Vector3 move, ref bool run)
    {
        var rng = runtime.Random;
        var me = p.transform.position;
        var to = Flat(t.transform.position - me);
        float dist = to.Length();
        var dir = dist > 1e-3f ? to / dist : Flat(p.transform.forward);
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var weapon = p.meleeManager?.rightWeapon;
        float reach = weapon != null && weapon.weakAttacks.Length > 0 ? weapon.weakAttacks[0].reach : 1.6f;
        float cost = p.meleeManager?.GetAttackStaminaCost() ?? 10f;

        // Lock on once a rival is close enough to fight (where the match lets it).
        if (lockOn is { isActiveAndEnabled: true, isLockingOn: false } && dist < 10f && now >= nextLockTry)
        {
            nextLockTry = now + 3.0;
            Tap(lockOn.lockOnInput, now);
        }

        // Defence: a rival's strike it has seen winding up at it, answered a reaction time after it showed.
        Answer(p, me, now, rng);
        if (now < guardUntil)
        {
            want[Touch(melee!.blockInput)] = true;
            move = -dir * 0.3f;
            return;
        }
        if (now < rollSideUntil)
        {
            move = rollSide;
            return;
        }

        // Carrying a combo on: the next press on the rhythm of the cut under way.
        if (p.isAttacking)
        {
            var a = p.meleeManager?.currentAttack;
            if (a != null && a != pressedIn && chainLeft > 0 && p.animator != null
                && p.animator.stateTime >= a.windUp + a.active - 0.12f)
            {
                pressedIn = a;
                chainLeft--;
                if (chainLeft == 0 && finisher) Tap(melee!.strongAttackInput, now);
                else Tap(melee!.weakAttackInput, now);
                if (chainLeft == 0) retreatUntil = now + rng.Range(0.3f, 0.7f);
            }
            move = dir;
            return;
        }
        if (!p.canAct) return;

        if (now < retreatUntil)
        {
            move = -dir * 0.8f + side * 0.3f;
            return;
        }

        bool threatened = Threat(p, me) != null;
        bool opening = !t.canAct && !t.isAttacking && !t.isRolling && !t.isDead && t.animator != null && t.animator.stateTime >= reactionTime;
        float engage = reach + 0.7f;

        // A throw at a rival too far for the blade, once the star is ready again.
        if (dist > 7f && dist < 20f && now - lastThrow > MeleeCombatInput.ShurikenCooldown + 0.3f && !threatened && rng.value < 0.5f * runtime.Time.fixedDeltaTime * 4f)
        {
            lastThrow = now;
            move = dir;
            Tap(melee!.shurikenInput, now);
            return;
        }

        if (dist > engage)
        {
            move = dir;
            run = dist > 5f;
            readyAt = now + rng.Range(0.05f, 0.4f);
            return;
        }
        if (threatened) { move = -dir * 0.2f; return; }
        if (p.currentStamina < cost + 4f)
        {
            // Out of breath: keep away and let it come back.
            move = -dir * 0.7f + side * 0.5f;
            return;
        }
        if (opening || now >= readyAt && rng.value < pressRate * runtime.Time.fixedDeltaTime)
        {
            int chain = weapon?.weakAttacks.Length ?? 1;
            chainLeft = 0;
            while (chainLeft < chain - 1 && rng.value < chainChance) chainLeft++;
            finisher = weapon?.strongAttack != null && rng.value < finisherChance;
            if (finisher && chainLeft == 0) Tap(melee!.strongAttackInput, now);
            else Tap(melee!.weakAttackInput, now);
            pressedIn = null;
            if (chainLeft == 0) retreatUntil = now + rng.Range(0.3f, 0.7f);
            move = dir;
            return;
        }
        // Squared up, a little off the line.
        move = side * 0.25f + dir * Math.Clamp((dist - reach * 0.8f) * 0.6f, -0.5f, 0.5f);
    }

    /// <summary>The nearest rival seen winding up or striking at this fighter, within its reach.</summary>
    Character? Threat(PlayerCharacter p, Vector3 me)
    {
        Character? worst = null;
        float worstD = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i].gameObject.GetComponent<Character>();
            if (c == null || c.isDead || !p.IsHostile(c) || !c.isAttacking || c.animator == null) continue;
            var a = c.meleeManager?.currentAttack;
            if (a == null || c.animator.stateTime > a.windUp + a.active) continue;
            float d = Flat(c.transform.position - me).Length();
            if (d > a.reach + 1.2f || !c.Faces(me, 60f) || d >= worstD) continue;
            worst = c;
            worstD = d;
        }
        return worst;
    }

    /// <summary>Raises the guard or rolls aside from a wind-up once it has been on the screen for the reaction time.</summary>
    void Answer(PlayerCharacter p, Vector3 me, double now, GameRandom rng)
    {
        var r = Threat(p, me);
        if (r == null || r.animator == null) return;
        double began = now - r.animator.stateTime;
        if (r == answeredRival && Math.Abs(began - answeredStrike) < 0.05) return;
        // Seen only once it has shown for a reaction time (a person's is never quite the same twice); a hand busy
        // with its own strike answers once it is free.
        if (Math.Abs(began - judgedStrike) > 0.05)
        {
            judgedStrike = began;
            reactionNow = reactionTime + rng.Range(-0.05f, 0.07f);
        }
        if (r.animator.stateTime < reactionNow || p.isAttacking || !p.canAct && p.action != ActionKind.Recoil) return;
        answeredRival = r;
        answeredStrike = began;
        if (rng.value >= readChance) return;
        var a = r.meleeManager!.currentAttack!;
        if (rng.value < rollShare && p.canAct && p.currentStamina >= p.rollStaminaCost)
        {
            var away = Flat(me - r.transform.position);
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
            rollSide = new Vector3(-away.Z, 0f, away.X) * (rng.value < 0.5f ? 1f : -1f) + away * 0.4f;
            rollSideUntil = now + 0.12;
            Tap(p.rollInput, now);
        }
        else guardUntil = now + (a.windUp + a.active - r.animator.stateTime) + 0.15f;
    }

    /// <summary>A direction on the ground pressed as the movement keys, relative to how the camera looks.</summary>
    void Walk(PlayerCharacter p, Vector3 pMove, bool pRun)
    {
        if (pMove.LengthSquared() < 0.04f) return;
        var fwd = p.cameraTransform != null ? Flat(p.cameraTransform.forward) : -Vector3.UnitZ;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0f, fwd.X);
        var w = Vector3.Normalize(pMove);
        float y = Vector3.Dot(w, fwd), x = Vector3.Dot(w, right);
        const float Sector = 0.38f; // eight ways, as four keys give them
        if (y > Sector) want[Touch(p.moveForwardInput)] = true;
        if (y < -Sector) want[Touch(p.moveBackInput)] = true;
        if (x > Sector) want[Touch(p.moveRightInput)] = true;
        if (x < -Sector) want[Touch(p.moveLeftInput)] = true;
        if (pRun) want[Touch(p.runInput)] = true;
    }

    void Tap(InputBinding pBinding, double now)
    {
        int k = Touch(pBinding);
        if (k == 0) return;
        tapUntil[k] = now + minHold + runtime.Random.Range(0f, 0.04f);
    }

    /// <summary>The key a binding is pressed with now (0 when it has none), remembered so it can be let go.</summary>
    int Touch(InputBinding pBinding)
    {
        var key = pBinding.pressKey;
        if (key == Key.None) return 0;
        if (!touched.Contains(key)) touched.Add(key);
        return (int)key;
    }

    /// <summary>Presses and lets go: every press lasts at least the shortest hold, every release at least a frame.</summary>
    void Apply(double now)
    {
        var input = runtime.Input;
        for (int i = 0; i < touched.Count; i++)
        {
            var key = touched[i];
            int k = (int)key;
            bool w = want[k] || now < tapUntil[k];
            bool down = input.IsHeld(key);
            if (w && !down && now - changedAt[k] >= 0.03)
            {
                input.Hold(key, true);
                changedAt[k] = now;
            }
            else if (!w && down && now - changedAt[k] >= minHold)
            {
                input.Hold(key, false);
                changedAt[k] = now;
            }
        }
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v;
    }
}
