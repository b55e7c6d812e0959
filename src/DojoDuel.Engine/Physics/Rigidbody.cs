namespace DojoDuel.Engine;

/// <summary>Makes its object a body that the physics world moves (or, when kinematic, that game code moves).</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries) => pRegistries.rigidbodies.Add(this);
    internal override void Unregister(Registries pRegistries) => pRegistries.rigidbodies.Remove(this);
}
