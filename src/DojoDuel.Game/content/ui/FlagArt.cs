using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>The pictures on the clans' flags, painted in code once per process.</summary>
public static class FlagArt
{
    static readonly Texture?[] crests = new Texture?[2];
    static Texture? ripple;

    /// <summary>A clan's flag: its colour, a bordered edge and its crest near the top.</summary>
    public static Texture Crest(int pTeam) => crests[pTeam & 1] ??= Paint($"flag-{pTeam & 1}", 64, 160, 2, (x, y) =>
    {
        bool crane = (pTeam & 1) == 0;
        var cloth = crane ? new Rgba(178, 30, 38) : new Rgba(40, 44, 112);
        var trim = crane ? new Rgba(236, 226, 204) : new Rgba(28, 150, 146);
        if (x < 5 || y < 5) return C(trim);
        var p = new Vector2(x, y);
        float d = Vector2.Distance(p, new Vector2(34, 40));
        if (crane)
        {
            // The rising sun with a ring.
            if (d < 15f) return C(trim);
            if (MathF.Abs(d - 20f) < 1.6f) return C(trim);
        }
        else
        {
            // A crescent moon over three waves.
            if (d < 16f && Vector2.Distance(p, new Vector2(40, 36)) > 13f) return C(trim);
            for (int k = 0; k < 3; k++)
                if (MathF.Abs(y - (74f + k * 9f) - 3f * MathF.Sin(x * 0.25f)) < 1.4f && x > 12 && x < 58) return C(trim);
        }
        // Brush-written marks down the flag.
        for (int k = 0; k < 3; k++)
            if (ToSegment(p, new Vector2(28, 96 + k * 20), new Vector2(40, 104 + k * 20)) < 2.2f) return C(new Rgba(20, 16, 18));
        return C(cloth);
    });

    /// <summary>Soft bands of light and shade that tile both ways: the wind's ripple, multiplied over a flag.</summary>
    public static Texture Ripple => ripple ??= Paint("flag-ripple", 64, 64, 1, (x, y) =>
    {
        float u = x / 64f, v = y / 64f;
        float w = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (u + 0.35f * MathF.Sin(MathF.Tau * v)));
        float k = 0.72f + 0.28f * w;
        return new Vector4(k, k, k, 1f);
    });
}
