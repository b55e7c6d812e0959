using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Procedural animation for a <see cref="FighterRig"/>. Every pose is a function of time that writes Euler
/// angles (degrees) per joint; a new pose fades in from a snapshot of the last output over
/// <see cref="BlendTime"/>. Left limbs are authored mirrored (positive Z and Y mean outwards on both sides).
/// Nothing here allocates once the component is awake.
/// </summary>
public sealed class FighterAnimator : Component
{
    public const float BlendTime = 0.15f;

    /// <summary>Ground speed in units per second: paces the walk and run cycles and, with <see cref="autoLocomotion"/>, picks them.</summary>
    public float moveSpeed;
    /// <summary>When set, Idle, Walk and Run follow <see cref="moveSpeed"/> by themselves.</summary>
    public bool autoLocomotion;
    /// <summary>Scales how fast every pose plays (a slowed match, a stunned fighter).</summary>
    public float playbackSpeed = 1f;
    public float walkSpeedThreshold = 0.15f;
    public float runSpeedThreshold = 2.6f;

    /// <summary>
    /// The fighter's state machine. When it has a controller, the poses follow its states and their time (the
    /// attack's own wind-up and strike window included), and the pose holds still while the machine is held.
    /// </summary>
    public Animator? source;

    /// <summary>Progress of a one-shot pose (0 to 1) or the phase of a looping one.</summary>
    public float normalizedTime { get; private set; }
    public bool isPlayingOneShot { get; private set; }
    /// <summary>The pose that plays when a one-shot ends.</summary>
    public FighterPose basePose { get; private set; } = FighterPose.Idle;

    /// <summary>The current pose. Setting it is the same as <see cref="Play"/>.</summary>
    public FighterPose state
    {
        get => current;
        set => Play(value);
    }

    /// <summary>True during the fast stretch of an attack, when a hit should land.</summary>
    public bool isStriking =>
        (current == FighterPose.AttackLight && normalizedTime >= LightWind && normalizedTime < LightStrike)
        || (current == FighterPose.AttackHeavy && normalizedTime >= HeavyWind && normalizedTime < HeavyStrike);

    /// <summary>True at the moment a throw lets go, for spawning the projectile.</summary>
    public bool isReleasing => current == FighterPose.Throw && normalizedTime >= ThrowWind && normalizedTime < ThrowRelease;

    const int J = Skeleton.JointCount;
    // Short names for the joints the poses are written in.
    const int Hips = (int)Joint.Hips, Spine = (int)Joint.Spine, Chest = (int)Joint.Chest, Neck = (int)Joint.Neck, Head = (int)Joint.Head;
    const int ShL = (int)Joint.ShoulderL, UaL = (int)Joint.UpperArmL, FaL = (int)Joint.ForearmL, HL = (int)Joint.HandL;
    const int ShR = (int)Joint.ShoulderR, UaR = (int)Joint.UpperArmR, FaR = (int)Joint.ForearmR, HR = (int)Joint.HandR;
    const int ThL = (int)Joint.ThighL, SnL = (int)Joint.ShinL, FtL = (int)Joint.FootL, ThR = (int)Joint.ThighR, SnR = (int)Joint.ShinR, FtR = (int)Joint.FootR;
    const int Wpn = (int)Joint.Weapon, WpnL = (int)Joint.WeaponL, Flail = (int)Joint.Flail;

    const float LightWind = 0.35f, LightStrike = 0.6f;
    const float HeavyWind = 0.48f, HeavyStrike = 0.66f;
    const float ThrowWind = 0.45f, ThrowRelease = 0.62f;

    enum Style { Blade, Polearm, Heavy, Twin, Fan, Flail }

    readonly Vector3[] from = new Vector3[J];
    readonly Vector3[] pose = new Vector3[J];
    readonly Vector3[] output = new Vector3[J];
    Vector3 fromHip, poseHip, outputHip;

