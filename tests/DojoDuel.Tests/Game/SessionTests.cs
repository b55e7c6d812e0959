using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

/// <summary>Every runtime's run state and services are its own; the static names reach the one that is running.</summary>
public sealed class SessionTests
{
    [Fact]
    public void TwoGamesSideBySideShareNoRunStateNorServicesAndTheStaticNamesReachTheOneRunning()
    {
        using var a = new MenuFixture(s => s.SetInt("COINS_IN_HAND", 700));
        using var b = new MenuFixture(s => s.SetInt("COINS_IN_HAND", 90));
        Assert.Equal(700, a.rt.session.currentCoinsInHand);
        Assert.Equal(90, b.rt.session.currentCoinsInHand);
        // Outside any frame the last game made is the one running (the portraits' own runtime, made while b's menu was
        // built, did not take over).
        Assert.Same(b.rt, Runtime.Current);
        Assert.Equal(90, GameContants.currentCoinsInHand);
        Assert.Same(b.rt.session.soundManager, SoundManager.Instance);

        var services = new object?[] { a.rt.session.soundManager, b.rt.session.soundManager, a.rt.session.adsManager, b.rt.session.adsManager };
        Assert.All(services, Assert.NotNull);
        Assert.Equal(services.Length, services.Distinct().Count());

        // Each game's ad networks answer its own manager, whichever game was made last.
        // (the built-in networks start in under a second and have a rewarded video some four seconds in)
        a.Wait(5);
        b.Wait(5);
        foreach (var g in new[] { a, b })
        {
            Assert.Equal(1, AdNetworkHost.For(g.rt)!.primaryInitRequests);
            Assert.True(g.rt.session.adsManager!.isPrimaryRewardedAdsLoaded);
        }
        a.rt.session.UpdateCoins(-200);
        Assert.Equal(500, a.rt.session.currentCoinsInHand);
        Assert.Equal(90, b.rt.session.currentCoinsInHand);
        Assert.Contains("\"COINS_IN_HAND\": 500", File.ReadAllText(a.PrefsPath));
    }

    [Fact]
    public void OutsideAnyGameTheStaticNamesHaveASessionOfTheirOwn()
    {
        // On a thread of its own, where no game was ever made, as a tool that only uses the operations would.
        (Runtime? current, int coins, Runtime? owner) seen = default;
        var tool = new Thread(() =>
        {
            GameContants.ResetRunState(null);
            GameContants.currentCoinsInHand = 40;
            seen = (Runtime.Current, GameContants.UpdateCoins(2), GameSession.Current.runtime);
        });
        tool.Start();
        tool.Join();
        Assert.Equal((null, 42, null), seen);
    }
}
