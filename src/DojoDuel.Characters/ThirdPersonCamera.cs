using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The match camera. It frames the fighter it follows together with that fighter's rival (the lock-on target, else the
/// nearest rival about): from behind and off to one side, so the fighter stands to one side of the picture and never
/// covers the rival, and it eases out as more rivals close in. With no rival about it centres behind the fighter as it
/// walks on or strikes. The mouse (middle button held, or Q and E) and the right stick turn it; for a moment after that
/// the framing leaves it be, then eases back. While its lock flag <see cref="lockCamera"/> is set, look input no longer
/// steers it: it swings round behind the fighter, following the way it faces. It never goes into scenery or a
/// fighter: a ball cast from the fighter's head to where it wants to be pulls it in at once, and it lets out again
/// gently; with something right at the fighter's back it turns to where there is room, and a framing side that is
/// cramped gives way to the other. It can shake for a heavy blow. The game adds the follow switch.
/// </summary>
public sealed partial class ThirdPersonCamera : Component
{
    public Character? target;
    public LockOn? lockOn;
    /// <summary>The lock flag: set, the camera follows behind the fighter and look input is ignored.</summary>
    public bool lockCamera;
    public float distance = 5.2f;
    /// <summary>Pulled in closer than this to the fighter's head, it rises over the head instead of going into it.</summary>
    public float minDistance = 0.8f;
    public float height = 1.6f;
    /// <summary>How far to the side of the fighter the camera looks past it, so what it faces is not hidden behind it.</summary>
    public float shoulder = 0.6f;
    /// <summary>Also frame what the fighter itself faces (attract mode: the game steers it).</summary>
    public bool followFacingTarget;
    /// <summary>Degrees; positive looks down on the fighter.</summary>
    public float pitch = 17f;
    /// <summary>The pitch the camera eases back to when nobody turns it.</summary>
    public float restPitch = 17f;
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
    /// <summary>Layers the fighters are on: the camera keeps out of them too, and looks there for the rivals it frames.</summary>
    public int fighterMask = ~0;
    /// <summary>Scenery without colliders that the camera keeps out of all the same (the game's).</summary>
    public ICameraObstacles? obstacles;
    /// <summary>The ball kept clear of everything: a little more than the corners of the near plane reach.</summary>
    public float collisionRadius = 0.18f;
    /// <summary>0 takes shakes away entirely, 1 is the normal strength.</summary>
    public float shakeScale = 1f;

    /// <summary>
    /// Degrees off the line from the fighter to its rival that the camera frames the two from: wider when they stand
    /// close (the near one would cover the far one), narrower as they stand apart.
    /// </summary>
    public float framingAngleNear = 45f, framingAngleFar = 30f;
    /// <summary>How far off the nearest rival may stand and still be framed, in metres.</summary>
    public float frameRange = 14f;
    /// <summary>Rivals nearer than this to the fighter count as closing in: each beyond the first eases the camera out.</summary>
    public float crowdRadius = 6f;
    /// <summary>Metres out and degrees up per rival closing in beyond the first (up to three of them).</summary>
    public float crowdDistance = 1.1f, crowdPitch = 5f;
    /// <summary>Seconds after the player last turned the camera before the framing takes it again.</summary>
    public float manualHold = 1.5f;

    /// <summary>The rival it frames now (null: none about).</summary>
    public Character? rival { get; private set; }
    /// <summary>The rivals closing in on the fighter (within <see cref="crowdRadius"/>), the framed one among them.</summary>
    public IReadOnlyList<Character> crowd => closing;

    float currentDistance = -1f;
    float shake;
    float shakeDuration;
    float shakeTime;
    Vector3 smoothedPivot;
    Vector3 focus;
    bool placed;
    /// <summary>+1: the camera frames from the fighter's right (the fighter on the left of the picture); -1 the mirror.</summary>
    float side = 1f;
    float currentShoulder;
    float crowdOut;
    /// <summary>Real seconds since the player last turned the camera.</summary>
    float sinceManual = float.PositiveInfinity;
    /// <summary>Real seconds since the camera last had to turn away from something right behind the fighter's head.</summary>
    float sinceDodge = float.PositiveInfinity;
    /// <summary>Real seconds since the framing last went round to the other side for room.</summary>
    float sinceSwap = float.PositiveInfinity;
    int pickIn;
    Camera? view;
    readonly List<Collider> nearby = new(16);
    readonly List<Character> closing = new(8);

