using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The solid shapes of the gatehouse, matching what <see cref="DungeonBuilder"/> draws: the pen's three walls, its
/// floor beyond the yard's, the gate posts; and the blocking wall across the opening, which is the closed doors.
/// </summary>
public static class DungeonColliders
{
    const float Floor = ArenaBuilder.FloorLevel;

    public static GameObject Build(Runtime rt, Transform? pParent, int pSceneryLayer)
    {
        var root = new GameObject(rt, "DungeonColliders", pParent);
        void Box(string name, Vector3 centre, Vector3 size)
        {
            var go = new GameObject(rt, name, root.transform) { layer = pSceneryLayer };
            go.transform.localPosition = centre;
            go.AddComponent<BoxCollider>().size = size;
        }
        const float t = DungeonBuilder.WallThickness, h = DungeonBuilder.WallHeight;
        float side = DungeonBuilder.PenHalfWidth + t * 0.5f, back = DungeonBuilder.PenBack + t * 0.5f;
        float len = back + t * 0.5f - DungeonBuilder.GateZ;
        float midZ = DungeonBuilder.GateZ + len * 0.5f;
        Box("PenWallLeft", new Vector3(-side, Floor + h * 0.5f, midZ), new Vector3(t, h, len));
        Box("PenWallRight", new Vector3(side, Floor + h * 0.5f, midZ), new Vector3(t, h, len));
        Box("PenWallBack", new Vector3(0, Floor + h * 0.5f, back), new Vector3(DungeonBuilder.PenHalfWidth * 2f + t * 2f, h, t));
        // The yard's floor ends a little into the pen; this one carries on under the rest of it.
        Box("PenFloor", new Vector3(0, Floor - 0.5f, midZ), new Vector3(DungeonBuilder.PenHalfWidth * 2f + t * 2f, 1f, len));
        for (int s = -1; s <= 1; s += 2)
            Box("GatePost", new Vector3(s * DungeonBuilder.PostX, Floor + 1.85f, DungeonBuilder.GateZ), new Vector3(0.5f, 3.7f, 0.6f));
        return root;
    }

    /// <summary>The blocking wall: the closed doors' shape across the opening. Active is closed.</summary>
    public static GameObject BuildBlockingWall(Runtime rt, Transform? pParent, int pSceneryLayer)
    {
        var wall = new GameObject(rt, "BlockingWall", pParent) { layer = pSceneryLayer };
        wall.transform.localPosition = new Vector3(0, Floor + DungeonBuilder.DoorHeight * 0.5f, DungeonBuilder.GateZ);
        wall.AddComponent<BoxCollider>().size = new Vector3(DungeonBuilder.DoorHalfWidth * 2f + 0.1f, DungeonBuilder.DoorHeight, 0.3f);
        return wall;
    }

    /// <summary>Whether a point is on the pen's floor, behind the gate's line.</summary>
    public static bool InPen(Vector3 pPoint) =>
        MathF.Abs(pPoint.X) <= DungeonBuilder.PenHalfWidth && pPoint.Z >= DungeonBuilder.GateZ - 0.6f && pPoint.Z <= DungeonBuilder.PenBack
        && pPoint.Y > Floor - 2f && pPoint.Y < 6f;
}
