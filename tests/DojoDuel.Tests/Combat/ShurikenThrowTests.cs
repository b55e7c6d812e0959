/*
 * Drives the user's throw key through real match frames and checks the flag, the cooldown timer
 * and the weapons that come of it. The usual path is Quiet, then UntilThrowReady, then PressThrow,
 * which runs a single frame with the key down. isShurikenThrow and shurikenTimeDelay can be read
 * straight after that frame, but the weapon appears only about half a second later, so tests look
 * for it with Watch over a longer stretch of game time. The later tests turn to the opponent's
 * side, where a hit named as a shuriken resets its detection distances from how far off the user's
 * fighter stands. Every test makes and disposes its own match, so nothing carries over between
 * them.
 */
using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Combat;

/// <summary>
/// The user's throw in a real match: the cooldown and the frames that do not count towards it, one throw per press,
/// the timer's wrap, the refusals, the delayed creation, AI fighters that never throw, and an opponent's reaction to
/// being hit.
/// </summary>
public sealed class ShurikenThrowTests
{
    /// <summary>The fighters picked: the first three of the first clan (a fresh list each time; a match fills in its own).</summary>
    static int[] Picks => new[] { 0, 1, 2 };

    static readonly Vector3 East = Vector3.UnitX;

    /// <summary>The user's fighter on the yard, the opponent held still well out of the line of fire.</summary>
    static MatchFixture Quiet()
    {
        // Opponents are held before they are placed, so that none walks off its mark. The one at
        // (8, 9) is 18 units to the side of the line the user's fighter faces along from (-8, -9),
        // so a weapon thrown straight ahead misses it and flies on, still there to be counted.
        var m = new MatchFixture(pPicks: Picks);
        m.HoldOpponents();
        MatchFixture.Place(m.Player!, new Vector3(-8f, 0f, -9f), East);
        MatchFixture.Place(m.Opponents[0], new Vector3(8f, 0f, 9f), -East);
        m.Frames(2);
        return m;
    }

    /// <summary>
    /// Presses again and again from an emptied timer until one press throws. Refused presses must
    /// have found the timer below the cooldown and the accepted one at or above it, which pins the
    /// limit from both sides.
    /// </summary>
    [Fact]
    public void TheFirstThrowComesOnlyOnceTheTimerHasReachedTheCooldownAndTheTimerEndsTheThrowFrameAtItsElapsedTime()
    {
        using var m = Quiet();
        m.Melee.shurikenTimeDelay = 0f;
        var early = new List<float>();
        while (true)
        {
            // Read before the press because that is the value the throw is judged by: the frame's
            // own time is added only afterwards, so a timer just short of the cooldown is still
            // refused.
            float before = m.Melee.shurikenTimeDelay;
            m.PressThrow();
            if (m.Melee.isShurikenThrow)
            {
                Assert.True(before >= MeleeCombatInput.ShurikenCooldown, $"a throw with the timer at {before}");
                // The timer is set to 0 before the frame's time is added.
                Assert.Equal(m.rt.Time.deltaTime, m.Melee.shurikenTimeDelay, 5);
                break;
            }
            early.Add(before);
            Assert.True(before < MeleeCombatInput.ShurikenCooldown, $"a ready press at {before} started nothing");
            // Besides moving the timer on, the wait runs frames with the key up, so that the next
            // press is a new one.
            m.Wait(0.2);
        }
        // Shows that the loop really climbed through the cooldown. Without it, a throw accepted on
        // the first presses after a short wait could go unnoticed.
        Assert.True(early.Count >= 5, "presses before the cooldown: " + string.Join(", ", early));
        // The trigger may already have been used up by the move into the state, so either sign of
        // the motion will do.
        Assert.True(m.Player!.animator!.IsTriggerSet(CharacterStates.Shuriken) || m.Player!.animator.IsIn(CharacterStates.Shuriken));
        Assert.True(m.Player!.animator.GetBool(MeleeCombatInput.IsShurikenThrowBool));
    }

