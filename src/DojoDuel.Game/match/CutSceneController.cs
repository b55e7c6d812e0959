using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>Marks an object of the match scene; it has no behaviour of its own.</summary>
public sealed class CutSceneController : Component
{
    protected override bool WantsUpdates => false;
}
