using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// How a computer-controlled fighter fights one target: it closes in, circles at a respectful distance while another
/// has its turn, takes its own turn to strike (a chain or a heavy blow), reads the target's wind-up and raises its
/// guard or rolls aside with a chance, and backs off after striking. The same brain drives opponents, companions and
/// the player's fighter under autoplay; only its numbers differ.
/// </summary>
public sealed class FighterBrain
{
    /// <summary>0 (waits long between attacks) to 1 (presses all the time).</summary>
    public float aggression = 0.5f;
    /// <summary>Chance to raise the guard against a wind-up it has read.</summary>
    public float blockChance = 0.35f;
    /// <summary>Chance to roll aside from a wind-up it has read (when it does not block).</summary>
    public float dodgeChance = 0.1f;
    /// <summary>Chance to carry a strike on into the next of the chain.</summary>
    public float comboChance = 0.5f;
    /// <summary>Chance that a turn opens with, or ends in, the strong strike.</summary>
    public float strongChance = 0.25f;
    /// <summary>Seconds of a wind-up before it can answer it.</summary>
    public float reactionTime = 0.2f;
    /// <summary>Where it circles while it waits its turn.</summary>
    public float circleDistance = 3.2f;
    /// <summary>Chance a second, while it waits its turn close by, that it feints: a quick step in and out again.</summary>
    public float feintRate = 0.2f;
    /// <summary>Seconds it sizes up a new target before its first turn (a fight opens with a look, not a rush).</summary>
    public float openingWait = 1.5f;

    /// <summary>Of its chance to block, what is left while it reels from its own strike met by a guard.</summary>
    public float recoilGuard = 0.55f;
    /// <summary>Chance that, its turn come, it holds off a strike into a guard already raised and waits for it to drop.</summary>
    public float guardRespect = 0.5f;
    /// <summary>Off: it only guards and moves, and never strikes (a sparring partner that keeps its guard up).</summary>
    public bool strikes = true;
    /// <summary>Off: it takes its turns but never strikes into an opening (a partner that strikes slowly).</summary>
    public bool punishes = true;
    /// <summary>Above 0: exactly this many seconds between its turns, whoever it faces.</summary>
    public float fixedCooldown;

    /// <summary>A target that has struck at no one for this long is left more time between turns...</summary>
    const float PassiveSeconds = 4f;
    /// <summary>...this many times the usual.</summary>
    const float PassiveWait = 3.3f;

    /// <summary>Fights from now on with another brain's numbers, keeping what it is doing.</summary>
    public void TakeNumbersOf(FighterBrain pOther)
    {
        aggression = pOther.aggression;
        blockChance = pOther.blockChance;
        dodgeChance = pOther.dodgeChance;
        comboChance = pOther.comboChance;
        strongChance = pOther.strongChance;
        reactionTime = pOther.reactionTime;
        recoilGuard = pOther.recoilGuard;
        guardRespect = pOther.guardRespect;
        feintRate = pOther.feintRate;
        strikes = pOther.strikes;
        punishes = pOther.punishes;
        fixedCooldown = pOther.fixedCooldown;
    }

    /// <summary>What the brain wants this step.</summary>
    public struct Output
    {
        public Vector3 move;
        public bool run;
        public bool weak;
        public bool strong;
        public bool block;
        public bool roll;
        public Vector3 rollDirection;
    }

    Character? tokenOn;
    float cooldown;
    float strafeSign = 1f;
    float strafeTimer;
    float retreat;
    float engagedFor;
    float blockHold;
    MeleeAttack? judged;
    MeleeAttack? lastOwnAttack;
    int pressesLeft;
    bool pressedInThisStrike;
    bool wasAttacking;
    int punished;
    const int MostOpeningsInARow = 2;
    Character? sizedUp;
    bool gentle;
    float feint;
    float unseenFor;

    public bool hasTurn => tokenOn != null;

