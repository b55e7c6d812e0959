/*
 * Plays the main menu by clicks, back key, keyboard and pad, and checks the visible panel, the
 * selection held in GameContants and the scene that follows. Tests open their own MenuFixture,
 * whose State names the visible panel, or Between while a timed step is running. Choosing a team
 * or a fight type starts such a step, so a test waits Step seconds before using the next panel,
 * while PlayGame shows the team choice without a wait. ToPicks wraps that path for tests that
 * begin at the fighter picks.
 */
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

public sealed class MainMenuFlowTests
{
    const double Step = 1.4; // both halves of a selection step, and a little more

    /// <summary>
    /// Team 0 selects the teamA groups and 1 the teamB groups. The final assert makes a broken path
    /// fail here, not later in the calling test.
    /// </summary>
    static void ToPicks(MenuFixture f, int team, int fightType)
    {
        f.Click("PlayGame");
        f.Click("SelectTeam", team.ToString());
        f.Wait(Step);
        f.Click("SelectFightingType", fightType.ToString());
        f.Wait(Step);
        Assert.Equal("FighterPicks", f.State);
    }

    [Fact]
    public void FreshInstallShowsDefaultCoinsRateButtonAndMainPanel()
    {
        using var f = new MenuFixture();
        Assert.Equal("Main", f.State);
        Assert.Equal(500, GameContants.currentCoinsInHand);
        Assert.Equal(2, GameContants.spinInHand);
        Assert.Equal("500", f.Menu.coinsInHandTxt[0]!.text);
        Assert.True(f.Menu.rateUsBtn!.activeSelf);
        Assert.False(File.Exists(f.PrefsPath)); // nothing is written on a first start
    }

    /// <summary>
    /// Fight type 2 takes three picks, types 0 and 1 take one. Ids are kept in the order picked,
    /// not sorted, and slots left over stay -1: one pick of 2 gives 2, -1, -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 2 }, new[] { 2, -1, -1 })]
    [InlineData(1, 1, new[] { 4 }, new[] { 4, -1, -1 })]
    [InlineData(1, 2, new[] { 0, 3, 4 }, new[] { 0, 3, 4 })]
    [InlineData(0, 2, new[] { 4, 1, 2 }, new[] { 4, 1, 2 })]
    public void PicksLoadTheMatchThroughTheLoadingSceneOnTheLastPick(int team, int fightType, int[] picks, int[] expectedIds)
    {
        using var f = new MenuFixture();
        ToPicks(f, team, fightType);
        Assert.Equal(team, GameContants.currentTeam);
        Assert.Equal((GameContants.FightType)fightType, GameContants.currentFightType);
        // Index 2 of a team's groups is its line-up on the picks panel, where the child at
        // position n is the fighter with id n.
        var lineUp = (team == 0 ? f.Menu.teamA : f.Menu.teamB)[2]!;
        for (int k = 0; k < picks.Length; k++)
        {
            Assert.Equal(GameContants.SceneNames.MainMenu, GameContants.currentScene);
            // Clicks the UI directly and leaves the frame to the test, so the state right after
            // the last pick can be checked before the scene changes.
            f.rt.UI.Click("SelectPlayer", picks[k].ToString());
            if (k < picks.Length - 1)
            {
                f.host.Frame();
                Assert.False(lineUp.transform.GetChild(picks[k]).gameObject.activeSelf);
                Assert.False(f.CanClick("SelectPlayer", picks[k].ToString())); // a fighter cannot be picked twice
                Assert.Equal("MainMenu", f.rt.Scenes.activeScene!.name);
            }
        }
        // currentScene names the destination, so it is already GamePlay here, while the active
        // scene becomes Loading only in the next frame.
        Assert.Equal(GameContants.SceneNames.GamePlay, GameContants.currentScene);
        Assert.Equal(expectedIds, GameContants.selectedPlayerIDs);
        f.host.Frame();
        Assert.Equal("Loading", f.rt.Scenes.activeScene!.name);
        Assert.True(f.rt.Log.Contains("Scene loaded: 2 Loading"));
    }