    FighterRig? rig;
    Style style;
    AnimatorState? drivenState;
    float drivenDuration = -1f;
    float windFrac = LightWind, strikeFrac = LightStrike;
    // -1: a backhand cut, mirroring the forehand; 1: the forehand.
    float cutSide = 1f;
    float reach = 1f;
    float weaponPitch, weaponPitchL, phase;
    FighterPose current = FighterPose.Idle;
    float poseTime, blend = 1f, cycle, H = 1f;

    protected override void Awake()
    {
        rig = GetComponent<FighterRig>();
        if (rig == null || rig.joints.Length < J)
        {
            enabled = false;
            return;
        }
        (style, weaponPitch, weaponPitchL) = rig.info.weaponKind switch
        {
            WeaponKind.Katana => (Style.Blade, -35f, 0f),
            WeaponKind.BoStaff => (Style.Polearm, -50f, 0f),
            WeaponKind.Naginata => (Style.Polearm, -50f, 0f),
            WeaponKind.Tetsubo => (Style.Heavy, -10f, 0f),
            WeaponKind.TwinSai => (Style.Twin, -60f, -60f),
            WeaponKind.TwinKama => (Style.Twin, -20f, -20f),
            WeaponKind.Tonfa => (Style.Twin, 0f, 0f),
            WeaponKind.WarFan => (Style.Fan, -5f, 0f),
            WeaponKind.Nunchaku => (Style.Flail, -25f, 0f),
            _ => (Style.Flail, -20f, 0f),
        };
        phase = rig.phaseOffset;
        H = rig.hipHeight / 0.92f;
        Evaluate(current, 0f);
        Array.Copy(pose, output, J);
        outputHip = poseHip;
        Apply();
    }

    /// <summary>
    /// Switches pose, fading from wherever the body is now. A looping pose becomes the base the one-shots return
    /// to; asking for a one-shot again restarts it; Death is final until another pose is asked for.
    /// </summary>
    public void Play(FighterPose pPose)
    {
        bool oneShot = IsOneShot(pPose);
        if (!oneShot && pPose == current && !isPlayingOneShot) return;
        if (!oneShot) basePose = pPose;
        Array.Copy(output, from, J);
        fromHip = outputHip;
        blend = 0f;
        poseTime = 0f;
        normalizedTime = 0f;
        current = pPose;
        isPlayingOneShot = oneShot;
    }

    public static bool IsOneShot(FighterPose p) =>
        p is FighterPose.AttackLight or FighterPose.AttackHeavy or FighterPose.Roll or FighterPose.Hit or FighterPose.Throw;

    /// <summary>How long a pose lasts at normal speed (loops: one cycle).</summary>
    public float Duration(FighterPose p) => drivenDuration > 0f && IsOneShot(p) || drivenDuration > 0f && p == FighterPose.Death ? drivenDuration : p switch
    {
        FighterPose.AttackLight => style == Style.Heavy ? 0.55f : 0.42f,
        FighterPose.AttackHeavy => style == Style.Heavy ? 1.0f : 0.85f,
        FighterPose.Roll => 0.6f,
        FighterPose.Hit => 0.4f,
        FighterPose.Throw => 0.6f,
        FighterPose.Death => 1.1f,
        FighterPose.Walk => 1f / WalkFrequency(),
        FighterPose.Run => 1f / RunFrequency(),
        FighterPose.Victory => 1.2f,
        _ => 3.2f,
    };

    float WalkFrequency() => 0.9f * MathF.Max(0.6f, moveSpeed / 1.4f);
    float RunFrequency() => 1.35f * MathF.Max(0.7f, moveSpeed / 4.5f);

