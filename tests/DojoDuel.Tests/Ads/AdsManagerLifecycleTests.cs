/*
 * Checks what the ads manager does at start-up, behind a closed gate and across scene changes,
 * judged by log lines, the networks' request counters and the manager's own flags. The tests drive
 * a headless game frame by frame with networks that answer without delay, so a few frames are
 * enough for start-up callbacks to arrive. All but the last use the small ads scene; the last runs
 * the real menu, because its own opening triggers the interstitial rotation. Log counts cover the
 * whole run, so a test that wants only later lines must take a count first.
 */
using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Tests.Game;

namespace DojoDuel.Tests.Ads;

public sealed class AdsManagerLifecycleTests
{
    /// <summary>
    /// Calls the entry points with the gate closed and expects untouched counters and no pending
    /// request. The banner line is logged twice although the banner method is called directly only
    /// once here.
    /// </summary>
    [Fact]
    public void AClosedGateStartsLoadsAndShowsNothingButStillLogsTheBannerLine()
    {
        using var f = new AdsFixture(c => c.isDaySkipped = false);
        f.Settle();
        var hud = f.Screen<HUD>();
        // Three rounds are needed because the fallback video route acts only on every third
        // request; fewer would leave it idle even with the gate open.
        for (int i = 0; i < 3; i++)
        {
            f.Ads.showInterstitialAdsInCounter();
            f.Ads.requestToFallbackVideoAdsAsRewarded(hud, "getFriendHelp");
        }
        f.Ads.ShowRewardedAdToUser(hud, "getFriendHelp");
        Assert.False(f.Ads.CheckRewardedVideoAvailable());
        f.Ads.HidePrimaryBannerAds();
        f.Ads.showBannerAdIfHideAutomatically();
        f.Ads.WatchedAdReward(1);
        f.Resume();
        f.Seconds(3);

        Assert.True(f.rt.Log.Contains("isDaySkipped:::False"));
        Assert.Equal(0, f.Net.primaryInitRequests);
        Assert.Equal(0, f.Net.fallbackInitRequests);
        foreach (var kind in Enum.GetValues<AdKind>()) Assert.Equal(0, f.Net.LoadRequests(kind));
        Assert.Null(f.Net.showing);
        Assert.False(f.Net.bannerVisible);
        Assert.Equal(0, f.Ads.currentAdCounter);
        Assert.Equal(0, f.Ads.openAppAdsCounter);
        Assert.Null(f.Ads.myRefClass);
        Assert.Equal(0, f.FriendHelps);
        Assert.Equal(2, f.rt.Log.Count("showBannerAdIfHideAutomatically::"));
    }

    [Fact]
    public void StartingUpLogsTheGateAndStartsBothNetworksThenLoadsTheAppOpenAndRewardedAds()
    {
        using var f = new AdsFixture();
        f.Frames(3);
        Assert.Equal("isDaySkipped:::True", f.rt.Log.Lines.First(l => l.StartsWith("isDaySkipped", StringComparison.Ordinal)));
        Assert.True(f.Ads.isPrimaryAdsInitialized);
        Assert.True(f.Ads.isFallbackAdsInitialized);
        Assert.True(f.Ads.isFallbackAdsRewardedLoaded);
        Assert.NotNull(f.Ads.primaryOpenAppAd);
        Assert.Null(f.Ads.primaryRewardedAd); // asked for only 1.5 s after the primary network started
        // Together with the three frames above this passes the 1.5 s delay, and the load itself
        // takes no time, so the ad is ready.
        f.Seconds(1.6);
        Assert.True(f.Ads.isPrimaryRewardedAdsLoaded);
    }

    [Fact]
    public void AFailedFallbackStartIsLoggedAndNotRetriedByItself()
    {
        using var f = new AdsFixture(c => c.fallbackInit.failureRate = 1f);
        f.Seconds(3);
        Assert.True(f.rt.Log.Contains("Fallback ad network initialisation failed: InternalError - The fallback ad network could not start"));
        Assert.False(f.Ads.isFallbackAdsInitialized);
        Assert.Equal(1, f.Net.fallbackInitRequests);
        // The fallback rewarded ad is requested only after its network has started, so a failed
        // start leaves this at zero.
        Assert.Equal(0, f.Net.LoadRequests(AdKind.FallbackRewarded));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndStartsNothing()
    {
        using var f = new AdsFixture();
        f.Settle();
        var first = f.Ads;
        // Taken before the reload, so the comparisons below isolate what the second manager would
        // add.
        int primary = f.Net.primaryInitRequests, fallback = f.Net.fallbackInitRequests;
        f.rt.Scenes.LoadScene(0); // the scene holds another manager
        f.Frames(3);
        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.isDestroyed);
        // The surviving manager is kept outside the active scene, so the roots of both scenes are
        // searched; a duplicate in either would make the count two.
        int managers = 0;
        foreach (var r in f.rt.Scenes.persistentScene.RootObjects.Concat(f.rt.Scenes.activeScene!.RootObjects))
            if (r.GetComponent<AdsManager>() != null) managers++;
        Assert.Equal(1, managers);
        Assert.Equal(primary, f.Net.primaryInitRequests);
        Assert.Equal(fallback, f.Net.fallbackInitRequests);
        Assert.Equal(1, f.rt.Log.Count("isDaySkipped:::"));
    }

    [Fact]
    public void TheMenuAfterAMatchRunsTheRotationAndTheLoadingSceneShowsTheBannerAgain()
    {
        using var f = new MenuFixture(pAds: AdsFixture.Instant());
        var ads = AdsManager.Instance!;
        Assert.Equal(0, ads.currentAdCounter); // a first start of the menu shows no interstitial
        f.Wait(2);
        // With this set, the menu runs the rotation when it opens; the first opening above left
        // the counter at 0.
        GameContants.isPrefInitialized = true;
        f.rt.Scenes.LoadScene(0);
        f.host.Frames(3);
        Assert.Same(ads, AdsManager.Instance);
        // The counter went from 0 to 1, which is the fallback network's turn, hence the fallback
        // interstitial below.
        Assert.Equal(1, ads.currentAdCounter);
        Assert.Equal(AdKind.FallbackInterstitial, AdNetworkHost.Current!.showing);
        // Counted while the interstitial is still up, so closing it accounts for the first extra
        // line and the loading scene for the second.
        int lines = f.rt.Log.Count("showBannerAdIfHideAutomatically::");
        Assert.True(f.rt.UI.Click("CloseAd"));
        f.host.Frames(3);
        Assert.Equal(lines + 1, f.rt.Log.Count("showBannerAdIfHideAutomatically::")); // the finished interstitial

        GameContants.currentScene = GameContants.SceneNames.GamePlay;
        f.rt.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        f.host.Frames(2);
        Assert.Equal(lines + 2, f.rt.Log.Count("showBannerAdIfHideAutomatically::"));
    }
}
