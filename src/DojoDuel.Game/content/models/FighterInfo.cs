using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>Who a fighter is and how they look: name, clan, build, headgear, weapon and palette.</summary>
public sealed class FighterInfo
{
    public required string name { get; init; }
    public required int team { get; init; }
    public required int id { get; init; }
    /// <summary>A short epithet for cards and the rival plate.</summary>
    public required string title { get; init; }
    public required BodyBuild build { get; init; }
    public required Headgear headgear { get; init; }
    public required WeaponKind weaponKind { get; init; }
    /// <summary>The weapon's display name.</summary>
    public required string weapon { get; init; }
    /// <summary>Jacket (gi) colour: the fighter's main colour.</summary>
    public required Rgba primary { get; init; }
    /// <summary>Trousers (hakama) colour.</summary>
    public required Rgba secondary { get; init; }
    /// <summary>Belt, trim and headgear accents.</summary>
    public required Rgba accent { get; init; }
    public required Rgba skin { get; init; }
    public required Rgba hair { get; init; }
    /// <summary>The weapon's lacquer, wood or cord colour; blades stay steel.</summary>
    public required Rgba weaponColor { get; init; }

    /// <summary>Whether the weapon comes as a pair, one in each hand.</summary>
    public bool isTwin => weaponKind is WeaponKind.TwinSai or WeaponKind.TwinKama or WeaponKind.Tonfa;
}
