using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// Attract mode and whole matches without a player: the player's fighter is steered by the companions' brain, which
/// presses the same inputs a player would (the on-screen controls' names and the movement pad), so everything behind
/// the input runs exactly as in play. It thinks on the fixed step and lets go of a tap in the frame after. With a throw
/// ready it throws at an opponent in front that stands far enough off for the weapon to land.
/// </summary>
public sealed class AutoPilot : Component
{
    public PlayerCharacter? player;
    public MeleeCombatInput? melee;
    public FighterBrain brain = new() { aggression = 0.7f, blockChance = 0.85f, dodgeChance = 0.15f, comboChance = 0.6f, strongChance = 0.3f, reactionTime = 0.15f };
    /// <summary>How far it looks for opponents.</summary>
    public float sightRange = 30f;
    public string targetTag = "Enemy";
    /// <summary>Chance per look, with a target beyond melee reach and a throw ready, that it throws.</summary>
    public float throwChance = 0.2f;
    /// <summary>
    /// A throw only at a target at least this far: a thrown weapon is armed only some four units out of the hand, and
    /// a target that runs in during the half second before it leaves would be passed unharmed.
    /// </summary>
    public float throwMinDistance = 6f;
    /// <summary>Asked whether a throw is ready now; the game answers (its throw cooldown).</summary>
    public Func<bool>? throwReady;
    /// <summary>
    /// Where it walks while it has no one to fight (the way through a level, asked again every step); nowhere: it
    /// stands and waits.
    /// </summary>
    public Func<Vector3?>? leadTo;

    public Character? target { get; private set; }

    readonly List<Collider> nearby = new(16);
    readonly List<string> tapped = new(4);
    int tappedFrame;
    string? held;

    protected override void Awake()
    {
        player ??= GetComponent<PlayerCharacter>();
        melee ??= GetComponent<MeleeCombatInput>();
    }

    protected override void OnDisable() => ReleaseAll();

    void ReleaseAll()
    {
        var input = runtime.Input;
        for (int i = 0; i < tapped.Count; i++) input.SetOnScreen(tapped[i], false);
        tapped.Clear();
        if (held != null) input.SetOnScreen(held, false);
        held = null;
        input.virtualMove = Vector2.Zero;
    }

    void Tap(string pName)
    {
        if (pName.Length == 0) return;
        runtime.Input.SetOnScreen(pName, true);
        if (!tapped.Contains(pName)) tapped.Add(pName);
        tappedFrame = runtime.Time.frameCount;
    }

    void Hold(string? pName)
    {
        if (pName == held) return;
        var input = runtime.Input;
        if (held != null) input.SetOnScreen(held, false);
        held = pName;
        if (pName != null) input.SetOnScreen(pName, true);
    }

    protected override void Update()
    {
        // A tap is seen for the frame it was pressed in, then let go.
        if (tapped.Count > 0 && runtime.Time.frameCount > tappedFrame)
        {
            for (int i = 0; i < tapped.Count; i++) runtime.Input.SetOnScreen(tapped[i], false);
            tapped.Clear();
        }
    }

    protected override void FixedUpdate()
    {
        var p = player;
        if (p == null || p.isDead || melee == null) { ReleaseAll(); return; }
        if (target == null || target.isDead || target.isDestroyed) target = FindTarget(p);
        brain.Think(p, target, runtime.Time.fixedDeltaTime, runtime.Random, out var o);
        if (target == null && leadTo?.Invoke() is { } goal)
        {
            var way = goal - p.transform.position;
            way.Y = 0f;
            float far = way.Length();
            if (far > 0.2f && float.IsFinite(far))
            {
                o.move = way / far * Math.Clamp(far, 0.3f, 1f);
                o.run = far > 3f;
            }
        }
        var input = runtime.Input;
        // The wish is a direction on the ground; the pad is read relative to the camera, so turn it back.
        var fwd = p.cameraTransform != null ? p.cameraTransform.forward : -Vector3.UnitZ;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0f, fwd.X);
        input.virtualMove = new Vector2(Vector3.Dot(o.move, right), Vector3.Dot(o.move, fwd));
        Hold(o.block ? melee.blockInput.touch : o.run ? p.runInput.touch : null);
        if (o.roll) Tap(p.rollInput.touch);
        if (o.strong) Tap(melee.strongAttackInput.touch);
        else if (o.weak) Tap(melee.weakAttackInput.touch);
        else if (throwReady != null && p.canAct && runtime.Random.value < throwChance && throwReady() && OpenShot(p) != null)
            Tap(melee.shurikenInput.touch);
        p.lookTarget = target != null && !o.run ? target : null;
    }

    /// <summary>An opponent in front and far enough for a throw to land: its own target first, else any in sight.</summary>
    Character? OpenShot(Character pSelf)
    {
        if (target != null && InThrowRange(pSelf, target)) return target;
        runtime.Physics.OverlapSphere(pSelf.transform.position, sightRange, nearby);
        for (int i = 0; i < nearby.Count; i++)
        {
            var go = nearby[i].gameObject;
            if (!go.CompareTag(targetTag)) continue;
            var c = go.GetComponent<Character>();
            if (c != null && !c.isDead && pSelf.IsHostile(c) && InThrowRange(pSelf, c)) return c;
        }
        return null;
    }

    bool InThrowRange(Character pSelf, Character pOther)
    {
        var d = pOther.transform.position - pSelf.transform.position;
        d.Y = 0f;
        float len = d.Length();
        // The weapon flies straight on from the hand: the facing must put it within about half a body of the target.
        float aim = MathF.Atan2(AimWidth, MathF.Max(len, 1e-3f)) / MathUtil.Deg2Rad;
        return len > throwMinDistance && len <= sightRange && pSelf.Faces(pOther.transform.position, aim);
    }

    const float AimWidth = 0.3f;

    Character? FindTarget(Character pSelf)
    {
        runtime.Physics.OverlapSphere(pSelf.transform.position, sightRange, nearby);
        Character? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var go = nearby[i].gameObject;
            if (!go.CompareTag(targetTag)) continue;
            var c = go.GetComponent<Character>();
            // One kept out of the fight (behind a gate, its eyes shut) is no one to go for yet.
            if (c == null || c.isDead || !pSelf.IsHostile(c) || c is AIFighter { isWaiting: true }) continue;
            float d = Vector3.DistanceSquared(c.transform.position, pSelf.transform.position);
            if (d < bestDist) { bestDist = d; best = c; }
        }
        return best;
    }
}
