using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The animator a fighter of this layer expects: state names, parameters and the transitions between them, made from
/// its weapon's strikes. One controller per kind of fighter, shared by every copy.
/// </summary>
public static class CharacterStates
{
    public const string Locomotion = "Locomotion";
    public const string Block = "Block";
    public const string StrongAttack = "StrongAttack";
    public const string Roll = "Roll";
    public const string Hit = "Hit";
    public const string Recoil = "Recoil";
    public const string BlockHit = "BlockHit";
    public const string Death = "Death";
    /// <summary>The throw; its trigger has the same name.</summary>
    public const string Shuriken = "Shuriken";

    // Parameters.
    public const string WeakAttackTrigger = "WeakAttack";
    public const string StrongAttackTrigger = "StrongAttack";
    public const string RollTrigger = "Roll";
    public const string IsBlocking = "IsBlocking";
    public const string MoveSpeed = "MoveSpeed";

    // Events.
    public const string HitStart = "HitStart";
    public const string HitEnd = "HitEnd";
    public const string Release = "Release";

    public const float RollSeconds = 0.6f;
    public const float HitSeconds = 0.45f;
    public const float RecoilSeconds = 0.7f;
    /// <summary>Seconds into a recoil from which the guard can be raised again.</summary>
    public const float RecoilGuardAfter = 0.3f;
    public const float BlockHitSeconds = 0.32f;
    public const float DeathSeconds = 1.2f;
    public const float ThrowSeconds = 0.65f;

    public static string WeakAttack(int pIndex) => pIndex switch { 0 => "WeakAttack1", 1 => "WeakAttack2", 2 => "WeakAttack3", _ => "WeakAttack" + (pIndex + 1) };

    /// <summary>Which kind of action a state of this controller is.</summary>
    public static ActionKind KindOf(AnimatorState? pState)
    {
        if (pState == null) return ActionKind.Locomotion;
        if (pState.userData is MeleeAttack) return ActionKind.Attack;
        return pState.name switch
        {
            Block => ActionKind.Block,
            Roll => ActionKind.Roll,
            Hit => ActionKind.Hit,
            Recoil => ActionKind.Recoil,
            BlockHit => ActionKind.BlockHit,
            Death => ActionKind.Death,
            Shuriken => ActionKind.Throw,
            _ => ActionKind.Locomotion,
        };
    }

    /// <summary>
    /// Locomotion and block loop; weak strikes chain on their trigger once the previous strike has landed; the strong
    /// strike opens from rest, from the guard or as a finisher; a roll and a throw open from rest or the guard. Strikes
    /// commit: only a hit, a recoil or death takes a fighter out of one (and those are played by code).
    /// </summary>
    public static AnimatorController Build(string pName, IReadOnlyList<MeleeAttack> pWeak, MeleeAttack? pStrong)
    {
        var c = new AnimatorController(pName);
        var move = c.Add(Locomotion, 1f, true);
        var block = c.Add(Block, 1f, true);
        move.To(block, 0.1f).boolName = IsBlocking;
        var unblock = block.To(move, 0.12f);
        unblock.boolName = IsBlocking;
        unblock.boolValue = false;

        AnimatorState? previous = null;
        var weakStates = new List<AnimatorState>();
        for (int i = 0; i < pWeak.Count; i++)
        {
            var a = pWeak[i];
            var s = Strike(c, WeakAttack(i), a);
            weakStates.Add(s);
            if (previous == null)
            {
                move.To(s, 0.06f).trigger = WeakAttackTrigger;
                block.To(s, 0.06f).trigger = WeakAttackTrigger;
            }
            else
            {
                var chain = previous.To(s, 0.05f);
                chain.trigger = WeakAttackTrigger;
                chain.minTime = ((MeleeAttack)previous.userData!).strikeEnd;
            }
            previous = s;
        }
        if (pStrong != null)
        {
            var strong = Strike(c, StrongAttack, pStrong);
            move.To(strong, 0.06f).trigger = StrongAttackTrigger;
            block.To(strong, 0.06f).trigger = StrongAttackTrigger;
            foreach (var w in weakStates)
            {
                var finisher = w.To(strong, 0.05f);
                finisher.trigger = StrongAttackTrigger;
                finisher.minTime = ((MeleeAttack)w.userData!).strikeEnd;
            }
        }
        // Every strike hands back to the guard when it is held, else to rest.
        foreach (var s in c.states)
            if (s.userData is MeleeAttack)
            {
                var toBlock = s.To(block, 0.12f);
                toBlock.boolName = IsBlocking;
                toBlock.minTime = 1f;
                s.To(move, 0.15f);
            }

        var roll = c.Add(Roll, RollSeconds, false);
        move.To(roll, 0.05f).trigger = RollTrigger;
        block.To(roll, 0.05f).trigger = RollTrigger;
        roll.To(move, 0.12f);

        var hit = c.Add(Hit, HitSeconds, false);
        hit.To(move, 0.12f);
        // A strike met by a guard leaves its striker open, but not helpless: from part way through the recoil the
        // guard can come up against the answer, if it is read in time.
        var recoil = c.Add(Recoil, RecoilSeconds, false);
        var recover = recoil.To(block, 0.08f);
        recover.boolName = IsBlocking;
        recover.minTime = RecoilGuardAfter / RecoilSeconds;
        recoil.To(move, 0.12f);
        var blockHit = c.Add(BlockHit, BlockHitSeconds, false);
        var back = blockHit.To(block, 0.08f);
        back.boolName = IsBlocking;
        back.minTime = 1f;
        blockHit.To(move, 0.1f);
        c.Add(Death, DeathSeconds, false);

        var throwing = c.Add(Shuriken, ThrowSeconds, false).On(0.5f / ThrowSeconds, Release);
        move.To(throwing, 0.06f).trigger = Shuriken;
        block.To(throwing, 0.06f).trigger = Shuriken;
        throwing.To(move, 0.12f);
        c.entry = move;
        return c;
    }

    static AnimatorState Strike(AnimatorController c, string pName, MeleeAttack a)
    {
        var s = c.Add(pName, a.duration, false);
        s.userData = a;
        s.On(a.strikeStart, HitStart).On(a.strikeEnd, HitEnd);
        return s;
    }
}
