namespace DojoDuel.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool castShadow = true;

    protected internal override bool WantsUpdates => false;
}
