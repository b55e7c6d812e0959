using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The arc a weapon leaves through the air while a strike is live: a fading ribbon between the blade's root and its
/// tip over the last few frames. Drawn only; the strike's hit volume is the melee manager's.
/// </summary>
public sealed class SwingTrail : Component
{
    const int Samples = 9;
    const float FadeSeconds = 0.14f;

    public MeleeManager? melee;
    /// <summary>The weapon's root and its striking end (joints of the drawn body).</summary>
    public Transform? root, tip;
    public Rgba color = new(236, 242, 255, 190);

    readonly Vector3[] roots = new Vector3[Samples];
    readonly Vector3[] tips = new Vector3[Samples];
    TrailRibbon? ribbon;

    /// <summary>Makes the ribbon's object; call once after the fighter is built.</summary>
    public void Build(Transform pFighter) => ribbon = TrailRibbon.Build(runtime, pFighter, "SwingTrail", "SwingTrail", Samples, 1, FadeSeconds);

    protected override void LateUpdate()
    {
        if (!runtime.drawsFrames || ribbon == null || root == null || tip == null || melee == null) return;
        ribbon.Age(runtime.Time.deltaTime);
        if (melee.isStriking)
        {
            // Newest first.
            for (int i = ribbon.Push(); i > 0; i--) { roots[i] = roots[i - 1]; tips[i] = tips[i - 1]; }
            var t = tip.position;
            roots[0] = Vector3.Lerp(root.position, t, 0.3f);
            tips[0] = t;
        }
        if (!ribbon.Begin(out var toLocal)) return;
        var v = ribbon.mesh.vertices;
        var c = ribbon.mesh.colors;
        for (int i = 0; i < Samples; i++)
        {
            int j = ribbon.SampleAt(i);
            v[i * 2] = Vector3.Transform(roots[j], toLocal);
            v[i * 2 + 1] = Vector3.Transform(tips[j], toLocal);
            var col = color.WithAlpha((byte)(color.a * ribbon.Fade(i)));
            c[i * 2] = col.WithAlpha((byte)(col.a * 0.2f));
            c[i * 2 + 1] = col;
        }
        ribbon.Show();
    }
}
