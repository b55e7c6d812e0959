using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The volume at the dungeon's entrance: when the user's fighter walks in, the gate opens for the first opponent.
/// It acts once and goes; any other fighter passing through changes nothing.
/// </summary>
public sealed class DungeonEntrance : Component
{
    public DungeonDirector? director;
    bool used;

    protected override bool WantsUpdates => false;

    protected override void OnTriggerEnter(Collider pOther)
    {
        if (used || !pOther.gameObject.CompareTag("Player")) return;
        used = true;
        GameObject.Destroy(gameObject);
        director?.OpenTheGate();
    }
}
