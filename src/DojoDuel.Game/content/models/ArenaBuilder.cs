using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The dojo courtyard behind the menus and around the fights: a 24 x 24 wooden yard, a raised tatami ring whose
/// top is at y = 0 (where fighters stand), a torii gate and lanterns on the far (+Z) side, veranda pillars,
/// cherry trees, stone lanterns and a skyline of roofs. Static pieces that share a material are one mesh, except those
/// standing tall round the ring, which are pieces of their own that give way to the match camera; the meshes are
/// built once and shared by every dojo.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>Half the side of the square tatami ring; its top is at y = 0.</summary>
    public const float RingHalfSize = 5.2f;
    /// <summary>The courtyard's wooden floor, below the ring.</summary>
    public const float FloorLevel = -0.32f;
    /// <summary>Half the side of the walled courtyard.</summary>
    public const float YardHalfSize = 12f;
    /// <summary>Height of the menu pedestal's top above its origin.</summary>
    public const float PedestalTop = 0.28f;

    sealed class Piece(string pName, Mesh pMesh, Material pMaterial)
    {
        public readonly string name = pName;
        public readonly Mesh mesh = pMesh;
        public readonly Material material = pMaterial;
    }

    /// <summary>The dojo's pieces at each detail level (the baked scenery and the pieces that give way to the camera), made the first time a level is drawn.</summary>
    static readonly (Piece[] baked, SceneryCover[] covers)?[] dojos = new (Piece[], SceneryCover[])?[3];
    static readonly Piece?[] pedestals = new Piece?[FighterCatalog.TeamCount * 2];

    static readonly Rgba Vermilion = new(206, 56, 36);
    static readonly Rgba Black = new(28, 24, 24);
    static readonly Rgba Stone = new(150, 146, 138);
    static readonly Rgba DarkWood = new(84, 56, 38);
    static readonly Rgba Tile = new(62, 68, 84);
    static readonly Rgba Plaster = new(232, 226, 210);

    /// <summary>
    /// The courtyard at the window's detail level: the scenery baked once (static), and beside it the pieces that give
    /// way to the match camera, each a static object of its own with its <see cref="Occluder"/>. When the level changes
    /// it is built again at the new one (the renderer bakes the new pieces and forgets the old).
    /// </summary>
    public static GameObject BuildDojo(Runtime rt, Transform? parent)
    {
        var level = rt.Display.detail;
        var (dojo, covers) = dojos[(int)level] ??= MakeDojoAt(level);
        var root = new GameObject(rt, "Dojo", parent);
        var baked = new GameObject(rt, "Baked", root.transform) { isStatic = true };
        for (int i = 0; i < dojo.Length; i++) AddPiece(rt, baked.transform, dojo[i]);
        foreach (var c in covers) c.Build(rt, root.transform);
        root.AddComponent(new SceneryDetail
        {
            builtAt = level,
            onChange = _ =>
            {
                BuildDojo(rt, parent);
                GameObject.Destroy(root);
            },
        });
        return root;
    }

    /// <summary>Beyond the courtyard's walls, from their inner faces out and up past the roofs.</summary>
    static readonly Occluder.Part[] Fence = MakeFence();

    static Occluder.Part[] MakeFence()
    {
        const float inner = YardHalfSize - 0.25f, outer = YardHalfSize + 3f, low = FloorLevel - 1f, high = 14f;
        return new[]
        {
            new Occluder.Part(new Vector3(inner, low, -outer), new Vector3(outer, high, outer)),
            new Occluder.Part(new Vector3(-outer, low, -outer), new Vector3(-inner, high, outer)),
            new Occluder.Part(new Vector3(-outer, low, inner), new Vector3(outer, high, outer)),
            new Occluder.Part(new Vector3(-outer, low, -outer), new Vector3(outer, high, -inner)),
        };
    }

    /// <summary>A small round stage for showing one fighter; stand them at <see cref="PedestalTop"/>.</summary>
    public static GameObject BuildPedestal(Runtime rt, Transform? parent, int team = 0)
    {
        int t = Math.Clamp(team, 0, FighterCatalog.TeamCount - 1);
        // Games side by side (tests in parallel) may ask for the first one at once: its two pieces are made together.
        lock (pedestals)
        {
            if (pedestals[t * 2] == null)
            {
                var stone = new Material("Pedestal.Stone", Rgba.White) { glossiness = 0.2f };
                var trim = new Material("Pedestal.Trim", Rgba.White) { glossiness = 0.8f };
                var b = new MeshBuilder();
                b.Frustum(0f, 0.95f, 0.12f, 0.92f, 28, new Rgba(92, 88, 86), Matrix4x4.Identity);
                b.Frustum(0.12f, 0.82f, PedestalTop - 0.02f, 0.8f, 28, new Rgba(130, 124, 118), Matrix4x4.Identity);
                b.Frustum(PedestalTop - 0.02f, 0.76f, PedestalTop, 0.76f, 28, new Rgba(196, 186, 132), Matrix4x4.Identity);
                var clan = FighterCatalog.TeamColor(t);
                b.Frustum(PedestalTop - 0.005f, 0.5f, PedestalTop + 0.002f, 0.5f, 28, clan, Matrix4x4.Identity);
                pedestals[t * 2] = new Piece("PedestalStone", b.ToMesh("Pedestal.Stone"), stone);
                b.Clear();
                b.Ring(0.83f, 0.02f, 32, 4, new Rgba(226, 178, 64), MeshBuilder.At(new Vector3(0, PedestalTop - 0.03f, 0)));
                b.Ring(0.95f, 0.018f, 32, 4, new Rgba(226, 178, 64), MeshBuilder.At(new Vector3(0, 0.12f, 0)));
                b.Ring(0.6f, 0.012f, 32, 4, clan.Scaled(1.3f), MeshBuilder.At(new Vector3(0, PedestalTop, 0)));
                pedestals[t * 2 + 1] = new Piece("PedestalTrim", b.ToMesh("Pedestal.Trim"), trim);
            }
        }
        var root = new GameObject(rt, "Pedestal", parent) { isStatic = true };
        AddPiece(rt, root.transform, pedestals[t * 2]!);
        AddPiece(rt, root.transform, pedestals[t * 2 + 1]!);
        return root;
    }

    static void AddPiece(Runtime rt, Transform parent, Piece p)
    {
        var go = new GameObject(rt, p.name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = p.mesh;
        r.material = p.material;
    }

    // ------------------------------------------------------------------ the dojo

    /// <summary>
    /// The dojo at a level. What the camera keeps out of is the same at every level (the full-detail pieces' boxes), so
    /// the camera, and with it the fight, goes the same way whatever is drawn.
    /// </summary>
    static (Piece[] baked, SceneryCover[] covers) MakeDojoAt(DetailLevel pLevel)
    {
        var made = MakeDojo(DetailPreset.For(pLevel));
        if (pLevel == DetailLevel.High) return made;
        var full = dojos[(int)DetailLevel.High] ??= MakeDojo(DetailPreset.For(DetailLevel.High));
        for (int i = 0; i < made.covers.Length; i++) made.covers[i].KeepOutOfLike(full.covers[i]);
        return made;
    }

    static (Piece[] baked, SceneryCover[] covers) MakeDojo(DetailPreset pDetail)
    {
        // A fixed seed: every dojo, every run, looks the same.
        var rnd = new Random(1177);
        var wood = new Material("Dojo.Wood", Rgba.White) { glossiness = 0.22f };
        var stone = new Material("Dojo.Stone", Rgba.White) { glossiness = 0.1f };
        var lacquer = new Material("Dojo.Lacquer", Rgba.White) { glossiness = 0.6f };
        var paper = new Material("Dojo.Paper", Rgba.White) { glossiness = 0.05f, emission = 0.9f };
        var foliage = new Material("Dojo.Blossom", Rgba.White) { glossiness = 0.05f };
        var roof = new Material("Dojo.Roof", Rgba.White) { glossiness = 0.35f };
        var tatami = new Material("Dojo.Tatami", Rgba.White) { glossiness = 0.08f };
        var ground = new Material("Dojo.Ground", Rgba.White) { glossiness = 0.02f };

        var list = new List<Piece>(16);
        var b = new MeshBuilder { dropHidden = true };
        Piece Take(string name, Material m)
        {
            var p = new Piece(name, b.ToMesh("Dojo." + name), m);
            b.Clear();
            list.Add(p);
            return p;
        }
        var covers = new List<SceneryCover>(32);
        SceneryCover Cover(string name)
        {
            var c = new SceneryCover(name) { detail = pDetail.sceneryCut };
            covers.Add(c);
            return c;
        }

        // Near to far: the courtyard is baked into one mesh and drawn in this order, so on a software renderer the near
        // pieces fill the screen first and the depth test spares most of what lies behind them. What stands tall
        // round the ring (trees, lanterns, the torii, the veranda's pillars and eaves) is made into pieces of its own
        // that fade while they hide the fight. Every level draws the same random numbers in the same order, so all of
        // them lay the yard out alike.
        Tatami(b, pDetail); Take("Tatami", tatami);
        RingStone(b, rnd, pDetail); Take("RingStone", stone);
        Floor(b, rnd, pDetail); Take("Floor", wood);
        b.detail = pDetail.sceneryCut;
        StoneLanterns(Cover, stone, paper);
        var trees = new SceneryCover[TreeSpots.Length];
        for (int i = 0; i < trees.Length; i++) trees[i] = Cover($"Tree{i}");
        Trunks(trees, wood, pDetail);
        Blossoms(b, trees, foliage, rnd, pDetail); Take("Blossoms", foliage);
        Torii(Cover("Torii"), lacquer, paper);
        Veranda(b, Cover, wood, paper, roof); Take("Veranda", wood);
        Walls(b); Take("Walls", wood);
        Banners(b); Take("Banners", foliage);
        // The camera stays inside the walls (over them it would look at their backs from among the halls beyond), and
        // out of the eaves of any hall that reach over them.
        var fence = Cover("Fence");
        fence.fades = false;
        fence.KeepOut(Fence);
        Skyline(b, rnd, pDetail, fence); Take("Skyline", roof);
        if (pDetail.farHills)
        {
            FarHills(b);
            Take("FarHills", roof);
        }
        Ground(b, pDetail); Take("Ground", ground);
        foreach (var c in covers) c.Finish("Dojo");
        return (list.ToArray(), covers.ToArray());
    }

    static void Ground(MeshBuilder b, DetailPreset pDetail)
    {
        // Round the ring's stone core, not under it: the core hides that ground from every view, and a software
        // renderer pays for a hidden pixel about three quarters of what it pays for a drawn one. Without the underlay
        // it stops under the walls: in the yard only the gaps between the boards would show it.
        const float size = 140f, y = FloorLevel - 0.15f;
        float s = pDetail.underlay ? RingHalfSize : YardHalfSize - 0.3f, band = size * 0.5f - s, middle = size * 0.5f + s;
        var ground = new Rgba(104, 96, 78);
        b.Box(new Vector3(size, 0.2f, band), ground, MeshBuilder.At(new Vector3(0, y, -s - band * 0.5f)));
        b.Box(new Vector3(size, 0.2f, band), ground, MeshBuilder.At(new Vector3(0, y, s + band * 0.5f)));
        b.Box(new Vector3(band, 0.2f, s * 2), ground, MeshBuilder.At(new Vector3(-middle * 0.5f, y, 0)));
        b.Box(new Vector3(band, 0.2f, s * 2), ground, MeshBuilder.At(new Vector3(middle * 0.5f, y, 0)));
        // Gravel path beyond the gate.
        b.Box(new Vector3(5, 0.1f, 30), new Rgba(170, 164, 150), MeshBuilder.At(new Vector3(0, FloorLevel - 0.04f, 27)));
    }

    static void Floor(MeshBuilder b, Random rnd, DetailPreset pDetail)
    {
        const float plank = 0.5f;
        float half = YardHalfSize;
        int rows = (int)(half * 2 / plank);
        for (int r = 0; r < rows; r++)
        {
            float z = -half + (r + 0.5f) * plank;
            float za = z - (plank - 0.025f) * 0.5f, zb = z + (plank - 0.025f) * 0.5f;
            // A board waiting for the next plank to join it (long boards only): where it starts, and its colour.
            float open = float.NaN;
            var openColor = default(Rgba);
            float x = -half - (float)rnd.NextDouble() * 2f;
            while (x < half)
            {
                float len = 2.2f + (float)rnd.NextDouble() * 2.6f;
                float x0 = MathF.Max(x, -half), x1 = MathF.Min(x + len, half);
                if (x1 - x0 > 0.05f)
                {
                    float k = 0.82f + (float)rnd.NextDouble() * 0.3f;
                    var c = new Rgba((byte)(158 * k), (byte)(110 * k), (byte)(70 * k));
                    // Only the top of a plank is ever seen (the ring covers the middle of the yard, and the
                    // dark ground shows through the gaps), so a plank is one quad.
                    float xa = x0 + 0.01f, xb = x1 - 0.01f;
                    bool underRing = MathF.Abs(za) < RingHalfSize && MathF.Abs(zb) < RingHalfSize
                        && MathF.Abs(xa) < RingHalfSize && MathF.Abs(xb) < RingHalfSize;
                    if (underRing)
                    {
                        if (!float.IsNaN(open)) Plank(b, open, za, x0 - 0.01f, zb, openColor);
                        open = float.NaN;
                    }
                    else if (!pDetail.longBoards) Plank(b, xa, za, xb, zb, c);
                    else if (float.IsNaN(open))
                    {
                        open = xa;
                        openColor = c;
                    }
                    else
                    {
                        Plank(b, open, za, xb, zb, openColor);
                        open = float.NaN;
                    }
                }
                x += len;
            }
            if (!float.IsNaN(open)) Plank(b, open, za, half - 0.01f, zb, openColor);
        }

        static void Plank(MeshBuilder b, float xa, float za, float xb, float zb, Rgba c)
        {
            // A plank of a row that runs under the ring stops at the stone core (the part under the rim stays: it
            // shows between the rim's blocks); under the core it would only be drawn to be hidden.
            float s = RingHalfSize;
            if (MathF.Abs(za) < s && MathF.Abs(zb) < s && xa < s && xb > -s)
            {
                if (xa < -s) Board(b, xa, za, -s, zb, c);
                if (xb > s) Board(b, s, za, xb, zb, c);
                return;
            }
            Board(b, xa, za, xb, zb, c);
        }

        static void Board(MeshBuilder b, float xa, float za, float xb, float zb, Rgba c) =>
            b.Quad(new Vector3(xa, FloorLevel, za), new Vector3(xa, FloorLevel, zb), new Vector3(xb, FloorLevel, zb), new Vector3(xb, FloorLevel, za), c);
    }

    static void RingStone(MeshBuilder b, Random rnd, DetailPreset pDetail)
    {
        float h = -FloorLevel, s = RingHalfSize;
        // Dressed stone blocks around the rim, with a core beneath the mats (hidden but for the gaps between them).
        if (pDetail.underlay)
            b.Box(new Vector3(s * 2, h - 0.02f, s * 2), new Rgba(120, 116, 110), MeshBuilder.At(new Vector3(0, FloorLevel + (h - 0.02f) * 0.5f, 0)));
        // Nine shades a side, whatever the number of blocks they are laid in.
        const int shades = 9;
        int per = Math.Clamp(pDetail.rimBlocks, 1, shades);
        Span<float> tone = stackalloc float[shades];
        float block = (s * 2 + 0.6f) / per;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < shades; i++) tone[i] = 0.85f + (float)rnd.NextDouble() * 0.25f;
            for (int i = 0; i < per; i++)
            {
                var c = Stone.Scaled(tone[i * shades / per]);
                float along = -s - 0.3f + (i + 0.5f) * block;
                var p = side switch
                {
                    0 => new Vector3(along, 0, -s - 0.15f),
                    1 => new Vector3(along, 0, s + 0.15f),
                    2 => new Vector3(-s - 0.15f, 0, along),
                    _ => new Vector3(s + 0.15f, 0, along),
                };
                var size = side < 2 ? new Vector3(block - 0.04f, h + 0.04f, 0.3f) : new Vector3(0.3f, h + 0.04f, block - 0.04f);
                b.Box(size, c, MeshBuilder.At(p + new Vector3(0, FloorLevel + (h + 0.04f) * 0.5f, 0)));
            }
        }
        // Two steps up on the near and far sides.
        b.Box(new Vector3(2.4f, h * 0.5f, 0.5f), Stone.Scaled(0.9f), MeshBuilder.At(new Vector3(0, FloorLevel + h * 0.25f, -s - 0.55f)), 0.03f);
        b.Box(new Vector3(2.4f, h * 0.5f, 0.5f), Stone.Scaled(0.9f), MeshBuilder.At(new Vector3(0, FloorLevel + h * 0.25f, s + 0.55f)), 0.03f);
    }

    static void Tatami(MeshBuilder b, DetailPreset pDetail)
    {
        float s = RingHalfSize;
        bool ownBorders = pDetail.matBorders;
        // Mats of two by one, alternating direction row by row, each with a dark cloth border.
        const float matL = 2.08f, matW = 1.04f;
        int n = (int)MathF.Round(s * 2 / matW);
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n / 2; col++)
            {
                bool turn = (row + col) % 2 == 1;
                float cx = -s + (col + 0.5f) * matL, cz = -s + (row + 0.5f) * matW;
                var straw = (row * 7 + col * 3) % 3 == 0 ? new Rgba(196, 190, 126) : new Rgba(184, 182, 118);
                var border = new Rgba(48, 54, 44);
                // Mats lie edge to edge on the ring, so only their tops show: one quad for the straw, two for the
                // cloth borders just above it, one for the seam of a turned mat.
                float x0 = cx - matL * 0.5f + 0.01f, x1 = cx + matL * 0.5f - 0.01f;
                float z0 = cz - matW * 0.5f + 0.01f, z1 = cz + matW * 0.5f - 0.01f;
                Top(b, x0, z0, x1, z1, 0f, straw);
                if (ownBorders)
                {
                    Top(b, x0, z0, x1, z0 + 0.05f, 0.003f, border);
                    Top(b, x0, z1 - 0.05f, x1, z1, 0.003f, border);
                }
                else if (col == 0)
                {
                    // The mats of a row lie border to border: one strip along each edge of the row looks the same
                    // from the camera, for a tenth of the thin triangles.
                    Top(b, x0, z0, s - 0.01f, z0 + 0.05f, 0.003f, border);
                    Top(b, x0, z1 - 0.05f, s - 0.01f, z1, 0.003f, border);
                }
                if (turn) Top(b, cx - 0.02f, z0 + 0.02f, cx + 0.02f, z1 - 0.02f, 0.002f, straw.Scaled(0.9f));
            }
        // The fighting circle: a straw rope ring. (No starting lines: no fighter starts on them, and two thin strips
        // of colour on the mats read as a fault of the picture.)
        int sides = Math.Max(12, pDetail.ropeSides);
        b.Ring(3.6f, 0.07f, sides, sides < 48 ? 3 : 4, new Rgba(214, 196, 140), MeshBuilder.At(new Vector3(0, 0.0f, 0), Vector3.Zero, new Vector3(1, 0.5f, 1)));
    }

    /// <summary>A flat, upward-facing rectangle at height y.</summary>
    static void Top(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Rgba c) =>
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);

    /// <summary>The torii over the way to the gate, with the tall lanterns that hang before its legs.</summary>
    static void Torii(SceneryCover c, Material pLacquer, Material pPaper)
    {
        const float z = 9.2f, x = 2.5f, height = 4.6f;
        float y0 = FloorLevel;
        for (int s = -1; s <= 1; s += 2)
            c.Add(pLacquer, b =>
            {
                b.Frustum(y0, 0.26f, y0 + height, 0.22f, 14, Vermilion, MeshBuilder.At(new Vector3(s * x, 0, z)));
                b.Frustum(y0, 0.32f, y0 + 0.5f, 0.3f, 14, Black, MeshBuilder.At(new Vector3(s * x, 0, z)));
            });
        // Nuki (tie beam), the strut, then shimaki and the up-swept kasagi.
        c.Add(pLacquer, b => b.Box(new Vector3(x * 2 + 1.2f, 0.28f, 0.22f), Vermilion, MeshBuilder.At(new Vector3(0, y0 + height - 1.0f, z)), 0.03f));
        c.Add(pLacquer, b => b.Box(new Vector3(0.3f, 0.7f, 0.18f), Vermilion, MeshBuilder.At(new Vector3(0, y0 + height - 0.5f, z)), 0.02f));
        c.Add(pLacquer, b =>
        {
            b.Box(new Vector3(x * 2 + 1.5f, 0.26f, 0.34f), Vermilion, MeshBuilder.At(new Vector3(0, y0 + height + 0.05f, z)), 0.03f);
            b.Box(new Vector3(x * 2 + 0.6f, 0.22f, 0.46f), Black, MeshBuilder.At(new Vector3(0, y0 + height + 0.29f, z)), 0.03f);
        });
        for (int s = -1; s <= 1; s += 2)
            c.Add(pLacquer, b => b.Box(new Vector3(1.5f, 0.22f, 0.46f), Black, MeshBuilder.At(new Vector3(s * (x + 1.05f), y0 + height + 0.39f, z), new Vector3(0, 0, s * 10)), 0.03f));
        // Name plaque.
        c.Add(pLacquer, b =>
        {
            b.Box(new Vector3(0.5f, 0.62f, 0.06f), Black, MeshBuilder.At(new Vector3(0, y0 + height - 0.48f, z - 0.12f)), 0.02f);
            b.Box(new Vector3(0.36f, 0.46f, 0.02f), new Rgba(226, 178, 64), MeshBuilder.At(new Vector3(0, y0 + height - 0.48f, z - 0.16f)));
        });
        // A pair of tall lanterns at the gate.
        for (int s = -1; s <= 1; s += 2)
            c.Add(pPaper, b => b.Sphere(0.34f, 6, 12, new Rgba(255, 110, 70), MeshBuilder.At(new Vector3(s * 2.5f, y0 + 3.2f, 8.8f), Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f))),
                SceneryCover.Ball(new Vector3(s * 2.5f, y0 + 3.2f, 8.8f), 0.34f, new Vector3(0.8f, 1.2f, 0.8f)));
    }

    /// <summary>
    /// The verandas down the two long sides: the raised walkway (baked with the rest), and as pieces that give way
    /// five bays of a pillar and the paper lantern hanging beside it, and the eaves (the beam over the pillars and the
    /// roof sloping out from it, with a ridge along the outer wall).
    /// </summary>
    static void Veranda(MeshBuilder b, Func<string, SceneryCover> pCover, Material pWood, Material pPaper, Material pRoof)
    {
        float y0 = FloorLevel;
        for (int s = -1; s <= 1; s += 2)
        {
            string sideName = s < 0 ? "Left" : "Right";
            for (int i = 0; i < 5; i++)
            {
                var bay = pCover($"Veranda{sideName}{i}");
                float z = -8f + i * 4f;
                var p = new Vector3(s * 10f, 0, z);
                bay.Add(pWood, w =>
                {
                    w.Box(new Vector3(0.6f, 0.25f, 0.6f), Stone, MeshBuilder.At(p + new Vector3(0, y0 + 0.12f, 0)), 0.05f);
                    w.Frustum(y0 + 0.24f, 0.19f, y0 + 3.4f, 0.17f, 10, DarkWood, MeshBuilder.At(p));
                });
                if (i == 4) continue;
                // The lantern between this pillar and the next: its hook and caps, and the glowing body.
                float lz = z + 2f;
                bay.Add(pWood, w =>
                {
                    w.Box(new Vector3(0.03f, 0.5f, 0.03f), Black, MeshBuilder.At(new Vector3(s * 10f, y0 + 3.05f, lz)));
                    w.Frustum(0f, 0.2f, 0.06f, 0.2f, 10, Black, MeshBuilder.At(new Vector3(s * 10f, y0 + 2.78f, lz)));
                    w.Frustum(0f, 0.2f, 0.06f, 0.2f, 10, Black, MeshBuilder.At(new Vector3(s * 10f, y0 + 2.06f, lz)));
                });
                var glow = i % 2 == 0 ? new Rgba(255, 96, 60) : new Rgba(255, 226, 170);
                bay.Add(pPaper, w => w.Sphere(0.3f, 6, 12, glow, MeshBuilder.At(new Vector3(s * 10f, y0 + 2.45f, lz), Vector3.Zero, new Vector3(0.75f, 1.25f, 0.75f))),
                    SceneryCover.Ball(new Vector3(s * 10f, y0 + 2.45f, lz), 0.3f, new Vector3(0.75f, 1.25f, 0.75f)));
            }
            var eaves = pCover($"Eaves{sideName}");
            eaves.Add(pWood, w => w.Box(new Vector3(0.3f, 0.35f, 17f), DarkWood, MeshBuilder.At(new Vector3(s * 10f, y0 + 3.45f, 0)), 0.03f));
            var slope = MeshBuilder.At(new Vector3(s * 11.1f, y0 + 3.95f, 0), new Vector3(0, 0, s * -18));
            eaves.Add(pRoof, w => w.Box(new Vector3(3.4f, 0.12f, 18.4f), Tile, slope, 0.03f), SceneryCover.Slices(new Vector3(3.4f, 0.12f, 18.4f), slope, 3));
            eaves.Add(pRoof, w => w.Box(new Vector3(0.2f, 0.2f, 18.6f), Tile.Scaled(0.7f), MeshBuilder.At(new Vector3(s * 12.6f, y0 + 4.48f, 0)), 0.03f));
            // Raised walkway (engawa) behind the pillars.
            b.Box(new Vector3(1.6f, 0.35f, 17.4f), new Rgba(120, 84, 54), MeshBuilder.At(new Vector3(s * 10.9f, y0 + 0.17f, 0)), 0.03f);
        }
    }

    static void Walls(MeshBuilder b)
    {
        float y0 = FloorLevel, h = YardHalfSize;
        // A low plastered wall with a timber frame, in bays of 2 m with a post at the end of each; the far side opens
        // under the torii. Plaster, sill and coping run unbroken along each stretch (the joins between bays sit
        // behind the posts), so a stretch costs three long boxes instead of three per bay.
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float across = side == 0 ? -h : side == 1 ? h : side == 2 ? -h : h;
            int first = -1;
            for (int i = 0; i <= 12; i++)
            {
                float along = -h + (i + 0.5f) * 2f;
                bool bay = i < 12 && !(side == 1 && MathF.Abs(along) < 2.5f);
                if (bay)
                {
                    if (first < 0) first = i;
                    var c = At(alongX, along, across);
                    b.Box(new Vector3(0.22f, 1.4f, 0.22f), DarkWood, MeshBuilder.At(c + (alongX ? new Vector3(1f, 0, 0) : new Vector3(0, 0, 1f)) + new Vector3(0, y0 + 0.7f, 0)));
                    continue;
                }
                if (first < 0) continue;
                // The stretch of bays first .. i-1.
                float from = -h + first * 2f, to = -h + i * 2f, mid = (from + to) * 0.5f, len = to - from;
                var m = At(alongX, mid, across);
                b.Box(Run(alongX, len - 0.1f, 1.2f, 0.2f), Plaster, MeshBuilder.At(m + new Vector3(0, y0 + 0.75f, 0)));
                b.Box(Run(alongX, len, 0.18f, 0.3f), DarkWood, MeshBuilder.At(m + new Vector3(0, y0 + 0.09f, 0)));
                b.Box(Run(alongX, len + 0.1f, 0.14f, 0.5f), Tile, MeshBuilder.At(m + new Vector3(0, y0 + 1.42f, 0)));
                first = -1;
            }
        }

        static Vector3 At(bool pAlongX, float pAlong, float pAcross) => pAlongX ? new Vector3(pAlong, 0, pAcross) : new Vector3(pAcross, 0, pAlong);
        static Vector3 Run(bool pAlongX, float pLength, float pHeight, float pDepth) => pAlongX ? new Vector3(pLength, pHeight, pDepth) : new Vector3(pDepth, pHeight, pLength);
    }

    /// <summary>The stone lanterns at the ring's corners, each a piece of its own with its glowing window.</summary>
    static void StoneLanterns(Func<string, SceneryCover> pCover, Material pStone, Material pPaper)
    {
        float y0 = FloorLevel;
        float d = RingHalfSize + 1.4f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var c = pCover($"StoneLantern{(sx < 0 ? "L" : "R")}{(sz < 0 ? "N" : "F")}");
                var p = new Vector3(sx * d, y0, sz * d);
                c.Add(pStone, b =>
                {
                    var m = MeshBuilder.At(p);
                    b.Box(new Vector3(0.7f, 0.2f, 0.7f), Stone.Scaled(0.85f), MeshBuilder.At(p + new Vector3(0, 0.1f, 0)), 0.04f);
                    b.Frustum(0.2f, 0.14f, 0.95f, 0.12f, 8, Stone, m);
                    b.Box(new Vector3(0.55f, 0.12f, 0.55f), Stone, MeshBuilder.At(p + new Vector3(0, 1.0f, 0)), 0.03f);
                    // Fire box: four corner posts around the glowing window.
                    for (int k = 0; k < 4; k++)
                    {
                        float ax = (k & 1) == 0 ? -0.19f : 0.19f, az = (k & 2) == 0 ? -0.19f : 0.19f;
                        b.Box(new Vector3(0.08f, 0.36f, 0.08f), Stone, MeshBuilder.At(p + new Vector3(ax, 1.24f, az)));
                    }
                    b.Frustum(1.42f, 0.55f, 1.72f, 0.08f, 4, Stone.Scaled(0.9f), MeshBuilder.At(p, new Vector3(0, 45, 0)));
                    b.Sphere(0.09f, 3, 6, Stone, MeshBuilder.At(p + new Vector3(0, 1.8f, 0)));
                });
                c.Add(pPaper, b => b.Box(new Vector3(0.32f, 0.3f, 0.32f), new Rgba(255, 200, 120), MeshBuilder.At(new Vector3(sx * d, y0 + 1.24f, sz * d))));
            }
    }

    /// <summary>Where the trees stand, for their colliders.</summary>
    public static ReadOnlySpan<Vector3> TreeSpotsForColliders => TreeSpots;

    static readonly Vector3[] TreeSpots =
    {
        new(-8.3f, 0, 8.2f), new(8.0f, 0, 8.6f), new(-9.2f, 0, -9.0f), new(9.4f, 0, -8.8f), new(4.8f, 0, 10.6f),
    };

    static void Trunks(SceneryCover[] pTrees, Material pWood, DetailPreset pDetail)
    {
        float y0 = FloorLevel;
        for (int i = 0; i < TreeSpots.Length; i++)
        {
            var p = TreeSpots[i] + new Vector3(0, y0, 0);
            float k = i == 4 ? 0.8f : 1f;
            var bark = new Rgba(78, 54, 46);
            // The leaning trunk by boxes along it, the stones round its foot by their own low one: one box round both
            // would reach out to a fighter's head beside the trunk, and a cast that starts inside a box passes it.
            var trunk = MeshBuilder.At(p, new Vector3(0, 0, 6));
            pTrees[i].Add(pWood, b => b.Frustum(0f, 0.3f * k, 2.2f * k, 0.18f * k, 8, bark, trunk), SceneryCover.Rod(2.2f * k, 0.3f * k, trunk, 3));
            if (pDetail.treeStones) pTrees[i].Add(pWood, b => b.Ring(0.6f * k, 0.08f, 10, 3, Stone, MeshBuilder.At(p + new Vector3(0, 0.03f, 0))));
            // Three boughs leaning out to carry the canopy.
            for (int j = 0; j < 3; j++)
            {
                var bough = MeshBuilder.At(p + new Vector3(0, 2.0f * k, 0), new Vector3(35, j * 120 + i * 40, 0));
                pTrees[i].Add(pWood, b => b.Frustum(0f, 0.14f * k, 1.7f * k, 0.05f * k, 6, bark, bough), SceneryCover.Rod(1.7f * k, 0.14f * k, bough, 3));
            }
        }
    }

    /// <summary>Each tree's canopy, a cloud of pink blobs on the tree's own piece; the fallen petals go with the baked scenery.</summary>
    static void Blossoms(MeshBuilder b, SceneryCover[] pTrees, Material pFoliage, Random rnd, DetailPreset pDetail)
    {
        float y0 = FloorLevel;
        // Fewer clusters grow to fill the crown they leave (the same volume of blossom).
        int clusters = Math.Clamp(pDetail.blossomClusters, 1, 9);
        float grow = MathF.Cbrt(9f / clusters);
        for (int i = 0; i < TreeSpots.Length; i++)
        {
            var p = TreeSpots[i] + new Vector3(0, y0, 0);
            float k = i == 4 ? 0.8f : 1f;
            // A cloud of pink blobs, lighter on top.
            for (int j = 0; j < 9; j++)
            {
                float a = j * 2.4f + i;
                float rr = j == 0 ? 0f : 1.1f + (float)rnd.NextDouble() * 0.5f;
                var c = new Vector3(MathF.Cos(a) * rr, 3.2f + (float)rnd.NextDouble() * 0.9f - (j == 0 ? -0.3f : 0f), MathF.Sin(a) * rr) * k;
                float size = (0.8f + (float)rnd.NextDouble() * 0.45f) * k;
                if (j >= clusters) continue;
                var col = Rgba.Lerp(new Rgba(236, 140, 170), new Rgba(255, 214, 228), (c.Y - 3.0f) / 1.4f);
                var squash = new Vector3(1.1f, 0.8f, 1.1f);
                float r = size * grow;
                pTrees[i].Add(pFoliage, t =>
                {
                    t.detail = pDetail.roundCut;
                    t.Sphere(r, 4, 7, col, MeshBuilder.At(p + c, Vector3.Zero, squash));
                }, SceneryCover.Ball(p + c, r, squash));
            }
            // Fallen petals around the trunk: flat on the ground, so only their tops are drawn.
            for (int j = 0; j < 14; j++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, rr = 0.6f + (float)rnd.NextDouble() * 2.2f;
                if (j >= pDetail.petals) continue;
                var place = MeshBuilder.At(p + new Vector3(MathF.Cos(a) * rr, 0.0065f, MathF.Sin(a) * rr), new Vector3(0, a * 50, 0));
                Vector3 Corner(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), place);
                b.Quad(Corner(-0.035f, -0.025f), Corner(-0.035f, 0.025f), Corner(0.035f, 0.025f), Corner(0.035f, -0.025f), new Rgba(248, 180, 200));
            }
        }
    }

    static void Skyline(MeshBuilder b, Random rnd, DetailPreset pDetail, SceneryCover pFence)
    {
        bool ridges = pDetail.hallRidges;
        float y0 = FloorLevel;
        // Halls beyond the wall: plastered sides under deep tiled roofs with up-swept ends.
        for (int i = 0; i < 11; i++)
        {
            float a = (-55f + i * 11f) * MathUtil.Deg2Rad;
            float dist = 19f + (float)rnd.NextDouble() * 6f;
            var p = new Vector3(MathF.Sin(a) * dist, y0, MathF.Cos(a) * dist);
            if (MathF.Abs(p.X) < 3.5f && i != 5) continue;
            float w = 4f + (float)rnd.NextDouble() * 3f, d = 3f + (float)rnd.NextDouble() * 2f, h = 2.2f + (float)rnd.NextDouble() * 1.8f;
            if (pDetail.halls) Hall(b, p, a / MathUtil.Deg2Rad, w, d, h, ridges, pFence);
        }
        for (int s = -1; s <= 1 && pDetail.halls; s += 2)
            for (int i = 0; i < 3; i++)
                Hall(b, new Vector3(s * (18f + i * 2.5f), y0, -6f + i * 7f), 90f, 5f, 3.2f, 2.4f + i * 0.5f, ridges, pFence);
        // A five-storey pagoda rising over the far right corner.
        var pg = new Vector3(13f, y0, 20f);
        for (int t = 0; t < 5; t++)
        {
            float y = 0.6f + t * 1.6f, s = 3.2f - t * 0.42f;
            b.Box(new Vector3(s * 0.55f, 1.2f, s * 0.55f), new Rgba(150, 52, 40), MeshBuilder.At(pg + new Vector3(0, y + 0.6f, 0)));
            b.Frustum(y + 1.15f, s * 0.78f, y + 1.6f, s * 0.3f, 4, Tile, MeshBuilder.At(pg, new Vector3(0, 45, 0)));
        }
        b.Frustum(8.6f, 0.08f, 10.4f, 0.03f, 6, new Rgba(200, 160, 70), MeshBuilder.At(pg));
    }

    static void FarHills(MeshBuilder b)
    {
        float y0 = FloorLevel;
        // Hills far behind, hazed by the fog.
        for (int i = 0; i < 7; i++)
        {
            float a = (-80f + i * 27f) * MathUtil.Deg2Rad;
            var p = new Vector3(MathF.Sin(a) * 55f, y0 - 4f, MathF.Cos(a) * 55f);
            b.Sphere(14f + i % 3 * 4f, 4, 8, new Rgba(86, 110, 96), MeshBuilder.At(p, Vector3.Zero, new Vector3(1.6f, 0.7f, 1f)));
        }
    }

    /// <summary>The yard inside the walls' inner faces, up to the sky: the part of a hall reaching into it the camera keeps out of.</summary>
    static readonly (Vector3 min, Vector3 max) InsideTheWalls = (new(-YardHalfSize + 0.25f, FloorLevel, -YardHalfSize + 0.25f), new(YardHalfSize - 0.25f, 30f, YardHalfSize - 0.25f));

    static void Hall(MeshBuilder b, Vector3 p, float yaw, float w, float d, float h, bool pRidge, SceneryCover pFence)
    {
        var rot = new Vector3(0, yaw, 0);
        var m = MeshBuilder.At(p, rot);
        b.Box(new Vector3(w, h, d), Plaster.Scaled(0.95f), Matrix4x4.CreateTranslation(0, h * 0.5f, 0) * m);
        b.Box(new Vector3(w + 0.1f, 0.2f, d + 0.1f), DarkWood, Matrix4x4.CreateTranslation(0, h - 0.1f, 0) * m);
        // Two roof slopes meeting at a ridge, eaves overhanging (a hall set across a corner of the yard reaches in
        // over its walls there).
        float rh = d * 0.42f;
        for (int s = -1; s <= 1; s += 2)
        {
            var slope = MeshBuilder.At(new Vector3(0, h + rh * 0.5f, s * d * 0.3f), new Vector3(s * 32f, 0, 0)) * m;
            var size = new Vector3(w + 1.2f, 0.16f, d * 0.72f);
            b.Box(size, Tile, slope);
            pFence.KeepOut(SceneryCover.Reaching(size, slope, InsideTheWalls.min, InsideTheWalls.max, 0.3f));
        }
        if (!pRidge) return;
        b.Box(new Vector3(w + 1.4f, 0.22f, 0.24f), Tile.Scaled(0.7f), Matrix4x4.CreateTranslation(0, h + rh + 0.02f, 0) * m);
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(0.5f, 0.18f, 0.26f), Tile.Scaled(0.7f), MeshBuilder.At(new Vector3(s * (w * 0.5f + 0.8f), h + rh + 0.12f, 0), new Vector3(0, 0, s * 24)) * m);
    }

    static void Banners(MeshBuilder b)
    {
        float y0 = FloorLevel;
        // Nobori flags of both clans flank the ring.
        for (int i = 0; i < 4; i++)
        {
            int s = i < 2 ? -1 : 1;
            float z = i % 2 == 0 ? -3f : 3f;
            var p = new Vector3(s * 7.6f, y0, z);
            var clan = s < 0 ? new Rgba(178, 30, 38) : new Rgba(46, 48, 118);
            b.Frustum(0f, 0.05f, 4.2f, 0.04f, 6, Black, MeshBuilder.At(p));
            b.Box(new Vector3(0.04f, 0.04f, 0.8f), Black, MeshBuilder.At(p + new Vector3(0, 4.05f, -0.4f)));
        }
    }

    /// <summary>Where each clan flag's cloth hangs (its top corner at the pole), and whose it is (-1 the Crane Dojo).</summary>
    internal static readonly (Vector3 at, int side)[] FlagSpots =
    {
        (new Vector3(-7.6f, FloorLevel + 4.0f, -3f), -1), (new Vector3(-7.6f, FloorLevel + 4.0f, 3f), -1),
        (new Vector3(7.6f, FloorLevel + 4.0f, -3f), 1), (new Vector3(7.6f, FloorLevel + 4.0f, 3f), 1),
    };

    static Mesh? flagCloth;

    /// <summary>
    /// The cloth of the clans' flags on their poles, each with its crest, and a ripple of light that the wind moves
    /// across it (the texture-scrolling scene effect). Not static: the ripple flows every frame.
    /// </summary>
    public static GameObject BuildFlags(Runtime rt, Transform? parent)
    {
        flagCloth ??= MakeCloth(0.78f, 2.8f, 4, 8);
        var root = new GameObject(rt, "ClanFlags", parent);
        var ripple = FlagArt.Ripple;
        foreach (var (at, side) in FlagSpots)
        {
            var go = new GameObject(rt, "FlagCloth", root.transform);
            go.transform.localPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = flagCloth;
            r.castShadow = false;
            r.material = new Material("FlagCloth", Rgba.White)
            {
                glossiness = 0.05f,
                mainTexture = FlagArt.Crest(side < 0 ? 0 : 1),
                secondTexture = ripple,
                secondTextureScale = new Vector2(1f, 1.6f),
                secondTextureOffset = new Vector2(side * 0.3f + at.Z * 0.07f, 0f),
            };
            // The breeze blows across the yard: the ripple runs out along the cloth and a little down it.
            go.AddComponent(new TextureScroller { rate = Vector2.Zero, scrollSecondTexture = true, secondRate = new Vector2(0.35f, 0.08f) });
            // The cloth hangs at head height beside the ring: it gives way to the camera (its pole is thin enough to stay).
            go.AddComponent<Occluder>();
        }
        return root;
    }

    /// <summary>A hanging cloth in the plane x = 0, from its top corner at the origin out along -Z and down, with a gentle wave.</summary>
    static Mesh MakeCloth(float pWidth, float pHeight, int pColumns, int pRows)
    {
        int n = (pColumns + 1) * (pRows + 1);
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var c = new Rgba[n];
        var uv = new Vector2[n];
        int k = 0;
        for (int j = 0; j <= pRows; j++)
            for (int i = 0; i <= pColumns; i++)
            {
                float u = i / (float)pColumns, t = j / (float)pRows;
                // Held along the top and the pole; the free corner sags and the middle billows a little.
                float billow = 0.06f * MathF.Sin(u * MathF.PI) * (0.4f + t) + 0.03f * MathF.Sin(t * 7f + u * 3f) * u;
                v[k] = new Vector3(billow, -t * pHeight - 0.05f * u * u * t, -u * pWidth);
                normals[k] = Vector3.UnitX;
                c[k] = Rgba.White;
                uv[k] = new Vector2(u, t);
                k++;
            }
        var idx = new ushort[pColumns * pRows * 6];
        int x = 0;
        for (int j = 0; j < pRows; j++)
            for (int i = 0; i < pColumns; i++)
            {
                int a = j * (pColumns + 1) + i, b = a + 1, d = a + pColumns + 1, e = d + 1;
                idx[x++] = (ushort)a; idx[x++] = (ushort)d; idx[x++] = (ushort)b;
                idx[x++] = (ushort)b; idx[x++] = (ushort)d; idx[x++] = (ushort)e;
            }
        return new Mesh("FlagCloth", v, normals, c, idx) { uvs = uv };
    }
}
