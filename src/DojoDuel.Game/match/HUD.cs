using System.Collections;
using System.Globalization;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The match's interface, on the object tagged "PlayerUI": the health bars and portraits of the two sides, the
/// countdown, the rules that end a match, friend help and the camera and lock-on toggles; and the dialogs (objective,
/// pause, failed, complete, rate us), each brought up through one sequence that freezes the game for three real
/// seconds behind a dimming panel and may ask for an interstitial; and the ways out of the match.
/// </summary>
public sealed class HUD : Component, IHudReward
{
    public enum Dialogs
    {
        Objective = 0,
        Paused = 1,
        Failed = 2,
        Complete = 3,
        RateUs = 4,
    }

    /// <summary>How a match ended; the first end stands.</summary>
    public enum MatchResult { None, Complete, Failed, TimeUp }

    public const string YouLost = "You Lost!";
    /// <summary>The left bar's name while it shows the player's own fighter.</summary>
    public const string YourBarName = "YOU";
    public const string TimesUp = "Time's Up!";
    public const int MatchSeconds = 300;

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
    public int TimeInHand = MatchSeconds;
    public readonly WaitSeconds timeDelay = new(1f);
    public Text? timmerTxt;
    public int opponentDiedCounter;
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

    /// <summary>Where this match's rewards, counters and first result are kept.</summary>
    public MatchResult result { get; private set; }
    /// <summary>The level reward of this match has been paid (it is paid once, however many completions reach it).</summary>
    public bool isRewardPaid { get; private set; }
    /// <summary>Opponents that died in this match (for the log; the rules count with <see cref="opponentDiedCounter"/>).</summary>
    public int opponentsDown
    {
        get => dungeonTally?.down ?? duelDown;
        private set => duelDown = value;
    }
    int duelDown;

    /// <summary>Opponents of this fight type, or of the dungeon.</summary>
    public int opponentsInMatch => dungeonTally?.of ?? GameContants.currentFightType switch
    {
        GameContants.FightType.ONE_TO_ONE => 1,
        GameContants.FightType.ONE_TO_MANY => 2,
        GameContants.FightType.MANAY_TO_MANY => 3,
        _ => 0,
    };

    (int down, int of)? dungeonTally;

