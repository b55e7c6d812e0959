using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The player's fighter: moves where the stick, the keys or the on-screen pad point, relative to the camera; runs,
/// rolls, and hands its strikes and guard to the melee input on the same object.
/// </summary>
public sealed class PlayerCharacter : Character
{
    public InputBinding runInput = new("Run", "LeftShift", false, "LB", false, "Run");
    public InputBinding rollInput = new("Roll", "Space", false, "A", false, "Roll");
    // Movement keys; the pad's left stick and the arrow keys always move as well.
    public InputBinding moveForwardInput = new("MoveForward", "W", false, "", false, "");
    public InputBinding moveBackInput = new("MoveBack", "S", false, "", false, "");
    public InputBinding moveLeftInput = new("MoveLeft", "A", false, "", false, "");
    public InputBinding moveRightInput = new("MoveRight", "D", false, "", false, "");
    /// <summary>Movement is relative to this (the main camera); without one, to the world.</summary>
    public Transform? cameraTransform;
    /// <summary>No input is read while set (a dialog is up, an ad is playing).</summary>
    public bool lockInput;

    /// <summary>A strike turns onto the nearest rival this much beyond its reach...</summary>
    public float aimReachBonus = 1.5f;
    /// <summary>...and within this many degrees of where the stick pushes (of the facing, when it pushes nowhere).</summary>
    public float aimHalfAngle = 75f;
    /// <summary>A throw turns onto a rival within this narrower cone...</summary>
    public float throwAimHalfAngle = 20f;
    /// <summary>...and this range.</summary>
    public float throwAimRange = 24f;
    /// <summary>A raised guard turns to the nearest rival within this distance.</summary>
    public float guardAimRange = 4f;

    MeleeCombatInput? melee;
    LockOn? lockOn;
    readonly List<Collider> nearby = new(16);

    public override IMeleeFighter meleeFighter => melee ??= GetComponent<MeleeCombatInput>()!;

    protected override void Awake()
    {
        base.Awake();
        runInput = runtime.Input.Share(runInput);
        rollInput = runtime.Input.Share(rollInput);
        moveForwardInput = runtime.Input.Share(moveForwardInput);
        moveBackInput = runtime.Input.Share(moveBackInput);
        moveLeftInput = runtime.Input.Share(moveLeftInput);
        moveRightInput = runtime.Input.Share(moveRightInput);
        melee = GetComponent<MeleeCombatInput>();
        // Soft aim: the player's strikes swing round onto a rival quickly and step in when it is a little out of reach.
        aimTurnSpeed = 720f;
        aimStepSpeed = 4f;
        // The player's strike presses are kept only as long as the input buffer says.
        if (animator != null) animator.triggerLifetime = MeleeCombatInput.BufferSeconds;
    }

    /// <summary>
    /// The soft aim of a strike or throw that starts now: the locked-on rival; else the nearest rival in reach (plus
    /// <see cref="aimReachBonus"/>) within <see cref="aimHalfAngle"/> of where the stick pushes, or of the facing when
    /// it pushes nowhere (a throw: within <see cref="throwAimHalfAngle"/> and <see cref="throwAimRange"/>; the guard:
    /// the nearest within <see cref="guardAimRange"/>, any side); nobody there, the strike goes where the fighter faces.
    /// </summary>
    protected override Character? ChooseStrikeTarget(AnimatorState pState)
    {
        lockOn ??= GetComponent<LockOn>();
        if (lockOn is { isActiveAndEnabled: true, currentTarget: { isDead: false, isDestroyed: false } locked }) return locked;
        bool throwing = pState.name == CharacterStates.Shuriken;
        float range, halfAngle;
        if (throwing)
        {
            range = throwAimRange;
            halfAngle = throwAimHalfAngle;
        }
        else if (pState.name == CharacterStates.Block)
        {
            // The guard turns to meet the nearest rival close by, wherever the fighter happened to face.
            range = guardAimRange;
            halfAngle = 180f;
        }
        else
        {
            float reach = pState.userData is MeleeAttack a ? a.reach : 1.7f;
            range = reach + aimReachBonus;
            halfAngle = aimHalfAngle;
        }
        return NearestRival(AimDirection(), range, halfAngle);
    }

    /// <summary>Where the player means to strike: the way the stick pushes, else the way the fighter faces.</summary>
    public Vector3 AimDirection()
    {
        var push = moveDirection;
        if (push.LengthSquared() > 0.04f) return Vector3.Normalize(push);
        var f = transform.forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : -Vector3.UnitZ;
    }

    /// <summary>The nearest live rival within <paramref name="pRange"/> and <paramref name="pHalfAngle"/> of a direction.</summary>
    public Character? NearestRival(Vector3 pDirection, float pRange, float pHalfAngle)
    {
        var at = transform.position;
        runtime.Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), pRange + 0.5f, nearby);
        float cosMax = MathF.Cos(pHalfAngle * MathUtil.Deg2Rad);
        Character? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i].gameObject.GetComponent<Character>();
            // One kept out of the fight (behind a gate) is no one to aim at.
            if (c == null || c == this || c.isDead || !IsHostile(c) || c is AIFighter { isWaiting: true }) continue;
            var d = c.transform.position - at;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > pRange || dist >= bestDist) continue;
            if (dist > 1e-3f && Vector3.Dot(d / dist, pDirection) < cosMax) continue;
            best = c;
            bestDist = dist;
        }
        return best;
    }

    /// <summary>The stick, the movement keys and the on-screen pad, added and limited to a full push.</summary>
    public Vector2 ReadMove(InputSystem pInput)
    {
        var v = pInput.moveAxis + pInput.onScreenMove + pInput.virtualMove;
        if (pInput.GetButton(moveForwardInput) || pInput.GetKey(Key.Up)) v.Y += 1f;
        if (pInput.GetButton(moveBackInput) || pInput.GetKey(Key.Down)) v.Y -= 1f;
        if (pInput.GetButton(moveRightInput) || pInput.GetKey(Key.Right)) v.X += 1f;
        if (pInput.GetButton(moveLeftInput) || pInput.GetKey(Key.Left)) v.X -= 1f;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>A stick push turned into a direction on the ground, relative to how the camera looks.</summary>
    public Vector3 ToWorld(Vector2 pStick)
    {
        var fwd = cameraTransform != null ? cameraTransform.forward : -Vector3.UnitZ;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0f, fwd.X);
        return fwd * pStick.Y + right * pStick.X;
    }

    protected override void Update()
    {
        var input = runtime.Input;
        if (lockInput || runtime.Time.timeScale == 0f || isDead)
        {
            SetMove(Vector3.Zero, false);
            rollPressedAt = double.NegativeInfinity;
            return;
        }
        var stick = ReadMove(input);
        var dir = ToWorld(stick);
        SetMove(dir, input.GetButton(runInput) || stick.LengthSquared() > 0.98f && input.moveAxis.LengthSquared() > 0.95f);
        // A roll pressed while the body is still busy starts the moment it can, if that is soon enough.
        double now = runtime.Time.time;
        if (input.GetButtonDown(rollInput)) rollPressedAt = now;
        if (now - rollPressedAt <= MeleeCombatInput.BufferSeconds && TryRoll(dir)) rollPressedAt = double.NegativeInfinity;
    }

    double rollPressedAt = double.NegativeInfinity;
}
