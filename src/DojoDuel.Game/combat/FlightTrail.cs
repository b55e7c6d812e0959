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
    readonly float[] ages = new float[Samples];
    int count;
    Mesh? mesh;
    MeshRenderer? shape;

    /// <summary>Makes the ribbon's object under <paramref name="pWeapon"/>; call once as the weapon is built.</summary>
    public void Build(Transform pWeapon)
    {
        // Four vertices a sample: a flat edge pair and an upright one.
        int n = Samples * 4;
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var c = new Rgba[n];
        for (int i = 0; i < n; i++) normals[i] = MathUtil.Up;
        var idx = new ushort[(Samples - 1) * 24];
        int k = 0;
        for (int i = 0; i < Samples - 1; i++)
            for (int pair = 0; pair < 2; pair++)
            {
                ushort a = (ushort)(i * 4 + pair * 2), b = (ushort)(a + 1), d = (ushort)(a + 4), e = (ushort)(a + 5);
                // Both windings, so each ribbon shows from either side.
                idx[k++] = a; idx[k++] = b; idx[k++] = d; idx[k++] = d; idx[k++] = b; idx[k++] = e;
                idx[k++] = a; idx[k++] = d; idx[k++] = b; idx[k++] = d; idx[k++] = e; idx[k++] = b;
            }
        mesh = new Mesh("FlightTrail", v, normals, c, idx);
        var go = new GameObject(runtime, "Trail", pWeapon);
        shape = go.AddComponent<MeshRenderer>();
        shape.mesh = mesh;
        shape.material = new Material("FlightTrail", Rgba.White) { shading = ShadingModel.Unlit, emission = 0.5f };
        shape.castShadow = false;
        shape.transparent = true;
        shape.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!runtime.drawsFrames || mesh == null || shape == null) return;
        float dt = runtime.Time.deltaTime;
        if (dt <= 0f && count > 0) return; // a stopped game holds the streak as it is
        for (int i = 0; i < count; i++) ages[i] += dt;
        while (count > 0 && ages[count - 1] > FadeSeconds) count--;
        for (int i = Math.Min(count, Samples - 1); i > 0; i--) { points[i] = points[i - 1]; ages[i] = ages[i - 1]; }
        points[0] = transform.position;
        ages[0] = 0f;
        count = Math.Min(count + 1, Samples);
        if (count < 2)
        {
            shape.enabled = false;
            return;
        }
        Matrix4x4.Invert(shape.transform.worldMatrix, out var toLocal);
        var v = mesh.vertices;
        var c = mesh.colors;
        // The weapon flies straight: one sideways direction serves the whole streak.
        var dir = points[0] - points[1];
        dir.Y = 0f;
        var side = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X)) : Vector3.UnitX;
        float along = 0f;
        var last = points[0];
        for (int i = 0; i < Samples; i++)
        {
            int j = Math.Min(i, count - 1);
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
            float fade = i < count ? Math.Clamp(1f - ages[j] / FadeSeconds, 0f, 1f) * (1f - i / (float)Samples) : 0f;
            var col = color.WithAlpha((byte)(color.a * fade));
            c[i * 4] = c[i * 4 + 1] = c[i * 4 + 2] = c[i * 4 + 3] = col;
        }
        shape.enabled = true;
    }
}
