using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>The scene list (by position: main menu, match, loading) and the game's start-up.</summary>
public static class GameScenes
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Add(new SceneDefinition("MainMenu", MainMenuScene.Build));
        rt.Scenes.Add(new SceneDefinition("GamePlay", MatchScene.Build));
        rt.Scenes.Add(new SceneDefinition("Loading", LoadingScene.Build));
    }

    /// <summary>Binds the run state to this runtime's store and opens the main menu.</summary>
    public static void Boot(Runtime rt)
    {
        GameContants.ResetRunState(rt.Store);
        SoundManager.soundManager = null;
        AdsManager.adsInitializer = null;
        Register(rt);
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.MainMenu);
    }
}