    /// <summary>
    /// The dungeon's own count for the match's log line: its rivals do not report their falls here (so the duel's rule
    /// cannot end it early), so it says how many of them are down.
    /// </summary>
    public void SetDungeonTally(int pDown, int pOf) => dungeonTally = (Math.Clamp(pDown, 0, Math.Max(0, pOf)), Math.Max(0, pOf));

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
        GameContants.isPrefInitialized = true;
        pauseInput = runtime.Input.Share(pauseInput);
        cameraToggleInput = runtime.Input.Share(cameraToggleInput);
    }

    protected override void Start()
    {
        runtime.Time.timeScale = 1f;
        TimeInHand = MatchSeconds;
        // The match's log lines (a fall, the end) count from here, not from the start of the process.
        runtime.Time.MarkRoundStart();
        SoundManager.Instance?.PlayMusic(1);
        if (isTraining)
        {
            if (timmerTxt != null) timmerTxt.text = TrainingTitle;
            mFriendHelpBtn?.SetActive(false);
            if (AdsManager.Instance is { isPrimaryBannerAdsLoaded: true } banner) banner.HidePrimaryBannerAds();
            return;
        }
        ShowTimmer();
        var ads = AdsManager.Instance;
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
        else if (levelPausedDialog != null && levelPausedDialog.activeSelf && AdNetworks.AdNetworkHost.Current?.fullScreenUp != true
            && (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.PadEast) || input.RawButtonDown(pauseInput))) gameResumed();
    }

    bool AnyDialogUp() =>
        dialogPanel != null && dialogPanel.activeSelf;

    static void Show(GameObject? pObject, bool pValue) => pObject?.SetActive(pValue);

    static void Click() => SoundManager.Instance?.PlaySound(0);

    // ------------------------------------------------------------------ dialog requests

    public void showLevelObjectiveDialogWithDelay(float delay) => StartCoroutine(showDialogWithDelay(delay, Dialogs.Objective));

    public void showLevelPausedDialogWithDelay(float delay)
    {
        SoundManager.Instance?.PlaySound(0);
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Paused));
    }

    public void showLevelFailedDialogWithDelay(float delay)
    {
        // A second end after the first (the countdown running out behind the complete dialog, both sides falling
        // together) changes nothing: the first result stands and its dialog stays.
        if (result == MatchResult.Complete) return;
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Failed));
    }

    public void showLevelCompleteDialogWithDelay(float delay)
    {
        if (result is MatchResult.Failed or MatchResult.TimeUp) return;
        StartCoroutine(showDialogWithDelay(delay, Dialogs.Complete));
    }

    public void showLevelRateUsDialogWithDelay(float delay) => StartCoroutine(showDialogWithDelay(delay, Dialogs.RateUs));

    public IEnumerator showDungeonLevelObjectiveWithDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        showLevelObjectiveDialogWithDelay(0f);
    }

    /// <summary>Notes the first end of the match and writes its one line.</summary>
    void Decide(MatchResult pResult)
    {
        if (result != MatchResult.None) return;
        result = pResult;
        string what = pResult switch { MatchResult.Complete => "Complete", MatchResult.TimeUp => "TimeUp", _ => "Failed" };
        double took = runtime.Time.roundTime;
        runtime.Log.Log($"Match over: {what} after {took.ToString("0.0", CultureInfo.InvariantCulture)} s, opponents down {opponentsDown} of {opponentsInMatch}");
        var t = mPlayer != null && !mPlayer.gameObject.isDestroyed && mPlayer.gameObject.GetComponent<Character>() is { } me ? me.tally : default;
        runtime.Log.Log($"Match stats: hits landed {t.hitsLanded}, hits taken {t.hitsTaken}, blocked {t.blocked}, strikes missed {t.strikesMissed}");
        Decided?.Invoke(this, pResult, took, t);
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
        if (ID is Dialogs.Paused or Dialogs.Failed or Dialogs.Complete && r % 2 == 0 && !isTraining && AdsManager.Instance is { } ads)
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
        SoundManager.Instance?.PlayMusic(1);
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
        if (result == MatchResult.Complete) return;
        Decide(levelFailTitleTxt != null && levelFailTitleTxt.text == TimesUp ? MatchResult.TimeUp : MatchResult.Failed);
        SoundManager.Instance?.PlaySound(1);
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
        if (result is MatchResult.Failed or MatchResult.TimeUp) return;
        Decide(MatchResult.Complete);
        SoundManager.Instance?.PlaySound(2);
        if (!isAssetsDestroyed) DestroyExtraAssets();
        Show(levelPausedDialog, false);
        Show(levelFailedDialog, false);
        Show(levelObjectiveDialog, false);
        Show(rateUSDialog, false);
        Show(levelCompleteDialog, true);
        // The reward, the count and the skill step come once a match, however many completions reach this.
        if (!isRewardPaid)
        {
            isRewardPaid = true;
            GameContants.gamePlayCounter += 1;
            float skill = GameContants.GetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, GameContants.currentTeam);
            GameContants.SetLevel(GameContants.PlayPrefNames.PLAYER_SKIL, GameContants.currentTeam, MathF.Min(1f, skill + 0.05f));
            GameContants.UpdateCoins(GameContants.Level_Complete_Reward);
            if (GameContants.gamePlayCounter % 2 == 0 && runtime.Store.GetInt(GameContants.RateUsKey, 0) == 0) showLevelRateUsDialog();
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
        runtime.OpenURL(GameContants.RateUS);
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
        GameContants.currentScene = GameContants.SceneNames.MainMenu;
        runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    public void showNextLevel()
    {
        runtime.Time.timeScale = 1f;
        Click();
        GameContants.currentScene = GameContants.SceneNames.MainMenu;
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
                // A friend that registered and has gone since is something the sweep cannot take out.
                if (c.isDestroyed) throw new InvalidOperationException($"the companion \"{c.name}\" is already gone");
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
        opponentDiedCounter = 0;
    }

    static Texture? Portrait(Texture?[] pImages, int pId) => pId >= 0 && pId < pImages.Length ? pImages[pId] : null;

    GameObject? barOwner;

    /// <summary>
    /// The left bar follows whichever fighter of the player's side was hurt last: its name says whose it is ("YOU" for
    /// the player's own fighter, a friend's own name), so a friend's wounds are not read as the player's.
    /// </summary>
    public void NamePlayerBar(GameObject pFighter, bool pIsFriend)
    {
        if (pFighter == barOwner || playerBarName == null) return;
        barOwner = pFighter;
        playerBarName.text = pIsFriend ? pFighter.name.ToUpperInvariant() : YourBarName;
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
        if (result == MatchResult.None && levelFailTitleTxt != null) levelFailTitleTxt.text = YouLost;
        showLevelFailedDialogWithDelay(0f);
    }

    public void OpponentDeathTrigger()
    {
        opponentsDown++;
        switch (GameContants.currentFightType)
        {
            case GameContants.FightType.ONE_TO_ONE:
                showLevelCompleteDialogWithDelay(0.1f);
                break;
            case GameContants.FightType.ONE_TO_MANY:
                opponentDiedCounter += 1;
                if (opponentDiedCounter >= 2) showLevelCompleteDialogWithDelay(0.1f);
                break;
            case GameContants.FightType.MANAY_TO_MANY:
                opponentDiedCounter += 1;
                if (opponentDiedCounter >= 3) showLevelCompleteDialogWithDelay(0.1f);
                break;
        }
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
            TimeInHand -= 1;
            if (TimeInHand <= 0)
            {
                if (result == MatchResult.None && levelFailTitleTxt != null) levelFailTitleTxt.text = TimesUp;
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
        var ads = AdsManager.Instance;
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
        GameContants.isGPCameraFixed = !GameContants.isGPCameraFixed;
        if (MainCamera() is { } cam) cam.lockCamera = GameContants.isGPCameraFixed;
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
