/*
 * Paints three 960 by 540 pictures pixel by pixel, with no image files involved. The first read of
 * All runs Sunset, Moonlight and Bamboo in turn and keeps the resulting array for later reads.
 * Each scene owns one Canvas2D, calls its drawing methods from the farthest layer to the nearest,
 * and ends with Vignette and Done. The canvas has no depth, so a later call covers whatever lies
 * under it and the order of calls is the order of the layers.
 */
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>The loading screen's splash pictures: layered silhouettes under a painted sky, made once per process.</summary>
public static class SplashArt
{
    const int W = 960, H = 540;
    static Texture[]? all;

    public static Texture[] All => all ??= new[] { Sunset(), Moonlight(), Bamboo() };

    sealed class Canvas2D
    {
        public readonly Rgba[] px = new Rgba[W * H];

        /// <summary>
        /// The power 1.3 holds the top colour longer: halfway down, the mix is 0.5^1.3, about 0.41
        /// of the way to the horizon colour.
        /// </summary>
        public void Sky(Rgba top, Rgba horizon)
        {
            for (int y = 0; y < H; y++)
            {
                var c = Rgba.Lerp(top, horizon, MathF.Pow(y / (float)H, 1.3f));
                for (int x = 0; x < W; x++) px[y * W + x] = c;
            }
        }

