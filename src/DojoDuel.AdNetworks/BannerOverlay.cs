/*
 * Draws and animates the banner strip for one advertiser at a time. Build creates the widgets on a
 * canvas that outlives scene changes and leaves it inactive. Display then fills in the advertiser
 * and switches the canvas on, or switches it off when given null. Update moves the shine, icon and
 * action box from the elapsed time that Display resets on each new appearance.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>The primary network's banner strip along the top of the screen, with a light sweeping across it.</summary>
internal sealed class BannerOverlay : Component
{
    /// <summary>
    /// Centre height of the strip. At 110 units high it spans 430 to 540, which reaches the top of
    /// a 1080-unit canvas.
    /// </summary>
    const float StripY = 485f;

    Image? strip;
    Image? icon;
    Image? shine;
    Image? cta;
    Text? title;
    Text? tagline;
    Text? ctaCaption;
    FakeProduct? current;
    float elapsed;

    internal static BannerOverlay Build(AdNetworkHost h)
    {
        var go = AdUi.Canvas(h.runtime, "AdBanner", 900, false);
        var t = go.transform;
        var o = new BannerOverlay();
        // Nothing here catches the pointer: the strip must not swallow presses meant for the game's own buttons.
        o.strip = AdUi.Box(t, "BannerStrip", new Vector2(0, StripY), new Vector2(1920, 110), AdUi.Ink, 0f);
        AdUi.Box(t, "BannerEdge", new Vector2(0, StripY - 53), new Vector2(1920, 4), AdUi.Gold, 0f);
        o.shine = AdUi.Box(t, "BannerShine", new Vector2(-960, StripY), new Vector2(70, 110), new Rgba(255, 255, 255, 46), 0f);
        var badge = AdUi.Box(t, "BannerAdBadge", new Vector2(-900, StripY), new Vector2(76, 46), AdUi.Gold, 0.3f);
        AdUi.Label(badge.transform, "AD", Vector2.Zero, 30, AdUi.Ink, 70);
        o.icon = AdUi.Box(t, "BannerIcon", new Vector2(-800, StripY), new Vector2(84, 84), AdUi.Paper, 1f);
        o.title = AdUi.Label(t, "", new Vector2(-420, StripY + 18), 46, AdUi.Paper, 620);
        o.tagline = AdUi.Label(t, "", new Vector2(-420, StripY - 28), 26, AdUi.Gold, 620);
        o.cta = AdUi.Box(t, "BannerAction", new Vector2(780, StripY), new Vector2(250, 72), AdUi.Gold, 0.4f);
        o.ctaCaption = AdUi.Label(o.cta.transform, "", Vector2.Zero, 32, AdUi.Ink, 240);
        // Attached after its widget fields are filled, because Update uses them without null
        // checks.
        go.AddComponent(o);
        go.SetActive(false);
        return o;
    }

    /// <summary>Shows the strip for this advertiser, or takes it down for none.</summary>
    internal void Display(FakeProduct? pProduct)
    {
        if (pProduct == null)
        {
            if (gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        // Compares references, so repeated calls for the same advertiser leave texts and colours
        // alone.
        if (pProduct != current)
        {
            current = pProduct;
            title!.text = pProduct.name;
            tagline!.text = pProduct.tagline;
            ctaCaption!.text = pProduct.action;
            strip!.color = pProduct.card.Scaled(0.7f);
            icon!.color = pProduct.body;
            cta!.color = pProduct.accent;
        }
        if (!gameObject.activeSelf)
        {
            // Restarts the sweep from the left only when the strip reappears; changing advertiser
            // on a visible strip does not disturb the animation.
            elapsed = 0f;
            gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        elapsed += runtime.Time.unscaledDeltaTime;
        // Moves 700 units a second and wraps at 2600, a pass of about 3.7 s. After 2 s the shine
        // is at x = 400; after 4 s it has wrapped to -800. The strip ends at 960, so the rest of
        // the run to 1600 is a short pause between sweeps.
        float sweep = (elapsed * 700f) % 2600f;
        shine!.transform.localPosition = new Vector3(-1000f + sweep, StripY, 0);
        icon!.transform.localPosition = new Vector3(-800f, StripY + MathF.Sin(elapsed * 3f) * 6f, 0);
        float pulse = 1f + 0.05f * MathF.Sin(elapsed * 5f);
        cta!.transform.localScale = new Vector3(pulse, pulse, 1f);
    }
}