    /// <summary>Gives back its turn to strike (the target changed, died, or this fighter did).</summary>
    public void Release()
    {
        if (tokenOn != null) tokenOn.attackersEngaged = Math.Max(0, tokenOn.attackersEngaged - 1);
        tokenOn = null;
        engagedFor = 0f;
    }

    public void Think(Character pSelf, Character? pTarget, float pDeltaTime, GameRandom pRandom, out Output pOut)
    {
        pOut = default;
        if (cooldown > 0f) cooldown -= pDeltaTime;
        if (pTarget == null || pTarget.isDead || pSelf.isDead)
        {
            Release();
            judged = null;
            blockHold = 0f;
            return;
        }
        if (tokenOn != null && tokenOn != pTarget) Release();
        if (sizedUp != pTarget)
        {
            sizedUp = pTarget;
            cooldown = MathF.Max(cooldown, openingWait * pRandom.Range(0.7f, 1.3f));
        }

        var to = pTarget.transform.position - pSelf.transform.position;
        to.Y = 0f;
        float dist = to.Length();
        var dir = dist > 1e-4f ? to / dist : -Vector3.UnitZ;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var weapon = pSelf.meleeManager?.rightWeapon;
        float reach = weapon != null && weapon.weakAttacks.Length > 0 ? weapon.weakAttacks[0].reach : 1.6f;

        // Seen by whoever plays the target (or no one is watching): no strike starts from off the screen.
        bool seen = pTarget.watchedBy == null || pTarget.watchedBy.Sees(pSelf.transform.position + new Vector3(0f, 1f, 0f));
        unseenFor = seen ? 0f : unseenFor + pDeltaTime;

        if (Defend(pSelf, pTarget, dist, dir, side, pDeltaTime, pRandom, ref pOut)) return;

        // Carrying a chain on, or waiting for a strike to finish.
        if (pSelf.isAttacking)
        {
            wasAttacking = true;
            var a = pSelf.meleeManager?.currentAttack;
            if (a != lastOwnAttack) { lastOwnAttack = a; pressedInThisStrike = false; }
            if (a != null && pressesLeft > 0 && !pressedInThisStrike && pSelf.animator != null
                && pSelf.animator.normalizedTime >= a.strikeEnd - 0.02f)
            {
                pressedInThisStrike = true;
                pressesLeft--;
                if (pressesLeft == 0 && !gentle && pRandom.value < strongChance) pOut.strong = true;
                else pOut.weak = true;
            }
            return;
        }
        if (wasAttacking && pSelf.canAct)
        {
            // The turn is over: give it back, step away, and let the next one come after a breather.
            wasAttacking = false;
            lastOwnAttack = null;
            if (tokenOn != null) tokenOn.nextTurnAt = pSelf.runtime.Time.time + tokenOn.turnBreather;
            Release();
            cooldown = MathUtil.Lerp(2.4f, 0.5f, aggression) * pRandom.Range(0.7f, 1.3f);
            // One that does not fight back is given time: the brain presses a fighter that presses it.
            if (Passive(pSelf, pTarget)) cooldown *= PassiveWait;
            if (fixedCooldown > 0f) cooldown = fixedCooldown;
            retreat = pRandom.Range(0.25f, 0.6f);
        }
        if (!pSelf.canAct) return;

        // An opening: the target reels from a blow or from its own blow met by a guard. Strike into it, twice at most:
        // then the target gets back on its feet before it can be caught again, so no one is held down blow after blow.
        if (pTarget.canAct) punished = 0;
        // Its turn it must have, as for any strike: a crowd does not pile onto a fighter that is down for a moment.
        // The target's own mistake (its strike met a guard, or cut air and it is still recovering) is answered at
        // once; one still reeling from a blow gets its breather first.
        bool reeling = !pTarget.canAct && !pTarget.isAttacking && !pTarget.isRolling && !pTarget.isBlocking;
        bool mistake = pTarget.action == ActionKind.Recoil || Recovering(pTarget);
        if (punishes && strikes && punished < MostOpeningsInARow && (reeling || mistake) && dist <= reach
            && seen && pSelf.meleeManager is { } punisher && pSelf.HasStaminaFor(punisher.GetAttackStaminaCost()) && HoldTurn(pTarget, mistake))
        {
            punished++;
            retreat = 0f;
            pOut.weak = true;
            pressesLeft = mistake && pRandom.value < comboChance ? 1 : 0;
            pressedInThisStrike = true;
            return;
        }

        if (retreat > 0f)
        {
            retreat -= pDeltaTime;
            pOut.move = -dir * 0.8f + side * strafeSign * 0.4f;
            return;
        }

        if (strikes && tokenOn == null && cooldown <= 0f && dist < 7f && seen) HoldTurn(pTarget);

        if (tokenOn != null)
        {
            engagedFor += pDeltaTime;
            if (engagedFor > 4f || unseenFor > 0.5f)
            {
                // Could not get in, or the target turned its back on it: let someone else try.
                Release();
                cooldown = 1f;
            }
            else if (!seen)
            {
                // Into the target's view first.
                pOut.move = IntoView(pTarget, dir, side, dist);
            }
            else if (dist > reach * 0.85f)
            {
                pOut.move = dir;
                pOut.run = dist > 4.5f;
            }
            else if (IncomingBlow(pTarget, dist))
            {
                // Never swing into a blow already on its way: meet it (guard or roll, once it is read) or take it,
                // then answer.
            }
            else if (pTarget.isBlocking && !pTarget.isDead && pRandom.value < guardRespect)
            {
                // A guard held up and waiting: no use striking into it. It steps off, gives the turn back and waits
                // for the guard to come down (holding the guard up is no answer on its own).
                Release();
                retreat = pRandom.Range(0.3f, 0.6f);
                cooldown = pRandom.Range(0.5f, 1.1f);
            }
            else if (pSelf.meleeManager != null)
            {
                var mm = pSelf.meleeManager;
                // Against one that does not fight back: shorter chains, and no heavy blows.
                gentle = Passive(pSelf, pTarget);
                bool strong = !gentle && weapon?.strongAttack != null && pRandom.value < strongChance * 0.6f
                    && pSelf.HasStaminaFor(mm.StaminaCostOf(weapon.strongAttack));
                if (strong) pOut.strong = true;
                else if (pSelf.HasStaminaFor(mm.GetAttackStaminaCost()))
                {
                    pOut.weak = true;
                    int chain = gentle ? Math.Min(2, weapon?.weakAttacks.Length ?? 1) : weapon?.weakAttacks.Length ?? 1;
                    pressesLeft = 0;
                    while (pressesLeft < chain - 1 && pRandom.value < comboChance) pressesLeft++;
                }
                else
                {
                    // Out of breath: give the turn back and circle while stamina returns.
                    Release();
                    cooldown = 1.2f;
                }
                pressedInThisStrike = true;
            }
            return;
        }

        // Waiting for a turn: circle the target, keeping the distance, now and then feinting.
        strafeTimer -= pDeltaTime;
        if (strafeTimer <= 0f)
        {
            strafeTimer = pRandom.Range(1.2f, 2.8f);
            if (pRandom.value < 0.5f) strafeSign = -strafeSign;
        }
        if (dist > 7f)
        {
            pOut.move = dir;
            pOut.run = true;
            return;
        }
        if (!seen)
        {
            pOut.move = IntoView(pTarget, dir, side, dist);
            return;
        }
        if (feint > 0f)
        {
            feint -= pDeltaTime;
            pOut.move = dir;
            if (feint <= 0f) retreat = 0.35f;
            return;
        }
        if (dist < circleDistance + 1f && dist > reach + 0.5f && pRandom.value < feintRate * pDeltaTime) feint = 0.3f;
        float radial = Math.Clamp((dist - circleDistance) * 0.9f, -1f, 1f);
        // Come at while it waits its turn, it stands its ground (its guard answers), giving way only a little.
        if (dist < reach + 0.6f) radial = MathF.Max(radial, -0.25f);
        var m = side * strafeSign * 0.75f + dir * radial;
        pOut.move = m.LengthSquared() > 1f ? Vector3.Normalize(m) : m;
    }

