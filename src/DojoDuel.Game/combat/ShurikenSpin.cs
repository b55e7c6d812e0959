using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Spins the thrown star's blade flat about its hub in game time. Only the drawn blade turns: the weapon itself keeps
/// its heading, since it flies along its own forward axis.
/// </summary>
public sealed class ShurikenSpin : Component
{
    public Transform? blade;
    /// <summary>Turns per second.</summary>
    public float turnsPerSecond = 5f;
    /// <summary>A slight bank about the line of flight, so the star reads as a star from the follow camera, not as a line.</summary>
    public float bankDegrees = 18f;

    float angle;

    protected override void LateUpdate()
    {
        if (!runtime.drawsFrames || blade == null) return;
        angle = (angle + runtime.Time.deltaTime * turnsPerSecond * MathF.Tau) % MathF.Tau;
        blade.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bankDegrees * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(MathUtil.Up, angle);
    }
}
