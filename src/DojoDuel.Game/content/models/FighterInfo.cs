using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

// Placeholder until the model set lands.
public sealed class FighterInfo(string pName, Rgba pPrimary, string pWeapon)
{
    public readonly string name = pName;
    public readonly Rgba primary = pPrimary;
    public readonly string weapon = pWeapon;
}
