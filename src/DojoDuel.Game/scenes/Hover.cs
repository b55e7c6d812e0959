using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>A piece that floats: it bobs gently and turns (a check point's lantern). Only the look; nothing without a window.</summary>
public sealed class Hover : Component
{
    public float height = 0.08f;
    public float degreesPerSecond = 40f;
    public float phase;
    Vector3 home;

    protected override void Awake() => home = transform.localPosition;

    protected override void Update()
    {
        if (!runtime.drawsFrames) return;
        float t = (float)runtime.Time.time + phase;
        transform.localPosition = home + new Vector3(0, height * MathF.Sin(t * 2.2f), 0);
        transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, t * degreesPerSecond * MathUtil.Deg2Rad);
    }
}
