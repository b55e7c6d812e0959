using System.Numerics;
using DojoDuel.Engine;
using static DojoDuel.Game.Content.Painter;

namespace DojoDuel.Game.Content;

/// <summary>
/// The thrown star: a flat four-pointed blade around a dark hub, lying in the ground plane so it spins flat as it
/// flies, and the pictures of its face in three finishes (one for each of its inner views). Made once per process.
/// </summary>
public static class ShurikenModel
{
    /// <summary>Tip to centre.</summary>
    public const float Radius = 0.24f;

    static readonly Rgba Blade = new(196, 204, 218);
    static readonly Rgba Hub = new(52, 50, 62);
    static readonly Rgba[] Finishes = { new(214, 222, 236), new(232, 176, 74), new(92, 88, 110) };
    static readonly string[] FinishNames = { "shuriken-steel", "shuriken-brass", "shuriken-black" };

    static Mesh? mesh;
    static Texture[]? faces;

    public static Mesh Mesh => mesh ??= Build();

    /// <summary>The face pictures: steel, brass and blackened.</summary>
    public static Texture[] Faces => faces ??= PaintFaces();

    static Mesh Build()
    {
        var b = new MeshBuilder();
        Span<Vector2> star = stackalloc Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            float r = (k & 1) == 0 ? Radius : Radius * 0.27f;
            star[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Outlined in its own plane, then laid flat: the blade's faces look up and down.
        var flat = MeshBuilder.At(Vector3.Zero, new Vector3(-90f, 0f, 0f));
        b.Extrude(star, 0.018f, Blade, flat);
        b.Cylinder(Radius * 0.2f, 0.03f, 10, Hub, MeshBuilder.At(new Vector3(0f, -0.015f, 0f)));
        return b.ToMesh("Shuriken");
    }

    static Texture[] PaintFaces()
    {
        var all = new Texture[Finishes.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var metal = Finishes[i];
            all[i] = Paint(FinishNames[i], 64, 64, 2, (x, y) =>
            {
                var p = new Vector2(x - 32f, y - 32f);
                float r = p.Length();
                if (r < 5f) return Vector4.Zero;
                if (r < 8f) return C(Hub);
                float a = MathF.Atan2(p.Y, p.X);
                float reach = 9f + 22f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2f)), 5f);
                if (r >= reach) return Vector4.Zero;
                // A bright edge along each point.
                return C(Rgba.Lerp(metal, Rgba.White, r > reach - 2.5f ? 0.5f : 0f));
            });
        }
        return all;
    }
}
