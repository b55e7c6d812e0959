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
    public float circleDistance = 2.7f;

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

        var to = pTarget.transform.position - pSelf.transform.position;
        to.Y = 0f;
        float dist = to.Length();
        var dir = dist > 1e-4f ? to / dist : -Vector3.UnitZ;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var weapon = pSelf.meleeManager?.rightWeapon;
        float reach = weapon != null && weapon.weakAttacks.Length > 0 ? weapon.weakAttacks[0].reach : 1.6f;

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
                if (pressesLeft == 0 && pRandom.value < strongChance) pOut.strong = true;
                else pOut.weak = true;
            }
            return;
        }
        if (wasAttacking && pSelf.canAct)
        {
            // The turn is over: give it back, step away, and let the next one come.
            wasAttacking = false;
            lastOwnAttack = null;
            Release();
            cooldown = MathUtil.Lerp(2.4f, 0.5f, aggression) * pRandom.Range(0.7f, 1.3f);
            retreat = pRandom.Range(0.25f, 0.6f);
        }
        if (!pSelf.canAct) return;

        // An opening: the target reels from a blow or from its own blow met by a guard. Strike into it, twice at most:
        // then the target gets back on its feet before it can be caught again, so no one is held down blow after blow.
        if (pTarget.canAct) punished = 0;
        if (punished < MostOpeningsInARow && !pTarget.canAct && !pTarget.isAttacking && !pTarget.isRolling && !pTarget.isBlocking && dist <= reach
            && pSelf.meleeManager is { } punisher && pSelf.HasStaminaFor(punisher.GetAttackStaminaCost()))
        {
            punished++;
            retreat = 0f;
            pOut.weak = true;
            pressesLeft = 0;
            pressedInThisStrike = true;
            return;
        }

        if (retreat > 0f)
        {
            retreat -= pDeltaTime;
            pOut.move = -dir * 0.8f + side * strafeSign * 0.4f;
            return;
        }

        if (tokenOn == null && cooldown <= 0f && dist < 7f && pTarget.attackersEngaged < pTarget.maxAttackers)
        {
            tokenOn = pTarget;
            pTarget.attackersEngaged++;
            engagedFor = 0f;
        }

        if (tokenOn != null)
        {
            engagedFor += pDeltaTime;
            if (engagedFor > 4f)
            {
                // Could not get in: let someone else try.
                Release();
                cooldown = 1f;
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
            else if (pSelf.meleeManager != null)
            {
                var mm = pSelf.meleeManager;
                bool strong = weapon?.strongAttack != null && pRandom.value < strongChance * 0.6f
                    && pSelf.HasStaminaFor(mm.StaminaCostOf(weapon.strongAttack));
                if (strong) pOut.strong = true;
                else if (pSelf.HasStaminaFor(mm.GetAttackStaminaCost()))
                {
                    pOut.weak = true;
                    int chain = weapon?.weakAttacks.Length ?? 1;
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

        // Waiting for a turn: circle the target, keeping the distance.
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
        float radial = Math.Clamp((dist - circleDistance) * 0.9f, -1f, 1f);
        var m = side * strafeSign * 0.75f + dir * radial;
        pOut.move = m.LengthSquared() > 1f ? Vector3.Normalize(m) : m;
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
        else if (ta != judged && pTarget.animator != null && !pSelf.isAttacking && pSelf.canAct)
        {
            float into = pTarget.animator.stateTime;
            if (into >= reactionTime && into < ta.windUp + ta.active && dist < ta.reach + 0.9f && pTarget.Faces(pSelf.transform.position, 65f))
            {
                judged = ta;
                if (rng.value < blockChance) blockHold = ta.duration - into + 0.1f;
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
