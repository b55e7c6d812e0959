/*
 * Plays matches in the simulated game and checks who stands in them, what ends them, what they pay
 * and how they are left. Most tests open a MatchFixture straight on the match, still the fighters
 * so that no stray blow decides it, cause an end with Kill or the countdown, and wait Bringing
 * seconds before reading the HUD, because the dialog comes late. The round tests click through
 * from the menu with ToMatch and let the fight run. Run state lives in the static GameContants, so
 * tests set its coins or counter only once the fixture is open.
 */
using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Match;

/// <summary>The match from set-up to its end: who fights, what ends it, what it pays, and the ways out.</summary>
public sealed class MatchFlowTests
{
    /// <summary>
    /// The death goes through TakeDamage and the HUD is told nothing here, so the count and result
    /// that tests read follow from the fighter's own fall.
    /// </summary>
    static void Kill(Character c) => c.TakeDamage(new Damage(1_000_000, "Test") { ignoreDefense = true }, true);

    /// <summary>The dialog sequence takes three real seconds (3000 frames' worth of 0.001 game time) and a little more.</summary>
    const double Bringing = 3.3;

    [Theory]
    [InlineData(0, GameContants.FightType.ONE_TO_ONE, 1)]
    [InlineData(1, GameContants.FightType.ONE_TO_ONE, 1)]
    [InlineData(0, GameContants.FightType.ONE_TO_MANY, 2)]
    [InlineData(1, GameContants.FightType.ONE_TO_MANY, 2)]
    [InlineData(0, GameContants.FightType.MANAY_TO_MANY, 3)]
    [InlineData(1, GameContants.FightType.MANAY_TO_MANY, 3)]
    public void TheFightTypeBringsItsNumberOfDifferentOpponentsFromTheOtherClanAtTheirSpawns(int pTeam, GameContants.FightType pType, int pOpponents)
    {
        // Opponents are drawn from the seed, so a repeated fighter or one of the wrong clan might
        // show in one draw and not in another.
        for (int seed = 1; seed <= 4; seed++)
        {
            // The first pick is the user's own fighter (id 1 below); the other two matter only in
            // MANAY_TO_MANY, where they become the two friends.
            using var m = new MatchFixture(pTeam, pType, new[] { 1, 3, 4 }, pSeed: seed);
            var rivals = m.Opponents;
            Assert.Equal(pOpponents, rivals.Count);
            // Fewer distinct names than opponents would mean the same fighter was drawn twice.
            Assert.Equal(pOpponents, rivals.Select(r => r.gameObject.name).Distinct().Count());
            foreach (var r in rivals)
            {
                // Teams are numbered 0 and 1, so 1 - pTeam is always the other clan.
                Assert.Equal(1 - pTeam, r.GetComponentInChildrenOf<FighterRig>().info.team);
                // Yaw is measured from -Z, hence the two minus signs: a forward of (-0.71, 0,
                // -0.71) gives atan2(0.71, 0.71), which is 45 degrees.
                float yaw = MathF.Atan2(-r.transform.forward.X, -r.transform.forward.Z) / MathUtil.Deg2Rad;
                Assert.Equal(45f, yaw, 1);
            }
            var player = m.Player!;
            Assert.Equal("Player", player.gameObject.tag);
            Assert.Equal(pTeam, player.GetComponentInChildrenOf<FighterRig>().info.team);
            Assert.Equal(1, player.GetComponentInChildrenOf<FighterRig>().info.id);
            Assert.Same(player.transform, m.Hud.mPlayer);
            Assert.Equal(pType == GameContants.FightType.MANAY_TO_MANY ? 2 : 0, m.Friends.Count);
        }
    }

