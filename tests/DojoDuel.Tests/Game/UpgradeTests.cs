/*
 * Buys upgrades and free coins in the main menu and compares the bars, the coins in hand and the
 * progress file. MenuFixture can seed the saved values before the menu starts, and the row helpers
 * then pick the bar, label and button out of an upgrade row. Purchases mostly go through real
 * clicks; a few tests call the handler directly to get past a disabled button. Levels are
 * fractions from 0 to 1, shown as percentages and saved under a key that ends in the slot number.
 */
using System.Text.Json.Nodes;
using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;
using AdsFixture = DojoDuel.Tests.Ads.AdsFixture;

namespace DojoDuel.Tests.Game;

public sealed class UpgradeTests
{
    /// <summary>
    /// The three helpers rely on the order of a row's children: bar 0, label 1, buy button 2.
    /// Reordering them in the scene breaks these tests.
    /// </summary>
    static Text Percent(GameObject? row) => row!.transform.GetChild(1).gameObject.GetComponent<Text>()!;
    static Image Bar(GameObject? row) => row!.transform.GetChild(0).gameObject.GetComponent<Image>()!;
    static Button Buy(GameObject? row) => row!.transform.GetChild(2).gameObject.GetComponent<Button>()!;

    static string[] Labels(GameObject?[] rows) => rows.Select(r => Percent(r).text).ToArray();

    /// <summary>
    /// Reads the disk at each call and needs a file to be there, so call it only after something
    /// has been saved.
    /// </summary>
    static JsonObject Saved(GameHarness f) => JsonNode.Parse(File.ReadAllText(f.PrefsPath))!.AsObject();

    static void Coins(KeyValueStore s, int coins) => s.SetInt("COINS_IN_HAND", coins);

