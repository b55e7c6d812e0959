using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// A computer-controlled friend. In <see cref="CompanionState.Follow"/> it keeps near the fighter it is assigned to
/// and fights that fighter's opponents, never straying far from it; in Stay it waits where it is.
/// </summary>
public sealed class CompanionAI : AIFighter
{
    public CompanionState companionState = CompanionState.Follow;
    /// <summary>The fighter it follows and fights for.</summary>
    public Character? leader;
    /// <summary>Where it heads in <see cref="CompanionState.MoveTo"/>.</summary>
    public Vector3 moveToPoint;
    public float followDistance = 2.4f;
    /// <summary>It leaves a fight that has taken it this far from its leader.</summary>
    public float leashDistance = 13f;

    protected override Character? ChooseTarget()
    {
        if (companionState is CompanionState.None or CompanionState.Stay) return null;
        var t = base.ChooseTarget();
        if (t != null && leader != null && !leader.isDead && DistanceTo(leader.transform.position) > leashDistance) return null;
        // The leader's own opponent comes first.
        if (t == null && leader?.lookTarget is { } theirs && !theirs.isDead && IsHostile(theirs) && Distance(theirs) <= distanceToLostTarget) t = theirs;
        return t;
    }

    float DistanceTo(Vector3 p)
    {
        var d = p - transform.position;
        d.Y = 0f;
        return d.Length();
    }

    protected override void Think(float pDeltaTime)
    {
        if (!aiEnabled || isDead) { base.Think(pDeltaTime); return; }
        var target = ChooseTarget();
        if (target != currentTarget)
        {
            brain.Release();
            currentTarget = target;
        }
        lookTarget = target;
        if (target != null) { Steer(target, pDeltaTime); return; }
        animator?.SetBool(CharacterStates.IsBlocking, false);
        switch (companionState)
        {
            case CompanionState.Follow when leader != null && !leader.isDestroyed:
                GoTowards(leader.transform.position, followDistance);
                break;
            case CompanionState.MoveTo:
                GoTowards(moveToPoint, 0.4f);
                break;
            default:
                SetMove(Vector3.Zero, false);
                break;
        }
    }

    void GoTowards(Vector3 pPoint, float pNear)
    {
        var d = pPoint - transform.position;
        d.Y = 0f;
        float dist = d.Length();
        if (dist <= pNear) { SetMove(Vector3.Zero, false); return; }
        // Ease in as it arrives, run when it has fallen far behind.
        SetMove(d / dist * Math.Clamp((dist - pNear) * 1.5f, 0.2f, 1f), dist > 5f);
    }
}
