using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>The settings button's icon, painted in code once per process.</summary>
public static class SettingsArt
{
    static readonly Rgba Paper = new(246, 236, 214);
    static readonly Rgba Gold = new(246, 196, 82);

    static Texture? gear;

    /// <summary>A gear of eight teeth with a gold hub.</summary>
    public static Texture Gear => gear ??= Paint("settings-gear", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x - 48, y - 48);
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        if (r < 9f) return Vector4.Zero;
        if (r < 15f) return C(Gold);
        // The teeth: the rim pushed out where the cosine of eight times the angle is high.
        float rim = 30f + (MathF.Cos(a * 8f) > 0.25f ? 10f : 0f);
        return r < rim ? C(Paper) : Vector4.Zero;
    });
}
