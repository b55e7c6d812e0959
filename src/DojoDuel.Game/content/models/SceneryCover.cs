using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// A piece of a scene's scenery that gives way to the match camera (a tree, a pillar, a lantern): baked on its own so
/// it can fade, with the boxes its parts fill, which the camera also keeps out of. Made part by part, in a builder per
/// material, once; every scene that shows it builds its object from the same meshes.
/// </summary>
sealed class SceneryCover(string pName)
{
    public readonly string name = pName;
    /// <summary>How finely its round shapes are cut (the detail level's), for every part added after it is set.</summary>
    public float detail = 1f;
    /// <summary>False: it only keeps the camera out and stays solid.</summary>
    public bool fades = true;
    readonly List<Occluder.Part> parts = new(9);
    readonly List<(Material material, MeshBuilder builder)> making = new(2);
    (Mesh mesh, Material material)[] pieces = Array.Empty<(Mesh, Material)>();
    Occluder.Part[] boxes = Array.Empty<Occluder.Part>();

    /// <summary>
    /// Adds one part in a material: what <paramref name="pBuild"/> makes, and the box it fills (or the parts given,
    /// which follow a piece lying aslant, or a round one, more closely).
    /// </summary>
    public void Add(Material pMaterial, Action<MeshBuilder> pBuild, params Occluder.Part[] pBoxes)
    {
        MeshBuilder? b = null;
        foreach (var (m, builder) in making) if (m == pMaterial) b = builder;
        if (b == null) making.Add((pMaterial, b = new MeshBuilder()));
        b.detail = detail;
        int from = b.vertexCount;
        pBuild(b);
        if (pBoxes.Length > 0) parts.AddRange(pBoxes);
        else
        {
            var (min, max) = b.BoundsFrom(from);
            parts.Add(new Occluder.Part(min, max));
        }
    }

    /// <summary>Adds space the camera keeps out of that has nothing drawn for it here (it is drawn with the rest, or not at all).</summary>
    public void KeepOut(params Occluder.Part[] pBoxes) => parts.AddRange(pBoxes);

    /// <summary>Turns the builders into meshes (named after the scenery they belong to) once all parts are in.</summary>
    public void Finish(string pScenery)
    {
        pieces = new (Mesh, Material)[making.Count];
        for (int i = 0; i < making.Count; i++)
        {
            var (m, b) = making[i];
            pieces[i] = (b.ToMesh($"{pScenery}.{name}.{m.name}"), m);
        }
        making.Clear();
        boxes = parts.ToArray();
    }

    /// <summary>Takes another cut of the same piece's boxes (a finer one), so the camera meets it alike at every detail.</summary>
    public void KeepOutOfLike(SceneryCover pOther) => boxes = pOther.boxes;

    /// <summary>The piece in a scene: a static object of its own (baked apart from the rest), with its <see cref="Occluder"/>.</summary>
    public GameObject Build(Runtime rt, Transform pParent)
    {
        var go = new GameObject(rt, name, pParent) { isStatic = true };
        foreach (var (mesh, material) in pieces)
        {
            var r = new GameObject(rt, mesh.name, go.transform).AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
        }
        go.AddComponent(new Occluder { parts = boxes, fades = fades });
        return go;
    }

    /// <summary>The boxes round a slab of this size, placed aslant, cut across its width into a few slices.</summary>
    public static Occluder.Part[] Slices(Vector3 pSize, Matrix4x4 pPlace, int pCount)
    {
        var result = new Occluder.Part[pCount];
        var h = pSize * 0.5f;
        for (int k = 0; k < pCount; k++)
        {
            float x0 = -h.X + pSize.X * k / pCount, x1 = x0 + pSize.X / pCount;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? x0 : x1, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z), pPlace);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
            result[k] = new Occluder.Part(min, max);
        }
        return result;
    }

    /// <summary>
    /// The boxes round those bits of a slab of this size, placed aslant, that reach into the box from
    /// <paramref name="pMin"/> to <paramref name="pMax"/>, the slab cut across its face into squares of about
    /// <paramref name="pCell"/>: a roof lying across a corner keeps the camera out of what it covers there and little
    /// more (one box round a slab turned 45° would fill the whole corner).
    /// </summary>
    public static Occluder.Part[] Reaching(Vector3 pSize, Matrix4x4 pPlace, Vector3 pMin, Vector3 pMax, float pCell)
    {
        var whole = Slices(pSize, pPlace, 1)[0];
        if (!Meets(whole, pMin, pMax)) return Array.Empty<Occluder.Part>();
        var result = new List<Occluder.Part>();
        int nx = Math.Max(1, (int)MathF.Ceiling(pSize.X / pCell)), nz = Math.Max(1, (int)MathF.Ceiling(pSize.Z / pCell));
        var h = pSize * 0.5f;
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                float x0 = -h.X + pSize.X * i / nx, x1 = -h.X + pSize.X * (i + 1) / nx;
                float z0 = -h.Z + pSize.Z * k / nz, z1 = -h.Z + pSize.Z * (k + 1) / nz;
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int c = 0; c < 8; c++)
                {
                    var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? x0 : x1, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? z0 : z1), pPlace);
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }
                var part = new Occluder.Part(min, max);
                if (Meets(part, pMin, pMax)) result.Add(part);
            }
        return result.ToArray();
    }

    static bool Meets(Occluder.Part p, Vector3 pMin, Vector3 pMax) =>
        p.min.X < pMax.X && pMin.X < p.max.X && p.min.Y < pMax.Y && pMin.Y < p.max.Y && p.min.Z < pMax.Z && pMin.Z < p.max.Z;

    /// <summary>
    /// The boxes round a rod standing along +Y from its placement's origin, <paramref name="pLength"/> long and at most
    /// <paramref name="pRadius"/> thick, cut along its length into a few: a leaning bough fills much less than one box.
    /// </summary>
    public static Occluder.Part[] Rod(float pLength, float pRadius, Matrix4x4 pPlace, int pCount)
    {
        var result = new Occluder.Part[pCount];
        var r = new Vector3(pRadius);
        for (int k = 0; k < pCount; k++)
        {
            var a = Vector3.Transform(new Vector3(0f, pLength * k / pCount, 0f), pPlace);
            var b = Vector3.Transform(new Vector3(0f, pLength * (k + 1) / pCount, 0f), pPlace);
            result[k] = new Occluder.Part(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }
        return result;
    }

    /// <summary>The round part of a ball of this radius, stretched by the scale and centred at the point.</summary>
    public static Occluder.Part Ball(Vector3 pCentre, float pRadius, Vector3 pScale) =>
        new(pCentre - pScale * pRadius, pCentre + pScale * pRadius, true);
}
