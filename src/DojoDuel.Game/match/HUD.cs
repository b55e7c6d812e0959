using System.Collections;
using System.Globalization;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The match's interface, on the object tagged "PlayerUI": the health bars and portraits of the two sides, the
/// countdown, friend help and the camera and lock-on toggles; and the dialogs (objective, pause, failed, complete,
/// rate us), each brought up through one sequence that freezes the game for three real seconds behind a dimming panel
/// and may ask for an interstitial; and the ways out of the match. Who won is decided by its <see cref="rules"/>,
/// which it feeds with the falls its fighters report and the countdown's seconds.
/// </summary>
public sealed class HUD : Component
{
    public enum Dialogs
    {
        Objective = 0,
        Paused = 1,
        Failed = 2,
        Complete = 3,
        RateUs = 4,
    }

    public const string YouLost = "You Lost!";
    /// <summary>The left bar's name while it shows the player's own fighter.</summary>
    public const string YourBarName = "YOU";
    public const string TimesUp = "Time's Up!";
    public const int MatchSeconds = MatchRules.MatchSeconds;

    // ---- dialogs and level flow
    public GameObject? dialogPanel;
    public GameObject? levelObjectiveDialog;
    public Text? objectiveTxt;
    public GameObject? levelPausedDialog;
    public GameObject? levelFailedDialog;
    public Text? levelFailTitleTxt;
    public GameObject? levelCompleteDialog;
    public GameObject? rateUSDialog;
    public Text? rateUsTxt;
    public readonly WaitSeconds fixedAdDelayed = new(0.003f);
    public bool isAssetsDestroyed;
    public GameObject?[] userControls = Array.Empty<GameObject?>();
    /// <summary>The user's fighter, set by the match set-up.</summary>
    public Transform? mPlayer;

    // ---- combat display, timer and friend help
    public Slider? playerSlider;
    /// <summary>Whose health the left bar shows: "YOU", or the friend's name when a friend was hurt last.</summary>
    public Text? playerBarName;
    public Slider? opponentSlider;
    public Image? player;
    public Image? opponent;
    public Texture?[] playerImages = Array.Empty<Texture?>();
    public Texture?[] opponentImages = Array.Empty<Texture?>();
    public GameObject? mCurrentPlayer;
    public GameObject? mCurrentOpponent;
    /// <summary>Seconds left on the countdown (kept by the rules).</summary>
    public int TimeInHand
    {
        get => rules.secondsLeft;
        set => rules.secondsLeft = value;
    }
    public readonly WaitSeconds timeDelay = new(1f);
    public Text? timmerTxt;
    /// <summary>Opponents down since the last one registered (kept by the rules).</summary>
    public int opponentDiedCounter
    {
        get => rules.opponentDiedCounter;
        set => rules.opponentDiedCounter = value;
    }
    public GameObject? mFriendHelpBtn;
    public int friendHelpCounter;
    public bool isLookAtTarget;

    // ---- keys of the top row (the on-screen buttons work as well); the back key pauses too
    public InputBinding pauseInput = new("Pause", "P", false, "Start", false, "");
    public InputBinding cameraToggleInput = new("CameraToggle", "C", false, "Back", false, "");
    /// <summary>The settings opened from the pause dialog: while they are up the back key is theirs.</summary>
    public SettingsMenu? mSettings;
    /// <summary>
    /// The training room: no countdown, no friend help and no ads; nobody falls there (health fills again), so no
    /// result ever comes, and the room's own keys take the place of the pause.
    /// </summary>
    public bool isTraining;
    /// <summary>What the clock shows in the training room.</summary>
    public const string TrainingTitle = "DOJO";

    /// <summary>This match's rules: its result, the first end standing, and its <see cref="MatchRules.Ended"/> event.</summary>
    public readonly MatchRules rules = new();
    /// <summary>The result the rules decided (none while the match is fought).</summary>
    public MatchResult result => rules.result;
    /// <summary>Opponents that fell in this match, for the log.</summary>
    public int opponentsDown => rules.opponentsDown;
    /// <summary>Opponents of this fight type, or of the dungeon.</summary>
    public int opponentsInMatch => rules.opponentsInMatch;
    // The end is written to the log once, as its dialog first shows.
    bool isEndReported;

    /// <summary>The dungeon's own count for the match's log line (see <see cref="MatchRules.SetDungeonTally"/>).</summary>
    public void SetDungeonTally(int pDown, int pOf) => rules.SetDungeonTally(pDown, pOf);

