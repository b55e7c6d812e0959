/*
 * Drives both networks through callbacks: load, show and close events set the flags that later
 * calls read to decide between showing and loading. Awake registers the instance in the session
 * and starts the networks; once initialised, each preloads a rewarded video, while an interstitial
 * is requested only when its turn comes and is shown as soon as it loads. A rewarded request
 * stores the asking screen and its action, and WatchedAdReward pays that screen and clears it. The
 * app-open ad is loaded after primary initialisation, and its closing or failure to present leads
 * to the banner request.
 */
using System.Collections;
using System.Globalization;
using DojoDuel.AdNetworks;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The one way the game talks to its two ad networks: starts them, picks which one serves each interstitial by a
/// fixed rotation, keeps the banner out of the way of full-screen ads, and pays rewarded videos to the screen that
/// asked for them. The first instance lives for the whole run; a later copy removes itself at once.
/// Everything is behind one gate, <see cref="isDaySkipped"/>.
/// </summary>
/// <remarks>
/// The app-open ad hangs on the pause notification. The desktop host sends it only when the window loses or
/// regains focus (never once at start), and headless runs send none unless a test calls
/// <c>Runtime.NotifyPause</c>; so the app-open ad, and the banner that waits for it, appear only after the player
/// has come back to the window.
/// </remarks>
public sealed class AdsManager : Component, IInitializationListener, ILoadListener, IShowListener
{
    /// <summary>The single instance of the running game (its session's), none before the first is made.</summary>
    internal static AdsManager? adsInitializer
    {
        get => GameSession.Current.adsManager;
        set => GameSession.Current.adsManager = value;
    }

    public static AdsManager? Instance => adsInitializer;

    internal bool _testMode;
    internal string _androidGameId = "";
    internal string non_rewarded_fallback_ads = "Android_Interstitial";
    internal string rewarded_fallback_ads = "Android_Rewarded";
    internal string non_rewarded_fallback_video_ads = "video";
    internal string PrimaryAdUnitIdBanner = "";
    internal string PrimaryAdUnitIdInterstitial = "";
    internal string PrimaryAdUnitIdRewarded = "";
    internal string PrimaryAdUnitIDOpenApplication = "";
    internal BannerView? bannerView;
    internal InterstitialAd? primaryInterstitialAd;
    internal RewardedAd? primaryRewardedAd;
    internal AppOpenAd? primaryOpenAppAd;
    /// <summary>
    /// Go by the value, not the name: true lets ads run, while false stops start-up, interstitials,
    /// rewarded videos, the app-open ad and the automatic return of the banner.
    /// </summary>
    public bool isDaySkipped = true;
    internal bool isPrimaryAdsInitialized;
    public bool isPrimaryBannerAdsLoaded;
    internal bool isPrimaryInterstitialAdsLoaded;
    /// <summary>
    /// True while a primary interstitial requested for its own turn is loading. A failure then
    /// hands the turn to the fallback network. A request made as the substitute does not set it, so
    /// two failing networks do not keep calling each other.
    /// </summary>
    internal bool isPrimaryInterstitialAdsLoadedFirstTime;
    internal bool isPrimaryRewardedAdsLoaded;
    internal bool isOpenAppPrimaryShowingAd;
    internal bool isFallbackAdsInitialized;
    internal bool isFallbackAdsIntersitialsLoaded;
    /// <summary>
    /// The same mark for the fallback network: set by its own turn in the rotation and cleared by
    /// the load result, success or failure.
    /// </summary>
    internal bool isFallbackAdsIntersitialsLoadedFirstTime;
    internal bool isFallbackAdsRewardedLoaded;
    internal bool isFallbackAdsIntersitialsVideoLoaded;
    /// <summary>
    /// The screen waiting for a reward, kept together with rewardedActionName. Both are replaced by
    /// each rewarded request and cleared on payment, so one request pays at most once.
    /// </summary>
    internal Component? myRefClass;
    /// <summary>
    /// Place in the rotation, 0 to 2: 0 is the fallback network, 1 and 2 the primary. Six calls
    /// from the start go fallback, primary, primary, fallback, primary, primary.
    /// </summary>
    internal int currentAdCounter;
    internal int openAppAdsCounter;
    internal int rewardedAdsSkippedCounter;
    internal string? rewardedActionName;
    internal AdRequest? rewardedAdRequest;
    /// <summary>
    /// When the app-open ad arrived, by utcNow. The ad is fresh for less than an hour: at 59
    /// minutes it can still be shown, at 60 it is refused and a new one may be loaded.
    /// </summary>
    internal DateTime loadTime;

