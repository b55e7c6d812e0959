using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Game;

/// <summary>The real game on the headless host, opened on the main menu, with a store in a temporary folder.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("dojo-test-").FullName;
    public readonly Runtime rt;
    public readonly HeadlessHost host;
    public readonly HeadlessPlatform platform = new();

    public MenuFixture(Action<KeyValueStore>? pSeed = null)
    {
        if (pSeed != null)
        {
            var store = new KeyValueStore(PrefsPath, new DebugLog());
            pSeed(store);
            store.Save();
        }
        rt = new Runtime(new RuntimeOptions { prefsPath = PrefsPath, seed = 1234, platform = platform });
        GameScenes.Boot(rt);
        host = new HeadlessHost(rt);
        host.Frames(2);
    }

    public string PrefsPath => Path.Combine(dir, "prefs.json");

    public MainMenus Menu => Find<MainMenus>()!;

    public T? Find<T>() where T : class
    {
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponentInChildren<T>() is { } t) return t;
        return null;
    }

    public void Click(string pOp, string? pArg = null)
    {
        Assert.True(rt.UI.Click(pOp, pArg), $"no visible button for {pOp}({pArg})");
        host.Frame();
    }

    public bool CanClick(string pOp, string? pArg = null) => rt.UI.FindButton(pOp, pArg) != null;

    public void Back()
    {
        rt.Input.SetKey(Key.Escape, true);
        host.Frame();
        rt.Input.SetKey(Key.Escape, false);
        host.Frame();
    }

    public void Wait(double pSeconds) => host.Seconds(pSeconds);

    /// <summary>Which of the four panels shows: Main, TeamChoice, FightTypeChoice, FighterPicks or Between.</summary>
    public string State
    {
        get
        {
            var m = Menu;
            if (m.mainMenu!.activeSelf) return "Main";
            if (m.teamSelectionMenu!.activeSelf) return "TeamChoice";
            if (m.fightTypeSelectionMenu!.activeSelf) return "FightTypeChoice";
            if (m.playerSelectionMenu!.activeSelf) return "FighterPicks";
            return "Between";
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
        // Every menu test also checks that no component of the game faulted along the way.
        Assert.True(rt.Lifecycle.faultCount == 0, "a component faulted: " + string.Join(" | ", rt.Log.Lines.Where(l => l.StartsWith("Exception in ", StringComparison.Ordinal))));
    }
}
