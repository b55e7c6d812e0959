using DojoDuel.Characters;
using DojoDuel.Game.Content;

namespace DojoDuel.Game;

/// <summary>
/// Every weapon's strikes as numbers: a chain of weak cuts and one strong blow, each with its wind-up, strike window
/// and recovery. Quick weapons strike fast and light from close in; long ones reach far and read early; the club is
/// slow and crushing. The weak chain is worth about the same damage per second everywhere, so no pick is a trap.
/// </summary>
public static class WeaponMoves
{
    sealed record Shape(float wind, float active, float recovery, int damage, float stamina, float reach, float arc, float lunge, float knockback);

    /// <param name="pReadable">the strikes of a rival: every wind-up is drawn out towards one readable length (half
    /// its own plus <see cref="ReadableWeak"/> or <see cref="ReadableStrong"/>, and at least
    /// <see cref="ReadableAtLeast"/> more than its own), so a person who sees one coming has time to answer it
    /// whatever the weapon; a quick weapon keeps a little of its edge, a slow one all of its weight</param>
    public static MeleeAttack[] Weak(WeaponKind pKind, bool pReadable = false)
    {
        var (a, b, c) = Chain(pKind);
        return new[] { Make("WeakCut1", a, false, pReadable), Make("WeakCut2", b, false, pReadable), Make("WeakCut3", c, false, pReadable) };
    }

    public static MeleeAttack Strong(WeaponKind pKind, bool pReadable = false) => Make("StrongBlow", Heavy(pKind), true, pReadable);

    /// <summary>How hard every blow lands against the numbers below: one scale for the pace of every fight.</summary>
    public const float DamageScale = 1.3f;

    /// <summary>Seconds a rival's weak wind-up is drawn out by, on top of half its own.</summary>
    public const float ReadableWeak = 0.26f;
    /// <summary>Seconds a rival's strong wind-up is drawn out by, on top of half its own.</summary>
    public const float ReadableStrong = 0.3f;
    /// <summary>A rival's wind-up is always at least this much longer than the same strike in the player's hands.</summary>
    public const float ReadableAtLeast = 0.08f;

    static MeleeAttack Make(string pName, Shape s, bool pHeavy, bool pReadable) => new()
    {
        name = pName,
        heavy = pHeavy,
        windUp = pReadable ? MathF.Max(s.wind + ReadableAtLeast, s.wind * 0.5f + (pHeavy ? ReadableStrong : ReadableWeak)) : s.wind,
        active = s.active,
        recovery = s.recovery,
        damage = (int)MathF.Round(s.damage * DamageScale),
        staminaCost = s.stamina,
        reach = s.reach,
        arc = s.arc,
        lunge = s.lunge,
        knockback = s.knockback,
    };

    static (Shape, Shape, Shape) Chain(WeaponKind k) => k switch
    {
        // Blades: the all-rounder.
        WeaponKind.Katana => (new(0.28f, 0.13f, 0.30f, 10, 11, 1.8f, 110, 0.35f, 0.35f), new(0.24f, 0.13f, 0.30f, 10, 11, 1.8f, 110, 0.3f, 0.35f), new(0.34f, 0.15f, 0.42f, 14, 14, 1.95f, 120, 0.5f, 0.6f)),
        // Long shafts: reach, and a wind-up that reads from afar.
        WeaponKind.Naginata or WeaponKind.BoStaff => (new(0.31f, 0.14f, 0.32f, 10, 12, 1.9f, 100, 0.3f, 0.45f), new(0.28f, 0.14f, 0.32f, 10, 12, 1.85f, 100, 0.3f, 0.45f), new(0.37f, 0.16f, 0.46f, 14, 15, 2.05f, 90, 0.45f, 0.75f)),
        // The club: slow and heavy.
        WeaponKind.Tetsubo => (new(0.35f, 0.15f, 0.40f, 13, 14, 1.85f, 115, 0.3f, 0.7f), new(0.33f, 0.15f, 0.40f, 13, 14, 1.85f, 115, 0.3f, 0.7f), new(0.42f, 0.17f, 0.52f, 18, 17, 1.95f, 120, 0.45f, 1.0f)),
        // Paired short weapons: quick, light, close.
        WeaponKind.TwinSai or WeaponKind.TwinKama or WeaponKind.Tonfa => (new(0.23f, 0.11f, 0.24f, 8, 9, 1.65f, 120, 0.4f, 0.25f), new(0.21f, 0.11f, 0.24f, 8, 9, 1.65f, 120, 0.4f, 0.25f), new(0.28f, 0.13f, 0.34f, 11, 12, 1.75f, 130, 0.55f, 0.45f)),
        // The fan: quick and wide.
        WeaponKind.WarFan => (new(0.25f, 0.12f, 0.27f, 9, 10, 1.7f, 140, 0.35f, 0.3f), new(0.23f, 0.12f, 0.27f, 9, 10, 1.7f, 140, 0.35f, 0.3f), new(0.31f, 0.14f, 0.38f, 12, 13, 1.8f, 150, 0.5f, 0.55f)),
        // Swinging weapons: a longer reach than their size.
        _ => (new(0.27f, 0.13f, 0.29f, 9, 11, 1.8f, 130, 0.3f, 0.35f), new(0.25f, 0.13f, 0.29f, 9, 11, 1.8f, 130, 0.3f, 0.35f), new(0.33f, 0.15f, 0.40f, 12, 14, 1.95f, 140, 0.45f, 0.6f)),
    };

    static Shape Heavy(WeaponKind k) => k switch
    {
        WeaponKind.Katana => new(0.58f, 0.17f, 0.55f, 26, 24, 2.0f, 120, 0.7f, 1.2f),
        WeaponKind.Naginata or WeaponKind.BoStaff => new(0.64f, 0.18f, 0.58f, 25, 26, 2.25f, 110, 0.6f, 1.4f),
        WeaponKind.Tetsubo => new(0.78f, 0.2f, 0.7f, 34, 30, 2.0f, 120, 0.6f, 2.0f),
        WeaponKind.TwinSai or WeaponKind.TwinKama or WeaponKind.Tonfa => new(0.46f, 0.15f, 0.46f, 19, 20, 1.75f, 130, 0.9f, 1.0f),
        WeaponKind.WarFan => new(0.52f, 0.16f, 0.5f, 21, 22, 1.8f, 160, 0.7f, 1.1f),
        _ => new(0.56f, 0.17f, 0.54f, 23, 24, 2.05f, 140, 0.6f, 1.2f),
    };
}