    /// <summary>Whether the primary rewarded video now (or last) on screen paid its reward before it closed.</summary>
    internal bool isPrimaryRewardEarned;

    /// <summary>The UTC clock the app-open freshness is measured with; tests move it.</summary>
    internal Func<DateTime> utcNow = static () => DateTime.UtcNow;

    /// <summary>What the networks are started with.</summary>
    internal AdConfig? networkConfig;

    /// <summary>
    /// Holds back the first primary rewarded request after initialisation; later reloads do not
    /// wait.
    /// </summary>
    static readonly WaitSeconds rewardedLoadDelay = new(1.5f);

    /// <summary>A manager set up from the configuration, ready to be added to its object.</summary>
    public static AdsManager Configured(AdConfig pConfig) => new()
    {
        networkConfig = pConfig,
        _testMode = pConfig.testMode,
        _androidGameId = pConfig.fallbackGameId,
        non_rewarded_fallback_ads = pConfig.interstitialPlacement,
        rewarded_fallback_ads = pConfig.rewardedPlacement,
        non_rewarded_fallback_video_ads = pConfig.videoPlacement,
        PrimaryAdUnitIdBanner = pConfig.bannerAdUnitId,
        PrimaryAdUnitIdInterstitial = pConfig.interstitialAdUnitId,
        PrimaryAdUnitIdRewarded = pConfig.rewardedAdUnitId,
        PrimaryAdUnitIDOpenApplication = pConfig.appOpenAdUnitId,
        isDaySkipped = pConfig.isDaySkipped,
    };

    void Log(string pLine) => runtime.Log.Log(pLine);

    // ---- Start-up ----

    protected override void Awake()
    {
        var session = runtime.session;
        if (session.adsManager == null)
        {
            session.adsManager = this;
            // The configuration has to be in place before Awake, as Configured leaves it. Without
            // one the host gets the defaults, but the ids and placements keep their field values,
            // because only Configured copies them. The host is attached before MyStart, which
            // starts the networks.
            AdNetworkHost.Attach(runtime, networkConfig ?? AdConfig.Defaults());
            MyStart();
        }
        else if (session.adsManager.gameObject != gameObject)
        {
            // A copy on another object goes without calling MyStart, so it never starts the
            // networks a second time.
            GameObject.Destroy(gameObject);
        }
        GameObject.KeepAcrossSceneLoads(gameObject);
    }

    protected override void OnDestroy()
    {
        var session = runtime.session;
        // Only the registered instance clears the slot; a copy being destroyed must leave the live
        // manager in place.
        if (session.adsManager == this) session.adsManager = null;
    }

    void MyStart()
    {
        setIqnoreOneDaySkipAds();
        InitializingPrimaryAds();
        InitializingFallbackAds();
    }

    /// <summary>
    /// Despite its name this sets nothing; it writes the gate's value to the log.
    /// </summary>
    void setIqnoreOneDaySkipAds() => Log("isDaySkipped:::" + (isDaySkipped ? "True" : "False"));

    void InitializingPrimaryAds()
    {
        // Reached at start-up and again from showInterstitialAdsInCounter when the primary's turn
        // finds the network not initialised. The flag changes only in OnPrimaryInitialized.
        if (!isDaySkipped || isPrimaryAdsInitialized) return;
        PrimaryAds.Initialize(OnPrimaryInitialized);
    }