    /// <summary>The player's fighter has struck at no one for a while (a newcomer still reading the screen).</summary>
    static bool Passive(Character pSelf, Character pTarget) =>
        pTarget.watchedBy != null && pSelf.runtime.Time.time - pTarget.lastStrikeTime > PassiveSeconds;

    /// <summary>Takes a turn to strike at the target, if one is free (or it has it already).</summary>
    /// <param name="pNow">the target left itself open: no need to wait out its breather</param>
    bool HoldTurn(Character pTarget, bool pNow = false)
    {
        if (tokenOn == pTarget) return true;
        if (tokenOn != null || pTarget.attackersEngaged >= pTarget.maxAttackers || !pNow && pTarget.runtime.Time.time < pTarget.nextTurnAt) return false;
        tokenOn = pTarget;
        pTarget.attackersEngaged++;
        engagedFor = 0f;
        return true;
    }

    /// <summary>Round the target, at the circling distance, towards the side its watcher sees.</summary>
    Vector3 IntoView(Character pTarget, Vector3 dir, Vector3 side, float dist)
    {
        var look = pTarget.watchedBy?.lookDirection ?? Vector3.Zero;
        float sign = Vector3.Dot(side, look) >= 0f ? 1f : -1f;
        float radial = Math.Clamp((dist - circleDistance) * 0.9f, -1f, 1f);
        var m = side * sign + dir * radial;
        return m.LengthSquared() > 1f ? Vector3.Normalize(m) : m;
    }

