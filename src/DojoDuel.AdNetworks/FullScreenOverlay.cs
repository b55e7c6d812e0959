/*
 * Runs a full-screen ad from presentation to its single end result. Build creates the widgets for
 * every mode once and leaves the canvas inactive; Present resets them for one ad, picks an
 * advertiser and tells the host the screen is taken. Update feeds unscaled time to Advance, which
 * drives the countdown, progress and buttons. Button presses and automatic closing all meet in
 * Finish, which takes the canvas down, tells the host, then calls the callback given to Present.
 * The overlay can then be presented again.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>
/// One network's full-screen ad on its own modal canvas: made-up product art, and either a close button offered
/// after a delay, a video with a progress bar, skip and close, or the app-open card with "Continue to app".
/// Headless runs can let it close itself once its time is up.
/// </summary>
internal sealed class FullScreenOverlay : Component
{
    const string RewardEarned = "Reward earned!";
    /// <summary>
    /// Shared by the overlays, so a caption made for one network's ad is reused by the other's.
    /// </summary>
    static readonly CountdownLabels closeLabels = new("{0}");
    static readonly CountdownLabels rewardLabels = new("Reward in {0} s");

    AdNetworkHost host = null!;
    Image? card;
    Image? sun;
    Image? body;
    Image? stripe;
    readonly Image?[] stars = new Image?[3];
    readonly Image?[] starUprights = new Image?[3];
    static readonly Vector2[] starSpots = { new(-560, 250), new(-60, -190), new(-540, -160) };
    Text? title;
    Text? tagline;
    Text? ctaCaption;
    Image? cta;
    Text? testTag;
    Text? closeCountdown;
    Button? closeX;
    Image? progressBack;
    Image? progressFill;
    Text? rewardText;
    Button? skip;
    Button? bottomClose;
    Text? bottomCaption;

    OverlayMode mode;
    float closeDelay;
    float videoLength;
    float elapsed;
    /// <summary>
    /// The close-button state last applied to the widgets; Advance compares against it to act only
    /// on a change.
    /// </summary>
    bool closeOffered;
    /// <summary>
    /// True once a video has run its full length. The other modes leave it false.
    /// </summary>
    bool ended;
    Action<PresentationResult>? onEnd;
    Action? onClick;

    /// <summary>
    /// True from Present until Finish. Update and Finish do nothing while it is false.
    /// </summary>
    internal bool up { get; private set; }
    internal AdKind kind { get; private set; }
    internal bool testMode;

    internal static FullScreenOverlay Build(AdNetworkHost h, string pName, int pOrder, Rgba pBackdrop, Rgba pBrand)
    {
        var go = AdUi.Canvas(h.runtime, pName, pOrder, true);
        var t = go.transform;
        var o = new FullScreenOverlay { host = h };
        // The last argument makes the backdrop catch the pointer, unlike the banner's boxes.
        AdUi.Box(t, "AdBackdrop", Vector2.Zero, new Vector2(1920, 1080), pBackdrop, 0f, true);
        var tag = AdUi.Box(t, "AdTag", new Vector2(-880, 500), new Vector2(96, 48), pBrand, 0.3f);
        AdUi.Label(tag.transform, "Ad", Vector2.Zero, 32, AdUi.Paper, 90);
        o.testTag = AdUi.Label(t, "TEST AD", new Vector2(-700, 500), 32, AdUi.Gold, 240);

        o.card = AdUi.Box(t, "AdCard", new Vector2(0, 40), new Vector2(1240, 700), AdUi.Ink, 0.08f);
        var ct = o.card.transform;
        o.sun = AdUi.Box(ct, "ArtSun", new Vector2(-300, 60), new Vector2(420, 420), AdUi.Gold, 1f);
        o.body = AdUi.Box(ct, "ArtProduct", new Vector2(-300, 20), new Vector2(210, 360), AdUi.Paper, 0.35f);
        o.stripe = AdUi.Box(o.body.transform, "ArtStripe", new Vector2(0, 10), new Vector2(210, 80), AdUi.Ink, 0f);
        // Twinkles about the sun, clear of the product: a thin cross each, that grows and shrinks (a square here read as a
        // piece of the picture gone missing).
        for (int i = 0; i < o.stars.Length; i++)
        {
            o.stars[i] = AdUi.Box(ct, "ArtStar", starSpots[i], new Vector2(64, 12), AdUi.Paper, 0.5f);
            o.starUprights[i] = AdUi.Box(o.stars[i]!.transform, "ArtStarUpright", Vector2.Zero, new Vector2(12, 64), AdUi.Paper, 0.5f);
        }
        o.title = AdUi.Label(ct, "", new Vector2(260, 170), 84, AdUi.Paper, 660);
        o.tagline = AdUi.Label(ct, "", new Vector2(260, 70), 38, AdUi.Gold, 660);
        var ctaButton = AdUi.Button(ct, "ClickAd", "", new Vector2(260, -110), new Vector2(440, 120), pBrand, 52, o.ClickPressed);
        o.cta = ctaButton.gameObject.GetComponent<Image>();
        // Relies on UiBuilder making the caption the button's first child; the bottom button's
        // caption is fetched the same way.
        o.ctaCaption = ctaButton.transform.GetChild(0).gameObject.GetComponent<Text>();

        o.closeX = AdUi.Button(t, "CloseAd", "X", new Vector2(880, 480), new Vector2(96, 96), new Rgba(60, 60, 70), 52, o.ClosePressed);
        o.closeCountdown = AdUi.Label(t, "", new Vector2(880, 480), 44, AdUi.Paper, 96);

        o.progressBack = AdUi.Box(t, "AdProgress", new Vector2(0, -380), new Vector2(1240, 28), new Rgba(255, 255, 255, 60), 0.5f);
        o.progressFill = AdUi.Box(o.progressBack.transform, "AdProgressFill", Vector2.Zero, new Vector2(1240, 28), pBrand, 0.5f);
        o.progressFill.fillMethod = FillMethod.Horizontal;
        o.rewardText = AdUi.Label(t, "", new Vector2(-420, -450), 44, AdUi.Paper, 700);
        o.skip = AdUi.Button(t, "SkipAd", "SKIP  >", new Vector2(760, -450), new Vector2(260, 90), new Rgba(60, 60, 70), 40, o.SkipPressed);
        o.bottomClose = AdUi.Button(t, "CloseAd", "", new Vector2(420, -450), new Vector2(520, 100), pBrand, 42, o.ClosePressed);
        o.bottomCaption = o.bottomClose.transform.GetChild(0).gameObject.GetComponent<Text>();

        go.AddComponent(o);
        go.SetActive(false);
        return o;
    }

    /// <summary>Puts the ad up. <paramref name="pOnEnd"/> hears how it ended; <paramref name="pOnClick"/> hears presses on the product.</summary>
    internal void Present(AdKind pKind, OverlayMode pMode, AdKindSettings pSettings, Action<PresentationResult> pOnEnd, Action? pOnClick)
    {
        kind = pKind;
        mode = pMode;
        // In video mode this is the delay before the skip button; in the other modes, the delay
        // before closing is offered.
        closeDelay = AdConfig.Duration(pSettings.closeDelay);
        videoLength = pMode == OverlayMode.Video ? AdConfig.Duration(pSettings.videoLength) : 0f;
        onEnd = pOnEnd;
        onClick = pOnClick;
        elapsed = 0f;

        var p = FakeProducts.Pick(host);
        card!.color = p.card;
        sun!.color = p.accent.WithAlpha(200);
        body!.color = p.body;
        stripe!.color = p.card;
        for (int i = 0; i < stars.Length; i++) stars[i]!.color = starUprights[i]!.color = p.accent;
        title!.text = p.name;
        tagline!.text = p.tagline;
        ctaCaption!.text = pMode == OverlayMode.AppOpen ? "LEARN MORE" : p.action;
        AdUi.Show(testTag, testMode);

        bool video = pMode == OverlayMode.Video;
        AdUi.Show(progressBack, video);
        AdUi.Show(rewardText, video);
        if (bottomCaption != null) bottomCaption.text = pMode == OverlayMode.AppOpen ? "Continue to app  >" : "CLOSE";
        // Clears what the previous ad left behind. All the buttons go off here, and the
        // Advance(0f) below switches on those that belong to the new ad's first frame.
        closeOffered = false;
        ended = false;
        AdUi.Show(closeX, false);
        AdUi.Show(closeCountdown, false);
        AdUi.Show(skip, false);
        AdUi.Show(bottomClose, false);
        if (progressFill != null) progressFill.fillAmount = 0f;
        // Lays out the first frame before the canvas becomes visible. A zero step never closes the
        // ad automatically, so the host hears the opening before any closing.
        Advance(0f);

        up = true;
        gameObject.SetActive(true);
        host.FullScreenOpened();
    }

    protected override void Update()
    {
        if (!up) return;
        float dt = runtime.Time.unscaledDeltaTime;
        Advance(dt);
        // Advance may have closed the ad, in which case there is nothing left to animate.
        if (!up) return;
        float pulse = 1f + 0.04f * MathF.Sin(elapsed * 4f);
        cta!.transform.localScale = new Vector3(pulse, pulse, 1f);
        for (int i = 0; i < stars.Length; i++)
        {
            // Scales between 0.55 and 1. The index gives each star its own speed (1.6, 2.3 and
            // 3.0) and phase, so they do not twinkle together.
            float twinkle = 0.55f + 0.45f * MathF.Abs(MathF.Sin(elapsed * (1.6f + i * 0.7f) + i));
            stars[i]!.transform.localScale = new Vector3(twinkle, twinkle, 1f);
        }
        sun!.transform.localScale = new Vector3(1f + 0.03f * MathF.Sin(elapsed * 2f), 1f + 0.03f * MathF.Sin(elapsed * 2f), 1f);
    }

    /// <summary>
    /// Adds the step to elapsed and brings the widgets into line with the mode. Update passes the
    /// frame time; Present passes zero to set the starting state.
    /// </summary>
    void Advance(float pDelta)
    {
        elapsed += pDelta;
        if (mode == OverlayMode.Video)
        {
            // Runs once per video, swapping skip for the close button. A zero-length video ends
            // here in Present's own call, so its first frame already shows a full bar.
            if (!ended && elapsed >= videoLength)
            {
                ended = true;
                AdUi.Show(skip, false);
                AdUi.Show(bottomClose, true);
                rewardText!.text = RewardEarned;
                progressFill!.fillAmount = 1f;
            }
            if (!ended)
            {
                // With a 10 s video at 6.5 s, the bar is at 0.65 and the remaining 3.5 s is
                // rounded up to "Reward in 4 s".
                progressFill!.fillAmount = videoLength > 0f ? elapsed / videoLength : 1f;
                rewardText!.text = rewardLabels.For(videoLength - elapsed);
                // If the delay is as long as the video or longer, the video ends first and skip is
                // never offered.
                AdUi.Show(skip, elapsed >= closeDelay);
            }
            if (ended && host.autoClose && pDelta > 0f) Finish(PresentationResult.Completed);
            return;
        }
        bool offered = elapsed >= closeDelay;
        // Widgets are switched only when the offer changes or on Present's zero step. With a 5 s
        // delay, the first call finds both flags false, so without the zero test the countdown
        // would stay hidden.
        if (offered != closeOffered || pDelta == 0f)
        {
            closeOffered = offered;
            AdUi.Show(mode == OverlayMode.AppOpen ? bottomClose : closeX, offered);
            // The app-open card shows no countdown; its "Continue to app" button simply appears
            // when the delay is over.
            AdUi.Show(closeCountdown, !offered && mode == OverlayMode.Interstitial);
        }
        if (!offered) closeCountdown!.text = closeLabels.For(closeDelay - elapsed);
        else if (host.autoClose && pDelta > 0f) Finish(PresentationResult.Completed);
    }

    /// <summary>
    /// Both close buttons come here. Only a video that has not reached its end counts as skipped.
    /// </summary>
    void ClosePressed() => Finish(mode == OverlayMode.Video && !ended ? PresentationResult.Skipped : PresentationResult.Completed);

    void SkipPressed() => Finish(PresentationResult.Skipped);

    /// <summary>
    /// Reports the press and leaves the ad up. Callers that pass no click callback, such as
    /// AppOpenAd, get no effect.
    /// </summary>
    void ClickPressed() => onClick?.Invoke();

    /// <summary>
    /// The one way down for an ad. The check on up lets only the first call through, so an ad
    /// reports a single result even if a press and an automatic close coincide.
    /// </summary>
    void Finish(PresentationResult pResult)
    {
        if (!up) return;
        up = false;
        // The callback is copied and the fields cleared before it runs, so a new Present made from
        // inside it keeps its own callbacks.
        var end = onEnd;
        onEnd = null;
        onClick = null;
        gameObject.SetActive(false);
        // The host is told before the network's callback, so its record of the closing is made
        // first.
        host.FullScreenClosed(kind, pResult);
        end?.Invoke(pResult);
    }
}
