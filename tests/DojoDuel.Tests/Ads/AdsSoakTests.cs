using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Ads;

public sealed class AdsSoakTests
{
    const int Seed = 424_242;
    const int Calls = 10_000;

    static readonly string[] Actions = { "getFreeCoins", "getFriendHelp", "freeOneSpin", "other" };

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1f)] // a primary rewarded ad that never fails to load meets every skip of the mix
    public void TenThousandRandomCallsAndOutcomesKeepEveryRule(float rewardedFill)
    {
        using var f = new AdsFixture(c =>
        {
            foreach (var kind in Enum.GetValues<AdKind>())
            {
                var s = c.For(kind);
                s.fillRate = 0.6f;
                s.loadLatency = 0.05f;
                s.showFailureRate = 0.2f;
                s.closeDelay = 0.1f;
                s.videoLength = 0.3f;
            }
            c.rewarded.fillRate = rewardedFill;
            c.primaryInit = new NetworkInitSettings(0.05f, 0.3f);
            c.fallbackInit = new NetworkInitSettings(0.05f, 0.3f);
        }, Seed);
        var rng = new Random(Seed);
        GameContants.isPrefInitialized = true; // the menu in scene 0 then runs the rotation each time it opens
        f.Frames(2);

        // A payment must follow a video that may pay (a primary one watched to the end, any fallback one) within
        // the few frames its callbacks take, and one video pays at most once.
        var credits = new Queue<int>();
        int eligible = 0, payments = 0;
        f.Net.PresentationEnded += (kind, result) =>
        {
            if ((kind == AdKind.Rewarded && result == PresentationResult.Completed) || kind is AdKind.FallbackRewarded or AdKind.FallbackVideo)
            {
                credits.Enqueue(f.rt.Time.frameCount);
                eligible++;
            }
        };
        // Every primary rewarded video that goes away, watched or skipped, is followed by one reload of the ad;
        // each start of the primary network asks for one rewarded ad of its own.
        int primaryEnded = 0, primaryStarts = 0;
        f.Net.PresentationEnded += (kind, _) => { if (kind == AdKind.Rewarded) primaryEnded++; };
        f.rt.Log.AddSink(line => { if (line == "Primary ad network initialised") primaryStarts++; });
        int Paid() => f.FriendHelps + f.Spins + GameContants.currentCoinsInHand / 500;
        int paidBefore = Paid();

        for (int call = 0; call < Calls; call++)
        {
            var ads = f.Ads;
            Component? screen = rng.Next(5) switch
            {
                0 => f.Screen<MainMenus>(),
                1 => f.Screen<HUD>(),
                2 => f.Screen<FortuneWheelManager>(),
                3 => f.Screen<HudLookalike>(),
                _ => null,
            };
            string action = Actions[rng.Next(Actions.Length)];
            switch (rng.Next(12))
            {
                case 0: ads.showInterstitialAdsInCounter(); break;
                case 1: ads.ShowRewardedAdToUser(screen, action); break;
                case 2: if (ads.CheckRewardedVideoAvailable()) ads.ShowRewardedAdToUser(screen, action); else ads.requestToFallbackVideoAdsAsRewarded(screen, action); break;
                case 3: ads.requestToFallbackVideoAdsAsRewarded(screen, action); break;
                case 4: if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds(); break;
                case 5: ads.showBannerAdIfHideAutomatically(); break;
                case 6: f.rt.UI.Click("CloseAd"); break;
                case 7: f.rt.UI.Click(rng.Next(2) == 0 ? "SkipAd" : "ClickAd"); break;
                case 8: f.rt.Scenes.LoadScene(rng.Next(2)); break;
                case 9: f.rt.NotifyPause(!f.rt.isPaused); break;
                case 10: f.now = f.now.AddMinutes(rng.Next(0, 50)); break;
                default: f.Frames(rng.Next(1, 30)); break;
            }
            for (int frame = rng.Next(1, 4); frame > 0; frame--)
            {
                f.host.Frame();
                Assert.False(f.Net.bannerVisible && f.Net.fullScreenUp, $"banner over a full-screen ad at call {call}");
                while (credits.Count > 0 && credits.Peek() < f.rt.Time.frameCount - 4) credits.Dequeue();
                int paidNow = Paid();
                for (; paidBefore < paidNow; paidBefore++)
                {
                    Assert.True(credits.Count > 0, $"a reward without a video at call {call}");
                    credits.Dequeue();
                    payments++;
                }
                Assert.Equal(paidBefore, paidNow);
                Assert.Equal(0, f.PaidElsewhere);
            }
            // One pending request at most: a new request has always replaced the old screen and action together.
            Assert.True(f.Ads.myRefClass == null || f.Ads.rewardedActionName != null);
        }
        Assert.True(payments <= eligible);
        f.Seconds(3); // the last reloads and start-ups report
        Assert.Equal(primaryStarts + primaryEnded, f.Net.LoadRequests(AdKind.Rewarded));
        // The engine logs a component's exception and goes on; the soak must not have needed that.
        Assert.Equal(0, f.rt.Lifecycle.faultCount);
        // A primary video closed early is loaded again, so rewards keep coming for the whole run.
        Assert.True(payments >= 10, $"only {payments} rewards paid: the soak did not reach the reward paths");
        Assert.True(f.Net.LoadRequests(AdKind.FallbackInterstitial) + f.Net.LoadRequests(AdKind.Interstitial) > 100);
    }
}