    [Fact]
    public void BackingOutOfPicksThenChoosingAgainStartsAfresh()
    {
        using var f = new MenuFixture();
        ToPicks(f, 1, 2);
        // Two of the three picks are made, so there is a half-finished selection to discard
        // without the match starting.
        f.Click("SelectPlayer", "1");
        f.Click("SelectPlayer", "3");
        f.Back();
        f.Wait(Step);
        Assert.Equal("FightTypeChoice", f.State);
        f.Click("SelectFightingType", "2");
        f.Wait(Step);
        // Choosing the fight type again must clear the ids, the pick index and the hidden fighters
        // together; a leftover in one of them would block a fighter or fill the wrong slot.
        Assert.Equal(new[] { -1, -1, -1 }, GameContants.selectedPlayerIDs);
        Assert.Equal(0, f.Menu.currentPlayerIndex);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(f.CanClick("SelectPlayer", i.ToString()));
            Assert.True(f.Menu.teamB[2]!.transform.GetChild(i).gameObject.activeSelf);
        }
    }

    [Theory]
    // stage reached, then Escape: the state seen at once and after the step's two halves
    [InlineData("TeamChoice", "Main", "Main")]
    [InlineData("FightTypeChoice", "Between", "TeamChoice")]
    [InlineData("FighterPicks", "Between", "FightTypeChoice")]
    public void BackKeyWalksBackOneStage(string stage, string atOnce, string settled)
    {
        using var f = new MenuFixture();
        f.Click("PlayGame");
        if (stage != "TeamChoice") { f.Click("SelectTeam", "1"); f.Wait(Step); }
        if (stage == "FighterPicks") { f.Click("SelectFightingType", "0"); f.Wait(Step); }
        Assert.Equal(stage, f.State);
        f.Back();
        Assert.Equal(atOnce, f.State);
        f.Wait(Step);
        Assert.Equal(settled, f.State);
        Assert.False(f.Menu.isMenuInTransaction);
        if (settled == "Main") Assert.False(f.Menu.teamA[0]!.activeSelf);
        // The back flags are still set after the step has settled, unlike the forward flags, which
        // are cleared by then.
        if (settled == "TeamChoice") Assert.True(f.Menu.mAnimator!.GetBool(MainMenus.isBackToTeamSel));
        if (settled == "FightTypeChoice")
        {
            Assert.True(f.Menu.mAnimator!.GetBool(MainMenus.isBackToFightSel));
            Assert.True(f.Menu.teamB[1]!.activeSelf);
        }
    }

    [Fact]
    public void TeamBThenBackTwiceEndsOnMainWithTheVersusGroupHidden()
    {
        using var f = new MenuFixture();
        f.Click("PlayGame");
        f.Click("SelectTeam", "1");
        f.Wait(Step);
        f.Back();
        f.Wait(Step);
        // Leaving the team choice has no timed step, so Main is expected without a wait. The same
        // press must not also count as a back key on Main, which would request a quit.
        f.Back();
        Assert.Equal("Main", f.State);
        Assert.False(f.Menu.teamA[0]!.activeSelf);
        Assert.False(f.rt.quitRequested);
    }

    [Fact]
    public void BackKeyDuringAForwardStepIsIgnoredButTheExitButtonIsNot()
    {
        using var f = new MenuFixture();
        f.Click("PlayGame");
        f.rt.UI.Click("SelectTeam", "0");
        // One frame starts the step but is far short of its end, so the back key below arrives in
        // the middle of it.
        f.host.Frame();
        Assert.True(f.Menu.isMenuInTransaction);
        f.Back();
        f.Menu.ExistGame(); // finds no open panel: nothing happens
        Assert.Equal("Between", f.State);
        f.Wait(Step);
        Assert.Equal("FightTypeChoice", f.State);
        Assert.True(f.Menu.teamA[1]!.activeSelf);
        // Cleared as after an undisturbed step: the ignored key neither stopped the step nor left
        // its flag behind.
        Assert.False(f.Menu.mAnimator!.GetBool(MainMenus.isFightTypeSelA));
    }

    [Fact]
    public void BackKeyQuitsOnTheMainPanelButOnlyClosesAnOverlay()
    {
        using var f = new MenuFixture();
        // A new GameObject starts active, so once assigned to spinMenu it counts as an open
        // overlay. The first back key is used up closing it; only the second reaches the quit.
        var overlay = new GameObject(f.rt, "SpinOverlay");
        f.Menu.spinMenu = overlay;
        f.Back();
        Assert.False(overlay.activeSelf);
        Assert.False(f.rt.quitRequested);
        Assert.Equal("Main", f.State);
        f.Back();
        Assert.True(f.rt.quitRequested);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the release frame, two taps
    /// of the same key in a row would look like one long press.
    /// </summary>
    static void Tap(MenuFixture f, Key k)
    {
        f.rt.Input.SetKey(k, true);
        f.host.Frame();
        f.rt.Input.SetKey(k, false);
        f.host.Frame();
    }

    [Fact]
    public void TheMenuCanBePlayedWithThePadAlone()
    {
        using var f = new MenuFixture();
        Tap(f, Key.PadDown);
        Assert.Equal("PlayGame", f.rt.UI.focusedButton!.operation);
        Tap(f, Key.PadSouth);
        Assert.Equal("TeamChoice", f.State);
        Tap(f, Key.PadRight); // focus the first card, then move right to the second clan
        Tap(f, Key.PadRight);
        var focused = f.rt.UI.focusedButton!;
        Assert.Equal("SelectTeam", focused.operation);
        Tap(f, Key.PadSouth);
        // Takes the expected team from the focused card's own argument, so the test does not
        // depend on which card the layout puts second.
        Assert.Equal(focused.argument == "1" ? 1 : 0, GameContants.currentTeam);
        f.Wait(Step);
        Assert.Equal("FightTypeChoice", f.State);
        Tap(f, Key.PadEast); // the pad's back button
        f.Wait(Step);
        Assert.Equal("TeamChoice", f.State);
    }

    [Fact]
    public void TheFocusedButtonGrowsAndItsRingFadesInAgainOnEveryMove()
    {
        using var f = new MenuFixture();
        var ui = f.rt.UI;
        Assert.Equal(0f, ui.focusEmphasis); // nothing is focused until a key or the pad asks for it
        Tap(f, Key.Down);
        var first = ui.focusedButton!;
        f.Wait(0.3);
        Assert.Equal(1f, ui.focusEmphasis);
        Assert.True(ui.FocusScale(first) > 1.05f, $"focused button drawn at {ui.FocusScale(first)}");
        Tap(f, Key.Down);
        var second = ui.focusedButton!;
        Assert.NotSame(first, second);
        Assert.Equal(1f, ui.FocusScale(first)); // the old one shrinks back at once
        // Tap runs just two frames, so the emphasis has restarted and had no time to climb back to
        // 1 as it did in the 0.3 s above.
        Assert.True(ui.focusEmphasis < 0.5f, "the ring starts again on the new button");
        Assert.Equal(ButtonState.Selected, second.state);
        Assert.Equal(second.normalTint, second.CurrentTint); // shown by ring and size, not by darkening
    }

    [Fact]
    public void AnimatorFlagsFollowTheSelection()
    {
        using var f = new MenuFixture();
        var a = f.Menu.mAnimator!;
        f.Click("PlayGame");
        f.Click("SelectTeam", "1");
        // Checked before waiting, because the flag is up only while the step runs.
        Assert.True(a.GetBool(MainMenus.isFightTypeSelB));
        Assert.False(a.GetBool(MainMenus.isFightTypeSelA));
        f.Wait(Step);
        Assert.False(a.GetBool(MainMenus.isFightTypeSelB));
        f.Click("SelectFightingType", "1");
        Assert.True(a.GetBool(MainMenus.isPlayerSelectionB));
        f.Wait(Step);
        Assert.False(a.GetBool(MainMenus.isPlayerSelectionB));
    }

    [Fact]
    public void RateButtonOpensTheStorePageStoresTheFlagAndHidesForGood()
    {
        using (var f = new MenuFixture())
        {
            f.Click("RateUs");
            Assert.False(f.Menu.rateUsBtn!.activeSelf);
            Assert.Equal(GameContants.RateUS, f.platform.opened.Single().AbsoluteUri);
            // Matches the file's exact text, including the space after the colon, so a change in
            // how the JSON is written fails here too.
            Assert.Contains("\"RateUs\": 1", File.ReadAllText(f.PrefsPath));
        }
        // Stands for a later start: the flag is seeded into a new fixture, not read from the first
        // one's file.
        using var again = new MenuFixture(s => s.SetInt("RateUs", 1));
        Assert.False(again.Menu.rateUsBtn!.activeSelf);
    }

    [Fact]
    public void LinksOpenOnlyWebAddresses()
    {
        using var f = new MenuFixture();
        f.Click("MoreGames");
        f.Click("PrivacyPolice");
        // AbsoluteUri gives the normalised address, so the constants must already be written in
        // that form to match.
        Assert.Equal(new[] { GameContants.MoreGames, GameContants.PrivacyPolice }, f.platform.opened.Select(u => u.AbsoluteUri));
        // The address is a static field shared with other tests, so the finally block must put it
        // back even when an assert fails.
        var saved = GameContants.PrivacyPolice;
        try
        {
            GameContants.PrivacyPolice = "file:///etc/passwd";
            f.Click("PrivacyPolice");
            Assert.Equal(2, f.platform.opened.Count);
            Assert.True(f.rt.Log.Contains("only http and https"));
        }
        finally { GameContants.PrivacyPolice = saved; }
    }

    [Fact]
    public void NotificationBarHidesOnTheFirstMessagesTimer()
    {
        using var f = new MenuFixture();
        var bar = f.Menu.notificationBar!;
        f.Menu.ShowNotificationBar("first");
        f.Wait(3.0);
        // Sent 3.0 s in, this replaces the text but not the timer. The bar is still up at 4.4 s
        // and gone at 4.6 s; a restarted timer would keep it until about 7.5 s.
        f.Menu.ShowNotificationBar("second");
        Assert.Equal("second", bar.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        f.Wait(1.4);
        Assert.True(bar.activeSelf);
        f.Wait(0.2);
        Assert.False(bar.activeSelf); // 4.51 s after the first message, not the second
    }

    [Fact]
    public void SkyTurnsTwoDegreesPerSecondOfGameTime()
    {
        using var f = new MenuFixture();
        f.Wait(10);
        float rot = f.rt.Render.skybox.GetFloat("_Rotation");
        // Compared with the game clock, not the 10 s waited, so the frames run while the fixture
        // opened are counted too.
        Assert.Equal(2.0 * f.rt.Time.time, rot, 0.1);
        f.rt.Time.timeScale = 0.5f;
        double before = f.rt.Time.time;
        f.Wait(4);
        // At half speed, 4 s of waiting advance game time by 2 s.
        Assert.Equal(before + 2.0, f.rt.Time.time, 0.05);
    }

    [Fact]
    public void ReenteringTheMenuAfterAMatchKeepsTheRunState()
    {
        using var f = new MenuFixture(s => s.SetInt("COINS_IN_HAND", 900));
        Assert.Equal(900, GameContants.currentCoinsInHand);
        // With this set, opening the menu again must keep the run's 1275 coins and not return to
        // the seeded 900.
        GameContants.isPrefInitialized = true; // a match HUD has been created
        GameContants.currentCoinsInHand = 1275;
        f.rt.Scenes.LoadScene(0);
        f.host.Frames(2);
        Assert.Equal(1275, GameContants.currentCoinsInHand);
        Assert.Equal("1275", f.Menu.coinsInHandTxt[0]!.text);
    }
}
