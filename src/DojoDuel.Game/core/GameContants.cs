using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The game's constants, shared enumerations, run state and the two write-through currency operations.
/// Every scene reaches it directly; the run state lives as long as the process.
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

    // Configured addresses. They are settings: the host may replace them before the first scene starts.
    public static string MoreGames = "https://www.dojoduel-games.com/games";
    public static string RateUS = "https://www.dojoduel-games.com/dojo-duel/rate";
    public static string PrivacyPolice = "https://www.dojoduel-games.com/privacy-policy";

    // Run state.
    public static int currentCoinsInHand;
    public static int gamePlayCounter;
    public static int currentTeam;
    public static int spinInHand;
    public static int[] selectedPlayerIDs = { -1, -1, -1 };
    public static bool isGPCameraFixed;
    public static bool isPrefInitialized;
    public static SceneNames currentScene = SceneNames.MainMenu;
    public static FightType currentFightType = FightType.ONE_TO_ONE;
    /// <summary>The match is the dungeon: picked like the duel, played in the gatehouse layout of the match scene.</summary>
    public static bool isDungeonMode;
    /// <summary>The match scene opens as the training room (the main panel's Training button) until the menu is back.</summary>
    public static bool isTrainingMode;
    /// <summary>The training room was left for a real fight: the menu opens on the choice of a fight type.</summary>
    public static bool openFightTypesOnReturn;

    /// <summary>The saved preferences the run state writes through to. Set by the game's bootstrap.</summary>
    public static KeyValueStore? prefs;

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
    public static float GetLevel(PlayPrefNames pStem, int pSlot) =>
        prefs?.GetFloat(Key(pStem, pSlot), DefaultLevel(pStem), 0f, 1f) ?? DefaultLevel(pStem);

    /// <summary>Writes a fighter level. Not flushed: the coin change that follows in the same step flushes it.</summary>
    public static void SetLevel(PlayPrefNames pStem, int pSlot, float pLevel) =>
        prefs?.SetFloat(Key(pStem, pSlot), Math.Clamp(pLevel, 0f, 1f));

    /// <summary>
    /// Adds coins (negative to spend), writes the total to the saved preferences, flushes them at once and returns
    /// the new total. The sum saturates instead of wrapping, so a huge prize can never turn into a debt.
    /// </summary>
    public static int UpdateCoins(int pCoins)
    {
        currentCoinsInHand = (int)Math.Clamp((long)currentCoinsInHand + pCoins, int.MinValue, int.MaxValue);
        if (prefs != null)
        {
            prefs.SetInt(Key(PlayPrefNames.COINS_IN_HAND), currentCoinsInHand);
            prefs.Save();
        }
        return currentCoinsInHand;
    }

    /// <summary>Adds spins (never below 0), writes the total through, flushes and returns it.</summary>
    public static int AddedSpins(int pVal)
    {
        long sum = (long)spinInHand + pVal;
        spinInHand = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (prefs != null)
        {
            prefs.SetInt(Key(PlayPrefNames.SPIN_IN_HAND), spinInHand);
            prefs.Save();
        }
        return spinInHand;
    }

    /// <summary>Puts the run state back to its process-start values. Only tests and a fresh host call this.</summary>
    public static void ResetRunState(KeyValueStore? pPrefs)
    {
        prefs = pPrefs;
        currentCoinsInHand = 0;
        gamePlayCounter = 0;
        currentTeam = 0;
        spinInHand = 0;
        selectedPlayerIDs = new[] { -1, -1, -1 };
        isGPCameraFixed = false;
        isPrefInitialized = false;
        currentScene = SceneNames.MainMenu;
        currentFightType = FightType.ONE_TO_ONE;
        isDungeonMode = false;
        isTrainingMode = false;
        openFightTypesOnReturn = false;
    }
}