    /// <summary>Shakes the view for a moment (a heavy blow near the player).</summary>
    public void Shake(float pAmplitude, float pSeconds)
    {
        if (pAmplitude * shakeScale <= shake) return;
        shake = pAmplitude * shakeScale;
        shakeDuration = MathF.Max(0.01f, pSeconds);
        shakeTime = 0f;
    }

    /// <summary>Puts the camera in place at once (a new match): framing the rival when there is one, else behind the fighter.</summary>
    public void SnapBehind()
    {
        if (target == null) return;
        yaw = YawOf(target.transform.forward);
        side = 1f;
        sinceManual = float.PositiveInfinity;
        PickRival();
        if (Aim(out var to)) yaw = FramingYaw(to);
        pitch = restPitch;
        placed = false;
    }

    /// <summary>
    /// Whether a point of the world was in the picture this camera last drew, at least <paramref name="pMargin"/> (a
    /// share of the half-width and half-height) inside its edges.
    /// </summary>
    public bool InView(Vector3 pWorld, float pMargin = 0f)
    {
        view ??= GetComponent<Camera>();
        if (view == null || !view.WorldToView(pWorld, out var at)) return false;
        float edge = 1f - pMargin;
        return MathF.Abs(at.X) <= edge && MathF.Abs(at.Y) <= edge;
    }

    static float YawOf(Vector3 pForward) => MathF.Atan2(-pForward.X, -pForward.Z) / MathUtil.Deg2Rad;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v;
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

    /// <summary>The last rival framed, once it fell with nobody left to frame: the finish keeps it in view.</summary>
    Character? fallen;

    bool Frameable(Character? c) =>
        c != null && target != null && !c.isDestroyed && !c.isDead && c.gameObject.activeInHierarchy && target.IsHostile(c) && c is not AIFighter { isWaiting: true };

