using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>
/// What makes a fight fair to a person: strikes that turn onto the rival, presses kept for a moment, rivals that
/// take turns and strike only from where the player can see them, falls that stay on the floor, and a bot that plays
/// only through the player's own keys.
/// </summary>
public sealed class FairFightTests
{
    static void Face(Character pFighter, Vector3 pAt, float pYawDegrees)
    {
        pFighter.Teleport(pAt);
        pFighter.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, pYawDegrees * MathUtil.Deg2Rad);
    }

    static float YawOf(Character c) => MathF.Atan2(-c.transform.forward.X, -c.transform.forward.Z) / MathUtil.Deg2Rad;

    static float AngleBetween(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return MathF.Abs(d);
    }

    /// <summary>Presses a binding's key for one frame, the way a quick tap reaches the game.</summary>
    static void Tap(MatchFixture m, InputBinding pBinding)
    {
        m.rt.Input.SetKey(pBinding.pressKey, true);
        m.Frame();
        m.rt.Input.SetKey(pBinding.pressKey, false);
    }

    /// <summary>
    /// The soft aim: a weak strike turns onto a rival ahead, at 60° or a step out of reach, and onto the locked-on
    /// rival even behind the fighter; a rival at 100°, or beyond the aim's reach, is not turned to, and with nobody
    /// there the strike goes where the fighter faces.
    /// </summary>
    [Theory]
    [InlineData("ahead", 0f, 1.4f, false, true)]
    [InlineData("at 60 degrees", 60f, 1.4f, false, true)]
    [InlineData("a step out of reach", 0f, 2.8f, false, true)]
    [InlineData("at 100 degrees", 100f, 1.4f, false, false)]
    [InlineData("beyond the aim's reach", 20f, 4.2f, false, false)]
    [InlineData("locked on behind the fighter", 180f, 1.6f, true, true)]
    [InlineData("none", 0f, 0f, false, false)]
    public void AStrikeTurnsOntoTheRivalItMeans(string pCase, float pAngle, float pDistance, bool pLocked, bool pLands)
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var player = m.Player!;
        var rival = m.Opponents.Single();
        rival.rollChance = 0f;
        m.Wait(1.2);
        Face(player, Vector3.Zero, 0f); // facing -Z
        var forward = player.transform.forward;
        var spot = pCase == "none"
            ? new Vector3(9f, 0f, 9f)
            : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(MathUtil.Up, pAngle * MathUtil.Deg2Rad)) * pDistance;
        if (pLocked)
        {
            // Locked on while it stood in front, then the fighter turned its back on it.
            Face(rival, forward * pDistance, 180f);
            m.Find<ThirdPersonCamera>()!.SnapBehind();
            m.Frames(3);
            Tap(m, player.GetComponent<LockOn>()!.lockOnInput);
            m.Frame();
            Assert.Same(rival, player.GetComponent<LockOn>()!.currentTarget);
            Face(player, Vector3.Zero, 180f);
            spot = forward * pDistance;
        }
        Face(rival, spot, 0f);
        m.Frames(2);
        float yawBefore = YawOf(player);
        float health = rival.currentHealth;
        Tap(m, m.Player!.GetComponent<MeleeCombatInput>()!.weakAttackInput);
        m.Until(() => player.isAttacking, "the strike started", 1);
        var strike = player.meleeManager!.currentAttack!;
        m.Until(() => player.animator!.normalizedTime >= strike.strikeStart, "the blade moves", 1);
        float yawAtBlade = YawOf(player);
        var toRival = rival.transform.position - player.transform.position;
        float rivalYaw = MathF.Atan2(-toRival.X, -toRival.Z) / MathUtil.Deg2Rad;
        m.Wait(0.6);
        Assert.Equal(pLands, rival.currentHealth < health);
        if (pLands) Assert.True(AngleBetween(yawAtBlade, rivalYaw) < 25f, $"{pCase}: turned onto the rival (off by {AngleBetween(yawAtBlade, rivalYaw):0} degrees)");
        else
        {
            Assert.True(AngleBetween(yawBefore, yawAtBlade) < 2f, $"{pCase}: the strike went where the fighter faced");
            Assert.Equal(1, player.tally.strikesMissed);
        }
    }

    /// <summary>A shuriken throw turns onto a rival within its narrow cone, and leaves one outside it alone.</summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(35f, false)]
    public void AThrowTurnsOntoARivalInItsNarrowCone(float pAngle, bool pTurns)
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var player = m.Player!;
        var rival = m.Opponents.Single();
        m.Wait(1.5);
        Face(player, Vector3.Zero, 0f);
        var spot = Vector3.Transform(player.transform.forward, Quaternion.CreateFromAxisAngle(MathUtil.Up, pAngle * MathUtil.Deg2Rad)) * 8f;
        Face(rival, spot, 0f);
        m.Frames(2);
        float before = YawOf(player);
        Tap(m, player.GetComponent<MeleeCombatInput>()!.shurikenInput);
        m.Until(() => player.action == ActionKind.Throw, "the throw started", 1);
        m.Wait(0.5);
        float turned = AngleBetween(before, YawOf(player));
        if (pTurns) Assert.InRange(turned, pAngle - 3f, pAngle + 3f);
        else Assert.True(turned < 1f, $"turned {turned:0.0} degrees towards a rival outside the cone");
    }

    /// <summary>
    /// A strike or roll pressed while the fighter reels from a blow starts the moment it can act again if it was
    /// pressed up to 0.2 s before then; pressed earlier, it is forgotten.
    /// </summary>
    [Theory]
    [InlineData("strike", 0.12, true)]
    [InlineData("strike", 0.35, false)]
    [InlineData("roll", 0.12, true)]
    [InlineData("roll", 0.35, false)]
    public void APressShortlyBeforeTheFighterCanActStartsThenAndAnOlderOneIsForgotten(string pWhat, double pEarly, bool pStarts)
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var player = m.Player!;
        m.Wait(1.2);
        player.TakeDamage(new Damage(1, "Test"), true);
        m.Frame();
        Assert.Equal(ActionKind.Hit, player.action);
        m.Wait(CharacterStates.HitSeconds - pEarly);
        var binding = pWhat == "strike" ? player.GetComponent<MeleeCombatInput>()!.weakAttackInput : player.rollInput;
        Tap(m, binding);
        m.Until(() => player.canAct || player.isAttacking || player.isRolling, "the hit reaction ended", 1);
        double free = m.rt.Time.time;
        m.host.Until(() => player.isAttacking || player.isRolling, 0.6);
        bool started = pWhat == "strike" ? player.isAttacking : player.isRolling;
        Assert.Equal(pStarts, started);
        if (pStarts) Assert.True(m.rt.Time.time - free < 0.1, "it started as soon as the fighter could act");
    }

    /// <summary>
    /// The fall that ends a duel plays through the dimming before the dialog (the game all but stops meanwhile) and
    /// the body stays down behind the dialog; the user's own fall is seen through too before the fighter is removed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFallThatEndsADuelPlaysThroughTheDimmingAndStaysDown(bool pUserFalls)
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        m.Wait(1.2);
        Character loser = pUserFalls ? m.Player! : m.Opponents.Single();
        loser.TakeDamage(new Damage(1_000_000, "Test") { ignoreDefense = true }, true);
        m.Frame();
        Assert.True(m.rt.Time.timeScale < 0.01f, "the end's dimming slows the game");
        // Just before the dialog shows: the fall has played out, on the slowed clock.
        m.Wait(2.8);
        Assert.True(m.rt.Time.timeScale < 0.01f);
        Assert.True(loser.animator!.IsIn(CharacterStates.Death));
        Assert.True(loser.animator.normalizedTime >= 1f, $"the fall played out ({loser.animator.normalizedTime:0.00})");
        m.Wait(3);
        if (pUserFalls) Assert.True(loser.isDestroyed, "the user's fighter goes with the failed dialog");
        else
        {
            Assert.False(loser.isDestroyed, "the rival's body stays");
            Assert.True(loser.animator.IsIn(CharacterStates.Death));
        }
    }

    [Fact]
    public void AFallenFriendStaysOnTheFloorUntilTheMatchEnds()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        m.IdleOpponents();
        m.Wait(1.2);
        var friend = m.Friends[0];
        friend.TakeDamage(new Damage(1_000_000, "Test") { ignoreDefense = true }, true);
        m.Wait(8);
        Assert.False(friend.isDestroyed);
        Assert.True(friend.animator!.IsIn(CharacterStates.Death));
        Assert.True(friend.animator.normalizedTime >= 1f);
        m.Hud.DestroyExtraAssets();
        Assert.True(friend.isDestroyed, "companions go when the match ends");
    }

    /// <summary>
    /// Over whole crowd fights, no more rivals wind up or strike at one fighter at once than it allows (one; two in
    /// many against many), and none starts a strike at the player's fighter from off the screen.
    /// </summary>
    [Theory]
    [InlineData(GameContants.FightType.ONE_TO_MANY, 1)]
    [InlineData(GameContants.FightType.MANAY_TO_MANY, 2)]
    public void RivalsTakeTurnsAndStrikeOnlyFromWhereThePlayerSees(GameContants.FightType pType, int pAtOnce)
    {
        using var m = new MatchFixture(pType: pType, pPicks: new[] { 0, 1, 2 }, pSeed: 7, pAutoplay: true);
        var player = m.Player!;
        var view = player.watchedBy!;
        var wasAttacking = new Dictionary<AIFighter, bool>();
        int most = 0, strikes = 0;
        double end = m.rt.Time.time + 60;
        while (m.rt.Time.time < end && m.Hud.result == MatchResult.None)
        {
            m.Frame();
            var rivals = m.Opponents;
            var bySide = new Dictionary<Character, int>();
            foreach (var r in rivals)
            {
                bool attacking = r.isAttacking && !r.isDead;
                wasAttacking.TryGetValue(r, out bool before);
                wasAttacking[r] = attacking;
                if (!attacking || r.currentTarget is not { } t) continue;
                bySide[t] = bySide.GetValueOrDefault(t) + 1;
                if (!before && t == player)
                {
                    strikes++;
                    Assert.True(view.Sees(r.transform.position + new Vector3(0f, 1f, 0f)), "a rival started a strike at the player from off the screen");
                }
            }
            foreach (var n in bySide.Values) most = Math.Max(most, n);
        }
        Assert.True(strikes > 3, "the rivals fought");
        Assert.InRange(most, 1, pAtOnce);
    }

    /// <summary>At the start of a crowd fight the rivals spread over the player's side instead of all going for one.</summary>
    [Fact]
    public void CrowdFightRivalsSpreadOverThePlayersSide()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 }, pSeed: 3);
        m.Wait(4);
        var hunted = m.Opponents.Where(o => o.currentTarget != null).GroupBy(o => o.currentTarget).Select(g => g.Count()).ToList();
        Assert.True(hunted.Count >= 2, "the rivals chose different fighters");
        Assert.True(hunted.Max() <= 2);
    }

    /// <summary>
    /// The player-like bot plays only through the bindings: with its keys moved elsewhere it plays the same match
    /// (the same falls and summary from the same seed), and it never touches the on-screen or program-only inputs.
    /// </summary>
    [Fact]
    public void ThePlayerLikeBotUsesOnlyTheBoundKeys()
    {
        static List<string> Play(bool pRebind)
        {
            using var m = new MatchFixture(pSeed: 11, pAutoplay: true, pKeys: true, pControls: pRebind ? Rebind : null);
            var player = m.Player!;
            Assert.NotNull(player.GetComponent<KeyPilot>());
            double end = m.rt.Time.time + 200;
            while (m.rt.Time.time < end && m.Hud.result == MatchResult.None)
            {
                m.Frame();
                Assert.Equal(Vector2.Zero, m.rt.Input.virtualMove);
                Assert.Equal(Vector2.Zero, m.rt.Input.onScreenMove);
            }
            // The end is written as its dialog shows, three real seconds after the match is decided.
            m.Until(() => m.rt.Log.Contains("Match stats: "), "the end of the match in the log", 5);
            Assert.True(player.tally.hitsLanded > 5, "the bot fought");
            return m.rt.Log.Lines.Where(l => l.StartsWith("Fighter down", StringComparison.Ordinal) || l.StartsWith("Match ", StringComparison.Ordinal)).ToList();
        }

        static void Rebind(IReadOnlyDictionary<string, InputBinding> actions)
        {
            (string action, string key)[] moved =
            {
                ("WeakAttack", "J"), ("StrongAttack", "K"), ("Block", "L"), ("Roll", "B"), ("Run", "V"), ("LockOn", "G"), ("Throw", "Alpha5"),
                ("MoveForward", "I"), ("MoveLeft", "U"), ("MoveBack", "O"), ("MoveRight", "H"),
            };
            foreach (var (action, key) in moved) actions[action].keyboard = key;
        }
        var usual = Play(false);
        Assert.Contains(usual, l => l.StartsWith("Match stats: ", StringComparison.Ordinal));
        Assert.Equal(usual, Play(true));
    }
}
