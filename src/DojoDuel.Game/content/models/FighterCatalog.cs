using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

// Placeholder until the model set lands.
public static class FighterCatalog
{
    static readonly string[] names = { "Akane", "Hiro", "Sora", "Kenji", "Yuki", "Raiden", "Kage", "Mizu", "Oni", "Ren" };
    public static FighterInfo Get(int team, int id) =>
        new(names[(team == 0 ? 0 : 5) + id], team == 0 ? new Rgba(200, 40, 40) : new Rgba(40, 40, 160), "Katana");
}
