using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The dungeon's gatehouse behind the courtyard's far gate: a narrow walled pen of dark stone where the opponents
/// wait, beams across its top, a timber gate frame with a small tiled roof facing the yard, two lattice doors that
/// swing into the pen, torches on the gate posts and along the pen's walls; and the pieces of the way in (the check
/// points' paper lanterns, the companion's ring). Static pieces that share a material are one mesh, made once.
/// </summary>
public static class DungeonBuilder
{
    /// <summary>The gate's line: the courtyard's far wall.</summary>
    public const float GateZ = ArenaBuilder.YardHalfSize;
    /// <summary>Half the opening between the gate posts, which the doors fill.</summary>
    public const float DoorHalfWidth = 2.25f;
    public const float DoorHeight = 2.9f;
    /// <summary>Where the gate posts stand, either side of the opening.</summary>
    public const float PostX = 2.5f;
    /// <summary>Half the pen's width between the inner faces of its walls.</summary>
    public const float PenHalfWidth = 2.375f;
    public const float WallThickness = 0.45f;
    /// <summary>The inner face of the pen's back wall.</summary>
    public const float PenBack = 18f;
    public const float WallHeight = 3.2f;
    const float Floor = ArenaBuilder.FloorLevel;

    static readonly Rgba DarkWood = new(74, 50, 36);
    static readonly Rgba Iron = new(40, 38, 42);
    static readonly Rgba Tile = new(56, 60, 76);
    static readonly Rgba Mortar = new(44, 42, 44);
    static readonly Rgba Gold = new(214, 170, 70);

    /// <summary>Where the torches' flames burn: two on the gate posts, four along the pen's walls.</summary>
    public static readonly Vector3[] FlameSpots = MakeTorchSpots(out torchMounts);
    static readonly (Vector3 mount, Vector3 outward)[] torchMounts;

    sealed class Piece(string pName, Mesh pMesh, Material pMaterial)
    {
        public readonly string name = pName;
        public readonly Mesh mesh = pMesh;
        public readonly Material material = pMaterial;
    }

    static Piece[]? gatehouse;
    /// <summary>The boxes round the gatehouse's timber, tiles and torches, which have no colliders: the camera keeps out of them.</summary>
    static Occluder.Part[] keepOut = Array.Empty<Occluder.Part>();
    static Piece? doorLeaf, flame, lantern, ring, friendRing;

    static Occluder.Part Part(MeshBuilder b, int pFrom)
    {
        var (min, max) = b.BoundsFrom(pFrom);
        return new Occluder.Part(min, max);
    }

    static Material Mat(string pName, float pGloss, float pEmission = 0f) => new(pName, Rgba.White) { glossiness = pGloss, emission = pEmission };

