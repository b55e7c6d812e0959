using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Ads;

/// <summary>
/// A small game with the ads manager, the three rewarded screens (the real ones) and one screen of another kind.
/// Scene 0 holds the manager and the screens; scene 1 only screens, so changing scenes removes the screens a reward
/// may be waiting for. Networks answer at once, always fill and never fail unless a test tunes the configuration.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public readonly Runtime rt;
    public readonly HeadlessHost host;
    public readonly AdConfig config;
    public DateTime now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    // Every screen made, across scene changes, so what they were paid can be added up.
    readonly List<HUD> huds = new();
    readonly List<HudLookalike> lookalikes = new();

    public AdsFixture(Action<AdConfig>? pTune = null, int pSeed = 11)
    {
        config = Instant();
        pTune?.Invoke(config);
        rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = pSeed });
        rt.Scenes.Add(SceneDefinition.Simple("WithAds", r =>
        {
            var manager = AdsManager.Configured(config);
            manager.utcNow = () => now;
            new GameObject(r, "AdsManager").AddComponent(manager);
            Screens(r);
        }));
        rt.Scenes.Add(SceneDefinition.Simple("Elsewhere", Screens));
        rt.Scenes.LoadSceneImmediate(0);
        host = new HeadlessHost(rt);
    }

    void Screens(Runtime r)
    {
        var go = new GameObject(r, "Screens");
        go.AddComponent(new MainMenus());
        lookalikes.Add(go.AddComponent<HudLookalike>());
        // The match's and the wheel's screens as they are, switched off: only their reward operations are wanted
        // here (a match HUD that started would count down and end a match in the middle of the ads).
        var screens = new GameObject(r, "MatchAndWheel");
        screens.SetActive(false);
        huds.Add(screens.AddComponent<HUD>());
        screens.AddComponent<FortuneWheelManager>();
    }

    /// <summary>Friend-help rewards paid to every match HUD made so far.</summary>
    public int FriendHelps => huds.Sum(h => h.friendHelpCounter);

    /// <summary>Free spins paid (by the wheels, into the run's spins).</summary>
    public int Spins => rt.session.spinInHand;

    /// <summary>What the screens of another kind were paid: always nothing.</summary>
    public int PaidElsewhere => lookalikes.Sum(l => l.paid);

    /// <summary>Every ad kind answers at once, fills, never fails to show, offers close and skip at once; videos run one second.</summary>
    public static AdConfig Instant()
    {
        var c = AdConfig.Defaults();
        c.autoClose = false;
        c.primaryInit = new NetworkInitSettings(0f, 0f);
        c.fallbackInit = new NetworkInitSettings(0f, 0f);
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            var s = c.For(kind);
            s.fillRate = 1f;
            s.loadLatency = 0f;
            s.showFailureRate = 0f;
            s.closeDelay = 0f;
            s.videoLength = 1f;
        }
        return c;
    }

    public AdsManager Ads => rt.session.adsManager!;
    public AdNetworkHost Net => AdNetworkHost.For(rt)!;

    public T Screen<T>() where T : class
    {
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponent<T>() is { } t) return t;
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    public void Frames(int pCount)
    {
        host.Frames(pCount);
    }

    public void Seconds(double pSeconds) => Frames((int)Math.Ceiling(pSeconds * 60 - 1e-6));

    /// <summary>Both networks started and the primary rewarded ad (asked for 1.5 s after start) loaded.</summary>
    public void Settle() => Seconds(2);

    /// <summary>Sends the application away and back, as the desktop host does on a focus change.</summary>
    public void Resume()
    {
        rt.NotifyPause(true);
        rt.NotifyPause(false);
    }

    public void Press(string pOperation)
    {
        Assert.True(rt.UI.Click(pOperation), $"no visible {pOperation} button");
        Frames(2);
    }

    /// <summary>"P" for a primary full-screen ad, "F" for a fallback one, "-" for none.</summary>
    public string Showing => Net.showing switch
    {
        null => "-",
        AdKind.Interstitial or AdKind.Rewarded or AdKind.AppOpen => "P",
        _ => "F",
    };

    public void Dispose() { }
}
