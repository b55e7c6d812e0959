using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// A torch's flame flickers and sways. Two waves of game time rather than the game's dice, so a flame never changes
/// a fight; nothing to do without a window.
/// </summary>
public sealed class TorchFlame : Component
{
    public float phase;
    Vector3 baseScale = Vector3.One;

    protected override void Awake() => baseScale = transform.localScale;

    protected override void Update()
    {
        if (!runtime.drawsFrames) return;
        float t = (float)runtime.Time.time * 1.0f + phase;
        float lick = 1f + 0.14f * MathF.Sin(t * 13.1f) + 0.08f * MathF.Sin(t * 29.7f + 1.3f);
        float wide = 1f + 0.06f * MathF.Sin(t * 17.3f + 0.7f);
        transform.localScale = new Vector3(baseScale.X * wide, baseScale.Y * lick, baseScale.Z * wide);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f * MathF.Sin(t * 5.3f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f * MathF.Sin(t * 4.1f + 2f));
    }
}