    [Theory]
    [InlineData(GameContants.FightType.ONE_TO_ONE, 1)]
    [InlineData(GameContants.FightType.MANAY_TO_MANY, 2)]
    public void TheThirdFriendHelpRewardBringsTheFriendsAndTakesTheButtonAway(GameContants.FightType pType, int pJoin)
    {
        using var m = new MatchFixture(pType: pType, pPicks: new[] { 0, 2, 3 });
        // This is 0 in a one-to-one match and 2 in MANAY_TO_MANY, so the third reward must bring
        // the totals to 1 and 4.
        int before = m.Friends.Count;
        var button = m.Hud.mFriendHelpBtn!;
        // Shown by hand, so that finding it hidden at the end proves the third reward hid it.
        button.SetActive(true);
        m.Hud.AddExtraFriendHelp();
        m.Hud.AddExtraFriendHelp();
        m.Frame();
        Assert.Equal(before, m.Friends.Count);
        Assert.True(button.activeSelf);
        m.Hud.AddExtraFriendHelp();
        m.Frames(2);
        Assert.Equal(before + pJoin, m.Friends.Count);
        Assert.False(button.activeSelf);
        if (pType == GameContants.FightType.ONE_TO_ONE) Assert.InRange(GameContants.selectedPlayerIDs[1], 0, 4);
    }

    [Theory]
    [InlineData(GameContants.FightType.ONE_TO_ONE, 1)]
    [InlineData(GameContants.FightType.ONE_TO_MANY, 2)]
    [InlineData(GameContants.FightType.MANAY_TO_MANY, 3)]
    public void TheMatchIsCompleteWhenItsNumberOfOpponentsHasDiedAndNotBefore(GameContants.FightType pType, int pNeeded)
    {
        using var m = new MatchFixture(pType: pType, pPicks: new[] { 0, 1, 2 });
        m.IdleEveryone();
        var rivals = m.Opponents;
        // Fells all but the last opponent; for ONE_TO_ONE the loop does not run and the check
        // below covers a match with no falls.
        for (int i = 0; i < pNeeded - 1; i++) Kill(rivals[i]);
        // Waits a second longer than the dialog needs, so an end declared too early would already
        // have set the result.
        m.Wait(Bringing + 1);
        Assert.Equal(MatchResult.None, m.Hud.result);
        Kill(rivals[pNeeded - 1]);
        m.Wait(Bringing);
        Assert.True(rivals.All(r => r.isDead), "every opponent is down");
        Assert.Equal(pNeeded, m.Hud.opponentsDown);
        Assert.Equal(MatchResult.Complete, m.Hud.result);
        Assert.True(m.Hud.levelCompleteDialog!.activeSelf);
        Assert.True(m.rt.Log.Contains($"Match over: Complete after "));
        Assert.True(m.rt.Log.Contains($"opponents down {pNeeded} of {pNeeded}"));
    }

