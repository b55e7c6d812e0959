using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

// Placeholder until the model set lands.
public static class FighterModelFactory
{
    static Mesh? box;

    public static GameObject Build(Runtime rt, int team, int id, Transform? parent)
    {
        box ??= Cube();
        var info = FighterCatalog.Get(team, id);
        var go = new GameObject(rt, info.name, parent);
        var body = new GameObject(rt, "Body", go.transform);
        body.transform.localPosition = new Vector3(0, 0.9f, 0);
        body.transform.localScale = new Vector3(0.5f, 1.8f, 0.3f);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = box;
        r.material = new Material("m", info.primary);
        return go;
    }

    static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        Vector3[] dirs = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var d in dirs)
        {
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(d, u);
            ushort b = (ushort)v.Count;
            v.Add((d - u - w) * 0.5f); v.Add((d + u - w) * 0.5f); v.Add((d + u + w) * 0.5f); v.Add((d - u + w) * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(d);
            idx.AddRange(new ushort[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        var c = new Rgba[v.Count]; Array.Fill(c, Rgba.White);
        return new Mesh("cube", v.ToArray(), n.ToArray(), c, idx.ToArray());
    }
}
