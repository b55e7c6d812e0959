namespace DojoDuel.Engine;

/// <summary>A perspective camera looking down its object's forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 45f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Rgba clearColor = new(30, 34, 48);
    /// <summary>
    /// While this camera stands still, its static scenery and sky may be drawn once and reused, with the moving
    /// things drawn over them. Only for views where no static object stands in front of a moving one (the menus).
    /// </summary>
    public bool backdrop;

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries)
    {
        pRegistries.cameras.Add(this);
    }

    internal override void Unregister(Registries pRegistries) => pRegistries.cameras.Remove(this);
}
