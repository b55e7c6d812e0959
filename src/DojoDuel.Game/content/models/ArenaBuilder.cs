using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

// Placeholder until the model set lands.
public static class ArenaBuilder
{
    public static GameObject BuildDojo(Runtime rt, Transform? parent) => new(rt, "Dojo", parent);
}
