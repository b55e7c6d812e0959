using System.Globalization;
using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>
/// The fortune wheel and its pointer, painted once per process. Sector k is centred 45·k degrees
/// counter-clockwise from twelve o'clock and shows what the wheel pays when it rests at -45·k degrees: turned
/// that far clockwise, the sector stands under the pointer at the top, its words upright.
/// </summary>
public static class WheelArt
{
    public const int Size = 512;
    const float Rad2Deg = 180f / MathF.PI;

    static Texture? wheel;
    static Texture? pointer;

    public static Texture Wheel => wheel ??= PaintWheel();
    public static Texture Pointer => pointer ??= PaintPointer();

    public enum Kind { Spins, Coins, Video, Nothing }

    /// <summary>The kind of prize shown by sector k (0 to 7), read from the wheel's award table.</summary>
    public static Kind KindOf(int k)
    {
        var a = WheelAward.ForRestingAngle(-45 * (((k % 8) + 8) % 8));
        return a.spins > 0 ? Kind.Spins : a.coins > 0 ? Kind.Coins : a.video ? Kind.Video : Kind.Nothing;
    }

    /// <summary>Each kind has its own face colour, so the sector under the pointer says what it pays at a glance.</summary>
    public static Rgba FaceOf(Kind pKind) => pKind switch
    {
        Kind.Spins => new Rgba(38, 138, 78),
        Kind.Coins => new Rgba(178, 34, 44),
        Kind.Video => new Rgba(48, 70, 160),
        _ => new Rgba(84, 80, 96),
    };

    static readonly Rgba Gold = new(230, 182, 66);
    static readonly Rgba GoldDark = new(150, 98, 30);
    static readonly Rgba Ink = new(40, 28, 22);
    static readonly Rgba Cream = new(252, 242, 222);

    sealed class Sector
    {
        public Vector4 face;
        public Kind kind;
        public string big = "";
        public string small = "";
        public float cos, sin;
    }

    static Texture PaintWheel()
    {
        var sectors = new Sector[8];
        for (int k = 0; k < 8; k++)
        {
            var a = WheelAward.ForRestingAngle(-45 * k);
            var kind = KindOf(k);
            sectors[k] = new Sector
            {
                kind = kind,
                face = C(FaceOf(kind)),
                cos = MathF.Cos(45f * k * MathUtil.Deg2Rad),
                sin = MathF.Sin(45f * k * MathUtil.Deg2Rad),
                big = kind switch
                {
                    Kind.Spins => "+" + a.spins.ToString(CultureInfo.InvariantCulture),
                    Kind.Coins => a.coins.ToString(CultureInfo.InvariantCulture),
                    Kind.Video => "VIDEO",
                    _ => "",
                },
                small = kind switch
                {
                    Kind.Spins => a.spins == 1 ? "SPIN" : "SPINS",
                    Kind.Coins => "COINS",
                    Kind.Video => "+1 SPIN",
                    _ => "NO LUCK",
                },
            };
        }
        float c = Size / 2f, R = Size / 2f - 2f;
        return Paint("fortune-wheel", Size, Size, 2, (x, y) => WheelAt(sectors, (x - c) / R, (c - y) / R));
    }

    static Vector4 WheelAt(Sector[] pSectors, float ux, float uy)
    {
        float r = MathF.Sqrt(ux * ux + uy * uy);
        if (r > 1f) return Vector4.Zero;
        float light = 0.82f + 0.22f * (uy - ux) * 0.7f;

        // Rim with sixteen lamps.
        if (r > 0.9f)
        {
            if (r > 0.985f || r < 0.905f) return C(GoldDark.Scaled(light));
            float phiR = MathF.Atan2(-ux, uy);
            float step = MathF.Tau / 16f;
            float nearest = MathF.Round(phiR / step) * step;
            var lamp = new Vector2(-MathF.Sin(nearest), MathF.Cos(nearest)) * 0.945f;
            float d = Vector2.Distance(new Vector2(ux, uy), lamp);
            if (d < 0.026f) return Vector4.Lerp(C(Cream), C(new Rgba(255, 214, 120)), d / 0.026f);
            return C(Gold.Scaled(light));
        }

        // Hub.
        if (r < 0.17f)
        {
            if (r < 0.065f) return C(new Rgba(178, 34, 44).Scaled(0.9f + 0.3f * (uy - ux)));
            if (r > 0.15f || r < 0.08f) return C(GoldDark.Scaled(light));
            return C(Gold.Scaled(light));
        }

        float phi = MathF.Atan2(-ux, uy) * Rad2Deg;
        if (phi < 0) phi += 360f;
        int k = (int)MathF.Round(phi / 45f) % 8;
        var s = pSectors[k];

        // Gold spokes between the sectors.
        float offEdge = MathF.Abs(((phi - 22.5f) % 45f + 45f) % 45f - 22.5f); // degrees from the centre line, mirrored
        float toEdge = (22.5f - offEdge) * MathUtil.Deg2Rad * r;
        if (toEdge < 0.009f) return C(Gold.Scaled(light));

        var col = s.face * new Vector4(0.72f + 0.36f * r, 0.72f + 0.36f * r, 0.72f + 0.36f * r, 1f);
        if (r < 0.19f) col *= new Vector4(0.7f, 0.7f, 0.7f, 1f); // a soft shadow round the hub

        // The sector's own frame: u along the reading line, v outwards.
        float u = ux * s.cos + uy * s.sin;
        float v = -ux * s.sin + uy * s.cos;

        // Each layer only within its own ring, so most samples skip them.
        if (MathF.Abs(v - 0.40f) < 0.1f) col = Over(col, Icon(s, u, v - 0.40f));
        if (MathF.Abs(v - 0.765f) < 0.06f) col = Over(col, Words(s.big, u, v, 0.765f, 0.0145f));
        if (MathF.Abs(v - 0.605f) < 0.04f) col = Over(col, Words(s.small, u, v, 0.605f, 0.0095f));
        return col;
    }

