using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The game's constants, shared enumerations, run state and the two write-through currency operations.
/// Every scene reaches it directly; the run state is the running game's (its <see cref="GameSession"/>).
/// </summary>
public static class GameContants
{
    public enum FightType
    {
        ONE_TO_ONE = 0,
        ONE_TO_MANY = 1,
        MANAY_TO_MANY = 2,
    }

    public enum SceneNames
    {
        MainMenu = 0,
        GamePlay = 1,
        Loading = 2,
    }

    /// <summary>Only the member names are used, as the stems of saved-preference keys.</summary>
    public enum PlayPrefNames
    {
        COINS_IN_HAND = 2000,
        PLAYER_HEALTH = 6000,
        PLAYER_ATTACK = 7000,
        PLAYER_DEFENCE = 8000,
        PLAYER_SKIL = 9000,
        PLAYER_WEAPON_ATTACK = 10000,
        PLAYER_WEAPON_STAMINA = 11000,
        SPIN_IN_HAND = 12000,
    }

    public const int Total_Players_In_TeamA = 5;
    public const int Total_Players_In_TeamB = 5;
    public const int Default_Coins_In_Hand = 500;
    public const int Level_Complete_Reward = 375;
    public const int Default_Player_Profile_Increased_Price = 250;
    public const float Default_Player_Health = 0.5f;
    public const float Default_Player_Attack = 0.4f;
    public const float Default_Player_Defence = 0.3f;
    public const float Default_Player_Skill = 0.4f;
    public const float Default_Player_Weapon_Attack = 0.5f;
    public const float Default_Player_Weapon_Stamina = 0.3f;
    public const int Default_Spin_In_Hand = 2;
    public const string rateUsText = "Do you want to rate us?";

    /// <summary>The literal key of the rate flag; it is not derived from an enumeration member.</summary>
    public const string RateUsKey = "RateUs";

    // The configured addresses and the run state live in the running game's session (one per runtime); these names
    // reach the session of the runtime that is running, as every scene has always reached them.
    static GameSession Session => GameSession.Current;

    public static string MoreGames { get => Session.MoreGames; set => Session.MoreGames = value; }
    public static string RateUS { get => Session.RateUS; set => Session.RateUS = value; }
    public static string PrivacyPolice { get => Session.PrivacyPolice; set => Session.PrivacyPolice = value; }

    public static int currentCoinsInHand { get => Session.currentCoinsInHand; set => Session.currentCoinsInHand = value; }
    public static int gamePlayCounter { get => Session.gamePlayCounter; set => Session.gamePlayCounter = value; }
    public static int currentTeam { get => Session.currentTeam; set => Session.currentTeam = value; }
    public static int spinInHand { get => Session.spinInHand; set => Session.spinInHand = value; }
    public static int[] selectedPlayerIDs { get => Session.selectedPlayerIDs; set => Session.selectedPlayerIDs = value; }
    public static bool isGPCameraFixed { get => Session.isGPCameraFixed; set => Session.isGPCameraFixed = value; }
    public static bool isPrefInitialized { get => Session.isPrefInitialized; set => Session.isPrefInitialized = value; }
    public static SceneNames currentScene { get => Session.currentScene; set => Session.currentScene = value; }
    public static FightType currentFightType { get => Session.currentFightType; set => Session.currentFightType = value; }
    /// <summary>The match is the dungeon: picked like the duel, played in the gatehouse layout of the match scene.</summary>
    public static bool isDungeonMode { get => Session.isDungeonMode; set => Session.isDungeonMode = value; }
    /// <summary>The match scene opens as the training room (the main panel's Training button) until the menu is back.</summary>
    public static bool isTrainingMode { get => Session.isTrainingMode; set => Session.isTrainingMode = value; }
    /// <summary>The training room was left for a real fight: the menu opens on the choice of a fight type.</summary>
    public static bool openFightTypesOnReturn { get => Session.openFightTypesOnReturn; set => Session.openFightTypesOnReturn = value; }

    /// <summary>The saved preferences the run state writes through to. Set by the game's bootstrap.</summary>
    public static KeyValueStore? prefs { get => Session.prefs; set => Session.prefs = value; }

    static readonly string[] stemNames = BuildStemNames();

    static string[] BuildStemNames()
    {
        var names = new string[13];
        foreach (PlayPrefNames p in Enum.GetValues<PlayPrefNames>()) names[(int)p / 1000] = p.ToString();
        return names;
    }

    /// <summary>The key of a value that is not per fighter: the member's name ("COINS_IN_HAND").</summary>
    public static string Key(PlayPrefNames pStem) => stemNames[(int)pStem / 1000];

    /// <summary>
    /// The key of a fighter level: the stem followed by the slot ("PLAYER_HEALTH0"). Slot n is the fighter of team
    /// n; like the team choice, any slot other than 0 means team B, so no key beyond slot 1 is ever formed.
    /// </summary>
    public static string Key(PlayPrefNames pStem, int pSlot) => string.Concat(Key(pStem), pSlot == 0 ? "0" : "1");

    /// <summary>The default of each fighter level, used at every read.</summary>
    public static float DefaultLevel(PlayPrefNames pStem) => pStem switch
    {
        PlayPrefNames.PLAYER_HEALTH => Default_Player_Health,
        PlayPrefNames.PLAYER_ATTACK => Default_Player_Attack,
        PlayPrefNames.PLAYER_DEFENCE => Default_Player_Defence,
        PlayPrefNames.PLAYER_SKIL => Default_Player_Skill,
        PlayPrefNames.PLAYER_WEAPON_ATTACK => Default_Player_Weapon_Attack,
        PlayPrefNames.PLAYER_WEAPON_STAMINA => Default_Player_Weapon_Stamina,
        _ => 0f,
    };

    /// <summary>Reads a fighter level from the store (never cached), held within 0 to 1 like every level.</summary>
    public static float GetLevel(PlayPrefNames pStem, int pSlot) => Session.GetLevel(pStem, pSlot);

    /// <summary>Writes a fighter level. Not flushed: the coin change that follows in the same step flushes it.</summary>
    public static void SetLevel(PlayPrefNames pStem, int pSlot, float pLevel) => Session.SetLevel(pStem, pSlot, pLevel);

    /// <summary>Adds coins (negative to spend), writes the total through, flushes at once and returns it.</summary>
    public static int UpdateCoins(int pCoins) => Session.UpdateCoins(pCoins);

    /// <summary>Adds spins (never below 0), writes the total through, flushes and returns it.</summary>
    public static int AddedSpins(int pVal) => Session.AddedSpins(pVal);

    /// <summary>Puts the run state back to its start values. Only tests and tools without a game call this.</summary>
    public static void ResetRunState(KeyValueStore? pPrefs) => Session.ResetRunState(pPrefs);
}