    /// <summary>
    /// Reads the number between two markers in the newest log line with the given start: from
    /// "Match over: Complete after 4.5 s", the markers " after " and " s" give 4.5. The newest line
    /// matters when one process has played two matches. Last throws if no line has that start,
    /// which fails the test.
    /// </summary>
    static double Seconds(Runtime rt, string pStart, string pBefore, string pAfter)
    {
        var line = rt.Log.Lines.Last(l => l.StartsWith(pStart, StringComparison.Ordinal));
        int from = line.IndexOf(pBefore, StringComparison.Ordinal) + pBefore.Length;
        return double.Parse(line[from..line.IndexOf(pAfter, from, StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void AFallAndTheEndOfAMatchAreTimedFromTheMatchsStartNotTheProcesss()
    {
        using var m = new MatchFixture();
        m.IdleEveryone();
        // Puts more than twelve seconds on the process before the second fight, so a time counted
        // from the process's start could not pass the 4.0 limit below.
        m.Wait(8);
        Kill(m.Opponents[0]);
        m.Wait(Bringing);
        // The same fight again, in the same process.
        m.Click("gameRestart");
        // The scene name is the same before and after the restart, so the wait also asks for a HUD
        // without a result: the finished match's HUD still says Complete.
        m.Until(() => m.ActiveScene == "GamePlay" && m.Find<HUD>() is { result: MatchResult.None } && m.Opponents.Count == 1, "the match again");
        m.IdleEveryone();
        Kill(m.Opponents[0]);
        m.Wait(Bringing);
        // IdleEveryone lets 1.2 s pass before the kill, so a clock that began with this match
        // reads at least 1.0 here.
        double fall = Seconds(m.rt, "Fighter down: ", " at ", " s");
        double end = Seconds(m.rt, "Match over: ", " after ", " s");
        Assert.InRange(fall, 1.0, 4.0); // the process has run some fifteen seconds by now
        Assert.InRange(end - fall, 0.0, 0.1); // both on one clock: the end comes as the dialog is brought up
    }

    [Fact]
    public void TheLeftBarIsNamedForTheFighterItShows()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        m.IdleEveryone();
        var name = m.Hud.playerBarName!;
        Assert.Equal("YOU", name.text);
        // The friend's blow must move both the name and the value of the bar to the friend, and
        // the player's blow must bring them back.
        var friend = m.Friends[0];
        friend.TakeDamage(new Damage(5, "Test") { ignoreDefense = true }, true);
        m.Frame();
        Assert.Equal(friend.gameObject.name.ToUpperInvariant(), name.text);
        Assert.Equal(friend.currentHealth, m.Hud.playerSlider!.value);
        m.Player!.TakeDamage(new Damage(5, "Test") { ignoreDefense = true }, true);
        m.Frame();
        Assert.Equal("YOU", name.text);
        // In a crowd fight the bar goes back and forth with every blow: naming it makes nothing new.
        var player = m.Player!;
        // The player is looked up before the count starts because that search builds a list. Both
        // names have been shown once already, so only what each blow allocates is measured, and
        // that includes the Damage values made here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        friend.TakeDamage(new Damage(1, "Test") { ignoreDefense = true }, true);
        player.TakeDamage(new Damage(1, "Test") { ignoreDefense = true }, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("YOU", name.text);
    }

    [Fact]
    public void AFriendsDeathChangesNothingAndTheUsersDeathIsYouLost()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        m.IdleEveryone();
        Kill(m.Friends[0]);
        // The extra second gives a wrongly declared end time to appear before the result is read
        // as None.
        m.Wait(Bringing + 1);
        Assert.Equal(MatchResult.None, m.Hud.result);
        Kill(m.Player!);
        m.Wait(Bringing);
        Assert.Equal(MatchResult.Failed, m.Hud.result);
        Assert.Equal(HUD.YouLost, m.Hud.levelFailTitleTxt!.text);
        Assert.True(m.Hud.isAssetsDestroyed);
        // Player and Friends search the scene afresh at each call, so null and empty mean the
        // fighters have really left it, not just that they are dead.
        Assert.Null(m.Player);
        Assert.Empty(m.Friends);
        Assert.Equal(3, m.Opponents.Count); // the opponents stay
    }

    [Fact]
    public void TheCountdownShowsEverySecondButZeroAndTimeRunningOutIsTimesUp()
    {
        using var m = new MatchFixture();
        // Without this an opponent could fell the user first, and the match would end as Failed
        // instead of TimeUp.
        m.IdleOpponents();
        var shown = new HashSet<string>();
        // Just over one second, enough for a single tick from 300 to 299.
        m.Wait(1.05);
        Assert.Equal("299", m.Hud.timmerTxt!.text);
        m.Hud.TimeInHand = 4;
        // At 60 frames a second this is five seconds, one more than the four left, so the tick to
        // zero falls within the watched frames.
        for (int i = 0; i < 60 * 5; i++)
        {
            m.Frame();
            // The text is read every frame because a "0" shown only briefly would be missed by a
            // look at the end; the set folds the repeats.
            shown.Add(m.Hud.timmerTxt.text);
        }
        Assert.DoesNotContain("0", shown);
        Assert.Contains("1", shown);
        m.Wait(Bringing);
        Assert.Equal(MatchResult.TimeUp, m.Hud.result);
        Assert.Equal(HUD.TimesUp, m.Hud.levelFailTitleTxt!.text);
    }

    [Fact]
    public void PauseFreezesAtOnceTheDialogComesThreeSecondsLaterAndTheCountdownAllButStops()
    {
        using var m = new MatchFixture();
        // Pausing about 0.2 s after a tick keeps the countdown well away from its next one, which
        // the long paused wait below relies on.
        m.Wait(2.2);
        m.Press(Key.Escape);
        Assert.Equal(0.001f, m.rt.Time.timeScale);
        Assert.True(m.Hud.dialogPanel!.activeSelf);
        Assert.False(m.Hud.levelPausedDialog!.activeSelf);
        // The dialog is due after three seconds: still hidden at 2.5, shown at 3.2.
        m.Wait(2.5);
        Assert.False(m.Hud.levelPausedDialog.activeSelf);
        m.Wait(0.7);
        Assert.True(m.Hud.levelPausedDialog.activeSelf);
        Assert.Equal(0.001f, m.rt.Time.timeScale);
        int left = m.Hud.TimeInHand;
        // Game time still creeps at a scale of 0.001, so twenty seconds add only 0.02 s to the
        // countdown, too little for a tick.
        m.Wait(20);
        Assert.Equal(left, m.Hud.TimeInHand);
        Assert.All(m.Hud.userControls, c => Assert.False(c!.activeSelf));
        m.Click(nameof(HUD.gameResumed));
        Assert.Equal(1f, m.rt.Time.timeScale);
        Assert.All(m.Hud.userControls, c => Assert.True(c!.activeSelf));
        Assert.False(m.Hud.dialogPanel.activeSelf);
    }

    [Theory]
    [InlineData(0.4f, 0.45f)]
    [InlineData(0.98f, 1f)]
    [InlineData(1f, 1f)]
    public void ACompletedLevelPays375CoinsAndRaisesTheTeamsSkillOnceCappedAtOne(float pSkill, float pAfter)
    {
        // The saved skill is stored under the key with the team's number on its end, and must be
        // there before the game starts; team 1 plays here.
        using var m = new MatchFixture(1, pStore: s => s.SetFloat("PLAYER_SKIL1", pSkill));
        // Set once the match is open, so the expected sum is simply 100 + 375 = 475.
        GameContants.currentCoinsInHand = 100;
        m.IdleOpponents();
        Kill(m.Opponents.Single());
        m.Wait(Bringing);
        Assert.Equal(475, GameContants.currentCoinsInHand);
        // The step is 0.05: 0.4 becomes 0.45, while 0.98 would reach 1.03 and is held at 1.
        Assert.Equal(pAfter, GameContants.GetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, 1), 4);
        // The other team's skill stays at its default, which shows that the rise goes to the
        // playing team alone.
        Assert.Equal(0.4f, GameContants.GetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, 0), 4);
        Assert.Equal(1, GameContants.gamePlayCounter);
        // A second end after the first (the countdown running out behind the complete dialog) changes nothing.
        m.Hud.TimeInHand = 1;
        m.Hud.showLevelCompleteDialogWithDelay(1f);
        m.Wait(Bringing + 1.5);
        Assert.Equal(MatchResult.Complete, m.Hud.result);
        Assert.True(m.Hud.levelCompleteDialog!.activeSelf);
        Assert.False(m.Hud.levelFailedDialog!.activeSelf);
        Assert.Equal(475, GameContants.currentCoinsInHand);
        Assert.Equal(1, GameContants.gamePlayCounter);
        // The coins must have reached the saved file, not only the run state.
        Assert.Contains("\"COINS_IN_HAND\": 475", File.ReadAllText(m.PrefsPath));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(1, 1, false)]
    public void TheRateUsDialogComesOnEvenCompletionsWhileNotRated(int pCompletedBefore, int pRated, bool pOffered)
    {
        using var m = new MatchFixture(pStore: s => s.SetInt("RateUs", pRated));
        // The win below adds one before the count is tested, so 1 becomes 2 and 3 becomes 4, both
        // even and offered, while 0 becomes 1 and is not.
        GameContants.gamePlayCounter = pCompletedBefore;
        m.IdleOpponents();
        Kill(m.Opponents.Single());
        m.Wait(Bringing);
        Assert.Equal(pOffered, m.Hud.rateUSDialog!.activeSelf);
        if (pOffered) Assert.Equal(GameContants.rateUsText, m.Hud.rateUsTxt!.text);
    }

    [Fact]
    public void RestartAfterAFailedMatchDoesNotRemoveTheFightersAgainAndDrawsNewOpponents()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        m.IdleOpponents();
        Kill(m.Player!);
        m.Wait(Bringing);
        // The sweep logs this once for each of the two friends, so a second sweep on restart would
        // raise the count.
        int swept = m.rt.Log.Count("Name::::");
        Assert.Equal(2, swept);
        m.Click(nameof(HUD.gameRestart));
        // The failed match is itself in GamePlay, so the name alone would be satisfied at once;
        // the load count shows that the scene was loaded anew.
        m.Until(() => m.ActiveScene == "GamePlay" && m.rt.Scenes.loadCount >= 4, "the match again");
        Assert.Equal(swept, m.rt.Log.Count("Name::::"));
        Assert.Equal(0, m.rt.Log.Count("EXXXXXX:"));
        m.Frames(2);
        Assert.NotNull(m.Player);
    }

