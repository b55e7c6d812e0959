/*
 * Drives the fighters of a running match straight through their components and checks what the
 * match does with them a few frames later. Each test builds its own MatchFixture, lets the match
 * run for a moment so the fighters are ready, sets up positions or chances, then steps frames and
 * reads health, actions, targets or the log. Random answers such as rolls are pinned to 0 or 1
 * wherever they would blur a result, and idle opponents are used where a rival's own moves would.
 * Blow makes the damage and Stand places a fighter facing a given way; the last two tests let a
 * whole match play out instead.
 */
using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>The character layer in a real match: blows, detection, companions, lock-on, the camera, strike windows.</summary>
public sealed class FightingTests
{
    /// <summary>
    /// The sender stays null unless one is given, so these blows come from nobody. A case that
    /// needs ignoreDefense sets it on the returned damage.
    /// </summary>
    static Damage Blow(int pValue, Character? pFrom = null, string pName = "WeakCut1") => new(pValue, pName) { sender = pFrom };

    /// <summary>
    /// Four cases must leave health and listeners untouched, and two must get through. "ignores
    /// defence" uses the same certain dodge as "dodges", so the flag alone makes the difference
    /// between them.
    /// </summary>
    [Theory]
    [InlineData("rolling", false)]
    [InlineData("down", false)]
    [InlineData("not animated", false)]
    [InlineData("dodges", false)]
    [InlineData("ignores defence", true)]
    [InlineData("plain", true)]
    public void TheDamageHandlingsEarlyExitsComeBeforeTheBlowCounts(string pCase, bool pLands)
    {
        using var m = new MatchFixture();
        m.Wait(0.2);
        var ai = m.Opponents.Single();
        // With no chance to roll, the plain blow cannot be dodged by luck; the two dodge cases
        // raise it to 1 again.
        ai.rollChance = 0f;
        var blow = Blow(10);
        switch (pCase)
        {
            // The three frames let the roll get under way before the blow arrives.
            case "rolling": ai.ForceRoll(Vector3.UnitX); m.Frames(3); break;
            // Health is written directly rather than through a killing blow, so only the zero
            // itself can turn the next blow away.
            case "down": ai.currentHealth = 0f; break;
            case "not animated": ai.animator!.enabled = false; break;
            case "dodges": ai.rollChance = 1f; break;
            case "ignores defence": ai.rollChance = 1f; blow.ignoreDefense = true; break;
        }
        float before = ai.currentHealth;
        int heard = 0;
        // Starts at a value health does not take here, so the later comparison cannot pass unless
        // the listener really ran.
        float healthWhenHeard = -1f;
        ai.onReceiveDamage += _ => { heard++; healthWhenHeard = ai.currentHealth; };
        ai.TakeDamage(blow, true);
        Assert.Equal(pLands, ai.currentHealth < before);
        Assert.Equal(pLands ? 1 : 0, heard);
        if (pLands) Assert.Equal(ai.currentHealth, healthWhenHeard); // told after the health changed
        // The roll shows only once frames have run, since the blow itself just asks for it.
        if (pCase == "dodges") { m.Frames(2); Assert.True(ai.isRolling, "a dodge is a roll out of the way"); }
    }

    /// <summary>
    /// The second argument of TakeDamage picks the reaction: true gives Hit, false gives Recoil.
    /// The killing blow must raise onDead and write its log line once, however many blows follow.
    /// </summary>
    [Fact]
    public void AHitPlaysTheHitReactionAndOneWithoutItTheRecoilAndADeadFighterTakesNoMore()
    {
        using var m = new MatchFixture();
        m.Wait(0.2);
        var ai = m.Opponents.Single();
        ai.rollChance = 0f;
        ai.TakeDamage(Blow(5), true);
        Assert.Equal(ActionKind.Hit, ai.action);
        // Lets the first reaction run out, so the recoil is judged on a fighter that is free
        // again.
        m.Wait(1);
        ai.TakeDamage(Blow(5), false);
        Assert.Equal(ActionKind.Recoil, ai.action);
        int deaths = 0;
        ai.onDead += _ => deaths++;
        ai.TakeDamage(Blow(100000), true);
        // A blow far larger than the health left stops at exactly zero, not below it.
        Assert.Equal(0f, ai.currentHealth);
        Assert.Equal(ActionKind.Death, ai.action);
        ai.TakeDamage(Blow(10), true);
        ai.TakeDamage(Blow(10), true);
        Assert.Equal(1, deaths);
        Assert.Equal(1, m.rt.Log.Count($"Fighter down: {ai.gameObject.name} (Enemy) at "));
    }