    /// <summary>
    /// The flag tells two kinds of stall apart. With false the input is not handled at all, so
    /// isShurikenThrow keeps its earlier value; with true the input is handled, the melee
    /// conditions fail, and the flag is cleared.
    /// </summary>
    public static TheoryData<string, bool> Stalls => new()
    {
        { "paused", false },
        { "combat input locked", false },
        { "fighter input locked", false },
        { "crouching", true },
        { "rolling", true },
        { "recoiling", true },
        { "drawing a weapon", true },
    };

    /// <summary>Frames in which the input is not handled, or the melee conditions fail, neither count nor throw.</summary>
    [Theory, MemberData(nameof(Stalls))]
    public void FramesOutsideTheMeleeConditionsLeaveTheTimerAndStartNoThrow(string pStall, bool pClearsTheFlag)
    {
        using var m = Quiet();
        // The timer has to be ready first, or the cooldown would refuse the press and the stall
        // would prove nothing.
        m.UntilThrowReady();
        var p = m.Player!;
        m.Melee.isShurikenThrow = true; // as an earlier throw left it
        switch (pStall)
        {
            case "paused": m.rt.Time.timeScale = 0f; break;
            case "combat input locked": m.Melee.lockInput = true; break;
            case "fighter input locked": p.lockInput = true; break;
            case "crouching": p.isCrouching = true; break;
            case "rolling":
                Assert.True(p.TryRoll(East));
                // TryRoll returning true is not yet the roll itself, so the test waits for
                // isRolling before it reads the timer.
                m.Until(() => p.isRolling, "the roll");
                break;
            case "recoiling": p.PlayRecoil(); break;
            case "drawing a weapon": p.GetComponent<ItemManager>()!.EquipWeapon(p.meleeManager!.rightWeapon!); break;
        }
        // Taken once the stall is in force, since the frames spent waiting for a roll may still
        // have counted. The comparison below has no tolerance: one counted frame out of the seven
        // that follow would break it.
        float timer = m.Melee.shurikenTimeDelay;
        m.PressThrow();
        m.Frames(6);
        Assert.Equal(timer, m.Melee.shurikenTimeDelay);
        Assert.Equal(!pClearsTheFlag, m.Melee.isShurikenThrow);
        Assert.False(p.animator!.IsTriggerSet(CharacterStates.Shuriken));
        // Game time must run again before Watch, which loops until the clock has moved on and
        // would never return at a time scale of 0. Its 0.8 seconds outlast the half second before
        // a weapon is made, so a throw started during the stall would show up.
        m.rt.Time.timeScale = 1f;
        Assert.Empty(m.Watch(0.8));
    }

    /// <summary>
    /// Holding the key must not repeat the throw, and a press made one second into the cooldown
    /// must not fire later. Both ways the match runs for about four seconds after the first press.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressStartsOneThrowAndAPressDuringTheCooldownIsNeitherKeptNorQueued(bool pHeldDown)
    {
        using var m = Quiet();
        m.UntilThrowReady();
        var seen = new HashSet<DestoryWeapon>();
        if (pHeldDown)
        {
            m.rt.Input.SetKey(Key.Alpha1, true);
            seen.UnionWith(m.Watch(4));
            m.rt.Input.SetKey(Key.Alpha1, false);
        }
        else
        {
            m.PressThrow();
            m.Wait(1.0);
            Assert.True(m.Melee.shurikenTimeDelay < MeleeCombatInput.ShurikenCooldown);
            m.PressThrow();
            // The first weapon was made during the wait, before this watch began. It is still
            // counted because it meets nothing and lives ten seconds, and the set keeps one entry
            // for a weapon however many frames it is seen in.
            seen.UnionWith(m.Watch(3));
            Assert.True(m.Melee.shurikenTimeDelay >= MeleeCombatInput.ShurikenCooldown, "the timer ran on");
        }
        var shurikens = m.Shurikens;
        seen.UnionWith(shurikens);
        Assert.Single(seen);
    }