    /// <summary>Friends who registered with the HUD: the companion sweep includes them.</summary>
    readonly List<GameObject> companions = new(4);
    readonly List<CompanionAI> sweep = new(4);
    static readonly string[] seconds = MakeSeconds();

    static string[] MakeSeconds()
    {
        // The countdown's texts, made once, so counting allocates nothing.
        var s = new string[MatchSeconds + 1];
        for (int i = 0; i < s.Length; i++) s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    protected override void Awake()
    {
        runtime.session.isPrefInitialized = true;
        rules.fightType = runtime.session.currentFightType;
        pauseInput = runtime.Input.Share(pauseInput);
        cameraToggleInput = runtime.Input.Share(cameraToggleInput);
    }

    protected override void Start()
    {
        runtime.Time.timeScale = 1f;
        TimeInHand = MatchSeconds;
        // The match's log lines (a fall, the end) count from here, not from the start of the process.
        runtime.Time.MarkRoundStart();
        runtime.session.soundManager?.PlayMusic(MusicIds.GamePlay);
        if (isTraining)
        {
            if (timmerTxt != null) timmerTxt.text = TrainingTitle;
            mFriendHelpBtn?.SetActive(false);
            if (runtime.session.adsManager is { isPrimaryBannerAdsLoaded: true } banner) banner.HidePrimaryBannerAds();
            return;
        }
        ShowTimmer();
        var ads = runtime.session.adsManager;
        mFriendHelpBtn?.SetActive(ads != null && ads.CheckRewardedVideoAvailable());
        ads?.showBannerAdIfHideAutomatically();
    }

    protected override void Update()
    {
        var input = runtime.Input;
        if (isTraining || mSettings != null && mSettings.isOpen) return;
        bool playing = result == MatchResult.None && !AnyDialogUp();
        if (playing && input.GetButtonDown(cameraToggleInput)) ToggleCameraState();
        // The back key pauses; on the pause dialog it resumes (a full-screen ad keeps it for itself).
        if ((input.BackKeyDown || input.GetButtonDown(pauseInput)) && playing) showLevelPausedDialogWithDelay(0f);
        else if (levelPausedDialog != null && levelPausedDialog.activeSelf && runtime.session.adNetworks?.fullScreenUp != true
            && (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.PadEast) || input.RawButtonDown(pauseInput))) gameResumed();
    }

    bool AnyDialogUp() =>
        dialogPanel != null && dialogPanel.activeSelf;

    static void Show(GameObject? pObject, bool pValue) => pObject?.SetActive(pValue);

    void Click() => runtime.session.soundManager?.PlaySound(SoundIds.Button);

    // ------------------------------------------------------------------ dialog requests

    public void showLevelObjectiveDialogWithDelay(float delay) => StartCoroutine(showDialogWithDelay(delay, Dialogs.Objective));

