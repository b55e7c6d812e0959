using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The way into the training room from the main panel: its button, the offer a first start makes once ("New here?
/// Learn to fight in the training room", remembered in the settings), and, back from the room for a real fight, the
/// choice of a fight type opened at once.
/// </summary>
public sealed class TrainingEntry : Component
{
    public const string OfferText = "New here? Learn to fight in the training room";

    public MainMenus? menu;
    /// <summary>The first start's offer, shown once.</summary>
    public GameObject? offer;

    protected override void Start()
    {
        var s = runtime.session.settings;
        offer?.SetActive(s != null && s.isFirstStart && !s.trainingOffered);
        toFights = runtime.session.openFightTypesOnReturn;
        runtime.session.openFightTypesOnReturn = false;
    }

    bool toFights;

    // A frame in, once the menu has set itself up: the clan of the room, on to its fights.
    protected override void Update()
    {
        if (!toFights) return;
        toFights = false;
        offer?.SetActive(false);
        int team = runtime.session.currentTeam;
        menu?.PlayGame();
        menu?.SelectTeam(team);
    }

    /// <summary>The main panel's Training button: the room, with the clan's last picked fighter (else its first).</summary>
    public void ShowTraining()
    {
        runtime.session.soundManager?.PlaySound(SoundIds.Button);
        Answered();
        runtime.session.isTrainingMode = true;
        runtime.session.isDungeonMode = false;
        runtime.session.currentFightType = GameContants.FightType.ONE_TO_ONE;
        var ids = runtime.session.selectedPlayerIDs;
        if (ids.Length == 0 || ids[0] is < 0 or >= GameContants.Total_Players_In_TeamA) ids[0] = 0;
        runtime.session.currentScene = GameContants.SceneNames.GamePlay;
        runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    /// <summary>The offer's "not now".</summary>
    public void DismissTrainingOffer()
    {
        runtime.session.soundManager?.PlaySound(SoundIds.Button);
        Answered();
    }

    // The panel going away (a fight chosen, the game left) answers the offer too: it is made once.
    protected override void OnDisable()
    {
        if (offer != null && offer.activeSelf && !offer.isDestroyed) Answered();
    }

    void Answered()
    {
        offer?.SetActive(false);
        var s = runtime.session.settings;
        if (s == null || s.trainingOffered) return;
        s.trainingOffered = true;
        s.Save();
    }
}