    void OnPrimaryInitialized(InitStatus pStatus)
    {
        Log("Primary ad network initialised");
        isPrimaryAdsInitialized = true;
        // Requested at once, ahead of the delayed rewarded video, so it has a chance to be ready
        // when the player first returns to the window.
        LoadOpenAppPrimary();
        StartCoroutine(LoadMultipleAdRequestWithDelay());
    }

    IEnumerator LoadMultipleAdRequestWithDelay()
    {
        yield return rewardedLoadDelay;
        requestToLoadRewardedPrimaryAds(PrimaryAdUnitIdRewarded);
    }

    void InitializingFallbackAds()
    {
        if (!isDaySkipped || isFallbackAdsInitialized) return;
        FallbackAds.Initialize(_androidGameId, _testMode, this);
    }

    public void OnInitializationComplete()
    {
        Log("Fallback ad network initialised");
        isFallbackAdsInitialized = true;
        // Only the rewarded video is loaded ahead; the interstitial waits for its turn and the
        // video placement for a request.
        LoadFallbackRewardedAds();
    }

    public void OnInitializationFailed(InitializationError error, string message)
    {
        Log("Fallback ad network initialisation failed: " + error + " - " + message);
        // Left false, the flag makes the next fallback turn in the rotation try the initialisation
        // again.
        isFallbackAdsInitialized = false;
    }

    // ---- Interstitial rotation ----

    public void showInterstitialAdsInCounter()
    {
        if (!isDaySkipped) return;
        try
        {
            int c = currentAdCounter;
            // The turn moves on before anything is tried, so a failed or throwing attempt is not
            // repeated with the same network out of order.
            currentAdCounter = c + 1;
            bool primaryTurn;
            switch (c)
            {
                case 0: primaryTurn = false; break;
                case 1: primaryTurn = true; break;
                case 2: primaryTurn = true; currentAdCounter = 0; break;
                // Only a counter set from outside to something other than 0 to 2 gets here. The
                // fallback serves this call, and the reset to 0 makes it serve the next one too.
                default: primaryTurn = false; currentAdCounter = 0; break;
            }
            if (primaryTurn)
            {
                // A turn that finds its network not ready is spent on starting it: this call shows
                // no ad, and the next call goes on with the rotation.
                if (isPrimaryAdsInitialized) LoadPrimaryInterstitialAd();
                else InitializingPrimaryAds();
            }
            else
            {
                if (isFallbackAdsInitialized) LoadFallbackIntersitialsAd();
                else InitializingFallbackAds();
            }
        }
        catch (Exception e)
        {
            // An ad failure must not break the screen that asked for the interstitial, so it ends
            // here as a log line.
            Log(e.Message);
        }
    }

    // ---- Primary interstitial ----

    void LoadPrimaryInterstitialAd()
    {
        if (isPrimaryInterstitialAdsLoaded)
        {
            // A banner that has not loaded is not on screen, so there is nothing to hide.
            // HandleOnAdClosed brings it back.
            if (isDaySkipped && isPrimaryBannerAdsLoaded) HidePrimaryBannerAds();
            primaryInterstitialAd?.Show();
        }
        else
        {
            // Set before the request, because the failure handler reads it to decide whether the
            // other network gets a try.
            isPrimaryInterstitialAdsLoadedFirstTime = true;
            requestToInitializePrimaryInterstitialAds(PrimaryAdUnitIdInterstitial);
        }
    }

    void requestToInitializePrimaryInterstitialAds(string pAdUnitId)
    {
        // Each request makes a fresh ad object with its own handlers, attached before LoadAd so
        // that no load result can come ahead of them. Callers set the first-time mark themselves;
        // the fallback's failure path leaves it alone.
        primaryInterstitialAd = new InterstitialAd(pAdUnitId);
        primaryInterstitialAd.OnAdLoaded += HandleOnAdLoadedPrimaryInterstitials;
        primaryInterstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoadPrimaryInterstitials;
        primaryInterstitialAd.OnAdOpening += HandleOnAdOpenedPrimaryInterstitials;
        primaryInterstitialAd.OnAdClosed += HandleOnAdClosed;
        primaryInterstitialAd.LoadAd(new AdRequest());
    }

