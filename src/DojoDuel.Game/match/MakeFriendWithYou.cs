using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>A volume a companion waits behind: when the user's fighter walks in, the companion follows it, once.</summary>
public sealed class MakeFriendWithYou : Component
{
    public CompanionAI? companion;

    protected override bool WantsUpdates => false;

    protected override void OnTriggerEnter(Collider pOther)
    {
        if (!pOther.gameObject.CompareTag("Player")) return;
        if (companion != null && !companion.isDestroyed) companion.companionState = CompanionState.Follow;
        GameObject.Destroy(gameObject);
    }
}
