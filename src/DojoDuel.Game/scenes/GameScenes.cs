using DojoDuel.AdNetworks;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>The scene list (by position: main menu, match, loading) and the game's start-up.</summary>
public static class GameScenes
{
    public static void Register(Runtime rt)
    {
        Put(rt, GameContants.SceneNames.MainMenu, MainMenuScene.Build);
        Put(rt, GameContants.SceneNames.GamePlay, MatchScene.Build);
        Put(rt, GameContants.SceneNames.Loading, LoadingScene.Build);
    }

    static void Put(Runtime rt, GameContants.SceneNames pName, Func<Runtime, IEnumerable<float>> pBuild) =>
        rt.Scenes.Set((int)pName, new SceneDefinition(pName.ToString(), pBuild));

    /// <summary>
    /// Binds the run state of this runtime's session to its store, takes the ad configuration (the one given, else the
    /// session's, else the built-in one), puts the player's settings into effect (those given, or the ones beside the
    /// store's file) and opens the main menu.
    /// </summary>
    public static void Boot(Runtime rt, GameSettings? pSettings = null, AdConfig? pAds = null)
    {
        var session = rt.session;
        session.prefs = rt.Store;
        if (pAds != null) session.adConfig = pAds;
        session.settings = pSettings ?? GameSettings.ForPrefs(rt.Store.path, rt.Log, rt.Store.makesFolder);
        session.settings.Apply(rt);
        Records.current = Records.ForPrefs(rt.Store.path, rt.Log, rt.Store.makesFolder);
        ReplayRecorder.Attach(rt);
        Register(rt);
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.MainMenu);
    }
}