    void HandleOnAdLoadedPrimaryInterstitials()
    {
        Log("HandleOnAdLoaded event received");
        isPrimaryInterstitialAdsLoaded = true;
        isPrimaryInterstitialAdsLoadedFirstTime = false;
        // Interstitials are requested only when one is due, so a loaded ad is shown straight away.
        primaryInterstitialAd?.Show();
    }

    void HandleOnAdFailedToLoadPrimaryInterstitials(LoadAdError pError)
    {
        Log("HandleOnAdFailedToLoad event received with message: " + pError.GetMessage());
        isPrimaryInterstitialAdsLoaded = false;
        // Only a request from the primary's own turn is passed on. The mark is cleared first, and
        // the fallback's mark is not set here, so if the fallback fails too the chain ends without
        // an ad.
        if (isPrimaryInterstitialAdsLoadedFirstTime)
        {
            isPrimaryInterstitialAdsLoadedFirstTime = false;
            FallbackAds.Load(non_rewarded_fallback_ads, this);
        }
    }

    void HandleOnAdOpenedPrimaryInterstitials()
    {
        Log("HandleOnAdOpened event received");
        // An opened ad is used up; clearing the flag makes the next primary turn request a new
        // one.
        isPrimaryInterstitialAdsLoaded = false;
    }

    void HandleOnAdClosed()
    {
        Log("HandleOnAdClosed event received");
        showBannerAdIfHideAutomatically();
    }

    // ---- Fallback interstitial and placement events ----

    void LoadFallbackIntersitialsAd()
    {
        if (isFallbackAdsIntersitialsLoaded)
        {
            FallbackAds.Show(non_rewarded_fallback_ads, this);
        }
        else
        {
            // Marks this load as the fallback's own turn, so a failure goes to the primary
            // network.
            isFallbackAdsIntersitialsLoadedFirstTime = true;
            FallbackAds.Load(non_rewarded_fallback_ads, this);
        }
    }

    /// <summary>
    /// Interstitial and video placements are shown on loading, because a caller is already waiting
    /// for them. The rewarded one is only noted as ready, until ShowRewardedAdToUser asks for it.
    /// </summary>
    public void OnAdLoaded(string placementId)
    {
        if (placementId == non_rewarded_fallback_ads)
        {
            isFallbackAdsIntersitialsLoaded = true;
            isFallbackAdsIntersitialsLoadedFirstTime = false;
            FallbackAds.Show(placementId, this);
        }
        else if (placementId == rewarded_fallback_ads)
        {
            isFallbackAdsRewardedLoaded = true;
        }
        else if (placementId == non_rewarded_fallback_video_ads)
        {
            isFallbackAdsIntersitialsVideoLoaded = true;
            FallbackAds.Show(placementId, this);
        }
    }

    // The kind and message of fallback load and show failures are not logged.
    public void OnAdFailedToLoad(string placementId, LoadError error, string message)
    {
        if (placementId == non_rewarded_fallback_ads)
        {
            isFallbackAdsIntersitialsLoaded = false;
            if (isFallbackAdsIntersitialsLoadedFirstTime)
            {
                isFallbackAdsIntersitialsLoadedFirstTime = false;
                // The primary stands in without its first-time mark, so its failure does not come
                // back here: the turn passes across once at most.
                requestToInitializePrimaryInterstitialAds(PrimaryAdUnitIdInterstitial);
            }
        }
        else if (placementId == rewarded_fallback_ads)
        {
            isFallbackAdsRewardedLoaded = false;
        }
    }

