using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game;

/// <summary>
/// Short-lived bits thrown out by the fight: sparks where steel meets steel or a body, flecks of straw and dust
/// where a fighter rolls or falls. A fixed pool made when the match is built, so a hit allocates nothing; drawn only
/// by a window (headless runs skip them entirely: nothing the fight decides depends on them).
/// </summary>
public sealed class ParticlePool : Component
{
    public const int Size = 72;

    struct Bit
    {
        public Vector3 position, velocity;
        public float life, maxLife, size, drag, gravity;
        public bool stretch, flash;
    }

    readonly Bit[] bits = new Bit[Size];
    readonly Transform?[] shown = new Transform?[Size];
    readonly MeshRenderer?[] renderers = new MeshRenderer?[Size];
    readonly Material?[] tints = new Material?[Size];
    int next;

    static Mesh? sparkMesh, puffMesh;

    /// <summary>Makes the pool's objects under this one, all hidden.</summary>
    public void Build()
    {
        sparkMesh ??= MakeSpark();
        puffMesh ??= MakePuff();
        for (int i = 0; i < Size; i++)
        {
            var go = new GameObject(runtime, "Bit", transform);
            var r = go.AddComponent<MeshRenderer>();
            r.castShadow = false;
            r.mesh = sparkMesh;
            tints[i] = new Material("Bit", Rgba.White) { shading = ShadingModel.Unlit, emission = 0.6f };
            r.material = tints[i];
            r.enabled = false;
            shown[i] = go.transform;
            renderers[i] = r;
        }
    }

    static Mesh MakeSpark()
    {
        var b = new MeshBuilder();
        // A bright streak along -Z, stretched along its motion when drawn: thick enough to read from the camera, even
        // in a still picture of the fight.
        b.Box(new Vector3(0.05f, 0.05f, 0.24f), Rgba.White, Matrix4x4.Identity);
        return b.ToMesh("Spark");
    }

    static Mesh MakePuff()
    {
        var b = new MeshBuilder();
        b.Sphere(0.12f, 3, 6, Rgba.White, Matrix4x4.Identity);
        return b.ToMesh("Puff");
    }

    /// <summary>Throws out a burst: <paramref name="pCount"/> streaks from a point, in a cone round a direction.</summary>
    public void Sparks(Vector3 pAt, Vector3 pDirection, int pCount, Rgba pColor, float pSpeed, float pSpread = 0.8f)
    {
        if (!runtime.drawsFrames) return;
        pCount = Share(pCount);
        for (int k = 0; k < pCount; k++)
        {
            // Spread from a fixed pattern, not the game's dice: effects never change a fight's course.
            float a = (k * 2.399963f) + next * 0.73f;
            float u = ((k * 7 + next * 3) % 11) / 10f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a) * 0.8f + 0.35f, MathF.Sin(a * 1.7f));
            var dir = Vector3.Normalize(pDirection + side * pSpread);
            Spawn(pAt, dir * pSpeed * (0.55f + 0.6f * u), 0.24f + 0.18f * u, 1f, pColor, 4f, 9f, true, false);
        }
    }

    /// <summary>A bright burst at the point of impact that swells and fades in a fifth of a second.</summary>
    public void Flash(Vector3 pAt, Rgba pColor, float pSize)
    {
        if (!runtime.drawsFrames) return;
        Spawn(pAt, Vector3.Zero, 0.2f, pSize, pColor, 0f, 0f, false, true);
        bits[(next + Size - 1) % Size].flash = true;
        var r = renderers[(next + Size - 1) % Size];
        if (r != null) tints[(next + Size - 1) % Size]!.emission = 1f;
    }

    /// <summary>A few soft puffs rising from the floor (a roll, a fall).</summary>
    public void Dust(Vector3 pAt, int pCount, Rgba pColor, float pSize = 1f)
    {
        if (!runtime.drawsFrames) return;
        pCount = Share(pCount);
        for (int k = 0; k < pCount; k++)
        {
            float a = k * MathF.Tau / pCount + next * 0.41f;
            var v = new Vector3(MathF.Cos(a) * 0.9f, 0.35f + 0.1f * (k % 3), MathF.Sin(a) * 0.9f);
            Spawn(pAt + new Vector3(0, 0.08f, 0), v, 0.5f + 0.08f * (k % 4), pSize * (0.8f + 0.15f * (k % 3)), pColor, 3f, -0.4f, false, true);
        }
    }

    /// <summary>How many of a burst fly at the window's detail level (at least one).</summary>
    int Share(int pCount) => pCount <= 0 ? 0 : Math.Max(1, (int)MathF.Round(pCount * DetailPreset.For(runtime.Display.detail).sparkShare));

    void Spawn(Vector3 pAt, Vector3 pVelocity, float pLife, float pSize, Rgba pColor, float pDrag, float pGravity, bool pStretch, bool pPuff)
    {
        int i = next;
        next = (next + 1) % Size;
        bits[i] = new Bit { position = pAt, velocity = pVelocity, life = pLife, maxLife = pLife, size = pSize, drag = pDrag, gravity = pGravity, stretch = pStretch };
        var r = renderers[i];
        if (r == null) return;
        r.mesh = pPuff ? puffMesh : sparkMesh;
        r.transparent = pPuff;
        tints[i]!.color = pColor;
        tints[i]!.emission = pPuff ? 0.1f : 0.8f;
        r.enabled = true;
        Place(i);
    }

    protected override void Update()
    {
        if (!runtime.drawsFrames) return;
        // Effects run in real time: a hit-stop or a lowered time scale does not leave sparks hanging in the air.
        float dt = Math.Min(runtime.Time.unscaledDeltaTime, 0.05f);
        for (int i = 0; i < Size; i++)
        {
            ref var b = ref bits[i];
            if (b.life <= 0f) continue;
            b.life -= dt;
            if (b.life <= 0f)
            {
                if (renderers[i] != null) renderers[i]!.enabled = false;
                continue;
            }
            b.velocity *= MathF.Exp(-b.drag * dt);
            b.velocity.Y -= b.gravity * dt;
            b.position += b.velocity * dt;
            Place(i);
        }
    }

    void Place(int i)
    {
        ref var b = ref bits[i];
        var t = shown[i];
        if (t == null) return;
        float k = b.life / b.maxLife;
        t.localPosition = b.position;
        if (b.stretch)
        {
            float speed = b.velocity.Length();
            if (speed > 1e-3f) t.localRotation = MathUtil.LookRotation(b.velocity / speed, MathF.Abs(b.velocity.Y / speed) > 0.98f ? Vector3.UnitX : MathUtil.Up);
            float len = Math.Clamp(speed * 0.06f, 0.3f, 1.6f);
            t.localScale = new Vector3(k, k, len * k) * b.size;
        }
        else if (b.flash)
        {
            // Full size at once, then swelling a little while it fades: most of its life it is big and bright.
            float s = b.size * (1.1f + 0.6f * (1f - k));
            t.localScale = new Vector3(s, s, s);
            var c = tints[i]!.color;
            tints[i]!.color = c.WithAlpha((byte)(250 * MathF.Sqrt(k)));
        }
        else
        {
            // A puff grows as it fades.
            float s = b.size * (1.6f - k);
            t.localScale = new Vector3(s, s * 0.7f, s);
            var c = tints[i]!.color;
            tints[i]!.color = c.WithAlpha((byte)(170 * k));
        }
    }
}
