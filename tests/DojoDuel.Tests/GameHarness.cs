using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Tests;

/// <summary>
/// The real game on the headless host and its frame driver, with the saved progress in a temporary folder. Waits are
/// on conditions ("until the picks show"), and disposing it checks that no component faulted along the way.
/// </summary>
public class GameHarness : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("dojo-test-").FullName;
    public readonly Runtime rt;
    public readonly HeadlessHost host;
    public readonly HeadlessPlatform platform = new();
    /// <summary>Set false in a test that provokes a fault on purpose.</summary>
    public bool expectNoFaults = true;

    /// <param name="pSeedStore">writes a saved-progress file before the game starts</param>
    /// <param name="pBoot">false: the runtime with the game's scenes registered, nothing loaded</param>
    /// <param name="pAds">the ad configuration of this game; none gives the built-in one</param>
    /// <param name="pAutoplay">the player's fighter is steered by the game's own brain</param>
    /// <param name="pKeys">with <paramref name="pAutoplay"/>: the player-like bot, through the key bindings</param>
    public GameHarness(Action<KeyValueStore>? pSeedStore = null, int pSeed = 1234, bool pBoot = true, AdConfig? pAds = null, bool pAutoplay = false, bool pKeys = false)
    {
        if (pSeedStore != null)
        {
            var store = new KeyValueStore(PrefsPath, new DebugLog());
            pSeedStore(store);
            store.Save();
        }
        rt = new Runtime(new RuntimeOptions { prefsPath = PrefsPath, seed = pSeed, platform = platform, autoplay = pAutoplay, autoplayKeys = pAutoplay && pKeys });
        host = new HeadlessHost(rt);
        if (pBoot) GameScenes.Boot(rt, pAds: pAds);
        else
        {
            rt.session.adConfig = pAds;
            GameScenes.Register(rt);
        }
    }

    public string PrefsPath => Path.Combine(dir, "prefs.json");

    public FrameDriver driver => host.driver;

    public string? ActiveScene => rt.Scenes.activeScene?.name;

    /// <summary>The first component of that type in the active scene (or among the persistent objects).</summary>
    public T? Find<T>() where T : class
    {
        var scene = rt.Scenes.activeScene;
        if (scene != null)
            for (int i = 0; i < scene.RootCount; i++)
                if (scene.GetRoot(i).GetComponentInChildren<T>() is { } t) return t;
        var keep = rt.Scenes.persistentScene;
        for (int i = 0; i < keep.RootCount; i++)
            if (keep.GetRoot(i).GetComponentInChildren<T>() is { } t) return t;
        return null;
    }

    public void Frame() => host.Frame();
    public void Frames(int pCount) => host.Frames(pCount);
    public void Wait(double pSeconds) => host.Seconds(pSeconds);

    /// <summary>Runs frames until the condition holds; fails the test when it does not within the bound.</summary>
    public void Until(Func<bool> pCondition, string pWhat, double pMaxSeconds = 30)
    {
        Assert.True(host.Until(pCondition, pMaxSeconds), $"not within {pMaxSeconds} s: {pWhat}");
    }

    public void Click(string pOp, string? pArg = null)
    {
        Assert.True(rt.UI.Click(pOp, pArg), $"no visible button for {pOp}({pArg})");
        host.Frame();
    }

    public bool CanClick(string pOp, string? pArg = null) => rt.UI.FindButton(pOp, pArg) != null;

    public void Press(Key pKey)
    {
        rt.Input.SetKey(pKey, true);
        host.Frame();
        rt.Input.SetKey(pKey, false);
        host.Frame();
    }

    public void Back() => Press(Key.Escape);

    /// <summary>An ad configuration with the ads gate closed: no ad comes between a test's steps.</summary>
    public static AdConfig NoAds()
    {
        var c = AdConfig.Defaults();
        c.isDaySkipped = false;
        return c;
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (expectNoFaults)
            Assert.True(rt.Lifecycle.faultCount == 0, "a component faulted: " + string.Join(" | ", rt.Log.Lines.Where(l => l.StartsWith("Exception in ", StringComparison.Ordinal))));
    }
}
