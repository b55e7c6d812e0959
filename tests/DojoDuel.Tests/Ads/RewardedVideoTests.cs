using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Ads;

public sealed class RewardedVideoTests
{
    static Component? ScreenNamed(AdsFixture f, string name) => name switch
    {
        "MainMenus" => f.Screen<MainMenus>(),
        "HUD" => f.Screen<HUD>(),
        "FortuneWheelManager" => f.Screen<FortuneWheelManager>(),
        "HudLookalike" => f.Screen<HudLookalike>(),
        _ => null,
    };

    static void WatchToTheEnd(AdsFixture f)
    {
        f.Seconds(1.2);
        f.Press("CloseAd");
    }

    [Theory]
    [InlineData("MainMenus", "getFreeCoins", 500, 0, 0)]
    [InlineData("HUD", "getFriendHelp", 0, 1, 0)]
    [InlineData("FortuneWheelManager", "freeOneSpin", 0, 0, 1)]
    [InlineData("FortuneWheelManager", "getFriendHelp", 0, 0, 0)] // the wheel pays only its own action
    [InlineData("HudLookalike", "getFriendHelp", 0, 0, 0)]        // routing is by the kind of screen, not by what it can take
    [InlineData("none", "getFriendHelp", 0, 0, 0)]
    public void AWatchedVideoPaysTheScreenThatAskedByItsKind(string screen, string action, int coins, int helps, int spins)
    {
        using var f = new AdsFixture();
        f.Settle();
        int before = GameContants.currentCoinsInHand, spinsBefore = f.Spins;
        Assert.True(f.Ads.CheckRewardedVideoAvailable());
        f.Ads.ShowRewardedAdToUser(ScreenNamed(f, screen), action);
        f.Frames(2);
        Assert.Equal(AdKind.Rewarded, f.Net.showing);
        WatchToTheEnd(f);
        Assert.Equal(coins, GameContants.currentCoinsInHand - before);
        Assert.Equal(helps, f.FriendHelps);
        Assert.Equal(spins, f.Spins - spinsBefore);
        Assert.Equal(0, f.PaidElsewhere);
        Assert.Null(f.Ads.myRefClass);
        Assert.Null(f.Ads.rewardedActionName);
        // The primary rewarded ad is loaded again on the same object for the next request.
        Assert.Equal(2, f.Net.LoadRequests(AdKind.Rewarded));
    }

