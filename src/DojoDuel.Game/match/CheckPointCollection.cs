using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>A check point: gone when the user's fighter reaches it. Nothing is counted or saved.</summary>
public sealed class CheckPointCollection : Component
{
    protected override bool WantsUpdates => false;

    protected override void OnTriggerEnter(Collider pOther)
    {
        if (pOther.gameObject.CompareTag("Player")) GameObject.Destroy(gameObject);
    }
}
