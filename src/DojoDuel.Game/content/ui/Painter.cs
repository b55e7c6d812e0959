using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Paints a picture from a function of the point: each pixel averages a few samples (colour with alpha,
/// premultiplied) so edges come out smooth. Also a small block font for words painted into pictures.
/// </summary>
internal static class Painter
{
    /// <summary>Samples are asked for at points in pixels, x right and y down, with a grid of <paramref name="pSub"/>² per pixel.</summary>
    public static Texture Paint(string pName, int pWidth, int pHeight, int pSub, Func<float, float, Vector4> pSample)
    {
        var px = new Rgba[pWidth * pHeight];
        float inv = 1f / (pSub * pSub);
        // Rows are independent and the sample functions pure, so the rows are painted side by side.
        Parallel.For(0, pHeight, y =>
        {
            for (int x = 0; x < pWidth; x++)
            {
                var acc = Vector4.Zero;
                for (int j = 0; j < pSub; j++)
                    for (int i = 0; i < pSub; i++)
                    {
                        var s = pSample(x + (i + 0.5f) / pSub, y + (j + 0.5f) / pSub);
                        acc += new Vector4(s.X * s.W, s.Y * s.W, s.Z * s.W, s.W);
                    }
                acc *= inv;
                px[y * pWidth + x] = acc.W <= 0.002f ? Rgba.Clear
                    : Rgba.FromFloats(acc.X / acc.W, acc.Y / acc.W, acc.Z / acc.W, acc.W);
            }
        });
        return new Texture(pName, pWidth, pHeight, px);
    }

    public static Vector4 C(Rgba c, float a = 1f) => new(c.r / 255f, c.g / 255f, c.b / 255f, a * c.a / 255f);

    /// <summary>Draws <paramref name="pTop"/> over <paramref name="pUnder"/> (straight alpha).</summary>
    public static Vector4 Over(Vector4 pUnder, Vector4 pTop)
    {
        float a = pTop.W + pUnder.W * (1f - pTop.W);
        if (a <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(pTop.X, pTop.Y, pTop.Z) * pTop.W + new Vector3(pUnder.X, pUnder.Y, pUnder.Z) * pUnder.W * (1f - pTop.W)) / a;
        return new Vector4(rgb, a);
    }

    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Distance from p to the segment a–b.</summary>
    public static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Five by seven glyphs, rows top to bottom; only the letters the game paints.
    static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['+'] = new[] { ".....", "..#..", "..#..", "#####", "..#..", "..#..", "....." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['N'] = new[] { "#...#", "##..#", "##..#", "#.#.#", "#..##", "#..##", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", ".#.#.", ".#.#.", "..#.." },
    };

    /// <summary>
    /// Whether a point lies on the ink of a line of text centred at the origin, in units of one font pixel
    /// (x right, y up). Unknown characters are blanks.
    /// </summary>
    public static bool OnText(string pText, float x, float y)
    {
        float width = pText.Length * 6 - 1;
        float gx = x + width / 2f, gy = 3.5f - y;
        if (gx < 0 || gy < 0 || gx >= width || gy >= 7) return false;
        int col = (int)gx, row = (int)gy;
        int index = col / 6, within = col % 6;
        if (within == 5 || !glyphs.TryGetValue(pText[index], out var g)) return false;
        return g[row][within] == '#';
    }
}
