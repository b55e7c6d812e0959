using System.Collections;
using System.Globalization;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The main menu: the main panel and its links, the three-step match selection (team, fight type, fighters)
/// with its showcase groups and animator flags, the back key, the notification bar and the coin labels; and
/// the overlays opened from the main panel: fighter profile and weapon upgrades, free coins, the fortune wheel.
/// </summary>
public sealed class MainMenus : Component
{
    public const string isFightTypeSelA = "isFightTypeSelA";
    public const string isFightTypeSelB = "isFightTypeSelB";
    public const string isPlayerSelectionA = "isPlayerSelectionA";
    public const string isPlayerSelectionB = "isPlayerSelectionB";
    public const string isBackToTeamSel = "isBackToTeamSel";
    public const string isBackToFightSel = "isBackToFightSel";
    public const string getFreeCoins = "getFreeCoins";
    public const string NotEnoughCoinsMessage = "Opps! You've not sufficient coins in your hand!";
    public const string NoVideoYetMessage = "No video is ready yet \u2014 try again in a moment";
    public const string NoVideosMessage = "No videos to watch: the ads are switched off";
    public const float LevelStep = 0.1f;
    public const int FreeCoins = 500;

    /// <summary>The saved level behind each factor row, in row order.</summary>
    public static readonly GameContants.PlayPrefNames[] profileFactors =
    {
        GameContants.PlayPrefNames.PLAYER_HEALTH, GameContants.PlayPrefNames.PLAYER_ATTACK,
        GameContants.PlayPrefNames.PLAYER_DEFENCE, GameContants.PlayPrefNames.PLAYER_SKIL,
    };
    public static readonly GameContants.PlayPrefNames[] weaponFactors =
    {
        GameContants.PlayPrefNames.PLAYER_WEAPON_ATTACK, GameContants.PlayPrefNames.PLAYER_WEAPON_STAMINA,
    };

    public GameObject? weapons;
    public GameObject? players;
    public GameObject?[] teamA = new GameObject?[3];
    public GameObject?[] teamB = new GameObject?[3];
    public GameObject?[] playerProfileFactor = new GameObject?[4];
    public GameObject?[] weaponPowersFactor = new GameObject?[2];
    public GameObject? mainMenu;
    public GameObject? teamSelectionMenu;
    public GameObject? fightTypeSelectionMenu;
    public GameObject? playerSelectionMenu;
    public GameObject? rateUsBtn;
    public GameObject? playerProfileMenu;
    public GameObject? weaponMenu;
    public GameObject? spinMenu;
    public GameObject? notificationBar;
    public Button?[] playerSelectionBtn = Array.Empty<Button?>();
    public Text?[] coinsInHandTxt = Array.Empty<Text?>();
    public Animator? mAnimator;
    public int currentPlayer;
    public int currentPlayerWeapon;
    public bool isMenuInTransaction;
    public int currentPlayerIndex;
    public readonly WaitSeconds menuShowDelay1st = new(0.65f);
    public readonly WaitSeconds menuShowDelay2nd = new(0.65f);
    public readonly WaitSeconds fixedDelay = new(4.51f);

    // The model shown a second after an overlay opens; stopped when the slot changes or the overlay closes first,
    // so a late showing never puts a second model beside the one the player switched to.
    Coroutine? showcaseDelay;