    /// <summary>The target's blade has passed and it is still recovering from its strike: an opening to answer.</summary>
    static bool Recovering(Character pTarget)
    {
        var ta = pTarget.meleeManager?.currentAttack;
        return ta != null && pTarget.isAttacking && pTarget.animator != null && pTarget.animator.stateTime > ta.windUp + ta.active;
    }

    /// <summary>The target is winding up or striking, close enough to reach this fighter.</summary>
    static bool IncomingBlow(Character pTarget, float pDist)
    {
        var ta = pTarget.meleeManager?.currentAttack;
        return ta != null && pTarget.isAttacking && pTarget.animator != null
            && pTarget.animator.stateTime < ta.windUp + ta.active && pDist < ta.reach + 0.9f;
    }

    /// <summary>Reads the target's wind-up once per strike and answers it with the guard or a roll, by chance.</summary>
    bool Defend(Character pSelf, Character pTarget, float dist, Vector3 dir, Vector3 side, float dt, GameRandom rng, ref Output o)
    {
        var ta = pTarget.meleeManager?.currentAttack;
        if (ta == null || !pTarget.isAttacking) judged = null;
        else if (ta != judged && pTarget.animator != null && !pSelf.isAttacking && (pSelf.canAct || pSelf.action == ActionKind.Recoil))
        {
            float into = pTarget.animator.stateTime;
            if (into >= reactionTime && into < ta.windUp + ta.active && dist < ta.reach + 0.9f && pTarget.Faces(pSelf.transform.position, 65f))
            {
                judged = ta;
                // Reeling from its own strike met by a guard, it is slow to see the answer coming.
                float guard = pSelf.action == ActionKind.Recoil ? blockChance * recoilGuard : blockChance;
                if (rng.value < guard) blockHold = ta.duration - into + 0.1f;
                else if (rng.value < dodgeChance)
                {
                    o.roll = true;
                    o.rollDirection = (rng.value < 0.5f ? side : -side) - dir * 0.5f;
                    return true;
                }
            }
        }
        // The blow met the guard and its striker reels: the guard comes down for the answer.
        if (blockHold > 0f && !pTarget.isAttacking && !pTarget.canAct && !pTarget.isDead) blockHold = 0f;
        if (blockHold > 0f)
        {
            blockHold -= dt;
            o.block = true;
            o.move = -dir * 0.25f;
            return true;
        }
        return false;
    }
}