        /// <summary>
        /// Solid inside r, then the strength drops to glow at the rim and fades by a factor of e
        /// every 0.9 r. With r 80 and glow 0.6 it is about 0.22 at 72 pixels past the rim. The halo
        /// reaches far, so the loop covers the whole canvas and skips strengths too faint to see.
        /// </summary>
        public void Disc(float cx, float cy, float r, Rgba col, float glow)
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    float a = d < r ? 1f : glow * MathF.Exp(-(d - r) / (r * 0.9f));
                    if (a > 0.004f) Blend(x, y, col, a);
                }
        }

        /// <summary>
        /// The seed only shifts the phase of three sines. Their weights add up to 1, so the crest
        /// stays within amp of baseY: 380 and 70 give rows 310 to 450. All below the crest is
        /// filled, which is why farther ridges must be drawn first.
        /// </summary>
        public void Ridge(float baseY, float amp, float freq, int seed, Rgba col)
        {
            for (int x = 0; x < W; x++)
            {
                float u = x / (float)W;
                float h = baseY - amp * (0.55f * MathF.Sin(u * freq + seed) + 0.3f * MathF.Sin(u * freq * 2.3f + seed * 1.7f)
                    + 0.15f * MathF.Sin(u * freq * 5.1f + seed * 0.3f));
                for (int y = Math.Max(0, (int)h); y < H; y++) px[y * W + x] = col;
            }
        }

        /// <summary>
        /// Edges are cut to whole pixels and the right and bottom ones are left out, so strips from
        /// x to x + 1 fill one column each without overlap. Clipping here lets the shapes below run
        /// off the canvas.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1, Rgba col)
        {
            for (int y = Math.Max(0, (int)y0); y < Math.Min(H, (int)y1); y++)
                for (int x = Math.Max(0, (int)x0); x < Math.Min(W, (int)x1); x++) px[y * W + x] = col;
        }

        public void Torii(float cx, float groundY, float s, Rgba col)
        {
            Rect(cx - 60 * s, groundY - 150 * s, cx - 48 * s, groundY, col);
            Rect(cx + 48 * s, groundY - 150 * s, cx + 60 * s, groundY, col);
            Rect(cx - 78 * s, groundY - 128 * s, cx + 78 * s, groundY - 118 * s, col);
            for (int x = (int)(cx - 95 * s); x < cx + 95 * s; x++)
            {
                // u runs from -1 to 1 across the top beam. Its upper edge rises by the full lift
                // and its lower edge by 0.6 of it, so the beam curves up and thickens from 15 s in
                // the middle to 19 s at the tips.
                float u = (x - cx) / (95 * s);
                float lift = 10 * s * u * u;
                Rect(x, groundY - 165 * s - lift, x + 1, groundY - 150 * s - lift * 0.6f, col);
            }
        }

        public void Pagoda(float cx, float groundY, float s, Rgba col)
        {
            for (int tier = 0; tier < 4; tier++)
            {
                // Each tier stands 42 s above the last and is 12 s narrower to each side: 70, 58,
                // 46, then 34.
                float w = (70 - tier * 12) * s, y = groundY - tier * 42 * s;
                Rect(cx - w * 0.55f, y - 34 * s, cx + w * 0.55f, y, col);
                for (int x = (int)(cx - w); x < cx + w; x++)
                {
                    float u = (x - cx) / w;
                    // The roof thins from 10 s at the middle to 2 s at the eaves. Its underside
                    // sits 2 s below the top of the wall, so no sky shows between them.
                    Rect(x, y - 42 * s + 8 * s * u * u, x + 1, y - 32 * s, col);
                }
            }
            Rect(cx - 2 * s, groundY - 205 * s, cx + 2 * s, groundY - 165 * s, col);
        }

        public void Fighter(float cx, float groundY, float s, bool facingRight, Rgba col)
        {
            // Only the blade is mirrored by f; body, head and legs stay the same whichever way the
            // fighter faces.
            float f = facingRight ? 1 : -1;
            Rect(cx - 10 * s, groundY - 95 * s, cx + 10 * s, groundY - 40 * s, col);         // body
            Disc2(cx, groundY - 105 * s, 11 * s, col);                                        // head
            Rect(cx - 12 * s, groundY - 40 * s, cx - 4 * s, groundY, col);                   // legs in stance
            Rect(cx + 4 * s, groundY - 40 * s, cx + 12 * s, groundY - 2 * s, col);
            for (int i = 0; i < (int)(70 * s); i++)                                            // raised blade
                Rect(cx + f * (8 * s + i), groundY - 85 * s - i * 0.8f, cx + f * (8 * s + i) + 2, groundY - 82 * s - i * 0.8f, col);
        }

        /// <summary>
        /// A hard-edged disc that visits just its own bounding box, so it must test the canvas
        /// bounds for each pixel.
        /// </summary>
        void Disc2(float cx, float cy, float r, Rgba col)
        {
            for (int y = (int)(cy - r); y <= cy + r; y++)
                for (int x = (int)(cx - r); x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r && x >= 0 && y >= 0 && x < W && y < H) px[y * W + x] = col;
        }

        public void Petals(int seed, int count, Rgba col)
        {
            var rng = new Random(seed);
            for (int i = 0; i < count; i++)
            {
                // The fixed seed repeats the same scatter on each run. Adding or reordering draws
                // here would move the petals that follow.
                float x = rng.Next(W), y = rng.Next(H), r = 1.5f + (float)rng.NextDouble() * 2.5f;
                for (int yy = (int)(y - r); yy <= y + r; yy++)
                    for (int xx = (int)(x - r * 1.6f); xx <= x + r * 1.6f; xx++)
                    {
                        if (xx < 0 || yy < 0 || xx >= W || yy >= H) continue;
                        float dx = (xx - x) / 1.6f, dy = yy - y;
                        if (dx * dx + dy * dy <= r * r) Blend(xx, yy, col, 0.85f);
                    }
            }
        }

        public void Vignette()
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float u = x / (float)W - 0.5f, v = y / (float)H - 0.5f;
                    // Brightness is 1 at the centre, about 0.73 at the middle of an edge and 0.45
                    // in the corners, where u and v are both 0.5.
                    float k = 1f - 0.55f * (u * u + v * v) * 2f;
                    px[y * W + x] = px[y * W + x].Scaled(k);
                }
        }

        /// <summary>
        /// Callers must pass a point inside the canvas: an x equal to W would land on the next row.
        /// The colour's own alpha is set to 255, so a alone decides the strength.
        /// </summary>
        public void Blend(int x, int y, Rgba col, float a)
        {
            ref var p = ref px[y * W + x];
            p = Rgba.Lerp(p, col.WithAlpha(255), Math.Clamp(a, 0f, 1f));
        }

        public Texture Done(string name) => new(name, W, H, px);
    }

    static Texture Sunset()
    {
        var c = new Canvas2D();
        c.Sky(new Rgba(60, 40, 110), new Rgba(255, 170, 110));
        c.Disc(640, 330, 80, new Rgba(255, 226, 160), 0.6f);
        c.Ridge(380, 70, 6, 1, new Rgba(150, 82, 110));
        c.Ridge(430, 40, 9, 4, new Rgba(96, 48, 84));
        c.Ridge(480, 18, 14, 9, new Rgba(42, 22, 44));
        c.Torii(250, 482, 1.3f, new Rgba(40, 16, 30));
        // The two blades rise towards each other and cross near x 640, in front of the sun.
        c.Fighter(560, 500, 1.2f, true, new Rgba(26, 12, 24));
        c.Fighter(720, 500, 1.2f, false, new Rgba(26, 12, 24));
        c.Petals(3, 160, new Rgba(255, 190, 214));
        c.Vignette();
        return c.Done("splash-sunset");
    }

    static Texture Moonlight()
    {
        var c = new Canvas2D();
        c.Sky(new Rgba(10, 14, 40), new Rgba(60, 90, 140));
        c.Disc(250, 150, 60, new Rgba(236, 240, 255), 0.5f);
        // Painted before the ridges, so these specks remain only where the sky stays uncovered.
        c.Petals(11, 220, new Rgba(220, 230, 255));
        c.Ridge(360, 90, 5, 2, new Rgba(40, 60, 96));
        c.Ridge(440, 50, 8, 6, new Rgba(24, 34, 62));
        c.Pagoda(700, 470, 1.2f, new Rgba(10, 12, 26));
        c.Ridge(490, 14, 18, 3, new Rgba(8, 10, 20));
        c.Fighter(420, 505, 1.3f, true, new Rgba(6, 6, 14));
        c.Vignette();
        return c.Done("splash-moonlight");
    }

    static Texture Bamboo()
    {
        var c = new Canvas2D();
        c.Sky(new Rgba(180, 220, 170), new Rgba(250, 240, 200));
        c.Disc(480, 200, 110, new Rgba(255, 250, 220), 0.4f);
        // One seeded sequence sets each stem's place, width, shade and joints, so an extra draw
        // changes all later stems. The depth value only picks the colour; stems overlap in the
        // order they are drawn.
        var rng = new Random(5);
        for (int i = 0; i < 34; i++)
        {
            float x = rng.Next(W), w = 8 + rng.Next(14);
            float depth = (float)rng.NextDouble();
            var col = Rgba.Lerp(new Rgba(150, 190, 120), new Rgba(30, 70, 40), depth);
            c.Rect(x, 0, x + w, H, col);
            for (int k = 1; k < 8; k++) c.Rect(x - 1, k * 70 + rng.Next(30), x + w + 1, k * 70 + rng.Next(30) + 4, col.Scaled(0.7f));
        }
        // Covers the feet of the stems, which run to the bottom edge.
        c.Ridge(470, 12, 10, 8, new Rgba(40, 50, 30));
        c.Fighter(380, 490, 1.4f, true, new Rgba(20, 24, 16));
        c.Fighter(600, 490, 1.4f, false, new Rgba(20, 24, 16));
        c.Petals(17, 90, new Rgba(250, 250, 230));
        c.Vignette();
        return c.Done("splash-bamboo");
    }
}
