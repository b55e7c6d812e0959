namespace DojoDuel.Game.Content;

/// <summary>What a fighter wears on the head: the first thing that tells a silhouette apart.</summary>
public enum Headgear
{
    Headband,
    Kabuto,
    StrawKasa,
    Topknot,
    ShavedMonk,
    Hood,
    OniMask,
    FoxMask,
    Ponytail,
    TailedBandana,
}