    protected override void Update()
    {
        if (rig == null) return;
        if (source?.controller != null)
        {
            Drive();
            return;
        }
        float dt = runtime.Time.deltaTime * MathF.Max(0f, playbackSpeed);

        if (autoLocomotion && !isPlayingOneShot && current is FighterPose.Idle or FighterPose.Walk or FighterPose.Run)
        {
            var want = moveSpeed < walkSpeedThreshold ? FighterPose.Idle
                : moveSpeed < runSpeedThreshold ? FighterPose.Walk : FighterPose.Run;
            if (want != current) Play(want);
        }

        poseTime += dt;
        if (current == FighterPose.Walk) cycle += dt * WalkFrequency();
        else if (current == FighterPose.Run) cycle += dt * RunFrequency();
        cycle -= MathF.Floor(cycle);

        float dur = Duration(current);
        if (isPlayingOneShot && poseTime >= dur)
        {
            Play(basePose);
            dur = Duration(current);
        }
        normalizedTime = isPlayingOneShot || current == FighterPose.Death
            ? MathF.Min(1f, poseTime / dur)
            : current is FighterPose.Walk or FighterPose.Run ? cycle : (poseTime / dur) % 1f;

        Evaluate(current, poseTime);
        blend = MathF.Min(1f, blend + dt / BlendTime);
        float w = MathUtil.SmoothStep(blend);
        for (int i = 0; i < J; i++) output[i] = LerpAngles(from[i], pose[i], w);
        outputHip = Vector3.Lerp(fromHip, poseHip, w);
        Apply();
    }

    /// <summary>The pose a state of the fighter's machine shows, and the shape of its strike.</summary>
    FighterPose PoseOf(AnimatorState s)
    {
        cutSide = 1f;
        reach = 1f;
        if (s.userData is DojoDuel.Characters.MeleeAttack a)
        {
            windFrac = a.strikeStart;
            strikeFrac = a.strikeEnd;
            // The chain alternates forehand and backhand; its last cut and the strong one reach further.
            cutSide = s.name.EndsWith('2') ? -1f : 1f;
            reach = s.name.EndsWith('3') ? 1.15f : 1f;
            return a.heavy ? FighterPose.AttackHeavy : FighterPose.AttackLight;
        }
        windFrac = ThrowWind;
        strikeFrac = ThrowRelease;
        return s.name switch
        {
            DojoDuel.Characters.CharacterStates.Block or DojoDuel.Characters.CharacterStates.BlockHit => FighterPose.Block,
            DojoDuel.Characters.CharacterStates.Roll => FighterPose.Roll,
            DojoDuel.Characters.CharacterStates.Hit or DojoDuel.Characters.CharacterStates.Recoil => FighterPose.Hit,
            DojoDuel.Characters.CharacterStates.Death => FighterPose.Death,
            DojoDuel.Characters.CharacterStates.Shuriken => FighterPose.Throw,
            _ => FighterPose.Idle,
        };
    }

    /// <summary>Follows the state machine: the pose of its state at its time, run a little ahead to the present.</summary>
    void Drive()
    {
        var src = source!;
        var s = src.currentState;
        // Headless nobody sees a pose: combat reads the machine, not the joints, so the work is skipped.
        if (s == null || !runtime.drawsFrames) return;
        float held = MathF.Max(0f, src.speed);
        float frameDt = src.frameDeltaTime;
        float dt = frameDt * held;
        if (s != drivenState)
        {
            drivenState = s;
            var pose = PoseOf(s);
            bool loop = s.loop;
            drivenDuration = loop ? -1f : s.duration / MathF.Max(0.01f, s.speed);
            if (pose == FighterPose.Idle) pose = LocomotionPose(src.GetFloat(DojoDuel.Characters.CharacterStates.MoveSpeed));
            Play(pose);
            blendTime = pose is FighterPose.AttackLight or FighterPose.AttackHeavy or FighterPose.Hit ? 0.07f : 0.14f;
        }
        if (s.loop && current is FighterPose.Idle or FighterPose.Walk or FighterPose.Run)
        {
            moveSpeed = src.GetFloat(DojoDuel.Characters.CharacterStates.MoveSpeed);
            var want = LocomotionPose(moveSpeed);
            if (want != current) { Play(want); blendTime = 0.2f; }
        }
        if (s.loop)
        {
            poseTime += dt;
            if (current == FighterPose.Walk) cycle += dt * WalkFrequency();
            else if (current == FighterPose.Run) cycle += dt * RunFrequency();
            cycle -= MathF.Floor(cycle);
            normalizedTime = current is FighterPose.Walk or FighterPose.Run ? cycle : (poseTime / Duration(current)) % 1f;
        }
        else
        {
            // The machine steps at a fixed rate; the drawn pose runs on to now so motion does not stutter.
            float ahead = Math.Clamp((float)(runtime.Time.time - src.lastStepTime), 0f, runtime.Time.fixedDeltaTime) * held * s.speed;
            poseTime = MathF.Min(src.stateTime + ahead, s.duration);
            normalizedTime = MathF.Min(1f, poseTime / s.duration);
            poseTime = normalizedTime * Duration(current);
        }
        Evaluate(current, poseTime);
        blend = MathF.Min(1f, blend + frameDt / blendTime);
        float w = MathUtil.SmoothStep(blend);
        for (int i = 0; i < J; i++) output[i] = LerpAngles(from[i], pose[i], w);
        outputHip = Vector3.Lerp(fromHip, poseHip, w);
        Apply();
    }