    public void showLevelPausedDialogWithDelay(float delay)
    {
        runtime.session.soundManager?.PlaySound(SoundIds.Button);
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Paused));
    }

    public void showLevelFailedDialogWithDelay(float delay)
    {
        // A second end after the first (the countdown running out behind the complete dialog, both sides falling
        // together) changes nothing: the first result stands and its dialog stays.
        rules.Decide(MatchResult.Failed);
        if (result == MatchResult.Complete) return;
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Failed));
    }

    /// <summary>Also how the dungeon, which decides when it is cleared, completes the match.</summary>
    public void showLevelCompleteDialogWithDelay(float delay)
    {
        rules.Decide(MatchResult.Complete);
        if (result != MatchResult.Complete) return;
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Complete));
    }

    public void showLevelRateUsDialogWithDelay(float delay) => StartCoroutine(showDialogWithDelay(delay, Dialogs.RateUs));

    public IEnumerator showDungeonLevelObjectiveWithDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        showLevelObjectiveDialogWithDelay(0f);
    }

    /// <summary>Writes the end of the match (the result that stands, and the user's fight) the first time its dialog shows.</summary>
    void ReportEnd()
    {
        if (isEndReported) return;
        isEndReported = true;
        string what = result switch { MatchResult.Complete => "Complete", MatchResult.TimeUp => "TimeUp", _ => "Failed" };
        double took = runtime.Time.roundTime;
        runtime.Log.Log($"Match over: {what} after {took.ToString("0.0", CultureInfo.InvariantCulture)} s, opponents down {opponentsDown} of {opponentsInMatch}");
        var t = mPlayer != null && !mPlayer.gameObject.isDestroyed && mPlayer.gameObject.GetComponent<Character>() is { } me ? me.tally : default;
        runtime.Log.Log($"Match stats: hits landed {t.hitsLanded}, hits taken {t.hitsTaken}, blocked {t.blocked}, strikes missed {t.strikesMissed}");
        Decided?.Invoke(this, result, took, t);
    }

    /// <summary>The match's result, once, as it is decided: its game seconds and the player's fighter's tally.</summary>
    public event Action<HUD, MatchResult, double, FightTally>? Decided;

    /// <summary>
    /// The one way every dialog comes up: the game runs again, the controls go, perhaps an interstitial, the dimming
    /// panel, then the game stands all but still for three real seconds before the dialog shows.
    /// </summary>
    public IEnumerator showDialogWithDelay(float delay, Dialogs ID)
    {
        _ = delay; // every dialog waits the same fixed time
        runtime.Time.timeScale = 1f;
        HideAndShowUserControls(false);
        int r = runtime.Random.Range(0, 100000);
        runtime.Log.Log(r.ToString(CultureInfo.InvariantCulture) + "-:::::::::");
        if (ID is Dialogs.Paused or Dialogs.Failed or Dialogs.Complete && r % 2 == 0 && !isTraining && runtime.session.adsManager is { } ads)
        {
            if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds();
            ads.showInterstitialAdsInCounter();
        }
        Show(dialogPanel, true);
        runtime.Time.timeScale = 0.001f;
        yield return fixedAdDelayed;
        runtime.Time.timeScale = 1f;
        switch (ID)
        {
            case Dialogs.Objective: showLevelObjectiveDialog(); break;
            case Dialogs.Paused:
                showLevelPausedDialog();
                runtime.Time.timeScale = 0.001f;
                break;
            case Dialogs.Failed: showLevelFailedDialog(); break;
            case Dialogs.Complete: showLevelCompleteDialog(); break;
            case Dialogs.RateUs: showLevelRateUsDialog(); break;
        }
    }

    // ------------------------------------------------------------------ immediate show steps

    public void showLevelObjectiveDialog()
    {
        runtime.session.soundManager?.PlayMusic(MusicIds.GamePlay);
        Show(levelFailedDialog, false);
        Show(levelCompleteDialog, false);
        Show(levelPausedDialog, false);
        Show(rateUSDialog, false);
        HideAndShowUserControls(false);
        Show(levelObjectiveDialog, true);
    }

    public void HideObjectiveDialog()
    {
        runtime.Time.timeScale = 1f;
        Click();
        HideAndShowUserControls(true);
        Show(levelFailedDialog, false);
        Show(levelCompleteDialog, false);
        Show(levelPausedDialog, false);
        Show(rateUSDialog, false);
        Show(levelObjectiveDialog, false);
        Show(dialogPanel, false);
    }

    public void showLevelPausedDialog()
    {
        Show(levelFailedDialog, false);
        Show(levelCompleteDialog, false);
        Show(levelObjectiveDialog, false);
        Show(rateUSDialog, false);
        Show(levelPausedDialog, true);
        if (LockOnMarker() is { } marker && marker.GetComponent<Image>() is { } img) img.enabled = false;
    }

    public void gameResumed()
    {
        runtime.Time.timeScale = 1f;
        Click();
        HideAndShowUserControls(true);
        Show(levelPausedDialog, false);
        Show(levelFailedDialog, false);
        Show(levelObjectiveDialog, false);
        Show(rateUSDialog, false);
        Show(levelCompleteDialog, false);
        Show(dialogPanel, false);
        if (LockOnMarker() is { } marker && marker.GetComponent<Image>() is { } img) img.enabled = true;
    }

    public void showLevelFailedDialog()
    {
        // Both sides fell within the same few seconds: the end that came first is the one the user sees.
        rules.Decide(MatchResult.Failed);
        if (result == MatchResult.Complete) return;
        ReportEnd();
        runtime.session.soundManager?.PlaySound(SoundIds.LevelFail);
        if (!isAssetsDestroyed) DestroyExtraAssets();
        Show(levelPausedDialog, false);
        Show(levelCompleteDialog, false);
        Show(levelObjectiveDialog, false);
        Show(rateUSDialog, false);
        Show(levelFailedDialog, true);
        if (LockOnMarker() is { } marker) marker.SetActive(false);
    }

    public void showLevelCompleteDialog()
    {
        rules.Decide(MatchResult.Complete);
        if (result != MatchResult.Complete) return;
        ReportEnd();
        runtime.session.soundManager?.PlaySound(SoundIds.LevelComplete);
        if (!isAssetsDestroyed) DestroyExtraAssets();
        Show(levelPausedDialog, false);
        Show(levelFailedDialog, false);
        Show(levelObjectiveDialog, false);
        Show(rateUSDialog, false);
        Show(levelCompleteDialog, true);
        // The reward, the count and the skill step come once a match, however many completions reach this.
        if (rules.ClaimReward())
        {
            runtime.session.gamePlayCounter += 1;
            float skill = runtime.session.GetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, runtime.session.currentTeam);
            runtime.session.SetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, runtime.session.currentTeam, MathF.Min(1f, skill + 0.05f));
            runtime.session.UpdateCoins(GameContants.Level_Complete_Reward);
            if (runtime.session.gamePlayCounter % 2 == 0 && runtime.Store.GetInt(GameContants.RateUsKey, 0) == 0) showLevelRateUsDialog();
        }
        if (LockOnMarker() is { } marker) marker.SetActive(false);
    }

    public void showLevelRateUsDialog()
    {
        if (rateUsTxt != null) rateUsTxt.text = GameContants.rateUsText;
        Show(rateUSDialog, true);
    }

    public void RateUs(GameObject? currentDialog)
    {
        Click();
        CloseCurrentDialog(currentDialog);
        runtime.Store.SetInt(GameContants.RateUsKey, 1);
        runtime.Store.Save();
        runtime.OpenURL(runtime.session.RateUS);
    }

    public void CloseCurrentDialog(GameObject? currentDialog)
    {
        Click();
        Show(currentDialog, false);
    }

    public void gameRestart()
    {
        runtime.Time.timeScale = 1f;
        Click();
        if (!isAssetsDestroyed) DestroyExtraAssets();
        runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void showHomeScreen()
    {
        runtime.Time.timeScale = 1f;
        Click();
        if (!isAssetsDestroyed) DestroyExtraAssets();
        runtime.session.currentScene = GameContants.SceneNames.MainMenu;
        runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void showNextLevel()
    {
        runtime.Time.timeScale = 1f;
        Click();
        runtime.session.currentScene = GameContants.SceneNames.MainMenu;
        runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void HideAndShowUserControls(bool isState)
    {
        for (int i = 0; i < userControls.Length; i++) userControls[i]?.SetActive(isState);
    }

    GameObject? LockOnMarker()
    {
        var lockOn = mPlayer != null && !mPlayer.gameObject.isDestroyed ? mPlayer.gameObject.GetComponent<LockOn>() : null;
        return lockOn?.marker is { isDestroyed: false } m ? m : null;
    }

    /// <summary>
    /// Takes the user's fighter and every AI companion out of the scene (the opponents stay). A failure in the
    /// companion sweep is logged and ends the sweep; the caller goes on.
    /// </summary>
    public void DestroyExtraAssets()
    {
        isAssetsDestroyed = true;
        if (mPlayer != null && !mPlayer.gameObject.isDestroyed)
        {
            // The marker belongs to the interface, not to the fighter: it goes with the lock.
            mPlayer.gameObject.GetComponent<LockOn>()?.Unlock();
            runtime.Lifecycle.DestroyImmediate(mPlayer.gameObject);
        }
        try
        {
            sweep.Clear();
            var scene = runtime.Scenes.activeScene;
            if (scene != null)
                for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(sweep);
            for (int i = 0; i < companions.Count; i++)
            {
                var c = companions[i];
                if (c.isDestroyed)
                {
                    // A friend that registered and has gone since cannot be taken out: the sweep ends there.
                    runtime.Log.Log($"EXXXXXX:the companion \"{c.name}\" is already gone");
                    return;
                }
                if (c.GetComponent<CompanionAI>() is { } ai && !sweep.Contains(ai)) sweep.Add(ai);
            }
            for (int i = 0; i < sweep.Count; i++)
            {
                var go = sweep[i].gameObject;
                if (go.isDestroyed) continue;
                runtime.Log.Log("Name::::" + go.name);
                runtime.Lifecycle.DestroyImmediate(go);
            }
        }
        catch (Exception e)
        {
            runtime.Log.Log("EXXXXXX:" + e.Message);
        }
        finally
        {
            sweep.Clear();
            companions.Clear();
        }
    }

    // ------------------------------------------------------------------ combat display

    public void SetCurrentPlayer(GameObject pPlayer, int pPlayerID, Texture?[] pPlayerImages)
    {
        mCurrentPlayer = pPlayer;
        playerImages = pPlayerImages;
        if (player != null) player.sprite = Portrait(pPlayerImages, pPlayerID);
        if (pPlayer.GetComponent<CompanionAI>() != null && !companions.Contains(pPlayer)) companions.Add(pPlayer);
    }

    public void SetCurrentOpponent(GameObject pOpponent, int pOpponentID, Texture?[] pOpponentImages)
    {
        mCurrentOpponent = pOpponent;
        opponentImages = pOpponentImages;
        if (opponent != null) opponent.sprite = Portrait(pOpponentImages, pOpponentID);
        rules.OpponentRegistered();
    }

    static Texture? Portrait(Texture?[] pImages, int pId) => pId >= 0 && pId < pImages.Length ? pImages[pId] : null;

    GameObject? barOwner;

    /// <summary>
    /// The left bar follows whichever fighter of the player's side was hurt last: its name says whose it is ("YOU" for
    /// the player's own fighter, a friend's own name), so a friend's wounds are not read as the player's.
    /// </summary>
    /// <param name="pFriendName">the friend's name as the bar shows it, worked out once by the caller (a blow passes here)</param>
    public void NamePlayerBar(GameObject pFighter, bool pIsFriend, string? pFriendName = null)
    {
        if (pFighter == barOwner || playerBarName == null) return;
        barOwner = pFighter;
        playerBarName.text = pIsFriend ? pFriendName ?? pFighter.name.ToUpperInvariant() : YourBarName;
    }

    public void changePlayerHealth(float pMax, float pCurrentVal, int pPlayerID)
    {
        if (playerSlider != null)
        {
            playerSlider.maxValue = pMax;
            playerSlider.value = pCurrentVal;
        }
        if (player != null) player.sprite = Portrait(playerImages, pPlayerID);
    }

    public void changeOpponentHealth(float pMax, float pCurrentVal, int pOpponentID)
    {
        if (opponentSlider != null)
        {
            opponentSlider.maxValue = pMax;
            opponentSlider.value = pCurrentVal;
        }
        if (opponent != null) opponent.sprite = Portrait(opponentImages, pOpponentID);
    }

    public void PlayerDeathTrigger(bool isFriend)
    {
        if (isFriend) return;
        if (rules.FighterDown(false) && levelFailTitleTxt != null) levelFailTitleTxt.text = YouLost;
        showLevelFailedDialogWithDelay(0f);
    }

    public void OpponentDeathTrigger()
    {
        if (rules.OpponentDown()) showLevelCompleteDialogWithDelay(0.1f);
    }

    // ------------------------------------------------------------------ countdown

    public void ShowTimmer() => StartCoroutine(showTimeState());

    /// <summary>
    /// One step a second of game time: the seconds left go down by one and show as plain decimal text; at 0 the
    /// match is over ("Time's Up!") and the countdown ends. It runs on behind any dialog, slowed with the game.
    /// </summary>
    public IEnumerator showTimeState()
    {
        while (true)
        {
            yield return timeDelay;
            if (rules.SecondPassed())
            {
                if (result == MatchResult.TimeUp && levelFailTitleTxt != null) levelFailTitleTxt.text = TimesUp;
                showLevelFailedDialogWithDelay(1f);
                yield break;
            }
            if (timmerTxt != null) timmerTxt.text = TimeInHand < seconds.Length ? seconds[TimeInHand] : TimeInHand.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ------------------------------------------------------------------ friend help, camera, lock-on

    public void WatchVideoToGetFriendHelp()
    {
        Click();
        var ads = runtime.session.adsManager;
        if (ads == null) return;
        if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds();
        if (ads.CheckRewardedVideoAvailable()) ads.ShowRewardedAdToUser(this, "getFriendHelp");
        else ads.requestToFallbackVideoAdsAsRewarded(this, "getFriendHelp");
    }

    public void AddExtraFriendHelp()
    {
        friendHelpCounter += 1;
        if (friendHelpCounter < 3) return;
        Show(mFriendHelpBtn, false);
        GetComponent<LevelLoader>()?.CreateNewFriend();
    }

    public void ToggleCameraState()
    {
        Click();
        runtime.session.isGPCameraFixed = !runtime.session.isGPCameraFixed;
        if (MainCamera() is { } cam) cam.lockCamera = runtime.session.isGPCameraFixed;
    }

    ThirdPersonCamera? MainCamera()
    {
        var cams = runtime.Registry.cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].gameObject.GetComponent<ThirdPersonCamera>() is { } tpc) return tpc;
        return null;
    }

    public void LookAtTargetActivated()
    {
        Click();
        isLookAtTarget = !isLookAtTarget;
        if (mPlayer != null && !mPlayer.gameObject.isDestroyed && mPlayer.gameObject.GetComponent<LockOn>() is { } lockOn)
            lockOn.strafeWhileLockOn = isLookAtTarget;
    }
}
