/*
 * Drives the simulated ad networks frame by frame on the headless clock and checks which callbacks
 * arrive, in what order and after how long. Open builds a runtime with an empty scene and attaches
 * a network host to it, Frames moves its time on, and Listener writes what it hears into one list.
 * Calls follow the order initialize, load, show, and frames must run between them because the
 * answers come from the frame pump.
 */
using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Ads;

/// <summary>The simulated networks on their own, without the game's manager.</summary>
public sealed class AdNetworkTests
{
    /// <summary>
    /// One class takes all three listener roles so that a single list keeps the order across
    /// initialization, loading and showing.
    /// </summary>
    sealed class Listener : IInitializationListener, ILoadListener, IShowListener
    {
        public readonly List<string> heard = new();
        public void OnInitializationComplete() => heard.Add("init");
        public void OnInitializationFailed(InitializationError error, string message) => heard.Add($"init failed {error}");
        public void OnAdLoaded(string placementId) => heard.Add($"loaded {placementId}");
        public void OnAdFailedToLoad(string placementId, LoadError error, string message) => heard.Add($"load failed {placementId} {error}");
        public void OnShowFailure(string placementId, ShowError error, string message) => heard.Add($"show failed {placementId} {error}");
        public void OnShowStart(string placementId) => heard.Add($"start {placementId}");
        public void OnShowClick(string placementId) => heard.Add($"click {placementId}");
        public void OnShowComplete(string placementId, ShowCompletionState state) => heard.Add($"complete {placementId} {state}");
    }

    static (Runtime rt, AdNetworkHost net) Open(Action<AdConfig>? tune = null)
    {
        var config = AdsFixture.Instant();
        // The changes are made before the host is attached, so it starts out with the tuned
        // latencies and lengths.
        tune?.Invoke(config);
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 5 });
        rt.Scenes.Add(SceneDefinition.Simple("Empty", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        return (rt, AdNetworkHost.Attach(rt, config));
    }

    /// <summary>
    /// A frame is 1/60 s, so 30 frames make half a second. Each call wraps the same runtime in a
    /// new host, and waits that span several calls add up.
    /// </summary>
    static void Frames(Runtime rt, int n)
    {
        new HeadlessHost(rt).Frames(n);
    }

    [Fact]
    public void CallbacksComeFromTheFramePumpAfterTheirLatencyNeverInsideTheCall()
    {
        var (rt, _) = Open(c => c.fallbackInit.latency = 0.5f);
        var l = new Listener();
        FallbackAds.Initialize("4410023", false, l);
        FallbackAds.Load("video", l); // before the start has finished: refused, but later, not now
        Assert.Empty(l.heard);
        Frames(rt, 1);
        Assert.Equal(new[] { "load failed video NotInitialized" }, l.heard);
        // With the first frame this makes 26 frames, about 0.43 s and short of the 0.5 s latency,
        // so nothing new may be heard. The next ten bring it to 0.6 s, past the latency.
        Frames(rt, 25);
        Assert.Single(l.heard);
        Frames(rt, 10);
        Assert.Equal("init", l.heard[^1]);
    }

    [Fact]
    public void AFallbackPlacementShowsOnceAndReportsStartClickAndHowItEnded()
    {
        // 0.2 s is 12 frames: the skip button is missing right after Show and present after the 15
        // frames run below.
        var (rt, net) = Open(c => c.fallbackRewarded.closeDelay = 0.2f);
        var l = new Listener();
        FallbackAds.Initialize("4410023", true, l);
        Frames(rt, 1);
        FallbackAds.Load("Android_Rewarded", l);
        Frames(rt, 1);
        FallbackAds.Show("Android_Rewarded", l);
        // No frame has run since Show, so the ad is up at once even though callbacks wait for the
        // pump.
        Assert.Equal(AdKind.FallbackRewarded, net.showing);
        Assert.NotNull(rt.UI.FindButton("ClickAd", null));
        Assert.Null(rt.UI.FindButton("SkipAd", null)); // skip is offered only after the configured delay
        Assert.True(rt.UI.Click("ClickAd"));
        Frames(rt, 15);
        Assert.True(rt.UI.Click("SkipAd"));
        Frames(rt, 1);
        FallbackAds.Show("Android_Rewarded", l); // used up
        Frames(rt, 1);
        // Comparing the whole list also rules out extra or repeated callbacks. Ending by the skip
        // button reports Skipped, and the second Show fails because one load serves one showing.
        Assert.Equal(new[]
        {
            "init", "loaded Android_Rewarded", "start Android_Rewarded", "click Android_Rewarded",
            "complete Android_Rewarded Skipped", "show failed Android_Rewarded NotReady",
        }, l.heard);
    }

    [Fact]
    public void ALoadedBannerShowsByItselfAndFullScreenContentTakesItDownUntilItIsShownAgain()
    {
        var (rt, net) = Open();
        PrimaryAds.Initialize(_ => { });
        Frames(rt, 1);
        var banner = new BannerView("b", AdSize.Banner, AdPosition.Top);
        bool loaded = false;
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.LoadAd(new AdRequest());
        Frames(rt, 1);
        Assert.True(loaded);
        Assert.True(net.bannerVisible);
        Assert.False(rt.UI.modalUp); // the strip never blocks the game

        var ad = new InterstitialAd("i");
        ad.LoadAd(new AdRequest());
        Frames(rt, 1);
        ad.Show();
        Frames(rt, 1);
        Assert.True(rt.UI.modalUp);
        Assert.False(net.bannerVisible);
        Assert.True(rt.UI.Click("CloseAd"));
        Frames(rt, 1);
        // Closing the full-screen ad does not bring the banner back; whoever owns the banner has
        // to call Show again, which needs no new load.
        Assert.False(net.bannerVisible);
        banner.Show();
        Assert.True(net.bannerVisible);
        banner.Destroy();
        Assert.False(net.bannerVisible);
    }

    [Fact]
    public void ARewardedVideoPaysOnlyWhenWatchedToTheEndAndReportsItsCloseEitherWay()
    {
        // With autoClose on, the ad closes itself when the video ends, so the first round needs no
        // click.
        var (rt, net) = Open(c => { c.autoClose = true; c.rewarded.videoLength = 2f; });
        PrimaryAds.Initialize(_ => { });
        Frames(rt, 1);
        var ad = new RewardedAd("r");
        var heard = new List<string>();
        ad.OnUserEarnedReward += r => heard.Add("reward " + r.Amount);
        ad.OnAdClosed += () => heard.Add("closed");
        ad.LoadAd(new AdRequest());
        Frames(rt, 1);
        ad.Show();
        // 110 frames are about 1.83 s of the 2 s video, so neither reward nor close may have come.
        // The 15 after them reach about 2.08 s.
        Frames(rt, 110);
        Assert.Equal(AdKind.Rewarded, net.showing);
        Assert.Empty(heard);
        Frames(rt, 15);
        Assert.Null(net.showing);
        Assert.Equal(new[] { "reward 1", "closed" }, heard); // the reward first, so a listener knows the close paid

        // The same ad object can be used again, but only after another load.
        ad.LoadAd(new AdRequest());
        Frames(rt, 1);
        ad.Show();
        Frames(rt, 2);
        Assert.True(rt.UI.Click("SkipAd"));
        Frames(rt, 1);
        // The list was not cleared, so the skipped round added just its close and no second
        // reward.
        Assert.Equal(new[] { "reward 1", "closed", "closed" }, heard);
    }
}
