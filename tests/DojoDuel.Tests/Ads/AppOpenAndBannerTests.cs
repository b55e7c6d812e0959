/*
 * Checks the ad shown when the player returns to the application, and the banner that waits for
 * it. A return is simulated by a pause followed by a resume, and the ad's age by moving the
 * fixture's clock, which the manager reads instead of the system time. Running frames does not
 * move that clock, so ages are exact. The first return uses up the run's one attempt, and the end
 * of that ad, closed or failed, brings up the banner.
 */
using DojoDuel.AdNetworks;

namespace DojoDuel.Tests.Ads;

public sealed class AppOpenAndBannerTests
{
    /// <summary>
    /// The ad is loaded during settling at the fixture's start time, so the minutes added are its
    /// age: 59 still shows, 60 does not. The attempt is counted in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(59, true)]
    [InlineData(60, false)] // an hour old is too old
    [InlineData(61, false)]
    public void TheAppOpenAdShowsOnReturnOnlyWhileItIsUnderAnHourOld(int minutes, bool shown)
    {
        using var f = new AdsFixture();
        f.Settle();
        Assert.NotNull(f.Ads.primaryOpenAppAd);
        f.now = f.now.AddMinutes(minutes);
        f.Resume();
        f.Frames(3);
        Assert.Equal(shown ? AdKind.AppOpen : null, f.Net.showing);
        Assert.Equal(shown, f.rt.Log.Contains("Displayed app open ad"));
        Assert.Equal(1, f.Ads.openAppAdsCounter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the first return found only a stale ad: the attempt is used up all the same
    public void OnlyTheFirstReturnOfARunTriesTheAppOpenAd(bool firstStale)
    {
        using var f = new AdsFixture();
        f.Settle();
        var loaded = f.now;
        // Ninety minutes is past the one-hour limit, so this return finds the ad too old to show.
        if (firstStale) f.now = loaded.AddMinutes(90);
        f.Resume();
        f.Frames(3);
        // A shown ad has to be closed first; the stale case has no close button, and the press
        // would fail the test.
        if (!firstStale) f.Press("CloseAd");
        f.Frames(3);
        // Back to the load time, so age cannot be why the second return shows nothing; only the
        // used-up attempt can.
        f.now = loaded;
        f.Resume();
        f.Frames(3);
        Assert.Equal(firstStale ? 0 : 1, f.rt.Log.Count("Displayed app open ad"));
        Assert.Null(f.Net.showing);
    }

    /// <summary>
    /// The attempt is counted on the return, not on the pause, so going away alone leaves the
    /// counter at zero.
    /// </summary>
    [Fact]
    public void APauseWithoutAReturnShowsNothing()
    {
        using var f = new AdsFixture();
        f.Settle();
        f.rt.NotifyPause(true);
        f.Frames(3);
        Assert.Equal(0, f.Ads.openAppAdsCounter);
        Assert.Null(f.Net.showing);
    }

    [Theory]
    [InlineData(false, "Closed app open ad")]
    [InlineData(true, "Failed to present the ad (reason: The ad could not be presented)")]
    public void TheBannerComesOnlyAfterTheFirstAppOpenAdClosesOrFails(bool fails, string line)
    {
        using var f = new AdsFixture(c => c.appOpen.showFailureRate = fails ? 1f : 0f);
        // Five seconds without a return show that time alone does not bring the banner.
        f.Seconds(5);
        Assert.Null(f.Ads.bannerView);
        Assert.False(f.Net.bannerVisible);

        f.Resume();
        f.Frames(3);
        // A failed show leaves nothing on screen, so the impression, paid event and close button
        // are checked only when the ad appeared.
        if (!fails)
        {
            Assert.True(f.rt.Log.Contains("Recorded ad impression"));
            Assert.True(f.rt.Log.Contains("Received paid event. (currency: USD, value: "));
            Assert.Null(f.Ads.bannerView); // still up: no banner yet
            f.Press("CloseAd");
        }
        f.Frames(3);
        Assert.True(f.rt.Log.Contains(line));
        Assert.False(f.Ads.isOpenAppPrimaryShowingAd);
        Assert.NotNull(f.Ads.bannerView);
        Assert.True(f.Ads.isPrimaryBannerAdsLoaded);
        Assert.True(f.Net.bannerVisible);
        // The used ad is dropped and a fresh one loaded in its place.
        Assert.Equal(2, f.Net.LoadRequests(AdKind.AppOpen));
        Assert.NotNull(f.Ads.primaryOpenAppAd);
    }

    /// <summary>
    /// With a fill rate of 0 the start-up load fails, and the return does not ask again. No ad
    /// closes or fails to show, so nothing brings up the banner either.
    /// </summary>
    [Fact]
    public void AnAppOpenAdThatFailsToLoadIsNotRetried()
    {
        using var f = new AdsFixture(c => c.appOpen.fillRate = 0f);
        f.Settle();
        f.Resume();
        f.Frames(3);
        Assert.True(f.rt.Log.Contains("Failed to load the ad. (reason: No fill)"));
        Assert.Equal(1, f.Net.LoadRequests(AdKind.AppOpen));
        Assert.Null(f.Net.showing);
        Assert.Null(f.Ads.bannerView);
    }
}