    [Fact]
    public void ACompanionSweepThatMeetsAGoneCompanionLogsItAndGoesOn()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.MANAY_TO_MANY, pPicks: new[] { 0, 1, 2 });
        m.IdleOpponents();
        var gone = m.Friends[0];
        // Removed at once and behind the HUD's back, so the sweep on the next line meets a
        // companion that no longer exists.
        m.rt.Lifecycle.DestroyImmediate(gone.gameObject);
        m.Hud.DestroyExtraAssets();
        Assert.Equal(1, m.rt.Log.Count("EXXXXXX:"));
        Assert.True(m.Hud.isAssetsDestroyed);
        // The player is gone too, so the failure on one companion did not cut the sweep short.
        Assert.Null(m.Player);
    }

    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(0, 0.5f)]
    public void TheUsersFighterHasTheTemplatesHealthTimesItsTeamsSavedLevel(int pTeam, float pLevel)
    {
        // Only team 1's health is saved, so the team 0 case shows the default level of 0.5 and
        // that one team's level does not leak into the other's.
        using var m = new MatchFixture(pTeam, pStore: s => s.SetFloat("PLAYER_HEALTH1", 0.8f));
        var player = m.Player!;
        float template = FighterTemplates.TemplateHealth(player.GetComponentInChildrenOf<FighterRig>().info, FighterRole.User, GameContants.FightType.ONE_TO_ONE);
        Assert.Equal(template * pLevel, player.maxHealth, 2);
        Assert.Equal(player.maxHealth, player.currentHealth);
        Assert.Equal(player.maxHealth, m.Hud.playerSlider!.maxValue);
        Assert.Equal(player.maxHealth, m.Hud.playerSlider.value);
        var rival = m.Opponents.Single();
        // The rival has its template's health unmultiplied: saved levels do not reach the
        // opponents.
        Assert.Equal(FighterTemplates.TemplateHealth(rival.GetComponentInChildrenOf<FighterRig>().info, FighterRole.Enemy, GameContants.FightType.ONE_TO_ONE), rival.maxHealth);
    }

    [Fact]
    public void TheLevelFactorsAreOneAtTheDefaultsAndAtMostOnePointSixAtFull()
    {
        var d = LevelFactors.From(GameContants.Default_Player_Attack, GameContants.Default_Player_Weapon_Attack,
            GameContants.Default_Player_Defence, GameContants.Default_Player_Skill, GameContants.Default_Player_Weapon_Stamina);
        Assert.Equal(new LevelFactors(1f, 1f, 1f, 1f), d);
        var full = LevelFactors.From(1f, 1f, 1f, 1f, 1f);
        // Full levels multiply the damage dealt by 1.6 and divide the other three by it, to 0.625,
        // so each change favours the user.
        Assert.Equal(1.6f, full.damageDealt, 4);
        Assert.Equal(1f / 1.6f, full.damageTaken, 4);
        Assert.Equal(1f / 1.6f, full.staminaCost, 4);
        Assert.Equal(1f / 1.6f, full.recovery, 4);
        var none = LevelFactors.From(0f, 0f, 0f, 0f, 0f);
        // Levels below the defaults turn the factors against the user, within bounds: weaker
        // blows, but above half strength, and at most 1.6 times the damage taken.
        Assert.True(none.damageDealt is > 0.5f and < 1f);
        Assert.True(none.damageTaken is > 1f and <= 1.6f);
    }

    [Fact]
    public void TheBoughtLevelsOfTheTeamsSlotShapeTheUsersFighter()
    {
        using var m = new MatchFixture(0, pStore: s =>
        {
            // The 0 that ends each key is the team's slot, matching the team the fixture is opened
            // with.
            foreach (var k in new[] { "PLAYER_ATTACK0", "PLAYER_WEAPON_ATTACK0", "PLAYER_DEFENCE0", "PLAYER_SKIL0", "PLAYER_WEAPON_STAMINA0" })
                s.SetFloat(k, 1f);
        });
        var p = m.Player!;
        Assert.Equal(1.6f, p.damageDealtFactor, 4);
        Assert.Equal(1f / 1.6f, p.damageTakenFactor, 4);
        Assert.Equal(1f / 1.6f, p.staminaCostFactor, 4);
        Assert.Equal(1f / 1.6f, p.recoveryFactor, 4);
        Assert.Equal(1f, m.Opponents.Single().damageDealtFactor); // only the user's fighter
    }
}

