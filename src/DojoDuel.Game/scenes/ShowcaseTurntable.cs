using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Turns a showcase piece slowly about the vertical axis: a fighter sways to either side (and so never shows its
/// back), a weapon turns round and round.
/// </summary>
public sealed class ShowcaseTurntable : Component
{
    public float baseYaw = 180f;
    /// <summary>Degrees to either side; 0 turns all the way round.</summary>
    public float sway = 28f;
    /// <summary>Radians of the sway per second, or degrees per second for a full turn.</summary>
    public float speed = 0.7f;
    float elapsed;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        elapsed += runtime.Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float yaw = sway > 0f ? baseYaw + sway * MathF.Sin(elapsed * speed) : baseYaw + elapsed * speed;
        transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad);
    }
}