    FighterPose LocomotionPose(float pSpeed) =>
        pSpeed < walkSpeedThreshold ? FighterPose.Idle : pSpeed < runSpeedThreshold ? FighterPose.Walk : FighterPose.Run;

    float blendTime = BlendTime;

    static Vector3 LerpAngles(Vector3 a, Vector3 b, float t) =>
        new(a.X + Wrap(b.X - a.X) * t, a.Y + Wrap(b.Y - a.Y) * t, a.Z + Wrap(b.Z - a.Z) * t);

    static float Wrap(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    void Apply()
    {
        var joints = rig!.joints;
        for (int i = 0; i < J; i++)
        {
            var t = joints[i];
            if (t == null) continue;
            var e = output[i];
            if (Skeleton.IsLeft((Joint)i)) { e.Y = -e.Y; e.Z = -e.Z; }
            t.localRotation = Quaternion.CreateFromYawPitchRoll(e.Y * MathUtil.Deg2Rad, e.X * MathUtil.Deg2Rad, e.Z * MathUtil.Deg2Rad);
        }
        joints[Hips]!.localPosition = new Vector3(0, rig.hipHeight, 0) + outputHip;
    }

    // ------------------------------------------------------------------ poses

    void Evaluate(FighterPose p, float t)
    {
        Guard();
        switch (p)
        {
            case FighterPose.Idle: Idle(t); break;
            case FighterPose.Walk: Walk(false); break;
            case FighterPose.Run: Walk(true); break;
            case FighterPose.AttackLight: Attack(t / Duration(p), false); break;
            case FighterPose.AttackHeavy: Attack(t / Duration(p), true); break;
            case FighterPose.Block: Block(t); break;
            case FighterPose.Roll: Roll(t / Duration(p)); break;
            case FighterPose.Hit: Hit(t / Duration(p)); break;
            case FighterPose.Death: Death(MathF.Min(1f, t / Duration(p))); break;
            case FighterPose.Throw: Throw(t / Duration(p)); break;
            case FighterPose.Victory: Victory(t); break;
        }
        HangFlail(t);
    }

    void Set(int j, float x, float y = 0f, float z = 0f) => pose[j] = new Vector3(x, y, z);

    void Add(int j, float x, float y = 0f, float z = 0f, float k = 1f) => pose[j] += new Vector3(x, y, z) * k;

    /// <summary>The fighting stance every pose starts from.</summary>
    void Guard()
    {
        for (int i = 0; i < J; i++) pose[i] = Vector3.Zero;
        poseHip = new Vector3(0, -0.045f * H, 0);
        Set(Hips, 0, -12);
        Set(Chest, 0, 10);
        Set(Head, 0, 4);
        Set(ThL, 20, 0, 5); Set(SnL, -28); Set(FtL, 8);
        Set(ThR, -6, 0, 7); Set(SnR, -20); Set(FtR, 26);
        Set(Wpn, weaponPitch);
        Set(WpnL, weaponPitchL);
        switch (style)
        {
            case Style.Blade:
                Set(UaR, 30, 0, -12); Set(FaR, 55);
                Set(UaL, 40, 0, -24); Set(FaL, 52);
                break;
            case Style.Polearm:
                Set(UaR, 18, 0, -4); Set(FaR, 68);
                Set(UaL, 50, 0, -22); Set(FaL, 40);
                Pose(Wpn, weaponPitch, 0, -25);
                break;
            case Style.Heavy:
                Set(UaR, 25, 0, 28); Set(FaR, 105);
                Set(UaL, 25, 0, 8); Set(FaL, 75);
                break;
            case Style.Twin:
                Set(UaR, 35, 0, -6); Set(FaR, 80);
                Set(UaL, 45, 0, -6); Set(FaL, 75);
                break;
            case Style.Fan:
                Set(UaR, 50, 0, 2); Set(FaR, 32);
                Set(UaL, -15, 0, 12); Set(FaL, 75);
                break;
            case Style.Flail:
                Set(UaR, 22, 0, 22); Set(FaR, 100);
                Set(UaL, 42, 0, -10); Set(FaL, 50);
                break;
        }
    }

    void Pose(int j, float x, float y, float z) => pose[j] = new Vector3(x, y, z);

    void Idle(float t)
    {
        float tt = t + phase;
        float breath = MathF.Sin(tt * MathF.Tau / 3.2f);
        float shift = MathF.Sin(tt * MathF.Tau / 4.6f);
        float look = MathF.Sin(tt * MathF.Tau / 7.3f + 1.3f);
        float sway = MathF.Sin(tt * MathF.Tau / 2.3f + 0.7f);
        poseHip += new Vector3(0.022f * shift, 0.007f * breath - 0.004f, 0);
        Add(Hips, 0, 0, 2.2f * shift);
        Add(Spine, 0, 0, -1.4f * shift);
        Add(Chest, -1.6f * breath, 0, -1f * shift);
        Add(ShL, 0, 0, 1.5f * breath); Add(ShR, 0, 0, 1.5f * breath);
        Add(Neck, 1.2f * breath, 0, 0);
        Add(Head, 0, 7f * look, 0.8f * shift);
        // Legs keep the feet planted while the pelvis slides from one to the other.
        Add(ThL, 0, 0, -2.2f * shift); Add(ThR, 0, 0, 2.2f * shift);
        Add(SnL, -3f * MathF.Max(0, shift)); Add(SnR, -3f * MathF.Max(0, -shift));
        Add(UaR, 2f * sway); Add(UaL, 2f * sway);
        Add(Wpn, 3f * sway);
    }

    void Walk(bool run)
    {
        float p = cycle * MathF.Tau;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        float swing = run ? 42f : 24f, knee = run ? 80f : 42f;
        poseHip = new Vector3(0, (run ? -0.07f : -0.035f) * H + (run ? 0.045f : 0.02f) * MathF.Cos(2f * p) * H, 0);
        Set(Hips, run ? 0f : 0f, (run ? 9f : 6f) * s);
        Set(Spine, run ? -14f : -3f);
        Pose(Chest, run ? -4f : -1f, (run ? -13f : -9f) * s, 0);
        Set(Head, run ? 12f : 3f);
        Set(ThL, swing * s - (run ? 10f : 2f)); Set(SnL, -(6f + knee * MathF.Max(0, c)));
        Set(ThR, -swing * s - (run ? 10f : 2f)); Set(SnR, -(6f + knee * MathF.Max(0, -c)));
        pose[FtL].X = -0.5f * (pose[ThL].X + pose[SnL].X);
        pose[FtR].X = -0.5f * (pose[ThR].X + pose[SnR].X);
        // Arms relax out of the guard and swing against the legs; the weapon hand swings less.
        float arm = run ? 32f : 16f;
        pose[UaL] = pose[UaL] * (run ? 0.5f : 0.8f) + new Vector3(-arm * s, 0, 6);
        pose[UaR] = pose[UaR] * (run ? 0.7f : 0.9f) + new Vector3(arm * 0.6f * s, 0, 0);
        pose[FaL].X = run ? 90f : pose[FaL].X;
        if (run) pose[FaR].X = MathF.Max(pose[FaR].X, 80f);
    }

    /// <summary>Wind-up, strike, recover, as weights of two offset sets.</summary>
    static void Phases(float u, float wind, float strike, out float w, out float s)
    {
        if (u < wind) { w = MathUtil.SmoothStep(u / wind); s = 0f; }
        else if (u < strike)
        {
            float e = (u - wind) / (strike - wind);
            e *= e;
            w = 1f - e;
            s = e;
        }
        else { w = 0f; s = 1f - MathUtil.SmoothStep((u - strike) / (1f - strike)); }
    }

    void Attack(float u, bool heavy)
    {
        float windAt = drivenDuration > 0f ? windFrac : heavy ? HeavyWind : LightWind;
        float strikeAt = drivenDuration > 0f ? strikeFrac : heavy ? HeavyStrike : LightStrike;
        Phases(u, windAt, strikeAt, out float w, out float s);
        float side = cutSide;
        float big = heavy ? 1.35f : 1f;
        if (style == Style.Twin && !heavy)
        {
            // A right jab with the weapon, the off hand pulling back.
            Add(Chest, 4, -18, 0, w); Add(UaR, -25, 0, 12, w); Add(FaR, 35, 0, 0, w);
            Add(Chest, -6, 30, 0, s); Add(Spine, -8, 0, 0, s); Add(UaR, 50, 0, -12, s); Add(FaR, -70, 0, 0, s); Add(Wpn, 30, 0, 0, s);
            Add(UaL, -25, 0, 0, s); Add(FaL, 30, 0, 0, s);
            Add(ThL, 12, 0, 0, s); Add(SnL, -10, 0, 0, s);
            poseHip += new Vector3(0, -0.02f, -0.06f) * s;
            return;
        }
        bool twoHands = style is Style.Blade or Style.Polearm or Style.Heavy || (style == Style.Twin && heavy);
        big *= reach;
        // Wind-up: weapon high and back, torso coiled, weight on the back foot. A club already on the
        // shoulder only lifts; it makes up for it on the way down. A backhand coils the other way.
        float lift = style == Style.Heavy ? 0.55f : 1f;
        Add(UaR, 95 * big * lift, 0, 15 * side, w); Add(FaR, -30, 0, 0, w); Add(Wpn, 35 * lift - (1 - lift) * 40, 0, 0, w);
        if (style == Style.Heavy) { Add(FaR, -60, 0, 0, s); Add(Wpn, -40, 0, 0, s); }
        if (twoHands) { Add(UaL, 85 * big, 0, 8, w); Add(FaL, -22, 0, 0, w); }
        else { Add(UaL, -10, 0, 10, w); }
        Add(Chest, 4, -18 * side, 0, w); Add(Spine, 6 * big, 0, 0, w);
        Add(ThL, -6, 0, 0, w); Add(ThR, 8, 0, 0, w);
        poseHip += new Vector3(0, heavy ? -0.05f : -0.01f, 0.04f) * w;
        // Strike: a diagonal cut down and across, stepping in (a backhand cuts back across the other way).
        Add(UaR, 35, 0, -28 * side, s); Add(FaR, -50, 0, 0, s); Add(Wpn, -30 * big, 0, 0, s);
        if (twoHands) { Add(UaL, 30, 0, -6, s); Add(FaL, -42, 0, 0, s); }
        else { Add(UaL, -25, 0, 15, s); Add(FaL, 20, 0, 0, s); }
        Add(Chest, -6, 28 * side, 0, s); Add(Spine, -12 * big, 0, 0, s); Add(Head, 8, 0, 0, s);
        Add(ThL, 18 * big, 0, 0, s); Add(SnL, -14 * big, 0, 0, s); Add(ThR, -14 * big, 0, 0, s);
        poseHip += new Vector3(0, heavy ? -0.13f : -0.04f, -0.1f * big) * s;
    }

    void Block(float t)
    {
        float b = MathF.Sin((t + phase) * MathF.Tau / 1.9f);
        poseHip += new Vector3(0, -0.05f * H + 0.006f * b, 0.02f);
        Add(Spine, 5); Add(Chest, 4, -4, 0); Add(Head, -8);
        Add(SnL, -12); Add(SnR, -10); Add(ThL, 6); Add(ThR, 4);
        if (style is Style.Twin or Style.Fan)
        {
            // Forearms up in front of the face, weapons crossed.
            Set(UaR, 70, 0, -22); Set(FaR, 85); Set(UaL, 72, 0, -20); Set(FaL, 80);
            if (style == Style.Fan) Pose(Wpn, -20, 0, 60);
        }
        else
        {
            // The weapon raised across the body, haft turned to take the blow.
            Set(UaR, 70, 0, -4); Set(FaR, 75); Set(UaL, 62, 0, -28); Set(FaL, 70);
            Pose(Wpn, -25, 80, 0);
        }
        Add(UaR, 1.5f * b);
    }

    void Roll(float u)
    {
        // Sin(pi) comes out a hair below zero in single precision, and the root of that is not a number.
        float tuck = MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp(u * 1.15f, 0f, 1f))));
        // Whole body turns a full circle forwards about the hips while folded small.
        Pose(Hips, -360f * MathUtil.SmoothStep(u), 0, 0);
        poseHip = new Vector3(0, -0.045f * H - 0.44f * H * tuck, -0.1f * tuck);
        Blend(Spine, new Vector3(-35, 0, 0), tuck);
        Blend(Chest, new Vector3(-20, 0, 0), tuck);
        Blend(Neck, new Vector3(-25, 0, 0), tuck);
        Blend(Head, new Vector3(-15, 0, 0), tuck);
        Blend(ThL, new Vector3(110, 0, 6), tuck); Blend(SnL, new Vector3(-125, 0, 0), tuck); Blend(FtL, new Vector3(30, 0, 0), tuck);
        Blend(ThR, new Vector3(100, 0, 6), tuck); Blend(SnR, new Vector3(-120, 0, 0), tuck); Blend(FtR, new Vector3(30, 0, 0), tuck);
        Blend(UaL, new Vector3(55, 0, -5), tuck); Blend(FaL, new Vector3(100, 0, 0), tuck);
        Blend(UaR, new Vector3(50, 0, -5), tuck); Blend(FaR, new Vector3(105, 0, 0), tuck);
    }

    void Blend(int j, Vector3 target, float k) => pose[j] = Vector3.Lerp(pose[j], target, k);

    void Hit(float u)
    {
        float k = u < 0.12f ? MathUtil.SmoothStep(u / 0.12f) : 1f - MathUtil.SmoothStep((u - 0.12f) / 0.88f);
        // Snapped back from the blow, arms thrown wide, then the guard returns.
        Add(Spine, 16, 0, 0, k); Add(Chest, 10, -8, 4, k); Add(Neck, 10, 0, 0, k); Add(Head, 16, 12, 0, k);
        Add(UaR, -22, 0, 26, k); Add(FaR, -20, 0, 0, k);
        Add(UaL, -22, 0, 26, k); Add(FaL, -20, 0, 0, k);
        Add(ThL, 8, 0, 0, k); Add(SnL, -16, 0, 0, k); Add(SnR, -16, 0, 0, k);
        poseHip += new Vector3(0, -0.03f, 0.07f) * k;
    }

    void Death(float u)
    {
        // Knees give way, then the body falls back and lies still.
        float buckle = MathUtil.SmoothStep(u / 0.3f);
        float fall = u < 0.25f ? 0f : MathUtil.SmoothStep((u - 0.25f) / 0.55f);
        float bounce = u < 0.8f ? 0f : MathF.Sin((u - 0.8f) / 0.2f * MathF.PI) * 0.12f;
        float lying = rig!.hipHeight - 0.13f;
        poseHip = new Vector3(0, MathUtil.Lerp(-0.045f * H - 0.22f * H * buckle, -lying, fall) + bounce * 0.3f, 0.32f * fall);
        Pose(Hips, 82f * fall - 8f * bounce, 0, 0);
        Add(Spine, -14 * buckle * (1 - fall) + 6 * fall);
        Add(Head, -18 * buckle * (1 - fall) + 14 * fall, 35 * fall, 0);
        Blend(ThL, new Vector3(MathUtil.Lerp(45, 16, fall), 0, 8), buckle);
        Blend(SnL, new Vector3(MathUtil.Lerp(-70, -28, fall), 0, 0), buckle);
        Blend(ThR, new Vector3(MathUtil.Lerp(35, 8, fall), 0, 12), buckle);
        Blend(SnR, new Vector3(MathUtil.Lerp(-60, -12, fall), 0, 0), buckle);
        Blend(FtL, new Vector3(20, 0, 0), buckle); Blend(FtR, new Vector3(10, 0, 0), buckle);
        Blend(UaL, new Vector3(30, 0, 75), fall); Blend(FaL, new Vector3(20, 0, 0), fall);
        Blend(UaR, new Vector3(20, 0, 65), fall); Blend(FaR, new Vector3(30, 0, 0), fall);
    }

    void Throw(float u)
    {
        Phases(u, ThrowWind, ThrowRelease, out float w, out float s);
        // Over the top: the throwing hand goes behind the head while the other arm aims.
        Blend(UaR, new Vector3(150, 0, 25), w); Blend(FaR, new Vector3(110, 0, 0), w);
        Blend(UaL, new Vector3(80, 0, 10), w); Blend(FaL, new Vector3(10, 0, 0), w);
        Add(Chest, 6, -30, 0, w); Add(Spine, 8, 0, 0, w); Add(ThL, 14, 0, 0, w); Add(SnL, -6, 0, 0, w);
        Blend(UaR, new Vector3(80, 0, -10), s); Blend(FaR, new Vector3(10, 0, 0), s);
        Blend(UaL, new Vector3(-10, 0, 18), s); Blend(FaL, new Vector3(60, 0, 0), s);
        Add(Chest, -6, 28, 0, s); Add(Spine, -16, 0, 0, s); Add(ThL, 20, 0, 0, s); Add(SnL, -16, 0, 0, s);
        poseHip += new Vector3(0, -0.03f, -0.08f) * s;
    }

    void Victory(float t)
    {
        float beat = MathF.Abs(MathF.Sin((t + phase * 0.1f) * MathF.PI / 1.2f));
        poseHip = new Vector3(0, -0.01f + 0.025f * beat, 0);
        Set(Hips, 0, -5); Set(Spine, 4); Set(Chest, 5, 8, 0); Set(Head, 12 + 4 * beat);
        Set(ThL, 10, 0, 6); Set(SnL, -10); Set(FtL, 0);
        Set(ThR, -4, 0, 8); Set(SnR, -6); Set(FtR, 10);
        Set(UaR, 168 + 6 * beat, 0, 10); Set(FaR, 10);
        pose[Wpn] = new Vector3(-85, 0, 0);
        Set(UaL, -10, 0, 32); Set(FaL, 95);
    }

    /// <summary>The nunchaku's second stick or the kusarigama's chain hangs under gravity with a lazy swing.</summary>
    void HangFlail(float t)
    {
        if (rig!.flail == null) return;
        float pitch = pose[Hips].X + pose[Spine].X + pose[Chest].X + pose[ShR].X + pose[UaR].X + pose[FaR].X + pose[HR].X + pose[Wpn].X;
        float swing = 12f * MathF.Sin((t + phase) * 2.6f);
        if (isPlayingOneShot) swing += 60f * MathF.Sin(normalizedTime * MathF.Tau);
        pose[Flail] = new Vector3(-pitch + swing, 0, 8f * MathF.Cos((t + phase) * 1.9f));
    }
}
