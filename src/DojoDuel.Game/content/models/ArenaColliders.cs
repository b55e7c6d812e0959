using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The solid shapes of the dojo courtyard, matching what <see cref="ArenaBuilder"/> draws: the yard floor, the raised
/// ring and its steps, the courtyard walls, the veranda's pillars and walkways, the torii's legs, the stone lanterns and
/// the trees; plus an invisible wall across the gate, so a fight stays in the yard.
/// </summary>
public static class ArenaColliders
{
    /// <summary>How far from the centre a fighter may stand: just inside the courtyard walls.</summary>
    public const float Inside = ArenaBuilder.YardHalfSize - 0.4f;

    public static GameObject Build(Runtime rt, Transform? pParent, int pSceneryLayer, int pBoundsLayer, int pCameraOnlyLayer)
    {
        var root = new GameObject(rt, "ArenaColliders", pParent);
        float floor = ArenaBuilder.FloorLevel, h = ArenaBuilder.YardHalfSize, ring = ArenaBuilder.RingHalfSize;
        void Box(string name, Vector3 centre, Vector3 size, int layer = -1)
        {
            var go = new GameObject(rt, name, root.transform) { layer = layer < 0 ? pSceneryLayer : layer };
            go.transform.localPosition = centre;
            go.AddComponent<BoxCollider>().size = size;
        }
        // The yard floor and the raised ring (its stone rim included), with the two steps up.
        Box("Floor", new Vector3(0, floor - 0.5f, 0), new Vector3(h * 2 + 8, 1f, h * 2 + 8));
        float rim = ring + 0.3f;
        Box("Ring", new Vector3(0, floor * 0.5f, 0), new Vector3(rim * 2, -floor, rim * 2));
        float stepH = -floor * 0.5f;
        Box("StepNear", new Vector3(0, floor + stepH * 0.5f, -ring - 0.55f), new Vector3(2.4f, stepH, 0.5f));
        Box("StepFar", new Vector3(0, floor + stepH * 0.5f, ring + 0.55f), new Vector3(2.4f, stepH, 0.5f));
        // Courtyard walls, with their tiled caps; the gate in the far wall is closed by an invisible one.
        const float wallH = 1.5f;
        Box("WallNear", new Vector3(0, floor + wallH * 0.5f, -h), new Vector3(h * 2 + 0.5f, wallH, 0.5f));
        Box("WallLeft", new Vector3(-h, floor + wallH * 0.5f, 0), new Vector3(0.5f, wallH, h * 2 + 0.5f));
        Box("WallRight", new Vector3(h, floor + wallH * 0.5f, 0), new Vector3(0.5f, wallH, h * 2 + 0.5f));
        float side = (h - 2.5f) * 0.5f;
        Box("WallFarLeft", new Vector3(-(2.5f + side), floor + wallH * 0.5f, h), new Vector3(side * 2 + 0.25f, wallH, 0.5f));
        Box("WallFarRight", new Vector3(2.5f + side, floor + wallH * 0.5f, h), new Vector3(side * 2 + 0.25f, wallH, 0.5f));
        Box("GateBar", new Vector3(0, floor + 1.5f, h), new Vector3(5f, 3f, 0.5f), pBoundsLayer);
        // The veranda: pillars down both long sides, the raised walkway behind them.
        for (int s = -1; s <= 1; s += 2)
        {
            for (int i = 0; i < 5; i++)
                Box("Pillar", new Vector3(s * 10f, floor + 1.7f, -8f + i * 4f), new Vector3(0.42f, 3.4f, 0.42f));
            Box("Walkway", new Vector3(s * 10.9f, floor + 0.175f, 0), new Vector3(1.6f, 0.35f, 17.4f));
        }
        // The torii's legs and the stone lanterns at the ring's corners.
        for (int s = -1; s <= 1; s += 2) Box("ToriiLeg", new Vector3(s * 2.5f, floor + 2.3f, 9.2f), new Vector3(0.56f, 4.6f, 0.56f));
        float d = ring + 1.4f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Box("StoneLantern", new Vector3(sx * d, floor + 0.95f, sz * d), new Vector3(0.62f, 1.9f, 0.62f));
        // The clans' flag poles; their cloth hangs at head height, so only the camera keeps out of it.
        foreach (var (top, _) in ArenaBuilder.FlagSpots)
        {
            Box("FlagPole", new Vector3(top.X, floor + 2.1f, top.Z), new Vector3(0.12f, 4.2f, 0.12f));
            Box("FlagCloth", top + new Vector3(0, -1.4f, -0.39f), new Vector3(0.16f, 2.8f, 0.8f), pCameraOnlyLayer);
        }
        foreach (var t in ArenaBuilder.TreeSpotsForColliders)
            Box("Tree", new Vector3(t.X, floor + 1.5f, t.Z), new Vector3(0.5f, 3f, 0.5f));
        return root;
    }

    /// <summary>The place nearest to <paramref name="pPosition"/> where a fighter can stand inside the courtyard.</summary>
    public static Vector3 PutBack(Vector3 pPosition)
    {
        float x = Math.Clamp(float.IsFinite(pPosition.X) ? pPosition.X : 0f, -Inside + 0.5f, Inside - 0.5f);
        float z = Math.Clamp(float.IsFinite(pPosition.Z) ? pPosition.Z : 0f, -Inside + 0.5f, Inside - 0.5f);
        float ring = ArenaBuilder.RingHalfSize + 0.3f;
        float y = MathF.Abs(x) < ring && MathF.Abs(z) < ring ? 0.05f : ArenaBuilder.FloorLevel + 0.05f;
        return new Vector3(x, y, z);
    }
}
