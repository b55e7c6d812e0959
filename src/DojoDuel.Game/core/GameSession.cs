using System.Runtime.CompilerServices;
using DojoDuel.AdNetworks;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// One run of the game, owned by its runtime: the run state the menus carry into a match and back (coins, spins, team,
/// fight type, picks, the camera choice), the saved preferences it writes through to, the configured addresses, the
/// two long-lived services (sound and ads) with the ad networks and their configuration, and the player's settings.
/// Every runtime has its own, so games side by side share nothing; the static names the game has always used
/// (<see cref="GameContants"/>, <c>SoundManager.Instance</c>, <c>AdsManager.Instance</c>, <c>AdSettings.current</c>,
/// <c>GameSettings.current</c>) reach the session of the runtime that is running (<see cref="Runtime.Current"/>).
/// </summary>
public sealed class GameSession
{
    static readonly ConditionalWeakTable<Runtime, GameSession> sessions = new();
    // Outside any running game (a tool, a test of the operations alone) the static names still have somewhere to go.
    [ThreadStatic] static GameSession? detached;

    /// <summary>The runtime this session belongs to; none for one that runs outside any game.</summary>
    public readonly Runtime? runtime;

    GameSession(Runtime? pRuntime) => runtime = pRuntime;

    /// <summary>The session of a runtime, made with the values of a fresh start the first time it is asked for.</summary>
    public static GameSession Of(Runtime pRuntime) => sessions.GetValue(pRuntime, static rt => new GameSession(rt));

    /// <summary>The session of the runtime that is running here, or one of this thread's own outside any game.</summary>
    public static GameSession Current => Runtime.Current is { } rt ? Of(rt) : detached ??= new GameSession(null);

    // ---- run state (every scene reaches it; it lives as long as the run)
    public int currentCoinsInHand;
    public int gamePlayCounter;
    public int currentTeam;
    public int spinInHand;
    public int[] selectedPlayerIDs = { -1, -1, -1 };
    public bool isGPCameraFixed;
    public bool isPrefInitialized;
    public GameContants.SceneNames currentScene = GameContants.SceneNames.MainMenu;
    public GameContants.FightType currentFightType = GameContants.FightType.ONE_TO_ONE;
    /// <summary>The match is the dungeon: picked like the duel, played in the gatehouse layout of the match scene.</summary>
    public bool isDungeonMode;
    /// <summary>The match scene opens as the training room (the main panel's Training button) until the menu is back.</summary>
    public bool isTrainingMode;
    /// <summary>The training room was left for a real fight: the menu opens on the choice of a fight type.</summary>
    public bool openFightTypesOnReturn;

    // ---- configured addresses: settings a host may replace before the first scene starts
    public string MoreGames = "https://www.dojoduel-games.com/games";
    public string RateUS = "https://www.dojoduel-games.com/dojo-duel/rate";
    public string PrivacyPolice = "https://www.dojoduel-games.com/privacy-policy";

    /// <summary>The saved preferences the run state writes through to; the game's start-up binds its runtime's store.</summary>
    public KeyValueStore? prefs;

    /// <summary>The records of the matches played (records.json beside the progress).</summary>
    public Records? records;
    /// <summary>What keeps every match's input for its replay (and the whole run's, asked to).</summary>
    public ReplayRecorder? replayRecorder;

    // ---- the long-lived services and what they run on
    /// <summary>The one sound manager of this run (the first one made; a later copy removes itself).</summary>
    public SoundManager? soundManager;
    /// <summary>The one ad manager of this run (the first one made; a later copy removes itself).</summary>
    public AdsManager? adsManager;
    /// <summary>The ad configuration of this run (<c>--ads</c>); none means the built-in one.</summary>
    public AdConfig? adConfig;
    /// <summary>The simulated ad networks attached to this run, once the ad manager has started them.</summary>
    public AdNetworkHost? adNetworks => runtime != null ? AdNetworkHost.For(runtime) : null;
    /// <summary>The player's settings for this run; the game's start-up reads them.</summary>
    public GameSettings? settings;

    /// <summary>Reads a fighter level from the store (never cached), held within 0 to 1 like every level.</summary>
    public float GetLevel(GameContants.PlayPrefNames pStem, int pSlot) =>
        prefs?.GetFloat(GameContants.Key(pStem, pSlot), GameContants.DefaultLevel(pStem), 0f, 1f) ?? GameContants.DefaultLevel(pStem);

    /// <summary>Writes a fighter level. Not flushed: the coin change that follows in the same step flushes it.</summary>
    public void SetLevel(GameContants.PlayPrefNames pStem, int pSlot, float pLevel) =>
        prefs?.SetFloat(GameContants.Key(pStem, pSlot), Math.Clamp(pLevel, 0f, 1f));

    /// <summary>
    /// Adds coins (negative to spend), writes the total to the saved preferences, flushes them at once and returns
    /// the new total. The sum saturates instead of wrapping, so a huge prize can never turn into a debt.
    /// </summary>
    public int UpdateCoins(int pCoins)
    {
        currentCoinsInHand = (int)Math.Clamp((long)currentCoinsInHand + pCoins, int.MinValue, int.MaxValue);
        if (prefs != null)
        {
            prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND), currentCoinsInHand);
            prefs.Save();
        }
        return currentCoinsInHand;
    }

    /// <summary>Adds spins (never below 0), writes the total through, flushes and returns it.</summary>
    public int AddedSpins(int pVal)
    {
        long sum = (long)spinInHand + pVal;
        spinInHand = (int)Math.Clamp(sum, 0, int.MaxValue);
        if (prefs != null)
        {
            prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.SPIN_IN_HAND), spinInHand);
            prefs.Save();
        }
        return spinInHand;
    }

    /// <summary>Puts the run state back to its start values and binds it to a store (tests and tools that have no game).</summary>
    public void ResetRunState(KeyValueStore? pPrefs)
    {
        prefs = pPrefs;
        currentCoinsInHand = 0;
        gamePlayCounter = 0;
        currentTeam = 0;
        spinInHand = 0;
        selectedPlayerIDs = new[] { -1, -1, -1 };
        isGPCameraFixed = false;
        isPrefInitialized = false;
        currentScene = GameContants.SceneNames.MainMenu;
        currentFightType = GameContants.FightType.ONE_TO_ONE;
        isDungeonMode = false;
        isTrainingMode = false;
        openFightTypesOnReturn = false;
    }
}
