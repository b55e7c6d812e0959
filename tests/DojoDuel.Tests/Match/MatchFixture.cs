using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>
/// The real game opened straight on a match (team, fight type and picks in the run state, as the menu leaves them),
/// with the ads gate closed so nothing comes between the steps.
/// </summary>
public sealed class MatchFixture : GameHarness
{
    public MatchFixture(int pTeam = 0, GameContants.FightType pType = GameContants.FightType.ONE_TO_ONE, int[]? pPicks = null,
        int pSeed = 1234, bool pAutoplay = false, Action<KeyValueStore>? pStore = null, bool pKeys = false,
        Action<IReadOnlyDictionary<string, InputBinding>>? pControls = null, Difficulty? pDifficulty = null)
        : base(pStore, pSeed, pAds: NoAds(), pAutoplay: pAutoplay, pKeys: pKeys)
    {
        // Keys rebound and the difficulty chosen before the match, as the settings would have them.
        pControls?.Invoke(rt.Input.Actions);
        if (pDifficulty is { } level) GameSettings.current!.difficulty = level;
        Frames(2);
        GameContants.currentTeam = pTeam;
        GameContants.currentFightType = pType;
        GameContants.selectedPlayerIDs = pPicks ?? new[] { 0, -1, -1 };
        GameContants.currentScene = GameContants.SceneNames.GamePlay;
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        Frames(2);
    }

    public HUD Hud => Find<HUD>()!;

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(list);
        return list;
    }

    public PlayerCharacter? Player => All<PlayerCharacter>().FirstOrDefault();
    public List<AIFighter> Opponents => All<AIFighter>().Where(a => a.gameObject.CompareTag("Enemy")).ToList();
    public List<CompanionAI> Friends => All<CompanionAI>();

    /// <summary>Opponents stand still and do nothing: only the player's side moves.</summary>
    public void IdleOpponents()
    {
        foreach (var o in Opponents) o.aiEnabled = false;
    }

    /// <summary>Every computer-controlled fighter stands still, and whatever roll or blow was under way has ended.</summary>
    public void IdleEveryone()
    {
        foreach (var o in All<AIFighter>()) o.aiEnabled = false;
        Wait(1.2);
    }

    /// <summary>Runs until the HUD has a result or the bound (simulated seconds) passes.</summary>
    public HUD.MatchResult PlayOut(double pMaxSeconds)
    {
        host.Until(() => Hud.result != HUD.MatchResult.None, pMaxSeconds);
        return Hud.result;
    }
}