    /// <summary>
    /// Chooses the rival to frame: the lock-on target, else (in attract mode) whom the fighter faces, else the nearest
    /// in range, keeping the one it has unless another is clearly nearer; and gathers the rivals closing in.
    /// </summary>
    void PickRival()
    {
        closing.Clear();
        var me = target!;
        var at = me.transform.position;
        Character? nearest = null;
        float best = frameRange * frameRange, held = float.PositiveInfinity;
        runtime.Physics.OverlapSphere(at, frameRange, nearby, fighterMask);
        for (int i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i].gameObject.GetComponent<Character>();
            if (!Frameable(c)) continue;
            float d = Vector3.DistanceSquared(Flat(c!.transform.position), Flat(at));
            if (d < crowdRadius * crowdRadius && !closing.Contains(c)) closing.Add(c);
            if (c == rival) held = d;
            if (d < best) { best = d; nearest = c; }
        }
        nearby.Clear();
        // A rival held stays framed until another stands a metre nearer: two at about the same distance would
        // otherwise swing the camera back and forth.
        if (nearest != null && held < float.PositiveInfinity && MathF.Sqrt(held) < MathF.Sqrt(best) + 1f) nearest = rival;
        var chosen = lockOn?.currentTarget;
        if (!Frameable(chosen) && followFacingTarget) chosen = me.lookTarget;
        rival = Frameable(chosen) ? chosen : nearest;
    }

    /// <summary>
    /// What the framing aims at, from the fighter, along the ground: the rival, or with several closing in the middle
    /// of them (the framed one counting twice). False with nobody to frame.
    /// </summary>
    bool Aim(out Vector3 pTo)
    {
        pTo = default;
        if (target == null) return false;
        var framed = Frameable(rival) ? rival : fallen is { isDestroyed: false } f && f.gameObject.activeInHierarchy ? f : null;
        if (framed == null) return false;
        var from = target.transform.position;
        var sum = Flat(framed.transform.position - from) * 2f;
        float weight = 2f;
        if (closing.Count > 1)
            for (int i = 0; i < closing.Count; i++)
            {
                if (closing[i] == rival || !Frameable(closing[i])) continue;
                sum += Flat(closing[i].transform.position - from);
                weight += 1f;
            }
        pTo = sum / weight;
        float apart = pTo.Length();
        return apart > 0.3f && float.IsFinite(apart);
    }

    /// <summary>The yaw that frames what lies along <paramref name="pTo"/> from the framing's side.</summary>
    float FramingYaw(Vector3 pTo)
    {
        float d = pTo.Length();
        float angle = MathUtil.Lerp(framingAngleNear, framingAngleFar, (d - 2f) / 4f);
        return YawOf(pTo / d) + side * angle;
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
        var me = target.transform.position;

        // Who is framed: looked for again a few times a second, at once when the one framed is gone.
        if (--pickIn <= 0 || !Frameable(rival) || (lockOn?.currentTarget is { } locked && locked != rival && Frameable(locked)))
        {
            pickIn = 6;
            var was = rival;
            PickRival();
            // The blow that ends a fight reads best with its fall in view: the camera stays on the fallen rival
            // while nobody else is left to frame.
            if (rival != null) fallen = null;
            else if (was != null && was.isDead && !was.isDestroyed) fallen = was;
        }
        bool aiming = Aim(out var to);
        int extra = Math.Clamp(closing.Count - 1, 0, 3);
        crowdOut += (extra - crowdOut) * Math.Min(1f, dt * 1.2f);

        sinceDodge += dt;
        sinceSwap += dt;
        if (lockCamera)
        {
            // Behind the fighter, following its facing, at the standard height (not straight after turning away
            // from something at its back, or it would turn straight back in).
            if (sinceDodge >= manualHold)
            {
                yaw += DeltaAngle(yaw, YawOf(target.transform.forward)) * Math.Min(1f, dt * 4f);
                pitch += (restPitch + crowdOut * crowdPitch - pitch) * Math.Min(1f, dt * 4f);
            }
            sinceManual = float.PositiveInfinity;
        }
        else
        {
            float look = invertY ? -1f : 1f;
            float turnYaw = 0f, turnPitch = 0f;
            if (input.GetButton(dragInput))
            {
                turnYaw -= input.mouseDelta.X * mouseSensitivity;
                turnPitch += input.mouseDelta.Y * mouseSensitivity * look;
            }
            turnYaw -= input.lookAxis.X * stickSpeed * dt;
            turnPitch -= input.lookAxis.Y * stickSpeed * dt * 0.6f * look;
            if (input.GetButton(turnLeftInput)) turnYaw += keySpeed * dt;
            if (input.GetButton(turnRightInput)) turnYaw -= keySpeed * dt;
            yaw += turnYaw;
            pitch += turnPitch;
            sinceManual = turnYaw != 0f || turnPitch != 0f ? 0f : sinceManual + dt;
            // The framing yields to a hand on the camera, then comes back over a second.
            float auto = Math.Clamp((sinceManual - manualHold) / 1f, 0f, 1f);
            if (auto > 0f) AutoTurn(aiming, to, dt, auto);
        }
        pitch = Math.Clamp(pitch, minPitch, maxPitch);

        var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, -pitch * MathUtil.Deg2Rad, 0f);
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        var sideways = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad));
        currentShoulder = placed ? currentShoulder + (side * shoulder - currentShoulder) * Math.Min(1f, dt * 3f) : side * shoulder;
        var pivot = me + new Vector3(0f, height, 0f) + sideways * currentShoulder;
        smoothedPivot = placed ? Vector3.Lerp(smoothedPivot, pivot, Math.Min(1f, dt * 14f)) : pivot;
        float want = distance + crowdOut * crowdDistance;
        var wanted = smoothedPivot + back * want;

        // From the head to where it wants to be: the first thing in the way pulls it in at once; it lets out gently.
        float top = target.motor != null ? target.motor.height : 1.8f;
        var head = me + new Vector3(0f, top - 0.1f, 0f);
        var reach = wanted - head;
        float length = reach.Length();
        var dir = length > 1e-4f ? reach / length : back;
        float free = Clear(head, dir, length);
        if (free < minDistance * 0.6f && Dodge(head, want, ref dir, ref length, ref free)) currentDistance = free;
        else if (aiming && !lockCamera && free < length * 0.5f && sinceSwap > manualHold) Swap(head, to, want, free);
        currentDistance = !placed || free < currentDistance ? free : currentDistance + (free - currentDistance) * Math.Min(1f, dt * 3f);
        currentDistance = ClearOfFighters(head, dir, currentDistance, free);
        var eye = head + dir * currentDistance;
        if (currentDistance < minDistance)
        {
            // Pressed against something right behind the head: over the head rather than into it.
            float lift = (minDistance - currentDistance) / minDistance * 0.5f;
            eye.Y += Clear(eye, MathUtil.Up, lift);
        }
        if (shake > 0f)
        {
            shakeTime += dt;
            float k = 1f - shakeTime / shakeDuration;
            if (k <= 0f) shake = 0f;
            else
            {
                // A smooth, repeatable wobble, not noise: the same fight shakes the same way. It keeps to the room
                // about the eye, or a camera pressed against a wall or low over the floor would shake into it.
                float a = shake * k * k;
                var wobble = new Vector3(MathF.Sin(shakeTime * 71f) * a, MathF.Sin(shakeTime * 53f + 1.3f) * a * 0.8f, 0f);
                float swing = wobble.Length();
                if (swing > 1e-5f)
                {
                    var way = wobble / swing;
                    float room = Clear(eye, way, swing);
                    if (runtime.Physics.SphereCast(eye, collisionRadius, way, out var hit, swing, fighterMask)) room = MathF.Min(room, MathF.Max(0f, hit.distance - 0.05f));
                    eye += way * room;
                }
            }
        }
        if (!float.IsFinite(eye.X + eye.Y + eye.Z))
        {
            // A number gone bad (a fighter thrown somewhere strange): start again from scratch next frame rather
            // than hand it to the view and the physics.
            placed = false;
            currentDistance = -1f;
            return;
        }
        transform.localPosition = eye;
        var lookAt = smoothedPivot + new Vector3(0f, -0.15f, 0f);
        // With a rival framed the view centres a third of the way to it (to the middle of a crowd), so both show.
        float framing = lockCamera ? 1f : Math.Clamp((sinceManual - manualHold) / 1f, 0f, 1f);
        var wantFocus = aiming ? to * (0.35f * framing) : Vector3.Zero;
        focus = placed ? Vector3.Lerp(focus, wantFocus, Math.Min(1f, dt * 3f)) : wantFocus;
        lookAt += focus;
        var sight = lookAt - eye;
        if (sight.LengthSquared() > 1e-6f) transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(sight), MathUtil.Up);
        placed = true;
    }

    /// <summary>
    /// The turns tried, in order, when the way behind the head is shut: lower (down to the lowest pitch), higher, then
    /// round either side.
    /// </summary>
    static readonly (float yaw, float pitch)[] Dodges =
    {
        (0f, -25f), (0f, -90f), (0f, 30f), (45f, 0f), (-45f, 0f), (90f, 0f), (-90f, 0f), (135f, 0f), (-135f, 0f), (180f, 0f),
        (90f, -90f), (-90f, -90f),
    };

    /// <summary>
    /// Something stands right behind the fighter's head (a canopy low over it, a pillar at its back): the camera looks
    /// for the turn that leaves it the most room, and takes it at once, holding the framing off for a moment so it
    /// does not turn straight back in. False when no turn gives more room.
    /// </summary>
    bool Dodge(Vector3 pHead, float pDistance, ref Vector3 pDir, ref float pLength, ref float pFree)
    {
        float bestFree = pFree + 0.3f;
        int best = -1;
        Vector3 bestDir = pDir;
        float bestLength = pLength;
        for (int i = 0; i < Dodges.Length; i++)
        {
            float p = Math.Clamp(pitch + Dodges[i].pitch, minPitch, maxPitch);
            float y = yaw + Dodges[i].yaw;
            var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, -p * MathUtil.Deg2Rad, 0f));
            var side = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(MathUtil.Up, y * MathUtil.Deg2Rad));
            var wanted = target!.transform.position + new Vector3(0f, height, 0f) + side * currentShoulder + back * pDistance;
            var reach = wanted - pHead;
            float length = reach.Length();
            if (length < 1e-4f) continue;
            float free = Clear(pHead, reach / length, length);
            if (free <= bestFree) continue;
            bestFree = free;
            best = i;
            bestDir = reach / length;
            bestLength = length;
        }
        if (best < 0) return false;
        yaw += Dodges[best].yaw;
        pitch = Math.Clamp(pitch + Dodges[best].pitch, minPitch, maxPitch);
        sinceManual = 0f;
        sinceDodge = 0f;
        pDir = bestDir;
        pLength = bestLength;
        pFree = bestFree;
        return true;
    }

    /// <summary>
    /// The framing's side is cramped (scenery pulls the camera in to under half its distance): when framing from the
    /// other side leaves it clearly more room, it goes round to that side, and stays there a moment.
    /// </summary>
    void Swap(Vector3 pHead, Vector3 pTo, float pDistance, float pFree)
    {
        side = -side;
        float y = FramingYaw(pTo);
        side = -side;
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, -pitch * MathUtil.Deg2Rad, 0f));
        var across = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(MathUtil.Up, y * MathUtil.Deg2Rad));
        var wanted = target!.transform.position + new Vector3(0f, height, 0f) - across * (side * shoulder) + back * pDistance;
        var reach = wanted - pHead;
        float length = reach.Length();
        if (length < 1e-4f || Clear(pHead, reach / length, length) < pFree + 1f) return;
        side = -side;
        sinceSwap = 0f;
    }

    /// <summary>
    /// How far the camera's ball can move through the scenery from a point along a unit direction, up to a length,
    /// kept a little off what it meets. Other views of the match (a replay's free camera) keep out of it the same way.
    /// </summary>
    public float Clear(Vector3 pFrom, Vector3 pDirection, float pLength)
    {
        float free = pLength;
        if (runtime.Physics.SphereCast(pFrom, collisionRadius, pDirection, out var hit, pLength, obstacleMask)) free = hit.distance;
        if (obstacles != null) free = MathF.Min(free, obstacles.Free(pFrom, pDirection, free, collisionRadius));
        return free < pLength ? MathF.Max(0f, free - 0.05f) : pLength;
    }

    /// <summary>
    /// Where along the way from the head, near <paramref name="pAt"/>, the camera's ball is clear of the fighters. The
    /// fighters the ball is in there are judged by where it comes out of them again: before the scenery stops it
    /// (<paramref name="pFree"/>) they merely stand between and it goes past them (in a crowd it would otherwise pump
    /// in and out); else they stand where the camera would be and it pulls in before them. It is the fighters at the
    /// camera that count, not the first one on the way: with a rival at the fighter's side and a friend further back,
    /// the rival is looked past and the friend pulls the camera in. Once pulled in it only pulls in further, so it
    /// settles in a few steps.
    /// </summary>
    float ClearOfFighters(Vector3 pHead, Vector3 pDirection, float pAt, float pFree)
    {
        const float Margin = 0.05f;
        bool pulled = false;
        for (int step = 0; step < 6; step++)
        {
            runtime.Physics.OverlapSphere(pHead + pDirection * pAt, collisionRadius, nearby, fighterMask);
            float enter = float.PositiveInfinity, leave = float.NegativeInfinity;
            for (int i = 0; i < nearby.Count; i++)
            {
                var c = nearby[i];
                if (c.gameObject == target!.gameObject || !Span(c, pHead, pDirection, collisionRadius, out float a, out float b)) continue;
                enter = MathF.Min(enter, a);
                leave = MathF.Max(leave, b);
            }
            nearby.Clear();
            if (enter > leave) break;
            if (!pulled && leave + Margin <= pFree) pAt = leave + Margin;
            else
            {
                pAt = MathF.Max(0f, enter - Margin);
                pulled = true;
            }
        }
        return pAt;
    }

    /// <summary>
    /// Where along the line from <paramref name="pFrom"/> (a unit direction) a ball of the radius first touches the
    /// collider and where it is clear of it again; false when it passes by. A fighter's capsule stands upright, so it
    /// is read off its box; anything else counts as its box.
    /// </summary>
    static bool Span(Collider pCollider, Vector3 pFrom, Vector3 pDirection, float pRadius, out float pEnter, out float pLeave)
    {
        var (min, max) = pCollider.worldBounds;
        pEnter = float.PositiveInfinity;
        pLeave = float.NegativeInfinity;
        if (pCollider is not CharacterController)
        {
            Slab(pFrom, pDirection, min - new Vector3(pRadius), max + new Vector3(pRadius), ref pEnter, ref pLeave);
            return pEnter <= pLeave;
        }
        float r = (max.X - min.X) * 0.5f, grown = r + pRadius;
        var foot = new Vector3((min.X + max.X) * 0.5f, min.Y + r, (min.Z + max.Z) * 0.5f);
        var crown = new Vector3(foot.X, MathF.Max(foot.Y, max.Y - r), foot.Z);
        // The capsule is its two end balls and the upright cylinder between them: the line's stretch in it runs from
        // the first of their entries to the last of their exits.
        Ball(pFrom, pDirection, foot, grown, ref pEnter, ref pLeave);
        Ball(pFrom, pDirection, crown, grown, ref pEnter, ref pLeave);
        float ox = pFrom.X - foot.X, oz = pFrom.Z - foot.Z;
        float qa = pDirection.X * pDirection.X + pDirection.Z * pDirection.Z;
        float qb = ox * pDirection.X + oz * pDirection.Z, qc = ox * ox + oz * oz - grown * grown;
        float c0, c1;
        if (qa < 1e-8f)
        {
            if (qc > 0f) return pEnter <= pLeave;
            c0 = float.NegativeInfinity;
            c1 = float.PositiveInfinity;
        }
        else
        {
            float disc = qb * qb - qa * qc;
            if (disc < 0f) return pEnter <= pLeave;
            float root = MathF.Sqrt(disc);
            c0 = (-qb - root) / qa;
            c1 = (-qb + root) / qa;
        }
        float y0, y1;
        if (MathF.Abs(pDirection.Y) < 1e-8f)
        {
            if (pFrom.Y < foot.Y || pFrom.Y > crown.Y) return pEnter <= pLeave;
            y0 = float.NegativeInfinity;
            y1 = float.PositiveInfinity;
        }
        else
        {
            y0 = (foot.Y - pFrom.Y) / pDirection.Y;
            y1 = (crown.Y - pFrom.Y) / pDirection.Y;
            if (y0 > y1) (y0, y1) = (y1, y0);
        }
        float e = MathF.Max(c0, y0), l = MathF.Min(c1, y1);
        if (e <= l)
        {
            pEnter = MathF.Min(pEnter, e);
            pLeave = MathF.Max(pLeave, l);
        }
        return pEnter <= pLeave;
    }

    static void Ball(Vector3 pFrom, Vector3 pDirection, Vector3 pCentre, float pRadius, ref float pEnter, ref float pLeave)
    {
        var o = pFrom - pCentre;
        float b = Vector3.Dot(o, pDirection), disc = b * b - (o.LengthSquared() - pRadius * pRadius);
        if (disc < 0f) return;
        float root = MathF.Sqrt(disc);
        pEnter = MathF.Min(pEnter, -b - root);
        pLeave = MathF.Max(pLeave, -b + root);
    }

    /// <summary>The line's stretch inside a box (the slab test), widening what is given.</summary>
    static void Slab(Vector3 pFrom, Vector3 pDirection, Vector3 pMin, Vector3 pMax, ref float pEnter, ref float pLeave)
    {
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float o = pFrom[k], v = pDirection[k], lo = pMin[k], hi = pMax[k];
            if (MathF.Abs(v) < 1e-8f)
            {
                if (o < lo || o > hi) return;
                continue;
            }
            float u0 = (lo - o) / v, u1 = (hi - o) / v;
            if (u0 > u1) (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
        }
        if (t0 > t1) return;
        pEnter = MathF.Min(pEnter, t0);
        pLeave = MathF.Max(pLeave, t1);
    }

    /// <summary>
    /// The framing's own turn of the camera, <paramref name="pWeight"/> of its full pace: round to frame the rival from
    /// the side it is on; with none about, behind the fighter as it walks on ahead or strikes. A fighter stepping
    /// sideways or back leaves the camera where it is: movement follows the camera, so following the movement there
    /// would turn the camera round and round.
    /// </summary>
    void AutoTurn(bool pAiming, Vector3 pTo, float dt, float pWeight)
    {
        var me = target!;
        if (pAiming)
        {
            // Stay on the side the camera is on; change sides only once it has clearly gone round to the other (not
            // while it swings round to a side chosen for room).
            float rel = DeltaAngle(YawOf(pTo / pTo.Length()), yaw);
            if (sinceSwap > manualHold)
            {
                if (side > 0f && rel < -15f) side = -1f;
                else if (side < 0f && rel > 15f) side = 1f;
            }
            yaw += DeltaAngle(yaw, FramingYaw(pTo)) * Math.Min(1f, dt * 2.5f * pWeight);
        }
        else
        {
            var facing = Flat(me.transform.forward);
            var moving = me.velocity;
            float speed = moving.Length();
            var camForward = Flat(-Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad)));
            if (me.isAttacking && facing.LengthSquared() > 1e-4f)
                yaw += DeltaAngle(yaw, YawOf(Vector3.Normalize(facing))) * Math.Min(1f, dt * 2f * pWeight);
            else if (speed > 0.6f && Vector3.Dot(moving / speed, camForward) > MathF.Cos(35f * MathUtil.Deg2Rad))
                yaw += DeltaAngle(yaw, YawOf(moving / speed)) * Math.Min(1f, dt * 1.2f * pWeight);
        }
        float wantPitch = restPitch + crowdOut * crowdPitch;
        pitch += (wantPitch - pitch) * Math.Min(1f, dt * 1.5f * pWeight);
    }
}