static class ComponentLookups
{
    /// <summary>
    /// A missing component comes back as null despite the non-null return type, and the test then
    /// fails where the result is used.
    /// </summary>
    public static T GetComponentInChildrenOf<T>(this Component c) where T : class => c.gameObject.GetComponentInChildren<T>()!;
}

/// <summary>Whole rounds through the menu, as a player (or the game's own brain) plays them.</summary>
public sealed class MatchRoundTests
{
    /// <summary>
    /// Takes the menu's steps in their order, waiting until a choice can be clicked before clicking
    /// it, since the screens do not follow at once. At least one pick is needed, because pPicks[0]
    /// is what the last wait looks for.
    /// </summary>
    static void ToMatch(GameHarness g, int pTeam, int pType, params int[] pPicks)
    {
        g.Frames(2);
        g.Click("PlayGame");
        g.Click("SelectTeam", pTeam.ToString());
        g.Until(() => g.CanClick("SelectFightingType", pType.ToString()), "the fight types");
        g.Click("SelectFightingType", pType.ToString());
        g.Until(() => g.CanClick("SelectPlayer", pPicks[0].ToString()), "the fighter picks");
        foreach (var p in pPicks) g.Click("SelectPlayer", p.ToString());
        g.Until(() => g.ActiveScene == "GamePlay", "the match");
    }

