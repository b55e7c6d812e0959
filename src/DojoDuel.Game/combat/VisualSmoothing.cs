using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// A fighter moves in fixed steps of game time; a window draws at its own rate. This draws the fighter's body a
/// fraction of a step behind, between its last two places, so motion is smooth at any frame rate. Only the drawn
/// body moves: the fighter itself, and everything the fight decides, stays where the step put it.
/// </summary>
public sealed class VisualSmoothing : Component
{
    /// <summary>The drawn body: a child of the fighter.</summary>
    public Transform? body;

    Vector3 previous, current;
    Quaternion previousTurn = Quaternion.Identity, currentTurn = Quaternion.Identity;
    bool primed;

    protected override void Start()
    {
        current = previous = transform.position;
        currentTurn = previousTurn = transform.rotation;
        primed = true;
    }

    protected override void FixedUpdate()
    {
        previous = current;
        previousTurn = currentTurn;
        current = transform.position;
        currentTurn = transform.rotation;
        // A jump (put back in the arena, a new match) is shown at once, not slid across.
        if (Vector3.DistanceSquared(previous, current) > 1f) { previous = current; previousTurn = currentTurn; }
    }

    protected override void LateUpdate()
    {
        if (body == null || !primed || !runtime.drawsFrames) return;
        float a = runtime.Time.fixedInterpolation;
        var shown = Vector3.Lerp(previous, current, a);
        var turn = Quaternion.Slerp(previousTurn, currentTurn, a);
        var inv = Quaternion.Inverse(transform.rotation);
        body.localPosition = Vector3.Transform(shown - transform.position, inv);
        body.localRotation = inv * turn;
    }
}