    [Fact]
    public void DetectionSeesInFrontWithinTheMaximumFeelsWithinTheMinimumAndLetsGoBeyondTheLoss()
    {
        using var m = new MatchFixture();
        var ai = m.Opponents.Single();
        var player = m.Player!;
        ai.maxDetectDistance = 8f;
        ai.minDetectDistance = 3f;
        // The loss distance is larger than the sight distance, so a target seen within 8 is kept
        // out to 12 instead of flickering at the edge.
        ai.distanceToLostTarget = 12f;
        m.Wait(1.2); // the opponent's sensor wakes after its first second
        // The two end up 23 apart, well past the loss distance of 12.
        player.Teleport(new Vector3(0, 0, 11.5f)); // far off: whatever it had seen is let go
        ai.Teleport(new Vector3(0, 0, -11.5f));
        m.Wait(0.3);
        Assert.Null(ai.currentTarget);
        // Puts the opponent back at the centre first, so the player's position is also the offset
        // between them.
        void Put(Vector3 pPlayer, float pFacingYaw)
        {
            ai.Teleport(Vector3.Zero);
            ai.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, pFacingYaw * MathUtil.Deg2Rad);
            player.Teleport(pPlayer);
        }
        // Behind it at 6: not seen, not felt.
        Put(new Vector3(0, 0, 6), 0f);
        m.Wait(0.3);
        Assert.Null(ai.currentTarget);
        // In front of it (it faces -Z) at 6: seen.
        Put(new Vector3(0, 0, -6), 0f);
        m.Wait(0.3);
        Assert.Same(player, ai.currentTarget);
        // Lost once farther than the loss distance.
        player.Teleport(new Vector3(0, 0, -11.5f) + ai.transform.position);
        // At 11.5 the player is beyond sight (8) but inside the loss distance (12), so the target
        // holds. Cutting the loss distance to 5 then drops it without anyone moving.
        m.Frames(3);
        Assert.Same(player, ai.currentTarget);
        ai.distanceToLostTarget = 5f;
        m.Frames(3);
        Assert.Null(ai.currentTarget);
        // Right behind it, within the minimum: felt.
        ai.distanceToLostTarget = 12f;
        // Behind it again, but 2.5 is under the minimum of 3, where facing no longer matters.
        Put(new Vector3(0, 0, 2.5f), 0f);
        m.Wait(0.3);
        Assert.Same(player, ai.currentTarget);
    }

    [Fact]
    public void WithTheSensorOrItsTriggerSwitchedOffNothingIsRegistered()
    {
        using var m = new MatchFixture();
        var ai = m.Opponents.Single();
        var sensor = ai.sensor!;
        m.Wait(0.2);
        Assert.False(sensor.enabled); // asleep for the first second
        Assert.Empty(sensor.targetsInArea);
        m.Wait(1.2);
        Assert.True(sensor.enabled);
        Assert.Contains(m.Player!, sensor.targetsInArea);
        // Here the sensor stays enabled and only its trigger goes off; that must empty the area
        // list and drop the target the fighter already had.
        sensor.triggerEnabled = false;
        m.Frames(2);
        Assert.Empty(sensor.targetsInArea);
        Assert.Null(ai.currentTarget);
        sensor.triggerEnabled = true;
        m.Wait(0.3);
        Assert.Contains(m.Player!, sensor.targetsInArea);
    }

    [Fact]
    public void ACompanionFollowsItsLeaderAndStaysWhenToldTo()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        // Rivals are switched off and moved to a corner so that the companion has no fight to draw
        // it from its leader.
        foreach (var o in m.Opponents) { o.aiEnabled = false; o.Teleport(new Vector3(10, 0, 10)); }
        var friend = m.Friends.First();
        var player = m.Player!;
        friend.leader = player;
        Assert.Equal(CompanionState.Follow, friend.companionState);
        player.Teleport(new Vector3(-8, -0.3f, 6));
        m.Wait(6);
        // The extra unit allows for the companion stopping near its follow distance rather than
        // exactly on it.
        Assert.True(Vector3.Distance(friend.transform.position, player.transform.position) < friend.followDistance + 1f, "the companion came after its leader");
        friend.companionState = CompanionState.Stay;
        // Taken after the order to stay, so the leader's next move across the courtyard is the
        // only thing that could draw it away.
        var stood = friend.transform.position;
        player.Teleport(new Vector3(6, -0.3f, -8));
        m.Wait(3);
        Assert.True(Vector3.Distance(friend.transform.position, stood) < 0.3f, "a staying companion stays");
    }

    [Fact]
    public void LockOnMarksTheTargetStrafesWhenAskedAndLetsGoOfADestroyedTarget()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.ONE_TO_MANY);
        m.IdleOpponents();
        var player = m.Player!;
        var lockOn = player.gameObject.GetComponent<LockOn>()!;
        var first = m.Opponents[0];
        // The player stands about 4.2 from the first rival and is turned to face it, so there is a
        // target in front when the key is pressed.
        player.Teleport(first.transform.position + new Vector3(-3, 0, -3));
        player.transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(first.transform.position - player.transform.position), MathUtil.Up);
        m.Wait(1);
        m.Press(Key.Tab);
        Assert.True(lockOn.isLockingOn);
        var marker = lockOn.marker!;
        Assert.Equal("lockOnSprite(Clone)", marker.name);
        Assert.NotNull(marker.GetComponent<Image>());
        Assert.Null(player.lookTarget); // no strafing until it is switched on
        m.Hud.LookAtTargetActivated();
        m.Frame();
        Assert.True(lockOn.strafeWhileLockOn);
        Assert.Same(lockOn.currentTarget, player.lookTarget);
        var target = lockOn.currentTarget!;
        GameObject.Destroy(target.gameObject);
        m.Frames(3);
        Assert.NotSame(target, lockOn.currentTarget);
        // Several rivals are in this match, so both outcomes are accepted: another target taken,
        // or the marker destroyed with the lock.
        Assert.True(marker.isDestroyed || lockOn.currentTarget != null, "the lock moved on or let go, marker and all");
    }

    [Fact]
    public void TheCameraLockFlagFollowsTheRunsChoiceAndIgnoresLookInput()
    {
        using var m = new MatchFixture();
        var cam = m.Find<ThirdPersonCamera>()!;
        Assert.False(cam.lockCamera);
        m.Hud.ToggleCameraState();
        Assert.True(GameContants.isGPCameraFixed);
        Assert.True(cam.lockCamera);
        // The swing round from the opening framing to behind the fighter has settled.
        m.Wait(2);
        float yaw = cam.yaw;
        m.rt.Input.SetKey(Key.Q, true);
        m.Wait(0.5);
        m.rt.Input.SetKey(Key.Q, false);
        // Compared to one decimal place. The same half second of Q after unlocking must change the
        // yaw, which proves that the key does turn the camera.
        Assert.Equal(yaw, cam.yaw, 1);
        m.Hud.ToggleCameraState();
        Assert.False(cam.lockCamera);
        m.rt.Input.SetKey(Key.Q, true);
        m.Wait(0.5);
        m.rt.Input.SetKey(Key.Q, false);
        Assert.NotEqual(yaw, cam.yaw, 1);
    }

    [Fact]
    public void AHitVolumeIsLiveOnlyInItsStrikesWindowAndGoesWithItsFighter()
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var player = m.Player!;
        var melee = player.meleeManager!;
        var box = melee.rightWeapon!.hitBoxes.Single();
        m.Wait(0.5);
        Assert.False(box.isLive);
        // The trigger is set on the animator directly, so no key press or aim comes into it.
        player.animator!.SetTrigger(CharacterStates.WeakAttackTrigger);
        bool wasLive = false, liveOutside = false;
        for (int i = 0; i < 90; i++)
        {
            m.Frame();
            var a = melee.currentAttack;
            float u = player.animator.normalizedTime;
            if (box.isLive)
            {
                wasLive = true;
                // The window is in normalised animation time, with a little slack for frame steps:
                // a strike from 0.30 to 0.50 may be live from 0.28 to 0.55. Being live with no
                // current attack counts as outside.
                if (a == null || u < a.strikeStart - 0.02f || u > a.strikeEnd + 0.05f) liveOutside = true;
            }
        }
        Assert.True(wasLive, "the strike window opened");
        Assert.False(liveOutside, "the volume was live outside its window");
        Assert.False(box.isLive);
        // Destroyed mid-strike: no live volume of it stays behind.
        player.animator.SetTrigger(CharacterStates.WeakAttackTrigger);
        m.host.Until(() => box.isLive, 2);
        GameObject.Destroy(player.gameObject);
        m.Frame();
        // Searches the registry by identity, because a collider left there would outlast its
        // destroyed fighter.
        var colliders = m.rt.Registry.colliders;
        for (int i = 0; i < colliders.Count; i++) Assert.NotSame(box.trigger, colliders[i]);
    }

    /// <summary>
    /// A rival in reach never swings into a blow already on its way: without a guard it takes it; with the guard up
    /// the blow meets it, the striker reels, and the rival strikes into that opening while it lasts.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void ARivalMeetsABlowOnItsWayAndAnswersIntoTheOpening(float pBlockChance)
    {
        using var m = new MatchFixture();
        var player = m.Player!;
        var rival = m.Opponents.Single();
        // Rolls and dodges are ruled out, so the rival can only guard or take the blow, and
        // pBlockChance decides which.
        rival.rollChance = 0f;
        rival.brain.blockChance = pBlockChance;
        rival.brain.dodgeChance = 0f;
        rival.brain.reactionTime = 0.05f;
        rival.maxDetectDistance = 30f;
        Stand(player, new Vector3(0f, 0f, 0f), Vector3.UnitX);
        Stand(rival, new Vector3(12f, 0f, 0f), -Vector3.UnitX);
        // Seen from afar first, then face to face within reach once the blow has started.
        m.host.Until(() => rival.currentTarget == player, 3);
        Assert.Same(player, rival.currentTarget);
        player.animator!.SetTrigger(CharacterStates.WeakAttackTrigger);
        m.host.Until(() => player.isAttacking, 1);
        // Moved into reach only now, so the rival meets a blow that has already begun and cannot
        // strike first.
        Stand(rival, new Vector3(1.15f, 0f, 0f), -Vector3.UnitX);
        bool swungIntoIt = false, guarded = false, answered = false, hit = false;
        for (int i = 0; i < 120; i++)
        {
            m.Frame();
            var a = player.meleeManager!.currentAttack;
            // The blow is on its way until wind-up and active time have both passed; a swing by
            // the rival after that is allowed.
            if (a != null && player.isAttacking && player.animator.stateTime < a.windUp + a.active && rival.isAttacking) swungIntoIt = true;
            if (rival.animator!.IsIn(CharacterStates.BlockHit)) guarded = true;
            if (rival.animator.IsIn(CharacterStates.Hit)) hit = true;
            // A striker that neither can act nor is attacking is reeling, so only a strike made in
            // that gap after a guard counts as the answer.
            if (guarded && !player.canAct && !player.isAttacking && rival.isAttacking) answered = true;
        }
        Assert.False(swungIntoIt, "the rival swung into the blow on its way");
        if (pBlockChance == 0f) Assert.True(hit, "the blow landed");
        else
        {
            Assert.True(guarded, "the blow met the guard");
            Assert.True(answered, "the rival struck while the striker reeled");
        }
    }

    /// <summary>
    /// Yaw 0 faces -Z, hence both signs are turned: facing +X gives Atan2(-1, 0), a yaw of -90
    /// degrees. The angle is already in radians.
    /// </summary>
    static void Stand(Character pFighter, Vector3 pAt, Vector3 pFacing)
    {
        pFighter.Teleport(pAt);
        pFighter.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.Atan2(-pFacing.X, -pFacing.Z));
    }

    [Fact]
    public void ABadNumberIsUndoneAndAFighterOutsideTheCourtyardIsPutBack()
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var ai = m.Opponents.Single();
        m.Wait(0.5);
        ai.transform.localPosition = new Vector3(float.NaN, 0, 0);
        m.Frames(3);
        Assert.True(float.IsFinite(ai.transform.position.X));
        // The same bad number a second time must be undone again but not logged again.
        ai.transform.localPosition = new Vector3(float.NaN, 0, 0);
        m.Frames(3);
        // Said once, by whichever part met it first (the body's own guard or the physics under it).
        Assert.Equal(1, m.rt.Log.Count("became NaN") + m.rt.Log.Count($"non-finite position on \"{ai.gameObject.name}\""));
        ai.Teleport(new Vector3(40, 0, 0));
        m.Wait(0.5);
        // Put back from 40 to within 12 of the centre along X, inside half a second.
        Assert.InRange(ai.transform.position.X, -12f, 12f);
        Assert.True(m.rt.Log.Contains("was outside the courtyard"));
    }

    [Fact]
    public void AnAutoplayFighterBeatsAnIdleOpponentWithinTwoAndAHalfMinutes()
    {
        // It fights as it would against anyone: turns to strike, stepping back between them.
        using var m = new MatchFixture(pAutoplay: true, pSeed: 21);
        m.IdleOpponents();
        Assert.Equal(MatchResult.Complete, m.PlayOut(150));
        // Only a fallen rival writes this, so the win came from a knockout.
        Assert.True(m.rt.Log.Contains("(Enemy) at "));
    }

    [Fact]
    public void AnIdlePlayerLosesToAnOpponentWithinTwoMinutes()
    {
        // The opponent keeps its own brain and the player gets no input, so the loss is entirely
        // the rival's doing.
        using var m = new MatchFixture(pSeed: 22);
        Assert.Equal(MatchResult.Failed, m.PlayOut(120));
        Assert.Equal(HUD.YouLost, m.Hud.levelFailTitleTxt!.text);
        Assert.True(m.rt.Log.Contains("(Player) at "));
    }
}