    [Theory]
    [InlineData("primary", false, 1)]
    [InlineData("primary", true, 0)]         // the primary network pays only a video watched to the end
    [InlineData("fallbackRewarded", false, 1)]
    [InlineData("fallbackRewarded", true, 1)] // the fallback's completion state is not looked at
    [InlineData("fallbackVideo", false, 1)]
    [InlineData("fallbackVideo", true, 1)]
    public void SkippingPaysNothingOnThePrimaryNetworkButStillPaysOnTheFallback(string route, bool skip, int paid)
    {
        using var f = new AdsFixture(c => { if (route != "primary") c.rewarded.fillRate = 0f; });
        f.Settle();
        var hud = f.Screen<HUD>();
        if (route == "fallbackVideo")
            for (int i = 0; i < 3; i++) f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        else
            f.Ads.ShowRewardedAdToUser(hud, "getFriendHelp");
        f.Frames(3);
        Assert.Equal(route switch { "primary" => AdKind.Rewarded, "fallbackRewarded" => AdKind.FallbackRewarded, _ => AdKind.FallbackVideo }, f.Net.showing);
        if (skip) f.Press("SkipAd");
        else WatchToTheEnd(f);
        f.Frames(2);
        Assert.Equal(paid, f.FriendHelps);
        // A skipped primary video leaves the request pending: the primary network says nothing about it.
        Assert.Equal(route == "primary" && skip, f.Ads.myRefClass != null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASkippedPrimaryVideoIsLoadedAgainAndTheNextWatchedOnePaysOnce(bool fallbackReady)
    {
        using var f = new AdsFixture(c =>
        {
            c.rewarded.loadLatency = 0.5f; // long enough to look at the reload while it runs
            if (!fallbackReady) c.fallbackRewarded.fillRate = 0f;
        });
        f.Seconds(2.5);
        var menu = f.Screen<MainMenus>();
        int coins = GameContants.currentCoinsInHand;
        f.Ads.ShowRewardedAdToUser(menu, "getFreeCoins");
        f.Frames(2);
        Assert.Equal(AdKind.Rewarded, f.Net.showing);
        f.Press("SkipAd");

        // Used up and being loaded again: nothing primary is offered meanwhile, and nothing was paid.
        Assert.Equal(2, f.Net.LoadRequests(AdKind.Rewarded));
        Assert.False(f.Ads.isPrimaryRewardedAdsLoaded);
        Assert.Equal(fallbackReady, f.Ads.CheckRewardedVideoAvailable());
        Assert.True(f.rt.Log.Contains("HandleRewardedAdClosed event received without a reward; loading the rewarded ad again"));
        Assert.Equal(coins, GameContants.currentCoinsInHand);
        if (fallbackReady)
        {
            f.Ads.ShowRewardedAdToUser(menu, "getFreeCoins");
            f.Frames(2);
            Assert.Equal(AdKind.FallbackRewarded, f.Net.showing); // the fallback serves while the primary reloads
            WatchToTheEnd(f);
            Assert.Equal(coins += 500, GameContants.currentCoinsInHand);
        }

        f.Seconds(0.6);
        Assert.True(f.Ads.CheckRewardedVideoAvailable());
        f.Ads.ShowRewardedAdToUser(menu, "getFreeCoins");
        f.Frames(2);
        Assert.Equal(AdKind.Rewarded, f.Net.showing);
        WatchToTheEnd(f);
        f.Seconds(1);
        Assert.Equal(coins + 500, GameContants.currentCoinsInHand);
        // The watched video asks for exactly one more; its close does not ask again.
        Assert.Equal(3, f.Net.LoadRequests(AdKind.Rewarded));
        Assert.True(f.Ads.isPrimaryRewardedAdsLoaded);
    }

    [Fact]
    public void TheFallbackVideoRouteShowsOnEveryThirdPressAndADirectRequestStartsTheCountAgain()
    {
        using var f = new AdsFixture(c =>
        {
            c.rewarded.fillRate = 0f;
            c.fallbackRewarded.fillRate = 0f;
        });
        f.Settle();
        var hud = f.Screen<HUD>();
        Assert.False(f.Ads.CheckRewardedVideoAvailable());

        f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        f.Frames(3);
        Assert.Equal(0, f.Net.LoadRequests(AdKind.FallbackVideo));
        Assert.Null(f.Ads.myRefClass);

        f.Ads.ShowRewardedAdToUser(hud, "getFriendHelp"); // nothing to show: stays pending, and the count restarts
        Assert.Equal(0, f.Ads.rewardedAdsSkippedCounter);
        Assert.Same(hud, f.Ads.myRefClass);
        f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        f.Frames(3);
        Assert.Equal("-", f.Showing);

        f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        f.Frames(3);
        Assert.Equal(1, f.Net.LoadRequests(AdKind.FallbackVideo));
        Assert.Equal(AdKind.FallbackVideo, f.Net.showing); // shown as soon as it loaded
        WatchToTheEnd(f);
        Assert.Equal(1, f.FriendHelps);
        Assert.False(f.Ads.isFallbackAdsIntersitialsVideoLoaded);
    }

    [Fact]
    public void AScreenRemovedByASceneChangeBeforeItsRewardGetsNothing()
    {
        using var f = new AdsFixture();
        f.Settle();
        int coins = GameContants.currentCoinsInHand;
        f.Ads.ShowRewardedAdToUser(f.Screen<MainMenus>(), "getFreeCoins");
        f.Frames(2);
        f.rt.Scenes.LoadScene(1); // the video is the networks' and survives; the menu does not
        f.Frames(2);
        Assert.Equal(AdKind.Rewarded, f.Net.showing);
        WatchToTheEnd(f);
        Assert.Equal(coins, GameContants.currentCoinsInHand);
        Assert.Null(f.Ads.myRefClass);
        Assert.True(f.rt.Log.Contains("showBannerAdIfHideAutomatically::"));
    }
}