    protected override void Start()
    {
        runtime.Time.timeScale = 1f;
        if (!runtime.session.isPrefInitialized)
        {
            var store = runtime.Store;
            // Every spender checks the price first and rewards stop at the top of the range, so coins below 0 were not
            // written by us (a hand-edited file): they read as 0, as spins do.
            runtime.session.currentCoinsInHand = store.GetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND), GameContants.Default_Coins_In_Hand, 0, int.MaxValue);
            // Spins never go below 0, so a saved count below 0 was not written by us; it reads as 0.
            runtime.session.spinInHand = store.GetInt(GameContants.Key(GameContants.PlayPrefNames.SPIN_IN_HAND), GameContants.Default_Spin_In_Hand, 0, int.MaxValue);
        }
        else if (runtime.session.adsManager is { } ads)
        {
            // Back from a match: an interstitial by the rotation, then the banner again. The training room shows no
            // ad, on the way out either.
            if (!runtime.session.isTrainingMode)
            {
                if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds();
                ads.showInterstitialAdsInCounter();
            }
            ads.showBannerAdIfHideAutomatically();
        }
        runtime.session.isTrainingMode = false;
        mainMenu?.SetActive(true);
        ResetAnimationStates();
        rateUsBtn?.SetActive(runtime.Store.GetInt(GameContants.RateUsKey, 0) == 0);
        UpdateCoinsStatus();
    }

    protected override void Update()
    {
        if (runtime.Input.BackKeyDown)
        {
            if (!isMenuInTransaction) BackKeyPressed();
            return;
        }
        runtime.Render.skybox.SetFloat("_Rotation", (float)(runtime.Time.time * 2.0));
    }

    static bool IsOpen(GameObject? pPanel) => pPanel != null && pPanel.activeSelf;

    static void Show(GameObject? pObject, bool pValue) => pObject?.SetActive(pValue);

    static GameObject? Element(GameObject?[] pGroups, int pIndex) => pIndex < pGroups.Length ? pGroups[pIndex] : null;

    GameObject? CurrentTeamGroup(int pIndex) => Element(runtime.session.currentTeam == 0 ? teamA : teamB, pIndex);

    void Click()
    {
        var sm = runtime.session.soundManager;
        if (sm == null || sm.buttonSound == null) return;
        sm.StartCoroutine(sm.PlaySoundWithDelay(sm.buttonSound, 0f, 1f, sm.soundVol));
    }

    void SetFlag(string pName, bool pValue) => mAnimator?.SetBool(pName, pValue);

    public void ResetAnimationStates()
    {
        SetFlag(isFightTypeSelA, false);
        SetFlag(isFightTypeSelB, false);
        SetFlag(isPlayerSelectionA, false);
        SetFlag(isPlayerSelectionB, false);
        SetFlag(isBackToTeamSel, false);
        SetFlag(isBackToFightSel, false);
    }

    public void PlayGame()
    {
        Click();
        ResetAnimationStates();
        runtime.session.currentTeam = 0;
        Show(Element(teamA, 0), true);
        Show(teamSelectionMenu, true);
        Show(mainMenu, false);
    }

    public void SelectTeam(int pTeamID)
    {
        Click();
        isMenuInTransaction = true;
        runtime.session.currentTeam = pTeamID;
        Show(teamSelectionMenu, false);
        SetFlag(pTeamID == 0 ? isFightTypeSelA : isFightTypeSelB, true);
        SetFlag(isBackToTeamSel, false);
        StartCoroutine(showMenuWithDelay(1));
    }

    public void SelectFightingType(int pFightingTypeID)
    {
        Click();
        isMenuInTransaction = true;
        runtime.session.isDungeonMode = false;
        switch (pFightingTypeID)
        {
            case 2: runtime.session.currentFightType = GameContants.FightType.MANAY_TO_MANY; break;
            case 1: runtime.session.currentFightType = GameContants.FightType.ONE_TO_MANY; break;
            case 0: runtime.session.currentFightType = GameContants.FightType.ONE_TO_ONE; break;
        }
        Show(fightTypeSelectionMenu, false);
        var ids = runtime.session.selectedPlayerIDs;
        for (int i = 0; i < ids.Length; i++) ids[i] = -1;
        var lineUp = CurrentTeamGroup(2);
        for (int i = 0; i < playerSelectionBtn.Length; i++)
        {
            if (playerSelectionBtn[i] is { } b) b.interactable = true;
            if (lineUp != null && i < lineUp.transform.childCount) lineUp.transform.GetChild(i).gameObject.SetActive(true);
        }
        currentPlayerIndex = 0;
        SetFlag(runtime.session.currentTeam == 0 ? isPlayerSelectionA : isPlayerSelectionB, true);
        SetFlag(isBackToFightSel, false);
        StartCoroutine(showMenuWithDelay(2));
    }

    /// <summary>
    /// The dungeon button of the fight-type panel: the picks go on as for the duel (one fighter), and the match then
    /// opens in its dungeon layout. The three fight types are untouched by it.
    /// </summary>
    public void PlayDungeon()
    {
        SelectFightingType((int)GameContants.FightType.ONE_TO_ONE);
        runtime.session.isDungeonMode = true;
    }

    public void SelectPlayer(int pPlayerID)
    {
        var lineUp = CurrentTeamGroup(2);
        if (lineUp != null && pPlayerID >= 0 && pPlayerID < lineUp.transform.childCount)
            lineUp.transform.GetChild(pPlayerID).gameObject.SetActive(false);
        var ids = runtime.session.selectedPlayerIDs;
        // A fourth pick cannot happen through the buttons (the scene is on its way out after the third),
        // but a stray call must not write past the three entries.
        if (currentPlayerIndex >= 0 && currentPlayerIndex < ids.Length) ids[currentPlayerIndex] = pPlayerID;
        if (pPlayerID >= 0 && pPlayerID < playerSelectionBtn.Length && playerSelectionBtn[pPlayerID] is { } b) b.interactable = false;
        var type = runtime.session.currentFightType;
        bool complete = type is GameContants.FightType.ONE_TO_ONE or GameContants.FightType.ONE_TO_MANY
            || (type == GameContants.FightType.MANAY_TO_MANY && currentPlayerIndex == 2);
        if (complete)
        {
            runtime.session.currentScene = GameContants.SceneNames.GamePlay;
            runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        }
        currentPlayerIndex++;
    }

    public void RateUs()
    {
        Click();
        runtime.OpenURL(runtime.session.RateUS);
        runtime.Store.SetInt(GameContants.RateUsKey, 1);
        runtime.Store.Save();
        Show(rateUsBtn, false);
    }

    public void MoreGames()
    {
        Click();
        runtime.OpenURL(runtime.session.MoreGames);
    }

    public void PrivacyPolice()
    {
        Click();
        runtime.OpenURL(runtime.session.PrivacyPolice);
    }

    public void ExistGame() => BackKeyPressed();

    public void BackKeyPressed()
    {
        Click();
        if (IsOpen(playerProfileMenu))
        {
            StopCoroutine(showcaseDelay);
            if (players != null && currentPlayer >= 0 && currentPlayer < players.transform.childCount)
                players.transform.GetChild(currentPlayer).gameObject.SetActive(false);
            Show(players, false);
            Show(playerProfileMenu, false);
        }
        else if (IsOpen(weaponMenu))
        {
            StopCoroutine(showcaseDelay);
            if (weapons != null && currentPlayerWeapon >= 0 && currentPlayerWeapon < weapons.transform.childCount)
                weapons.transform.GetChild(currentPlayerWeapon).gameObject.SetActive(false);
            Show(weapons, false);
            Show(weaponMenu, false);
        }
        else if (IsOpen(spinMenu))
        {
            Show(spinMenu, false);
        }
        else if (IsOpen(mainMenu))
        {
            runtime.Quit();
        }
        else if (IsOpen(teamSelectionMenu))
        {
            Show(mainMenu, true);
            Show(Element(teamA, 0), false);
            Show(teamSelectionMenu, false);
        }
        else if (IsOpen(fightTypeSelectionMenu))
        {
            Show(fightTypeSelectionMenu, false);
            SetFlag(isBackToTeamSel, true);
            StartCoroutine(showMenuWithDelay(0));
        }
        else if (IsOpen(playerSelectionMenu))
        {
            Show(playerSelectionMenu, false);
            SetFlag(isBackToFightSel, true);
            StartCoroutine(showMenuWithDelay(1));
        }
    }

    public IEnumerator showMenuWithDelay(int pMenuID)
    {
        yield return menuShowDelay1st;
        switch (pMenuID)
        {
            case 0:
                Show(Element(teamA, 1), false);
                Show(Element(teamB, 1), false);
                Show(Element(teamA, 0), true);
                break;
            case 1:
                Show(Element(teamA, 2), false);
                Show(Element(teamB, 2), false);
                Show(Element(teamA, 0), false);
                Show(Element(teamB, 0), false);
                Show(CurrentTeamGroup(1), true);
                break;
            case 2:
                Show(Element(teamA, 1), false);
                Show(Element(teamB, 1), false);
                Show(Element(teamA, 0), false);
                Show(Element(teamB, 0), false);
                Show(CurrentTeamGroup(2), true);
                break;
        }
        yield return menuShowDelay2nd;
        switch (pMenuID)
        {
            case 2:
                Show(playerSelectionMenu, true);
                SetFlag(isPlayerSelectionA, false);
                SetFlag(isPlayerSelectionB, false);
                break;
            case 1:
                Show(fightTypeSelectionMenu, true);
                SetFlag(isFightTypeSelA, false);
                SetFlag(isFightTypeSelB, false);
                break;
            case 0:
                Show(teamSelectionMenu, true);
                break;
        }
        isMenuInTransaction = false;
    }

    public void UpdateCoinsStatus()
    {
        for (int i = 0; i < coinsInHandTxt.Length; i++)
        {
            var label = coinsInHandTxt[i];
            if (label == null) continue;
            label.gameObject.SetActive(false);
            label.text = runtime.session.currentCoinsInHand.ToString(CultureInfo.InvariantCulture);
            label.gameObject.SetActive(true);
        }
    }

    // ---- Fighter profile and weapon overlays ----

    public void ShowPlayerModificationMenu()
    {
        Click();
        currentPlayer = -1;
        ShowNextPlayerProfile(true);
        Show(playerProfileMenu, true);
    }

    /// <summary>Shows the next fighter slot (0 on opening, then 1, 0, 1, ...) with its levels read afresh.</summary>
    public void ShowNextPlayerProfile(bool isPlayerVisibleFirstTime)
    {
        if (!isPlayerVisibleFirstTime) Click(); // the overlay's next control; opening has clicked already
        currentPlayer = ShowNextSlot(players, currentPlayer, isPlayerVisibleFirstTime);
        for (int i = 0; i < profileFactors.Length; i++)
            UpdatePlayerModifingFactor(i, runtime.session.GetLevel(profileFactors[i], currentPlayer));
    }

    public void ModifyPlayerProfile(object pProfileID) =>
        BuyStep(pProfileID, playerProfileFactor, profileFactors, currentPlayer);

    public void UpdatePlayerModifingFactor(int pFactorID, float pPercentage) => ShowLevel(Element(playerProfileFactor, pFactorID), pPercentage);

    public void ShowWeaponMenu()
    {
        Click();
        currentPlayerWeapon = -1;
        ShowNextPlayerWeapon(true);
        Show(weaponMenu, true);
    }

    public void ShowNextPlayerWeapon(bool isFistTimePlayerVisible)
    {
        if (!isFistTimePlayerVisible) Click();
        currentPlayerWeapon = ShowNextSlot(weapons, currentPlayerWeapon, isFistTimePlayerVisible);
        for (int i = 0; i < weaponFactors.Length; i++)
            UpdatePlayerWeaponPower(i, runtime.session.GetLevel(weaponFactors[i], currentPlayerWeapon));
    }

    public void ModifyPlayerWeaponPower(object pWeaponProfileID) =>
        BuyStep(pWeaponProfileID, weaponPowersFactor, weaponFactors, currentPlayerWeapon);

    public void UpdatePlayerWeaponPower(int pFactorID, float pPercentage) => ShowLevel(Element(weaponPowersFactor, pFactorID), pPercentage);

    public IEnumerator showObjectWithDelay(float pDelayTime, object pObject)
    {
        yield return new WaitSeconds(pDelayTime);
        (pObject as GameObject)?.SetActive(true);
    }

    static GameObject? Child(GameObject? pParent, int pIndex) =>
        pParent != null && pIndex >= 0 && pIndex < pParent.transform.childCount ? pParent.transform.GetChild(pIndex).gameObject : null;

    /// <summary>Hides the shown slot's model, moves to the other slot and shows its model (a second late on opening).</summary>
    int ShowNextSlot(GameObject? pModels, int pShown, bool pFirst)
    {
        StopCoroutine(showcaseDelay);
        showcaseDelay = null;
        Child(pModels, pShown)?.SetActive(false);
        Show(pModels, true);
        int slot = (pShown + 1) % 2;
        if (slot < 0) slot += 2;
        var model = Child(pModels, slot);
        if (model != null)
        {
            if (pFirst) showcaseDelay = StartCoroutine(showObjectWithDelay(1f, model));
            else model.SetActive(true);
        }
        return slot;
    }

    /// <summary>A level as the bar shows it: fill, whole percent truncated, and the buy button only below 100%.</summary>
    static void ShowLevel(GameObject? pRow, float pLevel)
    {
        if (pRow == null) return;
        var t = pRow.transform;
        if (t.childCount > 0 && t.GetChild(0).gameObject.GetComponent<Image>() is { } bar) bar.fillAmount = pLevel;
        // A hair over the truncation, so float error in a level (0.29999998 for 0.3) never shows one percent too few.
        if (t.childCount > 1 && t.GetChild(1).gameObject.GetComponent<Text>() is { } label)
            label.text = ((int)(pLevel * 100f + 1e-4f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (t.childCount > 2 && t.GetChild(2).gameObject.GetComponent<Button>() is { } buy) buy.interactable = pLevel < 1f;
    }

    /// <summary>The row a buy button belongs to: its object's name is the factor index ("0", "1", ...).</summary>
    static int FactorIndex(object? pId, int pCount)
    {
        string? name = pId switch
        {
            GameObject go => go.name,
            Component c => c.gameObject.name,
            string text => text,
            int n => n.ToString(CultureInfo.InvariantCulture),
            _ => null,
        };
        return int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < pCount ? i : -1;
    }

    /// <summary>
    /// One level step for 250 coins: the bar's level plus 0.1, at most 1.0, saved for the shown slot, then the
    /// coins, whose flush also writes the level to disk.
    /// </summary>
    void BuyStep(object pId, GameObject?[] pRows, GameContants.PlayPrefNames[] pFactors, int pSlot)
    {
        Click();
        const int price = GameContants.Default_Player_Profile_Increased_Price;
        if (runtime.session.currentCoinsInHand < price)
        {
            ShowNotificationBar(NotEnoughCoinsMessage);
            return;
        }
        int i = FactorIndex(pId, pFactors.Length);
        var row = i >= 0 ? Element(pRows, i) : null;
        var bar = row != null && row.transform.childCount > 0 ? row.transform.GetChild(0).gameObject.GetComponent<Image>() : null;
        // Nothing to sell without a slot on show or a row to raise, and a full bar has no step left: a press that
        // slips in before the button turns off must not be charged.
        if (bar == null || pSlot is not (0 or 1) || bar.fillAmount >= 1f) return;
        // Rounded to a ten-thousandth, so float error cannot pile up step by step: the file keeps 0.7, not 0.70000005.
        float level = MathF.Min(1f, MathF.Round((Math.Clamp(bar.fillAmount, 0f, 1f) + LevelStep) * 10000f) / 10000f);
        runtime.session.SetLevel(pFactors[i], pSlot, level);
        ShowLevel(row, level);
        runtime.session.UpdateCoins(-price);
        UpdateCoinsStatus();
    }

    // ---- Free coins and the wheel ----

    /// <summary>
    /// The free-coins button: straight to a rewarded video, the request going out as always; when no video can play,
    /// the notification bar says why instead of the press doing nothing at all.
    /// </summary>
    public void WatchVideoToGetFreeCoins()
    {
        Click();
        var ads = runtime.session.adsManager;
        if (ads == null) return;
        if (ads.isDaySkipped && ads.isPrimaryBannerAdsLoaded) ads.HidePrimaryBannerAds();
        bool ready = ads.CheckRewardedVideoAvailable();
        ads.ShowRewardedAdToUser(this, getFreeCoins);
        if (!ready) ShowNotificationBar(ads.isDaySkipped ? NoVideoYetMessage : NoVideosMessage);
    }

    /// <summary>The free-coins video's reward: always 500 coins, saved at once, labels refreshed.</summary>
    public void AddedFreeCoins(int xFactor)
    {
        runtime.session.UpdateCoins(FreeCoins);
        UpdateCoinsStatus();
    }

    public void ShowSpinMenu()
    {
        Click();
        Show(spinMenu, true);
    }

    public void ShowNotificationBar(string pMessage)
    {
        if (notificationBar == null) return;
        if (notificationBar.transform.childCount > 0 && notificationBar.transform.GetChild(0).gameObject.GetComponent<Text>() is { } t)
            t.text = pMessage;
        notificationBar.SetActive(true);
        StartCoroutine(HideNotificationBar());
    }

    public IEnumerator HideNotificationBar()
    {
        yield return fixedDelay;
        notificationBar?.SetActive(false);
    }
}
