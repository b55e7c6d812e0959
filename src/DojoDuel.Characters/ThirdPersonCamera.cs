using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The match camera: it orbits the fighter it follows with the mouse (middle button held, or Q and E), the right
/// stick, and turns to keep a locked-on target in view. While its lock flag <see cref="lockCamera"/> is set, look input
/// no longer steers it: it swings round behind the fighter, following the way it faces. It never passes through
/// scenery (a sphere cast pulls it in) and can shake for a heavy blow. The game adds the follow switch.
/// </summary>
public sealed partial class ThirdPersonCamera : Component
{
    public Character? target;
    public LockOn? lockOn;
    /// <summary>The lock flag: set, the camera follows behind the fighter and look input is ignored.</summary>
    public bool lockCamera;
    public float distance = 5.2f;
    public float minDistance = 0.8f;
    public float height = 1.6f;
    /// <summary>How far right of the fighter the camera looks past it, so what it faces is not hidden behind it.</summary>
    public float shoulder = 0.6f;
    /// <summary>Also turn to keep in view what the fighter itself faces (attract mode: the game steers it).</summary>
    public bool followFacingTarget;
    /// <summary>Degrees; positive looks down on the fighter.</summary>
    public float pitch = 17f;
    public float yaw = 180f;
    public float minPitch = -12f, maxPitch = 55f;
    public float mouseSensitivity = 0.25f;
    public float stickSpeed = 150f;
    public float keySpeed = 110f;
    public bool invertY;
    // Keys that turn the view; the pad's right stick always does.
    public InputBinding turnLeftInput = new("CameraLeft", "Q", false, "", false, "");
    public InputBinding turnRightInput = new("CameraRight", "E", false, "", false, "");
    /// <summary>Held, the mouse turns the view.</summary>
    public InputBinding dragInput = new("CameraDrag", "MouseMiddle", false, "", false, "");
    /// <summary>Layers the camera keeps out of (the scenery).</summary>
    public int obstacleMask = 1;
    public float collisionRadius = 0.22f;
    /// <summary>0 takes shakes away entirely, 1 is the normal strength.</summary>
    public float shakeScale = 1f;

    float currentDistance = -1f;
    float shake;
    float shakeDuration;
    float shakeTime;
    Vector3 smoothedPivot;
    Vector3 focus;
    bool placed;

    /// <summary>Shakes the view for a moment (a heavy blow near the player).</summary>
    public void Shake(float pAmplitude, float pSeconds)
    {
        if (pAmplitude * shakeScale <= shake) return;
        shake = pAmplitude * shakeScale;
        shakeDuration = MathF.Max(0.01f, pSeconds);
        shakeTime = 0f;
    }

    /// <summary>Puts the camera right behind the fighter at once (a new match).</summary>
    public void SnapBehind()
    {
        if (target == null) return;
        yaw = YawOf(target.transform.forward);
        placed = false;
    }

    /// <summary>Degrees off the line from the fighter to its target that the camera frames the two from.</summary>
    const float FramingAngle = 38f;

    static float YawOf(Vector3 pForward) => MathF.Atan2(-pForward.X, -pForward.Z) / MathUtil.Deg2Rad;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The tag of the fighter it follows when none is given (looked for now and then).</summary>
    public string followTag = "Player";
    int lookFor;

    protected override void Awake()
    {
        turnLeftInput = runtime.Input.Share(turnLeftInput);
        turnRightInput = runtime.Input.Share(turnRightInput);
        dragInput = runtime.Input.Share(dragInput);
    }

    protected override void LateUpdate()
    {
        if ((target == null || target.isDestroyed) && --lookFor <= 0)
        {
            lookFor = 30;
            target = runtime.Scenes.FindWithTag(followTag)?.GetComponent<Character>();
            lockOn = target?.gameObject.GetComponent<LockOn>();
            if (target != null) SnapBehind();
        }
        if (target == null || target.isDestroyed) return;
        float dt = runtime.Time.unscaledDeltaTime;
        var input = runtime.Input;
        var locked = lockOn?.currentTarget ?? (followFacingTarget ? target.lookTarget : null);
        if (lockCamera)
        {
            // Behind the fighter, following its facing, at the standard height.
            yaw += DeltaAngle(yaw, YawOf(target.transform.forward)) * Math.Min(1f, dt * 4f);
            pitch += (17f - pitch) * Math.Min(1f, dt * 4f);
        }
        else
        {
            float look = (invertY ? -1f : 1f);
            if (input.GetButton(dragInput))
            {
                yaw -= input.mouseDelta.X * mouseSensitivity;
                pitch += input.mouseDelta.Y * mouseSensitivity * look;
            }
            yaw -= input.lookAxis.X * stickSpeed * dt;
            pitch -= input.lookAxis.Y * stickSpeed * dt * 0.6f * look;
            if (input.GetButton(turnLeftInput)) yaw += keySpeed * dt;
            if (input.GetButton(turnRightInput)) yaw -= keySpeed * dt;
            if (locked != null && !locked.isDead)
            {
                // Keep the target in view: the camera swings round to look past the fighter's shoulder at it, a
                // little off the line between them, so neither hides the other.
                var to = locked.transform.position - target.transform.position;
                to.Y = 0f;
                if (to.LengthSquared() > 0.25f) yaw += DeltaAngle(yaw, YawOf(Vector3.Normalize(to)) - FramingAngle) * Math.Min(1f, dt * 2.5f);
            }
        }
        pitch = Math.Clamp(pitch, minPitch, maxPitch);

        var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, -pitch * MathUtil.Deg2Rad, 0f);
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        var side = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad));
        var pivot = target.transform.position + new Vector3(0f, height, 0f) + side * shoulder;
        smoothedPivot = placed ? Vector3.Lerp(smoothedPivot, pivot, Math.Min(1f, dt * 14f)) : pivot;
        float want = distance;
        if (runtime.Physics.SphereCast(smoothedPivot, collisionRadius, back, out var hit, distance, obstacleMask))
            want = MathF.Max(minDistance, hit.distance - 0.05f);
        // Pulled in at once so it never shows the inside of a wall; let out again gently.
        currentDistance = !placed || want < currentDistance ? want : currentDistance + (want - currentDistance) * Math.Min(1f, dt * 3f);
        var eye = smoothedPivot + back * currentDistance;
        if (shake > 0f)
        {
            shakeTime += dt;
            float k = 1f - shakeTime / shakeDuration;
            if (k <= 0f) shake = 0f;
            else
            {
                // A smooth, repeatable wobble, not noise: the same fight shakes the same way.
                float a = shake * k * k;
                eye += new Vector3(MathF.Sin(shakeTime * 71f) * a, MathF.Sin(shakeTime * 53f + 1.3f) * a * 0.8f, 0f);
            }
        }
        transform.localPosition = eye;
        var lookAt = smoothedPivot + new Vector3(0f, -0.15f, 0f);
        // With a target, the view centres between the two.
        if (locked != null && !locked.isDead)
        {
            var between = locked.transform.position - target.transform.position;
            between.Y = 0f;
            focus = Vector3.Lerp(focus, between * 0.35f, Math.Min(1f, dt * 3f));
        }
        else focus = Vector3.Lerp(focus, Vector3.Zero, Math.Min(1f, dt * 3f));
        lookAt += focus;
        var dir = lookAt - eye;
        if (dir.LengthSquared() > 1e-6f) transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(dir), MathUtil.Up);
        placed = true;
    }
}