    /// <summary>
    /// Pays nothing and only brings the banner back, whichever placement failed.
    /// </summary>
    public void OnShowFailure(string placementId, ShowError error, string message) => showBannerAdIfHideAutomatically();

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    // The completion state is not looked at: a skipped video pays like a watched one.
    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (placementId == non_rewarded_fallback_ads)
        {
            isFallbackAdsIntersitialsLoaded = false;
            showBannerAdIfHideAutomatically();
        }
        else if (placementId == rewarded_fallback_ads)
        {
            WatchedAdReward(1);
            // Cleared before the reload, because LoadFallbackRewardedAds does nothing while the
            // flag is true.
            isFallbackAdsRewardedLoaded = false;
            LoadFallbackRewardedAds();
            showBannerAdIfHideAutomatically();
        }
        else if (placementId == non_rewarded_fallback_video_ads)
        {
            // The video placement pays like the rewarded one but is not reloaded here; the next
            // request that is due loads it.
            WatchedAdReward(1);
            isFallbackAdsIntersitialsVideoLoaded = false;
            showBannerAdIfHideAutomatically();
        }
        else
        {
            showBannerAdIfHideAutomatically();
        }
    }

    // ---- Primary banner ----

    public void HidePrimaryBannerAds()
    {
        if (bannerView == null) return;
        bannerView.Hide();
        Log("Primary banner hidden");
    }

    /// <summary>
    /// Called wherever a full-screen ad ends, pays or fails to show. The banner appears only if the
    /// gate is open and it has loaded, but the log line is written either way.
    /// </summary>
    public void showBannerAdIfHideAutomatically()
    {
        if (isDaySkipped && isPrimaryBannerAdsLoaded) bannerView?.Show();
        Log("showBannerAdIfHideAutomatically::");
    }

    /// <summary>
    /// Checks neither the gate nor the loaded flag, unlike showBannerAdIfHideAutomatically.
    /// </summary>
    public void VisiblePrimaryBannerAds() => bannerView?.Show();

    public void DestroyPrimaryBannerAds() => bannerView?.Destroy();

    void requestPrimaryBannerAds(string pAdUnitId)
    {
        bannerView = new BannerView(pAdUnitId, AdSize.Banner, AdPosition.Top);
        bannerView.OnBannerAdLoaded += HandleOnAdLoadedPrimaryBanner;
        bannerView.OnBannerAdLoadFailed += HandleOnAdFailedToLoadPrimaryBanner;
        bannerView.LoadAd(new AdRequest());
    }

    void HandleOnAdLoadedPrimaryBanner()
    {
        Log("Primary banner loaded");
        isPrimaryBannerAdsLoaded = true;
    }

    void HandleOnAdFailedToLoadPrimaryBanner(LoadAdError pError)
    {
        Log("Primary banner failed to load with message: " + pError.GetMessage());
        isPrimaryBannerAdsLoaded = false;
    }

    // ---- Rewarded videos ----

    public bool CheckRewardedVideoAvailable() => isDaySkipped && (isPrimaryRewardedAdsLoaded || isFallbackAdsRewardedLoaded);

    /// <summary>
    /// Sets up the one rewarded ad object and its request. Later loads reuse both through
    /// LoadPrimaryRewardedAd, so the handlers are attached once and do not fire twice.
    /// </summary>
    void requestToLoadRewardedPrimaryAds(string pAdUnitId)
    {
        primaryRewardedAd = new RewardedAd(pAdUnitId);
        primaryRewardedAd.OnAdLoaded += HandleRewardedAdLoadedPrimaryAds;
        primaryRewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoadPrimaryAds;
        primaryRewardedAd.OnUserEarnedReward += HandleUserEarnedRewardPrimaryAds;
        primaryRewardedAd.OnAdClosed += HandleRewardedAdClosedPrimaryAds;
        rewardedAdRequest = new AdRequest();
        LoadPrimaryRewardedAd();
    }

    /// <summary>
    /// The request is non-null whenever the ad is loaded here, because
    /// requestToLoadRewardedPrimaryAds assigns both before it calls this method.
    /// </summary>
    void LoadPrimaryRewardedAd() => primaryRewardedAd?.LoadAd(rewardedAdRequest!);

    void HandleRewardedAdLoadedPrimaryAds()
    {
        Log("HandleRewardedAdLoaded event received");
        isPrimaryRewardedAdsLoaded = true;
    }

    void HandleRewardedAdFailedToLoadPrimaryAds(LoadAdError pError)
    {
        Log("HandleRewardedAdFailedToLoad event received with message: " + pError.GetMessage());
        isPrimaryRewardedAdsLoaded = false;
        // Makes sure the fallback has a video ready, so that rewarded buttons can still be served.
        LoadFallbackRewardedAds();
    }

    void HandleUserEarnedRewardPrimaryAds(Reward pReward)
    {
        Log("HandleUserEarnedReward event received for " + pReward.Amount.ToString(CultureInfo.InvariantCulture) + " " + pReward.Type);
        // Set for the close event that follows: it sees the reward as paid and does not ask for a
        // second load.
        isPrimaryRewardEarned = true;
        WatchedAdReward(1);
        LoadPrimaryRewardedAd();
    }

    // A video closed before its end has used the ad up all the same. Without a reload here the ad would stay
    // "loaded" for the rest of the run, every rewarded button would show nothing, and the fallback would never
    // be asked. Until the reload reports, the flag says what is true: nothing primary is ready.
    void HandleRewardedAdClosedPrimaryAds()
    {
        if (isPrimaryRewardEarned) return; // the reward handler has already asked for the next one
        Log("HandleRewardedAdClosed event received without a reward; loading the rewarded ad again");
        isPrimaryRewardedAdsLoaded = false;
        LoadPrimaryRewardedAd();
    }

    void LoadFallbackRewardedAds()
    {
        // Skipped while a fallback video is ready, so failures on the primary side do not request
        // it again and again.
        if (!isFallbackAdsRewardedLoaded) FallbackAds.Load(rewarded_fallback_ads, this);
    }

    void ShowFallbackRewardedAds() => FallbackAds.Show(rewarded_fallback_ads, this);

    public void ShowRewardedAdToUser(Component? screen, string action)
    {
        // The earlier request is dropped even when the gate is shut, so a late reward cannot go to
        // a screen that asked before.
        myRefClass = null;
        rewardedActionName = null;
        // Starts the every-third count of requestToFallbackVideoAdsAsRewarded over again.
        rewardedAdsSkippedCounter = 0;
        if (!isDaySkipped) return;
        myRefClass = screen;
        rewardedActionName = action;
        ShowPrimaryRewardedAd();
    }

    void ShowPrimaryRewardedAd()
    {
        if (isPrimaryRewardedAdsLoaded)
        {
            // Must be reset before Show: a true left from the last video would make
            // HandleRewardedAdClosedPrimaryAds skip the reload when this one is closed early.
            isPrimaryRewardEarned = false;
            primaryRewardedAd?.Show();
        }
        else if (isFallbackAdsRewardedLoaded) ShowFallbackRewardedAds();
    }

    public void requestToFallbackVideoAdsAsRewarded(Component? screen, string action)
    {
        myRefClass = null;
        rewardedActionName = null;
        rewardedAdsSkippedCounter++;
        // Two calls out of three end here. From 0, calls 1 and 2 show nothing and call 3 goes on,
        // then call 6. The count rises even with the gate shut, and the pending screen is cleared
        // on skipped calls as well.
        if (rewardedAdsSkippedCounter % 3 != 0) return;
        if (!isDaySkipped) return;
        myRefClass = screen;
        rewardedActionName = action;
        // If the video is not loaded yet, OnAdLoaded shows it on arrival, with the screen stored
        // above still waiting for its reward.
        if (isFallbackAdsIntersitialsVideoLoaded) FallbackAds.Show(non_rewarded_fallback_video_ads, this);
        else FallbackAds.Load(non_rewarded_fallback_video_ads, this);
    }

    /// <summary>
    /// Pays the pending screen. The factor reaches only the main menu's coins; the match screen
    /// gets one friend help and the wheel one spin, whatever its value.
    /// </summary>
    public void WatchedAdReward(int xFactor)
    {
        // A screen that a scene change has removed is no pending screen: nothing is paid.
        var screen = myRefClass != null && !myRefClass.isDestroyed ? myRefClass : null;
        // By the kind of screen, in this order; a screen of any other kind is paid nothing. Only the wheel looks at the action.
        if (screen is MainMenus menu) menu.AddedFreeCoins(xFactor);
        else if (screen is HUD hud) hud.AddExtraFriendHelp();
        else if (screen is FortuneWheelManager wheel && rewardedActionName == FortuneWheelManager.freeOneSpin) wheel.AddExtraSpin(1);
        // Cleared after paying, so a second completion event finds no screen and pays nothing.
        myRefClass = null;
        rewardedActionName = null;
        showBannerAdIfHideAutomatically();
    }

    // ---- App-open ad ----

    bool IsOpenAppPrimaryAdAvailable => primaryOpenAppAd != null && (utcNow() - loadTime).TotalHours < 1.0;

    void LoadOpenAppPrimary()
    {
        if (IsOpenAppPrimaryAdAvailable)
        {
            Log("App open ad already loaded and still fresh");
            return;
        }
        AppOpenAd.Load(PrimaryAdUnitIDOpenApplication, ScreenOrientation.LandscapeLeft, new AdRequest(), OnOpenAppLoaded);
    }

    void OnOpenAppLoaded(AppOpenAd? pAd, LoadAdError? pError)
    {
        // Either sign of failure leaves the stored ad and its load time untouched.
        if (pError != null || pAd == null)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", pError?.GetMessage()));
            return;
        }
        primaryOpenAppAd = pAd;
        loadTime = utcNow();
    }

    protected override void OnApplicationPause(bool pPaused)
    {
        if (runtime.session.adsManager != this) return; // a copy on its way out
        if (!pPaused && isDaySkipped && openAppAdsCounter == 0)
        {
            // Counted before the try, so the first return with the gate open uses up the single
            // attempt, even if no fresh ad is ready. Later returns show nothing.
            openAppAdsCounter = 1;
            ShowOpenAppPrimaryAdIfAvailable();
        }
    }

    void ShowOpenAppPrimaryAdIfAvailable()
    {
        if (!IsOpenAppPrimaryAdAvailable || isOpenAppPrimaryShowingAd) return;
        var ad = primaryOpenAppAd!;
        // Handlers are attached just before Show and not at load, so an ad that expires unseen
        // never gets any.
        ad.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent;
        ad.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent;
        ad.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent;
        ad.OnAdImpressionRecorded += HandleAdDidRecordImpression;
        ad.OnAdPaid += HandlePaidEvent;
        ad.Show();
    }

    void HandleAdDidPresentFullScreenContent()
    {
        Log("Displayed app open ad");
        isOpenAppPrimaryShowingAd = true;
    }

    void HandleAdDidRecordImpression() => Log("Recorded ad impression");

    void HandlePaidEvent(AdValue pValue) =>
        Log(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", pValue.CurrencyCode, pValue.Value));

    void HandleAdDidDismissFullScreenContent()
    {
        Log("Closed app open ad");
        // Cleared before reloading: a used ad less than an hour old would still pass the freshness
        // check, and LoadOpenAppPrimary would return without loading.
        primaryOpenAppAd = null;
        isOpenAppPrimaryShowingAd = false;
        LoadOpenAppPrimary();
        // The banner is first requested here or in the failure handler, so it does not compete
        // with the app-open ad. One that has already loaded is not requested again.
        if (!isPrimaryBannerAdsLoaded) requestPrimaryBannerAds(PrimaryAdUnitIdBanner);
    }

    void HandleAdFailedToPresentFullScreenContent(AdError pError)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", pError.GetMessage()));
        // Dropped for the same reason as after a normal close: the freshness check would otherwise
        // block the reload.
        primaryOpenAppAd = null;
        LoadOpenAppPrimary();
        if (!isPrimaryBannerAdsLoaded) requestPrimaryBannerAds(PrimaryAdUnitIdBanner);
    }
}
