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

    MeleeCombatInput? melee;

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
            return;
        }
        var stick = ReadMove(input);
        var dir = ToWorld(stick);
        SetMove(dir, input.GetButton(runInput) || stick.LengthSquared() > 0.98f && input.moveAxis.LengthSquared() > 0.95f);
        if (input.GetButtonDown(rollInput)) TryRoll(dir);
    }
}