    [Fact]
    public void AnAutoplayRoundGoesFromTheMenuThroughAWonMatchAndNextLevelBackToTheMenuAndPays375()
    {
        // The win depends on this seed: a change to the order or number of random draws, or to the
        // balance of the fight, can turn it into a loss.
        using var g = new GameHarness(pSeed: 20, pAds: GameHarness.NoAds(), pAutoplay: true);
        ToMatch(g, 0, 0, 0);
        var hud = g.Find<HUD>()!;
        // The limit of 330 s outlasts the 300 s countdown and the dialog's delay, so even a match
        // that runs out of time is seen to end.
        g.Until(() => hud.levelCompleteDialog!.activeSelf || hud.levelFailedDialog!.activeSelf, "the end of the match", 330);
        Assert.True(hud.levelCompleteDialog!.activeSelf, "this seed's match is won");
        g.Click(nameof(HUD.showNextLevel));
        g.Until(() => g.ActiveScene == "MainMenu", "the menu again");
        Assert.Contains("\"COINS_IN_HAND\": 875", File.ReadAllText(g.PrefsPath)); // 500 on a fresh install, and 375
        Assert.Equal(875, GameContants.currentCoinsInHand);
    }

    [Fact]
    public void AnIdleUsersFighterLosesTheMatchAndHomeLeadsBackWithoutAReward()
    {
        using var g = new GameHarness(pSeed: 5, pAds: GameHarness.NoAds());
        ToMatch(g, 1, 0, 2);
        var hud = g.Find<HUD>()!;
        // The limit lies below the 300 s countdown, so the match can only have been lost by a
        // fall.
        g.Until(() => hud.levelFailedDialog!.activeSelf, "the lost match", 200);
        Assert.Equal(HUD.YouLost, hud.levelFailTitleTxt!.text);
        g.Click(nameof(HUD.showHomeScreen));
        g.Until(() => g.ActiveScene == "MainMenu", "the menu again");
        Assert.Equal(500, GameContants.currentCoinsInHand);
        // With no reward nothing need have been saved, so a missing file is as good as one without
        // the coins.
        Assert.False(File.Exists(g.PrefsPath) && File.ReadAllText(g.PrefsPath).Contains("COINS_IN_HAND"));
    }
}
