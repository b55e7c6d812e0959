/*
 * Keeps the roster as one flat, fixed table and hands out its entries by team and id. Get checks
 * both numbers, turns them into a position and returns the entry stored there, so repeated calls
 * give the same object. FighterModelFactory starts from Get, then uses the same team and id
 * formula to pick the slot where it caches that fighter's meshes. TeamColor stands apart from the
 * table and only chooses between two of the palette colours.
 */
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The ten fighters: the Crane Dojo (team 0: ivory, crimson, gold) and the Shadow Clan (team 1: indigo, black,
/// teal, violet). Each clan has one fighter of every build, and all ten carry different weapons and headgear
/// so that a silhouette alone says who is who.
/// </summary>
public static class FighterCatalog
{
    /// <summary>
    /// Multiplied by FightersPerTeam, this also sizes the model factory's mesh cache, so the
    /// table's rows and both constants have to change together.
    /// </summary>
    public const int TeamCount = 2;
    /// <summary>
    /// The stride between teams in the table: team 0 fills positions 0 to 4 and team 1 positions 5
    /// to 9.
    /// </summary>
    public const int FightersPerTeam = 5;

    /// <summary>
    /// Static fields initialise in the order they are written, so these colours must stay above the
    /// table; a colour moved below it would still hold its default value when the entries copy it.
    /// </summary>
    static readonly Rgba Ivory = new(236, 226, 204);
    /// <summary>
    /// Also what TeamColor returns for team 0, so a new shade here recolours that side's props as
    /// well as the fighters who wear it.
    /// </summary>
    static readonly Rgba Crimson = new(178, 30, 38);
    static readonly Rgba DeepRed = new(112, 18, 26);
    static readonly Rgba Gold = new(222, 172, 58);
    /// <summary>
    /// TeamColor returns this for every team value other than 0.
    /// </summary>
    static readonly Rgba Indigo = new(46, 48, 118);
    static readonly Rgba Night = new(26, 24, 34);
    static readonly Rgba Teal = new(28, 140, 138);
    static readonly Rgba Violet = new(112, 56, 150);
    static readonly Rgba Slate = new(70, 74, 92);

    /// <summary>
    /// Rows must stand in order of team, then id, because Get finds a fighter by position and does
    /// not read the row's own team and id.
    /// </summary>
    static readonly FighterInfo[] all =
    {
        // Crane Dojo
        new()
        {
            // The model builder reads more than looks from these values: team 0 gives the wide
            // hakama and sleeves, and headgear can add chest or shoulder pieces too.
            name = "Akane", team = 0, id = 0, title = "Crimson Blade", build = BodyBuild.Normal, headgear = Headgear.Headband,
            weaponKind = WeaponKind.Katana, weapon = "Katana",
            primary = Crimson, secondary = Ivory, accent = Gold, skin = new(240, 200, 170), hair = new(36, 24, 22), weaponColor = Night,
        },
        new()
        {
            name = "Tetsuo", team = 0, id = 1, title = "Iron Mountain", build = BodyBuild.Heavy, headgear = Headgear.Kabuto,
            weaponKind = WeaponKind.Tetsubo, weapon = "Tetsubo",
            primary = Ivory, secondary = DeepRed, accent = Gold, skin = new(214, 164, 128), hair = new(30, 24, 22), weaponColor = new(78, 56, 40),
        },
        new()
        {
            name = "Goro", team = 0, id = 2, title = "Wandering Reed", build = BodyBuild.Tall, headgear = Headgear.StrawKasa,
            weaponKind = WeaponKind.Naginata, weapon = "Naginata",
            primary = new(150, 118, 82), secondary = Crimson, accent = Ivory, skin = new(222, 176, 140), hair = new(50, 40, 34), weaponColor = DeepRed,
        },
        new()
        {
            name = "Kenji", team = 0, id = 3, title = "Golden Wing", build = BodyBuild.Slim, headgear = Headgear.Topknot,
            weaponKind = WeaponKind.WarFan, weapon = "War Fan",
            primary = Gold, secondary = new(60, 30, 30), accent = Crimson, skin = new(236, 194, 160), hair = new(22, 18, 18), weaponColor = Crimson,
        },
        new()
        {
            name = "Daichi", team = 0, id = 4, title = "Temple Stone", build = BodyBuild.Short, headgear = Headgear.ShavedMonk,
            weaponKind = WeaponKind.BoStaff, weapon = "Bo Staff",
            primary = new(226, 120, 40), secondary = new(196, 60, 34), accent = DeepRed, skin = new(208, 154, 116), hair = new(208, 154, 116), weaponColor = new(150, 104, 60),
        },
        // Shadow Clan
        new()
        {
            name = "Kage", team = 1, id = 0, title = "Silent Shade", build = BodyBuild.Normal, headgear = Headgear.Hood,
            weaponKind = WeaponKind.TwinKama, weapon = "Twin Kama",
            primary = Night, secondary = Night, accent = Teal, skin = new(214, 176, 150), hair = Night, weaponColor = new(60, 40, 32),
        },
        new()
        {
            name = "Raiden", team = 1, id = 1, title = "Thunder Oni", build = BodyBuild.Heavy, headgear = Headgear.OniMask,
            weaponKind = WeaponKind.Tonfa, weapon = "Tonfa",
            primary = Violet, secondary = Night, accent = new(200, 40, 60), skin = new(180, 140, 120), hair = new(230, 230, 236), weaponColor = new(44, 36, 40),
        },
        new()
        {
            name = "Mizuchi", team = 1, id = 2, title = "Deep Current", build = BodyBuild.Tall, headgear = Headgear.FoxMask,
            weaponKind = WeaponKind.Kusarigama, weapon = "Kusarigama",
            primary = Teal, secondary = Indigo, accent = new(230, 230, 240), skin = new(220, 186, 160), hair = new(20, 30, 44), weaponColor = new(50, 40, 34),
        },
        new()
        {
            name = "Yoru", team = 1, id = 3, title = "Night Sparrow", build = BodyBuild.Short, headgear = Headgear.Ponytail,
            weaponKind = WeaponKind.TwinSai, weapon = "Twin Sai",
            primary = Indigo, secondary = Slate, accent = Violet, skin = new(232, 196, 170), hair = new(40, 20, 60), weaponColor = Violet,
        },
        new()
        {
            name = "Ren", team = 1, id = 4, title = "Violet Storm", build = BodyBuild.Slim, headgear = Headgear.TailedBandana,
            weaponKind = WeaponKind.Nunchaku, weapon = "Nunchaku",
            primary = new(150, 70, 190), secondary = Night, accent = Teal, skin = new(226, 188, 158), hair = new(24, 20, 28), weaponColor = Night,
        },
    };

    /// <summary>The fighter of a team (0 or 1) by id (0 to 4).</summary>
    public static FighterInfo Get(int team, int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(team);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(team, TeamCount);
        // Without the id checks a bad id could land on the other clan: team 1 with id -1 gives
        // position 4, Daichi, and team 0 with id 5 gives Kage.
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, FightersPerTeam);
        // Team 1, id 3 gives 1 * 5 + 3 = 8, the ninth row, Yoru.
        return all[team * FightersPerTeam + id];
    }

    /// <summary>Team colours for props that belong to a side, such as the menu pedestal's trim.</summary>
    public static Rgba TeamColor(int team) => team == 0 ? Crimson : Indigo;
}