    /// <summary>
    /// The limit is strict and is tested before the frame's time is added. From 100.5 the timer
    /// drops to 0 and ends the frame at one frame's time; from exactly 100 it goes on to 100 plus
    /// that time.
    /// </summary>
    [Theory]
    [InlineData(100.5f, true)]
    [InlineData(100f, false)]
    [InlineData(99.9f, false)]
    public void ATimerPastOneHundredSecondsStartsAgainFromZero(float pTimer, bool pWraps)
    {
        using var m = Quiet();
        m.Melee.shurikenTimeDelay = pTimer;
        m.Frame();
        float dt = m.rt.Time.deltaTime;
        Assert.Equal(pWraps ? dt : pTimer + dt, m.Melee.shurikenTimeDelay, 4);
        Assert.False(m.Melee.isShurikenThrow);
    }

    [Fact]
    public void NoThrowWhileTheRightHandHoldsAWeaponEquippedThroughTheItemSystemAndThrowsAgainOnceItIsPutAway()
    {
        using var m = Quiet();
        var p = m.Player!;
        var own = p.meleeManager!.rightWeapon!;
        // The blade a fighter starts with is in the right hand yet not marked as equipped, so what
        // blocks the throw is the mark and not merely having a weapon there.
        Assert.False(own.isEquipedWeapon);
        var spare = new GameObject(m.rt, "SpareBlade", p.transform).AddComponent(new MeleeWeapon { weakAttacks = own.weakAttacks, strongAttack = own.strongAttack });
        var items = p.GetComponent<ItemManager>()!;
        items.EquipWeapon(spare);
        Assert.True(spare.isEquipedWeapon);
        // Drawing a weapon stalls the throw by itself. The press has to come after it, so that the
        // refusal can only be put down to the blade being held.
        m.Until(() => !items.lockInput, "the weapon is drawn");
        m.UntilThrowReady();
        m.PressThrow();
        Assert.False(m.Melee.isShurikenThrow);
        Assert.Empty(m.Watch(0.8));

        items.UnequipWeapon();
        Assert.False(spare.isEquipedWeapon);
        Assert.Same(own, p.meleeManager.rightWeapon);
        m.Until(() => !items.lockInput, "the weapon is put away");
        m.UntilThrowReady();
        m.PressThrow();
        Assert.True(m.Melee.isShurikenThrow);
        Assert.Single(m.Watch(0.8));
    }

    /// <summary>
    /// The stamina is set a hundredth above or below the cost of a strike. Just above, the throw
    /// starts and the stamina stays exactly as it was; just below, nothing starts.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(-0.01f, false)]
    public void AThrowNeedsStaminaForAStrikeAndCostsNone(float pSpare, bool pThrows)
    {
        using var m = Quiet();
        m.UntilThrowReady();
        var p = m.Player!;
        float cost = p.meleeManager!.GetAttackStaminaCost();
        Assert.True(cost > 0f);
        // Spent just now, so none comes back before the press.
        p.currentStamina = cost + pSpare + 1f;
        // Setting one unit too much and spending it leaves cost plus pSpare, and it is the
        // spending that holds recovery back. Assigning the final value directly would let stamina
        // return during the press frame and spoil both the limit and the exact comparison.
        p.SpendStamina(1f);
        float stamina = p.currentStamina;
        m.PressThrow();
        Assert.Equal(pThrows, m.Melee.isShurikenThrow);
        Assert.Equal(stamina, p.currentStamina);
        Assert.Equal(pThrows ? 1 : 0, m.Watch(0.8).Count);
    }

