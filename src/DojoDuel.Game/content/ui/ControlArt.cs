/*
 * Each icon here is a function from a point to a colour, which Paint averages over nine samples
 * per pixel, so a plain inside-or-outside test still gives smooth edges. Points are in pixels with
 * y running down, on a 96-pixel square, or 128 for the marker. The first test that matches returns
 * its colour, so the order of the tests is the stacking order, front shape first, and Vector4.Zero
 * leaves the point transparent. The first read of a property paints its texture into a static
 * field, and later reads return that one. Paint runs rows in parallel, so a sample function must
 * not write shared state.
 */
using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>Icons of the on-screen fighting controls and the lock-on marker, painted in code once per process.</summary>
public static class ControlArt
{
    static readonly Rgba Paper = new(246, 236, 214);
    static readonly Rgba Steel = new(222, 228, 238);
    static readonly Rgba Gold = new(246, 196, 82);
    static readonly Rgba Red = new(200, 44, 50);

    static Texture? cut, heavy, guard, roll, shuriken, pause, camera, lockOn, friends, marker, knob;

    /// <summary>One blade across: the weak strike.</summary>
    public static Texture Cut => cut ??= Paint("ctl-cut", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        if (ToSegment(p, new Vector2(28, 70), new Vector2(80, 16)) < 4.5f) return C(Steel);
        // The crosspiece's midpoint (28, 70) is where the blade starts; the steel, tested first,
        // covers the gold there.
        if (ToSegment(p, new Vector2(20, 62), new Vector2(36, 78)) < 4f) return C(Gold);
        return ToSegment(p, new Vector2(12, 86), new Vector2(26, 72)) < 5f ? C(Red) : Vector4.Zero;
    });

    /// <summary>Two blades crossed: the strong strike.</summary>
    public static Texture Heavy => heavy ??= Paint("ctl-heavy", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        // The second blade mirrors the first about x = 48 (each x becomes 96 - x), so they cross
        // at the centre; the grips below mirror the same way.
        if (ToSegment(p, new Vector2(24, 72), new Vector2(80, 16)) < 5f || ToSegment(p, new Vector2(72, 72), new Vector2(16, 16)) < 5f) return C(Steel);
        if (ToSegment(p, new Vector2(14, 82), new Vector2(26, 70)) < 6f || ToSegment(p, new Vector2(82, 82), new Vector2(70, 70)) < 6f) return C(Red);
        return Vector4.Zero;
    });

    /// <summary>A guard: a round shield face.</summary>
    public static Texture Guard => guard ??= Paint("ctl-guard", 96, 96, 3, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(48, 48));
        // Nested discs go from the smallest radius outward; a larger one tested first would hide
        // those inside it.
        if (d < 14f) return C(Gold);
        if (d < 34f) return C(Steel);
        return d < 38f ? C(Paper) : Vector4.Zero;
    });

    /// <summary>A curling arrow: the roll.</summary>
    public static Texture Roll => roll ??= Paint("ctl-roll", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x - 48, y - 50);
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // With y down, angles grow clockwise on screen. The ring spans radii 21 to 31 and stays
        // open at the left; its upper end, near (26, 37), lies inside the arrow head, so the two
        // join.
        bool arc = MathF.Abs(r - 26f) < 5f && a > -2.6f && a < 2.2f;
        bool head = InTriangle(new Vector2(x, y), new Vector2(20, 18), new Vector2(46, 22), new Vector2(26, 44));
        return arc || head ? C(Paper) : Vector4.Zero;
    });

    /// <summary>A four-pointed star: the throw.</summary>
    public static Texture Shuriken => shuriken ??= Paint("ctl-shuriken", 96, 96, 3, (x, y) => ShurikenShape(x, y, 96));

    static Vector4 ShurikenShape(float x, float y, float n)
    {
        var p = new Vector2(x, y) / n * 96f - new Vector2(48, 48);
        float r = p.Length();
        if (r < 6f) return Vector4.Zero;
        float a = MathF.Atan2(p.Y, p.X) + 0.3f;
        // The reach peaks at 44 every quarter turn and falls to 14 between, while the sixth power
        // keeps the points narrow: 22.5° off a tip it is already about 17.8. It never drops below
        // the hub's radius of 10, so the hub stays whole.
        float blade = 14f + 30f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2f)), 6f);
        if (r < 10f) return C(Gold);
        return r < blade ? C(Steel) : Vector4.Zero;
    }

    public static Texture Pause => pause ??= Paint("ctl-pause", 96, 96, 3, (x, y) =>
        (MathF.Abs(x - 36) < 7 || MathF.Abs(x - 60) < 7) && MathF.Abs(y - 48) < 26 ? C(Paper) : Vector4.Zero);

    /// <summary>A camera: the free or fixed camera toggle.</summary>
    public static Texture CameraIcon => camera ??= Paint("ctl-camera", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        if (Vector2.Distance(p, new Vector2(48, 52)) < 11f) return C(new Rgba(60, 64, 90));
        if (Vector2.Distance(p, new Vector2(48, 52)) < 16f) return C(Steel);
        if (MathF.Abs(x - 48) < 32 && MathF.Abs(y - 52) < 22) return C(Paper);
        // The bump on top ends at y = 33 and the body starts at y = 30, so they overlap without a
        // gap.
        return MathF.Abs(x - 40) < 10 && MathF.Abs(y - 28) < 5 ? C(Paper) : Vector4.Zero;
    });

    /// <summary>Cross-hairs: the lock-on strafing toggle and the lock-on button.</summary>
    public static Texture LockOnIcon => lockOn ??= Paint("ctl-lockon", 96, 96, 3, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(48, 48));
        if (MathF.Abs(d - 26f) < 4f) return C(Paper);
        bool tick = (MathF.Abs(x - 48) < 3 && (y < 24 || y > 72)) || (MathF.Abs(y - 48) < 3 && (x < 24 || x > 72));
        // The ring has already returned, so the ticks show red only from radius 30 to 44; the
        // centre dot needs no tick, as && binds before ||.
        return tick && d < 44f || d < 5f ? C(Red) : Vector4.Zero;
    });

    /// <summary>Two heads: friend help.</summary>
    public static Texture Friends => friends ??= Paint("ctl-friends", 96, 96, 3, (x, y) =>
    {
        var p = new Vector2(x, y);
        // The left figure is tested first and so stands in front where the shoulders overlap,
        // between x = 42 and 54.
        for (int k = 0; k < 2; k++)
        {
            float cx = k == 0 ? 34f : 62f;
            if (Vector2.Distance(p, new Vector2(cx, 34)) < 12f) return C(k == 0 ? Paper : Gold);
            float dx = (x - cx) / 20f, dy = (y - 78f) / 28f;
            if (dx * dx + dy * dy < 1f && y < 76f) return C(k == 0 ? Paper : Gold);
        }
        return Vector4.Zero;
    });

    /// <summary>The lock-on marker over a target: a red ring of four brackets.</summary>
    public static Texture Marker => marker ??= Paint("lock-marker", 128, 128, 3, (x, y) =>
    {
        var p = new Vector2(x - 64, y - 64);
        float d = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // The sine test opens a gap of about 27° at each axis, leaving four brackets centred on
        // the diagonals; the arrow points down through the top gap.
        bool bracket = MathF.Abs(d - 46f) < 6f && MathF.Abs(MathF.Sin(a * 2f)) > 0.45f;
        bool arrow = InTriangle(new Vector2(x, y), new Vector2(52, 4), new Vector2(76, 4), new Vector2(64, 20));
        if (bracket || arrow) return C(new Rgba(255, 70, 60));
        // Reached only where the red missed, so the wider band shows as a dark, part-transparent
        // edge 3 pixels wide on both sides of each bracket.
        return MathF.Abs(d - 46f) < 9f && MathF.Abs(MathF.Sin(a * 2f)) > 0.45f ? C(new Rgba(20, 10, 10), 0.6f) : Vector4.Zero;
    });

    /// <summary>The movement pad's knob.</summary>
    public static Texture Knob => knob ??= Paint("ctl-knob", 96, 96, 3, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(48, 48));
        // Opacity falls from 0.85 at the centre to about 0.48 at radius 30, where the even 0.5 rim
        // takes over.
        if (d < 30f) return C(Paper, 0.85f - d / 80f);
        return d < 36f ? C(Paper, 0.5f) : Vector4.Zero;
    });
}
