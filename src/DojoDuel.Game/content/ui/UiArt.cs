/*
 * Draws the coin, the title banner and three button icons in code, each on the first read of its
 * property and kept in a static field from then on. The icons hand Painter's Paint a function that
 * answers with the colour at a point, or Vector4.Zero outside the shape. The coin and the banner
 * fill their own pixel arrays instead, since they work out alpha for each pixel themselves.
 */
using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>Pictures for the interface, painted in code once per process.</summary>
public static class UiArt
{
    static Texture? coin;
    static Texture? banner;

    /// <summary>A gold coin with a square hole, like the old mon coins.</summary>
    public static Texture Coin => coin ??= PaintCoin(96);

    /// <summary>A brush-stroke banner behind the title.</summary>
    public static Texture TitleBanner => banner ??= PaintBanner(512, 148);

    static Texture? fighterIcon, weaponIcon, videoIcon;

    /// <summary>Head and shoulders in a headband: the fighter profile button.</summary>
    public static Texture FighterIcon => fighterIcon ??= Paint("icon-fighter", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        var paper = C(new Rgba(246, 236, 214));
        if (Vector2.Distance(p, new Vector2(48, 32)) < 17f)
            return y > 22f && y < 29f ? C(new Rgba(200, 44, 50)) : paper;
        // Shoulders: the top half of an ellipse under the head.
        float dx = (x - 48f) / 34f, dy = (y - 88f) / 36f;
        // The ellipse peaks at y 52 and the head ends at 49, which leaves a narrow gap as the neck
        // line. The cut at 86 gives a flat base just above the ellipse's centre.
        return dx * dx + dy * dy < 1f && y < 86f ? paper : Vector4.Zero;
    });

    /// <summary>A katana across the picture: the weapon button.</summary>
    public static Texture WeaponIcon => weaponIcon ??= Paint("icon-weapon", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        // The first test that passes wins, so the blade lies over the guard where they meet at
        // (30, 66).
        if (ToSegment(p, new Vector2(30, 66), new Vector2(84, 12)) < 4.5f) return C(new Rgba(222, 228, 238));
        if (ToSegment(p, new Vector2(22, 58), new Vector2(38, 74)) < 4f) return C(new Rgba(246, 196, 82));
        if (ToSegment(p, new Vector2(10, 86), new Vector2(28, 68)) < 5f) return C(new Rgba(150, 30, 36));
        return Vector4.Zero;
    });

    /// <summary>A play button: the free-coins video.</summary>
    public static Texture VideoIcon => videoIcon ??= Paint("icon-video", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        // A rectangle with rounded corners: past 30 across and 20 down from the centre, a point
        // must lie within 10 of (30, 20). Offsets (36, 26) are 8.5 away and stay; (38, 28) are
        // 11.3 away and are cut.
        bool card = MathF.Abs(x - 48f) < 40f && MathF.Abs(y - 48f) < 30f
            && !(MathF.Abs(x - 48f) > 30f && MathF.Abs(y - 48f) > 20f && Vector2.Distance(new Vector2(MathF.Abs(x - 48f), MathF.Abs(y - 48f)), new Vector2(30, 20)) > 10f);
        if (!card) return Vector4.Zero;
        return InTriangle(p, new Vector2(38, 32), new Vector2(38, 64), new Vector2(64, 48)) ? C(new Rgba(186, 38, 44)) : C(new Rgba(246, 236, 214));
    });

    static Texture PaintCoin(int n)
    {
        var px = new Rgba[n * n];
        float c = (n - 1) / 2f, r = n * 0.47f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                // Falls from 1 to 0 over the last pixel inside the radius and becomes the alpha,
                // which smooths the outline.
                float edge = Math.Clamp(r - d, 0f, 1f);
                if (edge <= 0f) { px[y * n + x] = Rgba.Clear; continue; }
                // Must be tested before the rim, whose inner square of 0.15 n also takes in the
                // hole.
                bool hole = MathF.Abs(dx) < n * 0.11f && MathF.Abs(dy) < n * 0.11f;
                if (hole) { px[y * n + x] = Rgba.Clear; continue; }
                // Lit from the upper left: about 1.0 at that edge, 0.75 in the centre and 0.5 at
                // the lower right.
                float shade = 0.75f + 0.35f * (-dx - dy) / (2 * r);
                bool rim = d > r * 0.82f || (MathF.Abs(dx) < n * 0.15f && MathF.Abs(dy) < n * 0.15f);
                var baseCol = rim ? new Rgba(214, 150, 40) : new Rgba(250, 204, 80);
                px[y * n + x] = baseCol.Scaled(shade).WithAlpha((byte)(edge * 255));
            }
        return new Texture("coin", n, n, px);
    }

    /// <summary>
    /// Both sizes must be above 1, as u and v divide by the size less one.
    /// </summary>
    static Texture PaintBanner(int w, int h)
    {
        var px = new Rgba[w * h];
        var rng = new Random(7);
        var ragged = new float[w];
        // One random inset per column, from 0.08 to 0.14 of the height, with a fixed seed so the
        // edge looks the same on each run.
        for (int x = 0; x < w; x++) ragged[x] = 0.08f + 0.06f * (float)rng.NextDouble();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                // Taper both ends like a brush stroke, with a dry, uneven edge.
                float taper = MathF.Min(1f, MathF.Min(u, 1 - u) * 6f);
                float half = 0.5f * taper;
                float dv = MathF.Abs(v - 0.5f);
                // The inset counts in full at the tips but only 0.4 of it where taper reaches 1, a
                // sixth of the way in, so the ends look driest. The factor h * 0.25 spreads the
                // fade over four rows.
                float a = Math.Clamp((half - dv - ragged[x] * (1 - taper * 0.6f)) * h * 0.25f, 0f, 1f);
                // Bands repeat about every seven rows and slant by one row in 45 columns.
                float streak = 0.85f + 0.15f * MathF.Sin(y * 0.9f + x * 0.02f);
                var col = new Rgba(150, 24, 30).Scaled(streak);
                px[y * w + x] = col.WithAlpha((byte)(a * 235));
            }
        return new Texture("title-banner", w, h, px);
    }
}