    [Fact]
    public void OverlaysOpenOnSlotZeroWithTheDefaultsAndShowTheModelASecondLater()
    {
        using var f = new MenuFixture();
        var m = f.Menu;
        f.Click("ShowPlayerModificationMenu");
        Assert.Equal(0, m.currentPlayer);
        Assert.Equal(new[] { "50%", "40%", "30%", "40%" }, Labels(m.playerProfileFactor));
        Assert.Equal(0.3f, Bar(m.playerProfileFactor[2]).fillAmount, 5);
        var model = m.players!.transform.GetChild(0).gameObject;
        Assert.True(m.players.activeSelf);
        Assert.False(model.activeSelf); // the bars at once, the fighter a second later
        f.Wait(0.9);
        Assert.False(model.activeSelf);
        // The two waits bracket the delay: still hidden after 0.9 seconds, there after 1.1.
        f.Wait(0.2);
        Assert.True(model.activeInHierarchy);

        f.Back();
        Assert.False(m.playerProfileMenu!.activeSelf);
        Assert.False(m.players.activeSelf);
        Assert.Equal("Main", f.State);

        f.Click("ShowWeaponMenu");
        Assert.Equal(new[] { "50%", "30%" }, Labels(m.weaponPowersFactor));
        // Switching slots before the delayed model arrives: only the slot on show ends up shown.
        f.Click("ShowNextPlayerWeapon");
        // Long enough for the delayed models of both slots to have come due, so a leftover one for
        // slot 0 would show itself here.
        f.Wait(1.5);
        Assert.Equal(1, m.currentPlayerWeapon);
        Assert.False(m.weapons!.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(m.weapons.transform.GetChild(1).gameObject.activeInHierarchy);
        Assert.False(File.Exists(f.PrefsPath)); // looking writes nothing
    }

    /// <summary>
    /// The two cases sit on either side of the price: 250 coins buy the step and leave 0, while 249
    /// buy nothing and stay 249.
    /// </summary>
    [Theory]
    [InlineData(250, true)]
    [InlineData(249, false)]
    public void AStepCostsTwoHundredAndFiftyCoinsAndWithoutThemTheBarSaysSo(int coins, bool bought)
    {
        using var f = new MenuFixture(s => Coins(s, coins));
        var m = f.Menu;
        f.Click("ShowPlayerModificationMenu");
        f.Click("ModifyPlayerProfile", "0");
        Assert.Equal(bought ? "60%" : "50%", Percent(m.playerProfileFactor[0]).text);
        Assert.Equal(bought ? 0 : 249, GameContants.currentCoinsInHand);
        Assert.All(m.coinsInHandTxt, label => Assert.Equal(GameContants.currentCoinsInHand.ToString(), label!.text));
        var saved = Saved(f);
        Assert.Equal(bought ? 0 : 249, (int)saved["COINS_IN_HAND"]!);
        // The file is there in both cases, so the missing level key is what shows that a refused
        // step was not saved.
        Assert.Equal(bought, saved.ContainsKey("PLAYER_HEALTH0"));
        if (bought) Assert.Equal(0.6, (double)saved["PLAYER_HEALTH0"]!);
        Assert.Equal(!bought, m.notificationBar!.activeSelf);
        if (!bought)
            Assert.Equal("Opps! You've not sufficient coins in your hand!", m.notificationBar.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// From 30 % seven steps of ten reach 100 % and cost 7 * 250 = 1750 of the 2000 coins. The 250
    /// left would pay for another step, so the refusals that follow come from the full bar and not
    /// from lack of money.
    /// </summary>
    [Fact]
    public void DefenceRisesToAHundredInSevenStepsThenNothingMoreIsSoldEvenToRapidPresses()
    {
        using var f = new MenuFixture(s => Coins(s, 2000));
        var m = f.Menu;
        var row = m.playerProfileFactor[2];
        f.Click("ShowPlayerModificationMenu");
        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            f.Click("ModifyPlayerProfile", "2");
            seen.Add(Percent(row).text);
            if (i == 3) Assert.Equal(0.7, (double)Saved(f)["PLAYER_DEFENCE0"]!); // saved as shown, not 0.70000005
        }
        Assert.Equal(new[] { "40%", "50%", "60%", "70%", "80%", "90%", "100%" }, seen);
        Assert.Equal(2000 - 1750, GameContants.currentCoinsInHand);
        Assert.False(Buy(row).interactable);
        Assert.False(f.CanClick("ModifyPlayerProfile", "2"));
        // Presses that slip past the button (a second press in the same frame) are not charged for a step the bar cannot show.
        m.ModifyPlayerProfile(Buy(row).gameObject);
        // The handler is called directly because the button is disabled by now and a click would
        // not get through. It takes the button's object, from which the row is known.
        m.ModifyPlayerProfile(Buy(row).gameObject);
        Assert.Equal(250, GameContants.currentCoinsInHand);
        Assert.Equal(1.0, (double)Saved(f)["PLAYER_DEFENCE0"]!);
    }

    [Fact]
    public void TheNextControlAlternatesSlotsAndReadsEachSlotsLevelsAfresh()
    {
        using var f = new MenuFixture(s =>
        {
            Coins(s, 1000);
            // Slot 0 has full health and slot 1 does not, so the buy button must change state with
            // the slot. Skill is seeded for slot 1 only, which leaves slot 0 on its default of 40
            // %.
            s.SetFloat("PLAYER_HEALTH0", 1f);
            s.SetFloat("PLAYER_HEALTH1", 0.6f);
            s.SetFloat("PLAYER_SKIL1", 0.95f); // after completed levels
        });
        var m = f.Menu;
        var health = m.playerProfileFactor[0];
        f.Click("ShowPlayerModificationMenu");
        Assert.Equal("100%", Percent(health).text);
        Assert.False(Buy(health).interactable);

        f.Click("ShowNextPlayerProfile");
        Assert.Equal(1, m.currentPlayer);
        Assert.Equal(new[] { "60%", "40%", "30%", "95%" }, Labels(m.playerProfileFactor));
        Assert.True(Buy(health).interactable);
        f.Click("ModifyPlayerProfile", "3");
        // A step of ten from 95 % is cut at the top, and the saved value is the cut one as well.
        Assert.Equal("100%", Percent(m.playerProfileFactor[3]).text); // not 105%
        Assert.Equal(1.0, (double)Saved(f)["PLAYER_SKIL1"]!);

        f.Click("ShowNextPlayerProfile");
        Assert.Equal(0, m.currentPlayer);
        Assert.False(Buy(health).interactable);
        Assert.Equal("40%", Percent(m.playerProfileFactor[3]).text); // slot 0 kept its own skill
        Assert.True(m.players!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(m.players.transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void DamagedLevelsShowClampedAndAreNeverWrittenBackWorse()
    {
        using var f = new MenuFixture(s =>
        {
            Coins(s, 1000);
            s.SetFloat("PLAYER_ATTACK0", 7.5f);
            s.SetFloat("PLAYER_DEFENCE0", -2f);
            s.SetString("PLAYER_HEALTH0", "lots");
        });
        var m = f.Menu;
        f.Click("ShowPlayerModificationMenu");
        // The labels run health, attack, defence, skill. Text where a number belongs reads as the
        // default 50 %, 7.5 is cut to 100 % and -2 to 0 %.
        Assert.Equal(new[] { "50%", "100%", "0%", "40%" }, Labels(m.playerProfileFactor));
        Assert.False(Buy(m.playerProfileFactor[1]).interactable);
        m.ModifyPlayerProfile(Buy(m.playerProfileFactor[1]).gameObject);
        // The step counts from the clamped level: defence goes from 0 to 0.1, not from -2 to -1.9.
        // Health likewise goes from its default 0.5 to 0.6, so buying repairs the damaged entry.
        f.Click("ModifyPlayerProfile", "2");
        f.Click("ModifyPlayerProfile", "0");
        var saved = Saved(f);
        Assert.Equal(7.5, (double)saved["PLAYER_ATTACK0"]!); // not bought, not touched
        Assert.Equal(0.1, (double)saved["PLAYER_DEFENCE0"]!);
        Assert.Equal(0.6, (double)saved["PLAYER_HEALTH0"]!);
        // Two steps were paid for, 1000 - 500; the press on the full attack row cost nothing.
        Assert.Equal(500, GameContants.currentCoinsInHand);
    }

    [Fact]
    public void TheKeysReachOnlyTheOverlayNotTheMainPanelUnderIt()
    {
        using var f = new MenuFixture(s => Coins(s, 1000));
        var m = f.Menu;
        f.Click("ShowPlayerModificationMenu");
        f.Wait(0.6); // slid in
        // Gathers the different buttons the focus lands on. Without the count at the end, a focus
        // stuck on one overlay button would pass the check in the loop.
        var reached = new HashSet<string>();
        // The walk goes in all four directions and repeats some, so it also pushes against the
        // edges, where the focus could slip to the panel beneath.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Right, Key.Up, Key.Up, Key.Left, Key.Left, Key.Down, Key.Right, Key.Right })
        {
            f.Press(key);
            var b = f.rt.UI.focusedButton;
            Assert.NotNull(b);
            Assert.True(b.transform.root == m.playerProfileMenu!.transform.root && IsUnder(b.transform, m.playerProfileMenu.transform),
                $"{b.Describe()} is not on the profile overlay");
            reached.Add(b.Describe());
        }
        Assert.True(reached.Count >= 4);
        f.Press(Key.Enter); // presses the focused overlay button, never one under it
        Assert.Equal("Main", f.State);
        Assert.True(m.playerProfileMenu!.activeSelf);
    }

    /// <summary>
    /// Climbs the parents from the transform itself, so an object counts as under itself; running
    /// out of parents means no.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void AHeadlessScriptBuysAHealthStepAndTheSaveFileShowsIt()
    {
        using var g = new GameHarness();
        var script = InputScript.Parse("""
            0.5 click ShowPlayerModificationMenu
            1.0 click ModifyPlayerProfile(0)
            """);
        Assert.Equal(0, g.driver.Run(new RunLimits(), script));
        var saved = Saved(g);
        Assert.Equal(0.6, (double)saved["PLAYER_HEALTH0"]!);
        // A first start has 500 coins, and one step takes 250.
        Assert.Equal(250, (int)saved["COINS_IN_HAND"]!);
        // Looks at the raw text, since a parsed number would not show how it was written: 0.6 must
        // stand there in short form.
        Assert.Contains("\"PLAYER_HEALTH0\": 0.6,", File.ReadAllText(g.PrefsPath).Replace("\r", ""));
    }

    [Fact]
    public void FreeCoinsPlayARewardedVideoAndPayFiveHundredWhenWatched()
    {
        using var f = new MenuFixture(pAds: AdsFixture.Instant());
        var ads = AdsManager.Instance!;
        f.Until(() => ads.isPrimaryRewardedAdsLoaded, "the primary rewarded video is ready");
        f.Click("WatchVideoToGetFreeCoins");
        Assert.Equal(AdKind.Rewarded, AdNetworkHost.Current!.showing);
        Assert.Equal("getFreeCoins", ads.rewardedActionName);
        f.Wait(1.2);
        f.Click("CloseAd");
        f.Frames(2);
        // The 500 of a first start plus the 500 of the reward.
        Assert.Equal(1000, GameContants.currentCoinsInHand);
        Assert.Equal("1000", f.Menu.coinsInHandTxt[0]!.text);
        f.Menu.AddedFreeCoins(7); // however the reward is reached, the amount is 500
        Assert.Equal(1500, GameContants.currentCoinsInHand);
    }

    [Theory]
    [InlineData(true, MainMenus.NoVideoYetMessage)]
    [InlineData(false, MainMenus.NoVideosMessage)]
    public void FreeCoinsWithNoVideoReadySayWhyAndPayNothing(bool pAdsOn, string pMessage)
    {
        var config = AdsFixture.Instant();
        // The flag is what separates the two cases: true expects the message that no video is
        // ready yet and a request left standing, false the message that there are no videos.
        config.isDaySkipped = pAdsOn;
        // Both the primary and the fallback source are emptied; with one still filling, a video
        // could turn up and the message would not be due.
        config.rewarded.fillRate = config.fallbackRewarded.fillRate = 0f; // no video ever comes
        using var f = new MenuFixture(pAds: config);
        f.Wait(3);
        f.Click("WatchVideoToGetFreeCoins");
        f.Frames(2);
        Assert.True(f.Menu.notificationBar!.activeSelf);
        Assert.Equal(pMessage, f.Menu.notificationBar.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Null(AdNetworkHost.Current?.showing);
        Assert.Equal(500, GameContants.currentCoinsInHand);
        // The request itself went out as always: the screen and the action wait for a video that may yet come.
        if (pAdsOn) Assert.Equal("getFreeCoins", AdsManager.Instance!.rewardedActionName);
    }
}
