namespace DojoDuel.Engine;

/// <summary>Every live component of the kinds the frame's systems need to find, by kind.</summary>
public sealed class Registries
{
    public readonly Registry<Camera> cameras = new();
    public readonly Registry<Light> lights = new();
    public readonly Registry<Canvas> canvases = new();
    public readonly Registry<MeshRenderer> renderers = new();
    public readonly Registry<Collider> colliders = new();
    public readonly Registry<Rigidbody> rigidbodies = new();
}