    [Fact]
    public void TheWeaponIsMadeHalfASecondAfterThePressWhereTheHandIsThenAndTurnedAsTheFighterIsThen()
    {
        using var m = Quiet();
        m.UntilThrowReady();
        var p = m.Player!;
        double pressed = m.rt.Time.time;
        m.PressThrow();
        m.Wait(0.25);
        Assert.Empty(m.Shurikens);
        // The fighter is somewhere else, facing elsewhere, by the time the weapon leaves its hand.
        MatchFixture.Place(p, new Vector3(-6f, 0f, -7f), new Vector3(1f, 0f, 1f));
        m.Until(() => m.Shurikens.Count > 0, "the weapon", 2);
        double made = m.rt.Time.time;
        // Both times are read at frame ends, so the weapon may show up to a frame and a half late
        // at 60 frames a second: between 0.5 and 0.525 seconds.
        Assert.InRange(made - pressed, 0.5, 0.5 + 1.5 / 60.0);
        var w = m.Shurikens[0];
        var hand = m.Melee.shurikenStartPosition!;
        Assert.True(Vector3.Distance(hand.position, w.transform.position) < 1e-4f, $"{w.transform.position} against the hand at {hand.position}");
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(p.transform.localRotation, w.transform.rotation)) > 0.99999f);
        Assert.Null(w.transform.parent);
        // Had the facing been taken at the press, the weapon would still point east and this
        // product would be about 0.707.
        Assert.True(Vector3.Dot(w.transform.forward, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.9999f);
    }

    /// <summary>
    /// Asks each AI fighter directly, and one of them also through a relay on a child object, while
    /// the throw key is pressed as well. The opponents are not held here, so six rounds of 1.5
    /// seconds also give their own behaviour the chance to throw.
    /// </summary>
    [Fact]
    public void AIFightersNeverThrowWhateverAsksThem()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: Picks);
        var ai = m.All<AIFighter>();
        Assert.Equal(5, ai.Count); // three opponents, two friends
        var relay = new GameObject(m.rt, "Forearm", ai[0].transform).AddComponent<RagdollCollisionRelay>();
        var asked = new List<IMeleeFighter>(ai) { relay };
        // The user's fighter is out of it: any throw would be an AI fighter's.
        m.Player!.gameObject.SetActive(false);
        var seen = new HashSet<DestoryWeapon>();
        for (int round = 0; round < 6; round++)
        {
            foreach (var f in asked) f.ThrowShuriken();
            m.PressThrow();
            seen.UnionWith(m.Watch(1.5));
            foreach (var f in ai)
            {
                Assert.False(f.animator!.IsTriggerSet(CharacterStates.Shuriken));
                Assert.False(f.animator.IsIn(CharacterStates.Shuriken));
            }
        }
        Assert.Empty(seen);
    }

    /// <summary>
    /// A hit sets the largest detection distance to the gap plus 2 and the other two to the gap
    /// plus 1. The first hit gives 32, 31 and 31 at 30 units; the second gives 12, 11 and 11 at 10,
    /// which shows that the values are set afresh and not only raised.
    /// </summary>
    [Fact]
    public void AnOpponentHitFromAfarReachesTheThrowerFromWhereItStandsAndACloserHitNarrowsItAgain()
    {
        using var m = new MatchFixture(pPicks: Picks);
        m.HoldOpponents();
        var e = m.Opponents[0];
        // Corner to corner of the yard, 30 units apart.
        float c = 15f / MathF.Sqrt(2f);
        MatchFixture.Place(m.Player!, new Vector3(-c, 0f, -c), new Vector3(1f, 0f, 1f));
        MatchFixture.Place(e, new Vector3(c, 0f, c), new Vector3(-1f, 0f, -1f));
        Hit(m, e);
        // Confirms that neither fighter shifted before the hit, as the expected distances below
        // are worked out from exactly 30.
        Assert.Equal(30f, Vector3.Distance(m.Player!.transform.position, e.transform.position), 2);
        Assert.Equal(32f, e.maxDetectDistance, 2);
        Assert.Equal(31f, e.minDetectDistance, 2);
        Assert.Equal(31f, e.distanceToLostTarget, 2);

        // Ten units along the yard's edge: both on the yard floor, off the raised ring.
        MatchFixture.Place(m.Player!, new Vector3(-10f, 0f, -10f), East);
        MatchFixture.Place(e, new Vector3(0f, 0f, -10f), -East);
        Hit(m, e);
        Assert.Equal(12f, e.maxDetectDistance, 2);
        Assert.Equal(11f, e.minDetectDistance, 2);
        Assert.Equal(11f, e.distanceToLostTarget, 2);
    }

    /// <summary>
    /// Throws along the way the user's fighter already faces, so the caller must have lined the two
    /// up. Waiting for the timer matters on a second call, because the throw before it emptied the
    /// timer.
    /// </summary>
    static void Hit(MatchFixture m, AIFighter e)
    {
        m.Frames(2);
        m.UntilThrowReady();
        float health = e.currentHealth;
        m.PressThrow();
        m.Until(() => e.currentHealth < health, "the hit", 3);
    }

    /// <summary>
    /// The blow is dealt directly, without a weapon, so that only its name varies. Case and a
    /// trailing space count. With the fighters about 8 units apart, the matching name expects about
    /// 10 for the largest distance and 9 for the other two.
    /// </summary>
    [Theory]
    [InlineData("Shuriken", true)]
    [InlineData("shuriken", false)]
    [InlineData("SHURIKEN", false)]
    [InlineData("Shuriken ", false)]
    [InlineData("WeakCut1", false)]
    public void OnlyDamageNamedExactlyShurikenMovesTheDetectionDistances(string pName, bool pMoves)
    {
        using var m = Quiet();
        var e = m.Opponents[0];
        MatchFixture.Place(e, new Vector3(0f, 0f, -9f), -East);
        m.Frames(2);
        float max = e.maxDetectDistance, min = e.minDetectDistance, lost = e.distanceToLostTarget, health = e.currentHealth;
        float d = Vector3.Distance(m.Player!.transform.position, e.transform.position);
        e.TakeDamage(new Damage(6, pName), false);
        Assert.True(e.currentHealth < health, "the blow counted");
        Assert.Equal(pMoves ? d + 2f : max, e.maxDetectDistance, 4);
        Assert.Equal(pMoves ? d + 1f : min, e.minDetectDistance, 4);
        Assert.Equal(pMoves ? d + 1f : lost, e.distanceToLostTarget, 4);
    }

    /// <summary>
    /// In the first four cases the blow takes no health, and the distances stay with it. In the
    /// last it does take health, but there is no thrower to measure from, so the distances still
    /// stay.
    /// </summary>
    [Theory]
    [InlineData("rolling")]
    [InlineData("already down")]
    [InlineData("animator off")]
    [InlineData("rolls out of it")]
    [InlineData("no fighter tagged Player")]
    public void AnOpponentTheBlowDoesNotReachOrWithNoThrowerToTurnToKeepsItsDetectionDistances(string pCase)
    {
        using var m = Quiet();
        var e = m.Opponents[0];
        float max = e.maxDetectDistance, min = e.minDetectDistance, lost = e.distanceToLostTarget;
        switch (pCase)
        {
            case "rolling":
                e.ForceRoll(East);
                Assert.True(e.isRolling);
                break;
            case "already down": e.currentHealth = 0f; break;
            case "animator off": e.animator!.enabled = false; break;
            // Undoes for this opponent the zero roll chance that Quiet gave it, making the roll
            // out of the blow certain.
            case "rolls out of it": e.rollChance = 1f; break;
            case "no fighter tagged Player": m.Player!.gameObject.SetActive(false); break;
        }
        float health = e.currentHealth;
        e.TakeDamage(new Damage(6, AIFighter.ShurikenAttackName), false);
        Assert.Equal(pCase == "no fighter tagged Player", e.currentHealth < health);
        Assert.Equal(max, e.maxDetectDistance);
        Assert.Equal(min, e.minDetectDistance);
        Assert.Equal(lost, e.distanceToLostTarget);
        m.Frames(3);
    }

    /// <summary>
    /// Under autoplay the game's brain throws as a player would: through the throw's own binding (renamed here), at an
    /// opponent in front that stands beyond the weapon's arming stretch, and never at one already in reach.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(3f, false)]
    public void AutoplayThrowsThroughTheSameBindingAtAnOpponentFarEnoughForTheWeaponToLand(float pDistance, bool pThrows)
    {
        using var m = new MatchFixture(pPicks: Picks, pAutoplay: true);
        m.HoldOpponents();
        var e = m.Opponents[0];
        var pilot = m.Player!.GetComponent<AutoPilot>()!;
        // Takes chance out of the pilot's decision, so that the distance alone decides whether it
        // throws.
        pilot.throwChance = 1f;
        // A pilot that pressed a fixed button name instead of reading the binding would throw
        // nothing after this.
        m.Melee.shurikenInput.touch = "ThrowStar";
        MatchFixture.Place(m.Player!, new Vector3(-5f, 0f, -10f), East);
        MatchFixture.Place(e, new Vector3(-5f + pDistance, 0f, -10f), -East);
        // Set by hand once both fighters are in place. Running frames until the timer is ready
        // would let the pilot throw from the starting positions.
        m.Melee.shurikenTimeDelay = MeleeCombatInput.ShurikenCooldown;
        var seen = m.Watch(1.2);
        Assert.Equal(pThrows ? 1 : 0, seen.Count);
        // The opponent starts with a largest detection distance of 10, and a hit from about 10
        // units off makes it about 12, so any change shows that the weapon landed.
        if (pThrows) Assert.True(e.maxDetectDistance != 10f, $"the thrown weapon hit the opponent: {e.transform.position} {m.Player!.transform.position} {m.Player!.transform.forward} {e.currentHealth} {string.Join(",", seen.Select(w => w.transform.position + " " + w.transform.forward))}");
    }

    /// <summary>
    /// The mouse on the on-screen controls: a click on the throw button plays the throw (it does not also strike with
    /// the mouse button), while a click on the open field still strikes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickOnTheOnScreenThrowButtonThrowsAndAClickElsewhereStrikes(bool pOnTheButton)
    {
        using var m = Quiet();
        m.UntilThrowReady();
        var button = m.rt.UI.FindButton("TR", null)!.GetComponent<Graphic>()!.canvasCentre;
        // The pointer is given y down from the top of the canvas.
        var at = pOnTheButton ? new Vector2(button.X, Canvas.ReferenceHeight - button.Y) : new Vector2(960f, 700f);
        m.rt.Input.pointer = at;
        m.rt.Input.pointerPresent = true;
        // One frame with the pointer in place and the button still up, so that the press which
        // follows begins where the pointer already is.
        m.Frame();
        m.rt.Input.SetKey(Key.MouseLeft, true);
        m.Frames(4);
        m.rt.Input.SetKey(Key.MouseLeft, false);
        m.Frame();
        var state = m.Player!.animator!.currentState!.name;
        // The state is read after the mouse button is released, so a strike started by the same
        // click as the throw would show here in place of the throw.
        Assert.Equal(pOnTheButton ? CharacterStates.Shuriken : CharacterStates.WeakAttack(0), state);
        // A throw set the timer back to zero.
        Assert.Equal(pOnTheButton, m.Melee.shurikenTimeDelay < MeleeCombatInput.ShurikenCooldown);
    }

    /// <summary>
    /// Losing either the weapon or the hand has the same effect: flag, motion and cooldown go on as
    /// usual and no weapon is made. Two full throws must leave a single log line, which shows that
    /// the notice is not repeated for each throw.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFighterWithoutAThrownWeaponOrAHandToThrowFromGoesThroughTheMotionAndSaysSoOnce(bool pNoWeapon, bool pNoHand)
    {
        using var m = Quiet();
        if (pNoWeapon) m.Melee.shuriken = null;
        if (pNoHand) m.Melee.shurikenStartPosition = null;
        for (int i = 0; i < 2; i++)
        {
            m.UntilThrowReady();
            m.PressThrow();
            Assert.True(m.Melee.isShurikenThrow);
            m.Until(() => m.Player!.animator!.IsIn(CharacterStates.Shuriken), "the throw's motion", 1);
            Assert.Empty(m.Watch(0.8));
        }
        Assert.Single(m.rt.Log.Lines, l => l.Contains("no thrown weapon"));
    }
}
