using DojoDuel.AdNetworks;

namespace DojoDuel.Tests.Ads;

public sealed class InterstitialRotationTests
{
    /// <summary>Asks for one interstitial, notes which network put one up ("P", "F" or "-"), and closes it.</summary>
    static string Turn(AdsFixture f)
    {
        f.Ads.showInterstitialAdsInCounter();
        f.Frames(3);
        string shown = f.Showing;
        if (shown != "-") f.Press("CloseAd");
        return shown;
    }

    [Theory]
    [InlineData("fresh", 0, "F P P F P P", "1 2 0 1 2 0")]
    [InlineData("fresh", 7, "F F P P", "0 1 2 0")] // an out-of-range counter starts over on the fallback's turn
    [InlineData("fallback never started", 0, "- P P - P P", "1 2 0 1 2 0")]
    [InlineData("primary never started", 0, "F - - F - -", "1 2 0 1 2 0")]
    public void TheRotationGoesFallbackPrimaryPrimaryAndAnUnstartedNetworkIsStartedInsteadOfShown(string start, int counter, string expected, string counters)
    {
        using var f = new AdsFixture(c =>
        {
            if (start == "fallback never started") c.fallbackInit.failureRate = 1f;
            if (start == "primary never started") c.primaryInit.latency = 10_000f;
        });
        f.Settle();
        f.Ads.currentAdCounter = counter;
        int primaryInits = f.Net.primaryInitRequests, fallbackInits = f.Net.fallbackInitRequests;
        var seen = new List<string>();
        var after = new List<string>();
        foreach (var _ in expected.Split(' '))
        {
            seen.Add(Turn(f));
            after.Add(f.Ads.currentAdCounter.ToString());
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(counters, string.Join(' ', after));
        // Each turn of a network that has not started asks it to start again, and shows nothing.
        int missedFallback = start == "fallback never started" ? seen.Count(s => s == "-") : 0;
        int missedPrimary = start == "primary never started" ? seen.Count(s => s == "-") : 0;
        Assert.Equal(fallbackInits + missedFallback, f.Net.fallbackInitRequests);
        Assert.Equal(primaryInits + missedPrimary, f.Net.primaryInitRequests);
    }

    [Theory]
    [InlineData(1, 0f, 1f, "F", 1, 1)] // primary has nothing: the fallback network steps in once
    [InlineData(1, 0f, 0f, "-", 1, 1)] // ... and when it has nothing either, nobody goes back to the primary
    [InlineData(0, 1f, 0f, "P", 1, 1)] // fallback has nothing: the primary network gets one try
    [InlineData(0, 0f, 0f, "-", 1, 1)]
    public void AFailedLoadIsHandedToTheOtherNetworkOnlyOnce(int counter, float primaryFill, float fallbackFill, string shown, int primaryLoads, int fallbackLoads)
    {
        using var f = new AdsFixture(c =>
        {
            c.interstitial.fillRate = primaryFill;
            c.fallbackInterstitial.fillRate = fallbackFill;
        });
        f.Settle();
        f.Ads.currentAdCounter = counter;
        f.Ads.showInterstitialAdsInCounter();
        f.Frames(6);
        Assert.Equal(shown, f.Showing);
        Assert.Equal(primaryLoads, f.Net.LoadRequests(AdKind.Interstitial));
        Assert.Equal(fallbackLoads, f.Net.LoadRequests(AdKind.FallbackInterstitial));
        Assert.False(f.Ads.isPrimaryInterstitialAdsLoadedFirstTime);
        Assert.False(f.Ads.isFallbackAdsIntersitialsLoadedFirstTime);
    }

    [Theory]
    [InlineData(false, 2)] // shown to the end: the next fallback turn loads a new one
    [InlineData(true, 1)]  // the show failed: the placement is still loaded and is shown as it is
    public void TheFallbacksNextTurnReloadsAFinishedInterstitialAndReshowsAnUnshownOne(bool firstShowFails, int loads)
    {
        using var f = new AdsFixture(c => c.fallbackInterstitial.showFailureRate = firstShowFails ? 1f : 0f);
        f.Settle();
        f.Ads.showInterstitialAdsInCounter();
        f.Frames(3);
        if (firstShowFails) Assert.Equal("-", f.Showing);
        else f.Press("CloseAd");
        Assert.Equal(firstShowFails, f.Ads.isFallbackAdsIntersitialsLoaded);

        f.Net.config.fallbackInterstitial.showFailureRate = 0f;
        f.Ads.currentAdCounter = 0;
        f.Ads.showInterstitialAdsInCounter();
        f.Frames(3);
        Assert.Equal("F", f.Showing);
        Assert.Equal(loads, f.Net.LoadRequests(AdKind.FallbackInterstitial));
    }

    [Fact]
    public void ThePrimaryBannerGoesAwayForAnInterstitialAndComesBackWhenItCloses()
    {
        using var f = new AdsFixture(c => c.interstitial.fillRate = 1f);
        f.Settle();
        f.Resume();
        f.Frames(3);
        f.Press("CloseAd"); // the app-open ad; the banner follows it
        f.Frames(3);
        Assert.True(f.Net.bannerVisible);

        f.Ads.currentAdCounter = 1;
        f.Ads.showInterstitialAdsInCounter(); // loads first, so the banner is still up until the ad covers it
        f.Frames(3);
        Assert.Equal("P", f.Showing);
        Assert.False(f.Net.bannerVisible);
        f.Press("CloseAd");
        f.Frames(2);
        Assert.True(f.rt.Log.Contains("HandleOnAdClosed event received"));
        Assert.True(f.Net.bannerVisible);
    }
}
