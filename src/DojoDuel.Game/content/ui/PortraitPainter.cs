using System.Numerics;
using System.Runtime.CompilerServices;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Head-and-shoulders portraits of the ten fighters, rendered from their own models by a small software
/// rasterizer (so they exist headless too), once per process.
/// </summary>
public static class PortraitPainter
{
    public const int Size = 160;
    const int Super = 1; // more than the card shows on screen, so minifying smooths the edges already

    static readonly Texture?[] cache = new Texture?[10];
    static readonly Vector3 lightDir = Vector3.Normalize(new Vector3(0.45f, 0.75f, -0.55f));

    public static Texture Get(int pTeam, int pId)
    {
        int team = pTeam == 0 ? 0 : 1, id = Math.Clamp(pId, 0, 4);
        return cache[team * 5 + id] ??= Paint(team, id);
    }

    // Runs once per portrait: compile it optimised straight away rather than warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Texture Paint(int team, int id)
    {
        // A private runtime holds the model while it is drawn; it is dropped afterwards.
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        GameObject fighter = null!;
        rt.Scenes.Add(SceneDefinition.Simple("Portrait", r => fighter = FighterModelFactory.Build(r, team, id, null)));
        rt.Scenes.LoadSceneImmediate(0);
        var rig = fighter.GetComponent<FighterRig>()!;
        var head = rig.head.position;
        var chest = rig.chest.position;
        var target = Vector3.Lerp(head, chest, 0.3f) + new Vector3(0f, 0.04f, 0f);
        // The model faces -Z: look at it from in front, a little to its right and above.
        var eye = target + new Vector3(0.45f, 0.08f, -1.5f);
        var view = Matrix4x4.CreateLookAt(eye, target, MathUtil.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(30f * MathUtil.Deg2Rad, 1f, 0.1f, 20f);
        var viewProj = view * proj;

        int n = Size * Super;
        var colour = new Vector3[n * n];
        var depth = new float[n * n];
        var info = FighterCatalog.Get(team, id);
        Backdrop(colour, n, info);
        Array.Fill(depth, float.MaxValue);

        var renderers = new List<MeshRenderer>();
        fighter.GetComponentsInChildren(renderers);
        foreach (var mr in renderers)
            if (mr.mesh != null && mr.gameObject.activeInHierarchy) Draw(mr, viewProj, eye, colour, depth, n);

        var px = new Rgba[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < Super; sy++)
                    for (int sx = 0; sx < Super; sx++) sum += colour[(y * Super + sy) * n + x * Super + sx];
                sum /= Super * Super;
                // Soft vignette towards the rounded card's corners.
                float u = (x + 0.5f) / Size - 0.5f, v = (y + 0.5f) / Size - 0.5f;
                sum *= 1f - 0.45f * (u * u + v * v);
                px[y * Size + x] = Rgba.FromFloats(sum.X, sum.Y, sum.Z);
            }
        return new Texture($"portrait-{team}-{id}", Size, Size, px);
    }

    // Runs once per portrait: compile it optimised straight away rather than warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Backdrop(Vector3[] colour, int n, FighterInfo info)
    {
        var inner = Lin(Rgba.Lerp(info.primary, Rgba.White, 0.35f));
        var outer = Lin(Rgba.Lerp(info.primary, Rgba.Black, 0.55f));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x - n * 0.5f) / n, dy = (y - n * 0.42f) / n;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 1.6f, 0f, 1f);
                colour[y * n + x] = Vector3.Lerp(inner, outer, t);
            }
    }

    static Vector3 Lin(Rgba c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    // Runs once per portrait: compile it optimised straight away rather than warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Draw(MeshRenderer mr, Matrix4x4 viewProj, Vector3 eye, Vector3[] colour, float[] depth, int n)
    {
        var mesh = mr.mesh!;
        var world = mr.transform.worldMatrix;
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        var tint = mr.material != null ? Lin(mr.material.color) : Vector3.One;
        float emission = mr.material?.emission ?? 0f;
        int count = mesh.vertices.Length;
        var sx = new float[count];
        var sy = new float[count];
        var sz = new float[count];
        var shade = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var wp = Vector3.Transform(mesh.vertices[i], world);
            var clip = Vector4.Transform(new Vector4(wp, 1f), viewProj);
            float w = MathF.Max(clip.W, 1e-4f);
            sx[i] = (clip.X / w * 0.5f + 0.5f) * n;
            sy[i] = (0.5f - clip.Y / w * 0.5f) * n;
            sz[i] = clip.Z / w;
            var nrm = Vector3.Normalize(Vector3.TransformNormal(mesh.normals[i], normalM));
            var c = i < mesh.colors.Length ? Lin(mesh.colors[i]) : Vector3.One;
            float wrap = Vector3.Dot(nrm, lightDir) * 0.5f + 0.5f;
            float rim = 1f - MathF.Max(0f, Vector3.Dot(nrm, Vector3.Normalize(eye - wp)));
            var lit = c * tint * (0.32f + 0.95f * wrap * wrap) + new Vector3(1f, 0.9f, 0.8f) * (rim * rim * rim * 0.25f);
            shade[i] = lit + c * tint * emission;
        }
        var idx = mesh.indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            Triangle(idx[t], idx[t + 1], idx[t + 2], sx, sy, sz, shade, colour, depth, n);
    }

    // Runs once per portrait: compile it optimised straight away rather than warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Triangle(int a, int b, int c, float[] sx, float[] sy, float[] sz, Vector3[] shade, Vector3[] colour, float[] depth, int n)
    {
        float area = (sx[b] - sx[a]) * (sy[c] - sy[a]) - (sx[c] - sx[a]) * (sy[b] - sy[a]);
        if (MathF.Abs(area) < 0.01f) return; // smaller than a hundredth of a pixel
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sx[a], MathF.Min(sx[b], sx[c]))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(sx[a], MathF.Max(sx[b], sx[c]))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sy[a], MathF.Min(sy[b], sy[c]))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(sy[a], MathF.Max(sy[b], sy[c]))));
        if (x0 > x1 || y0 > y1) return;
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float wa = ((sx[b] - px) * (sy[c] - py) - (sx[c] - px) * (sy[b] - py)) * inv;
                float wb = ((sx[c] - px) * (sy[a] - py) - (sx[a] - px) * (sy[c] - py)) * inv;
                float wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                float z = wa * sz[a] + wb * sz[b] + wc * sz[c];
                int k = y * n + x;
                if (z >= depth[k] || z < -1f) continue;
                depth[k] = z;
                colour[k] = shade[a] * wa + shade[b] * wb + shade[c] * wc;
            }
    }
}
