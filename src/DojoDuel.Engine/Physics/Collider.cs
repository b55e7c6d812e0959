namespace DojoDuel.Engine;

/// <summary>A collision volume on its object. A trigger reports who enters it and pushes nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries) => pRegistries.colliders.Add(this);
    internal override void Unregister(Registries pRegistries) => pRegistries.colliders.Remove(this);
}
