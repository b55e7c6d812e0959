/*
 * Holds a light's colour and strength, and lists it in the registries from Register until
 * Unregister.
 */
namespace DojoDuel.Engine;

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Rgba color = new(255, 244, 226);
    public float intensity = 1f;

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries)
    {
        pRegistries.lights.Add(this);
    }

    /// <summary>
    /// Undoes Register; without it the list would keep a departed light.
    /// </summary>
    internal override void Unregister(Registries pRegistries) => pRegistries.lights.Remove(this);
}
