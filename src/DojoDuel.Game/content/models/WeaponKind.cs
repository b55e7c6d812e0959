namespace DojoDuel.Game.Content;

/// <summary>The ten weapons of the roster; every fighter carries a different one.</summary>
public enum WeaponKind
{
    Katana,
    BoStaff,
    Naginata,
    TwinSai,
    Kusarigama,
    WarFan,
    Nunchaku,
    Tonfa,
    Tetsubo,
    TwinKama,
}