    static Vector4 Words(string pText, float u, float v, float pAt, float pPixel)
    {
        if (pText.Length == 0) return Vector4.Zero;
        if (OnText(pText, u / pPixel, (v - pAt) / pPixel)) return C(Cream);
        if (OnText(pText, (u - pPixel * 0.45f) / pPixel, (v - pAt + pPixel * 0.45f) / pPixel)) return C(Ink, 0.55f);
        return Vector4.Zero;
    }

    static Vector4 Icon(Sector s, float u, float w)
    {
        var p = new Vector2(u, w);
        float d = p.Length();
        switch (s.kind)
        {
            case Kind.Coins:
                if (d > 0.085f) return Vector4.Zero;
                if (MathF.Abs(u) < 0.021f && MathF.Abs(w) < 0.021f) return Vector4.Zero; // the square hole
                return C((d > 0.068f || (MathF.Abs(u) < 0.03f && MathF.Abs(w) < 0.03f) ? new Rgba(214, 150, 40) : new Rgba(250, 204, 80))
                    .Scaled(0.85f + 1.5f * (w - u)));
            case Kind.Spins:
                {
                    // A ring arrow: a circle with a gap and a head pointing into it.
                    float ang = MathF.Atan2(w, u) * Rad2Deg;
                    if (ang < 0) ang += 360f;
                    bool ring = MathF.Abs(d - 0.062f) < 0.012f && !(ang > 30f && ang < 100f);
                    float a0 = 30f * MathUtil.Deg2Rad;
                    var at = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.062f;
                    var radial = Vector2.Normalize(at);
                    var tangent = new Vector2(-radial.Y, radial.X);
                    bool head = InTriangle(p, at + radial * 0.032f, at - radial * 0.032f, at + tangent * 0.045f);
                    return ring || head ? C(Cream) : Vector4.Zero;
                }
            case Kind.Video:
                {
                    bool card = MathF.Abs(u) < 0.085f && MathF.Abs(w) < 0.06f
                        && !(MathF.Abs(u) > 0.07f && MathF.Abs(w) > 0.045f && Vector2.Distance(new Vector2(MathF.Abs(u), MathF.Abs(w)), new Vector2(0.07f, 0.045f)) > 0.015f);
                    if (!card) return Vector4.Zero;
                    bool play = InTriangle(p, new Vector2(-0.025f, 0.036f), new Vector2(-0.025f, -0.036f), new Vector2(0.04f, 0f));
                    return play ? s.face : C(Cream);
                }
            default:
                {
                    if (MathF.Abs(u) > 0.06f || MathF.Abs(w) > 0.06f) return Vector4.Zero;
                    bool cross = MathF.Abs(u - w) < 0.026f || MathF.Abs(u + w) < 0.026f;
                    return cross ? C(new Rgba(226, 216, 206)) : Vector4.Zero;
                }
        }
    }

    /// <summary>A pin pointing down at the sector under it: crimson with a gold rim.</summary>
    static Texture PaintPointer()
    {
        const int w = 88, h = 112;
        var centre = new Vector2(w / 2f, 36f);
        var a = new Vector2(12f, 52f);
        var b = new Vector2(w - 12f, 52f);
        var tip = new Vector2(w / 2f, h - 6f);
        return Paint("wheel-pointer", w, h, 3, (x, y) =>
        {
            var p = new Vector2(x, y);
            bool body = Vector2.Distance(p, centre) < 32f || InTriangle(p, a, b, tip);
            if (!body) return Vector4.Zero;
            // The rim: within a few pixels of the outline.
            bool inner = Vector2.Distance(p, centre) < 25f
                || (InTriangle(p, a + new Vector2(8f, 2f), b + new Vector2(-8f, 2f), tip + new Vector2(0f, -11f)) && y > 44f);
            if (!inner) return C(Gold);
            if (Vector2.Distance(p, centre) < 9f) return C(Cream);
            return C(new Rgba(186, 38, 44).Scaled(1.1f - (y / h) * 0.35f));
        });
    }
}
