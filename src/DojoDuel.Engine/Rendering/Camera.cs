namespace DojoDuel.Engine;

/// <summary>A perspective camera looking down its object's forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 45f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Rgba clearColor = new(30, 34, 48);

    protected internal override bool WantsUpdates => false;
}
