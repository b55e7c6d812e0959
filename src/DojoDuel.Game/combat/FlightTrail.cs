using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The streak a thrown weapon leaves: a fading ribbon, crossed so it reads from above and from the side, through the
/// last few places it was drawn at, no longer than a few units however fast it flies. Drawn only; made with the weapon,
/// so it goes with it.
/// </summary>
public sealed class FlightTrail : Component
{
    const int Samples = 8;
    const float FadeSeconds = 0.16f;

    /// <summary>The longest the streak gets, in units.</summary>
    public float maxLength = 3.2f;
    public float width = 0.08f;
    public Rgba color = new(240, 244, 255, 200);

    readonly Vector3[] points = new Vector3[Samples];
    TrailRibbon? ribbon;

    /// <summary>Makes the streak's object under <paramref name="pWeapon"/>, two crossed ribbons (a flat edge pair and an upright one a sample); call once as the weapon is built.</summary>
    public void Build(Transform pWeapon) => ribbon = TrailRibbon.Build(runtime, pWeapon, "Trail", "FlightTrail", Samples, 2, FadeSeconds);

    protected override void LateUpdate()
    {
        if (!runtime.drawsFrames || ribbon == null) return;
        float dt = runtime.Time.deltaTime;
        if (dt <= 0f && ribbon.count > 0) return; // a stopped game holds the streak as it is
        ribbon.Age(dt);
        for (int i = ribbon.Push(); i > 0; i--) points[i] = points[i - 1];
        points[0] = transform.position;
        if (!ribbon.Begin(out var toLocal)) return;
        var v = ribbon.mesh.vertices;
        var c = ribbon.mesh.colors;
        // The weapon flies straight: one sideways direction serves the whole streak.
        var dir = points[0] - points[1];
        dir.Y = 0f;
        var side = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X)) : Vector3.UnitX;
        float along = 0f;
        var last = points[0];
        for (int i = 0; i < Samples; i++)
        {
            int j = ribbon.SampleAt(i);
            var p = points[j];
            // Past the longest streak the rest folds onto its end.
            float step = Vector3.Distance(last, p);
            if (along + step > maxLength && step > 1e-5f) p = last + (p - last) * ((maxLength - along) / step);
            along = MathF.Min(maxLength, along + step);
            last = p;
            float thin = width * (1f - i / (float)Samples);
            v[i * 4] = Vector3.Transform(p - side * thin, toLocal);
            v[i * 4 + 1] = Vector3.Transform(p + side * thin, toLocal);
            v[i * 4 + 2] = Vector3.Transform(p - MathUtil.Up * thin, toLocal);
            v[i * 4 + 3] = Vector3.Transform(p + MathUtil.Up * thin, toLocal);
            var col = color.WithAlpha((byte)(color.a * ribbon.Fade(i)));
            c[i * 4] = c[i * 4 + 1] = c[i * 4 + 2] = c[i * 4 + 3] = col;
        }
        ribbon.Show();
    }
}