    static GameObject Add(Runtime rt, Transform? parent, Piece p)
    {
        var go = new GameObject(rt, p.name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = p.mesh;
        r.material = p.material;
        return go;
    }

    /// <summary>The gatehouse's fixed stone, timber and iron, under one static object.</summary>
    public static GameObject BuildGatehouse(Runtime rt, Transform? parent)
    {
        gatehouse ??= MakeGatehouse();
        var root = new GameObject(rt, "Gatehouse", parent) { isStatic = true };
        for (int i = 0; i < gatehouse.Length; i++) Add(rt, root.transform, gatehouse[i]);
        // It stays solid (it stands at the yard's far end, never between the camera and a fight for long), but the
        // camera keeps out of its frame, roof, beams and torches.
        root.AddComponent(new Occluder { parts = keepOut, fades = false });
        return root;
    }

    /// <summary>
    /// One door of the gate, its hinge at the object's origin on the floor; the leaf reaches along +X to the middle of
    /// the opening (turn the right-hand one half round so it reaches along -X).
    /// </summary>
    public static GameObject BuildDoorLeaf(Runtime rt, Transform? parent) => Add(rt, parent, doorLeaf ??= MakeDoorLeaf());

    /// <summary>A torch's flame, its foot at the object's origin; it flickers when its object is scaled.</summary>
    public static GameObject BuildFlame(Runtime rt, Transform? parent) => Add(rt, parent, flame ??= MakeFlame());

    /// <summary>A check point's paper lantern, hanging round its object's origin.</summary>
    public static GameObject BuildLantern(Runtime rt, Transform? parent) => Add(rt, parent, lantern ??= MakeLantern());

    /// <summary>The gold ring a check point casts on the floor.</summary>
    public static GameObject BuildCheckRing(Runtime rt, Transform? parent) => Add(rt, parent, ring ??= MakeRing("Dungeon.CheckRing", 0.75f, Gold));

    /// <summary>The ring on the floor where a companion waits to be recruited.</summary>
    public static GameObject BuildFriendRing(Runtime rt, Transform? parent) => Add(rt, parent, friendRing ??= MakeRing("Dungeon.FriendRing", 1.05f, new Rgba(120, 200, 150)));

    // ------------------------------------------------------------------ the gatehouse

    static Piece[] MakeGatehouse()
    {
        // A fixed seed: the stones lie the same way every time.
        var rnd = new Random(3407);
        var b = new MeshBuilder();
        var list = new List<Piece>(5);
        void Take(string name, Material m)
        {
            list.Add(new Piece(name, b.ToMesh("Dungeon." + name), m));
            b.Clear();
        }

        // The pen's walls: two long sides from the gate to the back, and the back.
        float side = PenHalfWidth + WallThickness * 0.5f, back = PenBack + WallThickness * 0.5f;
        float len = back + WallThickness * 0.5f - GateZ;
        StoneWall(b, rnd, new Vector3(-side, 0, GateZ + len * 0.5f), len, true);
        StoneWall(b, rnd, new Vector3(side, 0, GateZ + len * 0.5f), len, true);
        StoneWall(b, rnd, new Vector3(0, 0, back), PenHalfWidth * 2f, false);
        PenFloor(b, rnd);
        Take("Stone", Mat("Dungeon.Stone", 0.1f));

        var keep = new List<Occluder.Part>(24);
        GateFrame(b, keep);
        PenBeams(b, keep);
        TorchHandles(b, keep);
        Take("Timber", Mat("Dungeon.Timber", 0.22f));

        GateRoof(b, keep);
        Take("Tiles", Mat("Dungeon.Tiles", 0.35f));
        // The flames flicker in size about their foot.
        foreach (var f in FlameSpots) keep.Add(new Occluder.Part(f - new Vector3(0.13f, 0.02f, 0.13f), f + new Vector3(0.13f, 0.6f, 0.13f)));
        keepOut = keep.ToArray();
        return list.ToArray();
    }

    /// <summary>Dressed blocks in courses over a dark core, capped with tiles; along Z or along X.</summary>
    static void StoneWall(MeshBuilder b, Random rnd, Vector3 centre, float length, bool alongZ)
    {
        float t = WallThickness;
        var coreSize = alongZ ? new Vector3(t - 0.04f, WallHeight, length) : new Vector3(length, WallHeight, t - 0.04f);
        b.Box(coreSize, Mortar, MeshBuilder.At(centre + new Vector3(0, Floor + WallHeight * 0.5f, 0)));
        const float course = 0.4f;
        int rows = (int)MathF.Round(WallHeight / course);
        for (int r = 0; r < rows; r++)
        {
            float y = Floor + (r + 0.5f) * WallHeight / rows;
            float along = -length * 0.5f - (r % 2) * 0.35f;
            while (along < length * 0.5f)
            {
                float l = 0.65f + (float)rnd.NextDouble() * 0.45f;
                float a0 = MathF.Max(along, -length * 0.5f), a1 = MathF.Min(along + l, length * 0.5f);
                if (a1 - a0 > 0.12f)
                {
                    float mid = (a0 + a1) * 0.5f, k = 0.78f + (float)rnd.NextDouble() * 0.3f;
                    // Now and then a greener, damper stone near the foot of the wall.
                    var c = r < 2 && rnd.NextDouble() < 0.35 ? new Rgba(86, 98, 80).Scaled(k) : new Rgba(104, 100, 98).Scaled(k);
                    var size = alongZ ? new Vector3(t, WallHeight / rows - 0.035f, a1 - a0 - 0.035f) : new Vector3(a1 - a0 - 0.035f, WallHeight / rows - 0.035f, t);
                    var at = alongZ ? new Vector3(centre.X, y, centre.Z + mid) : new Vector3(centre.X + mid, y, centre.Z);
                    b.Box(size, c, MeshBuilder.At(at), 0.02f);
                }
                along += l;
            }
        }
        var capSize = alongZ ? new Vector3(t + 0.25f, 0.14f, length + 0.1f) : new Vector3(length + 0.1f, 0.14f, t + 0.25f);
        b.Box(capSize, Tile.Scaled(0.9f), MeshBuilder.At(centre + new Vector3(0, Floor + WallHeight + 0.07f, 0)), 0.02f);
    }

    /// <summary>Dark flagstones across the pen, just above the gravel of the path.</summary>
    static void PenFloor(MeshBuilder b, Random rnd)
    {
        const float stone = 0.68f;
        for (float z = GateZ + 0.32f; z < PenBack - 0.05f; z += stone)
            for (float x = -PenHalfWidth; x < PenHalfWidth - 0.05f; x += stone)
            {
                float x1 = MathF.Min(x + stone, PenHalfWidth) - 0.025f, z1 = MathF.Min(z + stone, PenBack) - 0.025f;
                var c = new Rgba(72, 70, 72).Scaled(0.8f + (float)rnd.NextDouble() * 0.35f);
                float y = Floor + 0.02f;
                b.Quad(new Vector3(x + 0.025f, y, z + 0.025f), new Vector3(x + 0.025f, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z + 0.025f), c);
            }
    }

    /// <summary>The timber frame facing the yard: two posts bound in iron, a lintel with the name plaque, a beam over it.</summary>
    static void GateFrame(MeshBuilder b, List<Occluder.Part> pKeep)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            int from = b.vertexCount;
            var p = new Vector3(s * PostX, 0, GateZ);
            b.Box(new Vector3(0.5f, 3.7f, 0.6f), DarkWood, MeshBuilder.At(p + new Vector3(0, Floor + 1.85f, 0)), 0.03f);
            b.Box(new Vector3(0.66f, 0.3f, 0.76f), new Rgba(120, 116, 110), MeshBuilder.At(p + new Vector3(0, Floor + 0.15f, 0)), 0.04f);
            for (int i = 0; i < 3; i++)
            {
                b.Box(new Vector3(0.53f, 0.08f, 0.63f), Iron, MeshBuilder.At(p + new Vector3(0, Floor + 0.7f + i * 1.1f, 0)));
                // Studs on the band's face towards the yard.
                for (int k = -1; k <= 1; k++)
                    b.Sphere(0.03f, 2, 5, Gold.Scaled(0.7f), MeshBuilder.At(p + new Vector3(k * 0.15f, Floor + 0.7f + i * 1.1f, -0.32f)));
            }
            pKeep.Add(Part(b, from));
        }
        int lintel = b.vertexCount;
        b.Box(new Vector3(PostX * 2 + 0.9f, 0.38f, 0.5f), DarkWood, MeshBuilder.At(new Vector3(0, Floor + 3.3f, GateZ)), 0.03f);
        b.Box(new Vector3(PostX * 2 + 1.5f, 0.22f, 0.72f), DarkWood.Scaled(0.85f), MeshBuilder.At(new Vector3(0, Floor + 3.6f, GateZ)), 0.03f);
        b.Box(new Vector3(1.0f, 0.3f, 0.05f), Iron, MeshBuilder.At(new Vector3(0, Floor + 3.3f, GateZ - 0.27f)));
        b.Box(new Vector3(0.84f, 0.18f, 0.02f), Gold, MeshBuilder.At(new Vector3(0, Floor + 3.3f, GateZ - 0.3f)));
        pKeep.Add(Part(b, lintel));
        // The doors' sill.
        b.Box(new Vector3(DoorHalfWidth * 2, 0.06f, 0.3f), DarkWood.Scaled(0.7f), MeshBuilder.At(new Vector3(0, Floor + 0.03f, GateZ)));
    }

    /// <summary>Beams across the top of the pen: a cage from above, open to the sky between them.</summary>
    static void PenBeams(MeshBuilder b, List<Occluder.Part> pKeep)
    {
        for (int i = 0; i < 3; i++)
        {
            float z = GateZ + 1.9f + i * 1.9f;
            int from = b.vertexCount;
            b.Box(new Vector3(PenHalfWidth * 2 + WallThickness * 2 + 0.3f, 0.24f, 0.28f), DarkWood.Scaled(0.8f), MeshBuilder.At(new Vector3(0, Floor + WallHeight + 0.26f, z)), 0.02f);
            pKeep.Add(Part(b, from));
        }
    }

    static void GateRoof(MeshBuilder b, List<Occluder.Part> pKeep)
    {
        int from = b.vertexCount;
        float y = Floor + 3.72f;
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(PostX * 2 + 2.2f, 0.14f, 1.15f), Tile, MeshBuilder.At(new Vector3(0, y + 0.27f, GateZ + s * 0.48f), new Vector3(s * 28f, 0, 0)), 0.03f);
        b.Box(new Vector3(PostX * 2 + 2.4f, 0.24f, 0.26f), Tile.Scaled(0.7f), MeshBuilder.At(new Vector3(0, y + 0.56f, GateZ)), 0.03f);
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(0.5f, 0.2f, 0.28f), Tile.Scaled(0.7f), MeshBuilder.At(new Vector3(s * (PostX + 1.2f), y + 0.64f, GateZ), new Vector3(0, 0, s * 22f)), 0.03f);
        pKeep.Add(Part(b, from));
    }

    static Vector3[] MakeTorchSpots(out (Vector3, Vector3)[] pMounts)
    {
        pMounts = new (Vector3, Vector3)[]
        {
            // On the posts' yard faces, leaning out to either side of the gate.
            (new Vector3(-PostX, Floor + 2.15f, GateZ - 0.3f), Vector3.Normalize(new Vector3(-0.5f, 0, -1f))),
            (new Vector3(PostX, Floor + 2.15f, GateZ - 0.3f), Vector3.Normalize(new Vector3(0.5f, 0, -1f))),
            // Along the pen's walls, leaning in.
            (new Vector3(-PenHalfWidth, Floor + 2.0f, GateZ + 2.7f), Vector3.UnitX),
            (new Vector3(PenHalfWidth, Floor + 2.0f, GateZ + 2.7f), -Vector3.UnitX),
            (new Vector3(-PenHalfWidth, Floor + 2.0f, GateZ + 5.0f), Vector3.UnitX),
            (new Vector3(PenHalfWidth, Floor + 2.0f, GateZ + 5.0f), -Vector3.UnitX),
        };
        var flames = new Vector3[pMounts.Length];
        for (int i = 0; i < flames.Length; i++) flames[i] = TorchTip(pMounts[i].Item1, pMounts[i].Item2) + new Vector3(0, 0.06f, 0);
        return flames;
    }

    /// <summary>The torch's handle leans out and up from its bracket; the cup sits at its end.</summary>
    static Vector3 TorchTip(Vector3 pMount, Vector3 pOut) => pMount + Vector3.Normalize(pOut + new Vector3(0, 0.9f, 0)) * 0.42f;

    static void TorchHandles(MeshBuilder b, List<Occluder.Part> pKeep)
    {
        foreach (var (mount, outward) in torchMounts)
        {
            int from = b.vertexCount;
            var tip = TorchTip(mount, outward);
            var axis = Vector3.Normalize(tip - mount);
            // A frustum stands along +Y; turn it onto the handle's axis.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis)), MathF.Acos(Math.Clamp(axis.Y, -1f, 1f)));
            var place = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(mount);
            b.Frustum(0f, 0.035f, 0.42f, 0.05f, 8, new Rgba(96, 66, 44), place);
            b.Frustum(0.3f, 0.07f, 0.46f, 0.1f, 10, Iron, place);
            b.Box(new Vector3(0.16f, 0.2f, 0.16f), Iron, MeshBuilder.At(mount), 0.02f);
            b.Ring(0.07f, 0.018f, 10, 4, Iron, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(mount + axis * 0.12f));
            pKeep.Add(Part(b, from));
        }
    }

    // ------------------------------------------------------------------ moving and passing pieces

    static Piece MakeDoorLeaf()
    {
        var b = new MeshBuilder();
        float w = DoorHalfWidth - 0.01f, h = DoorHeight;
        var wood = DarkWood.Scaled(1.1f);
        // Stiles and rails of the frame, a solid kick panel low down, bars above it you can see through.
        b.Box(new Vector3(0.14f, h, 0.14f), wood, MeshBuilder.At(new Vector3(0.08f, h * 0.5f + 0.03f, 0)), 0.02f);
        b.Box(new Vector3(0.14f, h, 0.14f), wood, MeshBuilder.At(new Vector3(w - 0.07f, h * 0.5f + 0.03f, 0)), 0.02f);
        foreach (float y in stackalloc[] { 0.12f, 1.1f, 2.0f, h - 0.05f })
            b.Box(new Vector3(w, 0.14f, 0.15f), wood, MeshBuilder.At(new Vector3(w * 0.5f, y, 0)), 0.02f);
        b.Box(new Vector3(w - 0.2f, 0.92f, 0.06f), DarkWood.Scaled(0.8f), MeshBuilder.At(new Vector3(w * 0.5f, 0.62f, 0)));
        for (float x = 0.3f; x < w - 0.2f; x += 0.24f)
            b.Box(new Vector3(0.06f, h - 1.2f, 0.08f), wood, MeshBuilder.At(new Vector3(x, 1.1f + (h - 1.2f) * 0.5f, 0)));
        // Iron straps from the hinge, and studs along them.
        foreach (float y in stackalloc[] { 0.45f, 1.55f, 2.55f })
        {
            b.Box(new Vector3(0.7f, 0.09f, 0.17f), Iron, MeshBuilder.At(new Vector3(0.35f, y, 0)));
            for (int k = 0; k < 3; k++) b.Sphere(0.028f, 2, 5, Gold.Scaled(0.7f), MeshBuilder.At(new Vector3(0.15f + k * 0.22f, y, -0.09f)));
        }
        return new Piece("DoorLeaf", b.ToMesh("Dungeon.DoorLeaf"), Mat("Dungeon.Door", 0.25f));
    }

    static Piece MakeFlame()
    {
        var b = new MeshBuilder();
        b.Sphere(0.1f, 4, 8, new Rgba(255, 110, 36), MeshBuilder.At(new Vector3(0, 0.12f, 0), Vector3.Zero, new Vector3(1f, 2.1f, 1f)));
        b.Sphere(0.055f, 3, 7, new Rgba(255, 226, 140), MeshBuilder.At(new Vector3(0, 0.1f, -0.01f), Vector3.Zero, new Vector3(1f, 2f, 1f)));
        return new Piece("Flame", b.ToMesh("Dungeon.Flame"), Mat("Dungeon.Flame", 0f, 1f));
    }

    static Piece MakeLantern()
    {
        var b = new MeshBuilder();
        // A small paper lantern: red and white bands, black caps, a tassel.
        for (int i = 0; i < 4; i++)
        {
            float v0 = 0.12f + i * 0.19f, v1 = v0 + 0.19f;
            b.SphereBand(0.2f, 3, 12, v0, v1, i % 2 == 0 ? new Rgba(255, 236, 206) : new Rgba(230, 60, 44), MeshBuilder.At(Vector3.Zero, Vector3.Zero, new Vector3(1f, 1.35f, 1f)));
        }
        b.Frustum(0.22f, 0.1f, 0.3f, 0.1f, 10, Iron, Matrix4x4.Identity);
        b.Frustum(-0.3f, 0.1f, -0.22f, 0.1f, 10, Iron, Matrix4x4.Identity);
        b.Frustum(-0.48f, 0.03f, -0.3f, 0.015f, 6, new Rgba(200, 40, 36), Matrix4x4.Identity);
        return new Piece("Lantern", b.ToMesh("Dungeon.Lantern"), Mat("Dungeon.Lantern", 0.05f, 0.85f));
    }

    static Piece MakeRing(string pName, float pRadius, Rgba pColour)
    {
        var b = new MeshBuilder();
        b.Ring(pRadius, 0.045f, 40, 4, pColour, MeshBuilder.At(new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(1f, 0.4f, 1f)));
        b.Ring(pRadius * 0.6f, 0.025f, 32, 4, pColour.Scaled(0.8f), MeshBuilder.At(new Vector3(0, 0.01f, 0), Vector3.Zero, new Vector3(1f, 0.4f, 1f)));
        return new Piece(pName.Replace("Dungeon.", "", StringComparison.Ordinal), b.ToMesh(pName), Mat(pName, 0.4f, 0.6f));
    }
}
