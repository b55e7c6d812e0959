using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Builds a fighter as a jointed hierarchy of rigid parts, feet at the origin, facing -Z. Meshes and materials
/// are made once per fighter type and shared by every instance, so a second build only creates objects.
/// </summary>
public static class FighterModelFactory
{
    /// <summary>One fighter type's shared meshes and materials plus its joint layout.</summary>
    sealed class Kit
    {
        public Mesh hips = null!, chest = null!, head = null!;
        public Mesh upperArmL = null!, upperArmR = null!, forearmL = null!, forearmR = null!, handL = null!, handR = null!;
        public Mesh thighL = null!, thighR = null!, shin = null!, foot = null!;
        public Mesh weapon = null!;
        public Mesh? weaponL, flail;
        /// <summary>The body's parts cut coarser, by joint, drawn when the fighter is far off (the weapon stays as it is).</summary>
        public readonly Mesh?[] far = new Mesh?[Skeleton.JointCount];
        /// <summary>Body and weapon cut coarser still, by joint, for the lower details' fighters across the yard.</summary>
        public readonly Mesh?[] distant = new Mesh?[Skeleton.JointCount];
        public Material cloth = null!, gear = null!;
        public BodyDims d;
        public Vector3 weaponTip, weaponTipL, flailAnchor, flailTip;
        public float height;

        /// <summary>The mesh each joint carries, if any.</summary>
        public Mesh? MeshFor(Joint j) => j switch
        {
            Joint.Hips => hips,
            Joint.Chest => chest,
            Joint.Head => head,
            Joint.UpperArmL => upperArmL,
            Joint.UpperArmR => upperArmR,
            Joint.ForearmL => forearmL,
            Joint.ForearmR => forearmR,
            Joint.HandL => handL,
            Joint.HandR => handR,
            Joint.ThighL => thighL,
            Joint.ThighR => thighR,
            Joint.ShinL or Joint.ShinR => shin,
            Joint.FootL or Joint.FootR => foot,
            Joint.Weapon => weapon,
            Joint.WeaponL => weaponL,
            Joint.Flail => flail,
            _ => null,
        };
    }

    static readonly Kit?[] kits = new Kit?[FighterCatalog.TeamCount * FighterCatalog.FightersPerTeam];

    /// <summary>A fighter's meshes, made the first time it is built (with its far cut when that is first wanted).</summary>
    static Kit KitOf(FighterInfo pInfo, int pSlot, bool pFarCut)
    {
        // Games side by side (tests in parallel) may build one fighter at once: a kit is seen only when it is whole.
        lock (kits)
        {
            var kit = kits[pSlot] ??= MakeKit(pInfo);
            if (pFarCut && kit.far[(int)Joint.Hips] == null)
            {
                MakeFarCut(kit, pInfo);
                MakeDistantCut(kit, pInfo);
            }
            return kit;
        }
    }

    static readonly Rgba Steel = new(206, 212, 222);
    static readonly Rgba SteelDark = new(120, 126, 140);
    static readonly Rgba EyeDark = new(24, 18, 20);

    /// <param name="pFarCut">
    /// whether the body also gets its coarser cut for when it is far off (fighters in a fight; not the fighters the
    /// menus show off, which never stand far from their camera and would only carry the extra meshes)
    /// </param>
    public static GameObject Build(Runtime rt, int team, int id, Transform? parent, bool pFarCut = false)
    {
        var info = FighterCatalog.Get(team, id);
        int slot = team * FighterCatalog.FightersPerTeam + id;
        var kit = KitOf(info, slot, pFarCut);
        var d = kit.d;

        var root = new GameObject(rt, info.name, parent);
        var rig = new FighterRig { info = info, hipHeight = d.hipY, height = kit.height };
        rig.phaseOffset = slot * 0.61f + (rt.Scenes.NextSerial() % 7) * 0.37f;

        var joints = new Transform?[Skeleton.JointCount];
        for (int j = 0; j < Skeleton.JointCount; j++)
        {
            var joint = (Joint)j;
            var mesh = kit.MeshFor(joint);
            // The off-hand piece and the swinging link exist only for the weapons that have them.
            if (mesh == null && joint is Joint.WeaponL or Joint.Flail) continue;
            var parentJoint = Skeleton.Parent(joint);
            var parentT = parentJoint == Joint.Count ? root.transform : joints[(int)parentJoint]!;
            var at = joint == Joint.Flail ? kit.flailAnchor : Skeleton.Offset(info.build, joint);
            bool gear = joint is Joint.Weapon or Joint.WeaponL or Joint.Flail;
            joints[j] = MakeJoint(rt, joint, parentT, at, mesh, gear ? kit.gear : kit.cloth, pFarCut ? kit.far[j] : null, pFarCut ? kit.distant[j] : null);
        }
        // The nunchaku strikes with its swinging stick; every other weapon with its own end.
        bool swinging = info.weaponKind == WeaponKind.Nunchaku;
        var tip = new GameObject(rt, "WeaponTip", swinging ? joints[(int)Joint.Flail] : joints[(int)Joint.Weapon]).transform;
        tip.localPosition = swinging ? kit.flailTip : kit.weaponTip;
        rig.weaponTip = tip;
        if (joints[(int)Joint.WeaponL] is { } weaponL)
        {
            var tipL = new GameObject(rt, "WeaponTip.L", weaponL).transform;
            tipL.localPosition = kit.weaponTipL;
            rig.weaponTipL = tipL;
        }
        rig.joints = joints;
        root.AddComponent(rig);
        root.AddComponent(new FighterAnimator());
        return root;
    }

    /// <summary>
    /// A fighter's weapon on its own, for showing off: grip at the origin, pointing along -Z, with its swinging
    /// end or its off-hand twin (set a hand's width apart) where it has one.
    /// </summary>
    public static GameObject BuildWeapon(Runtime rt, int team, int id, Transform? parent)
    {
        var info = FighterCatalog.Get(team, id);
        int slot = team * FighterCatalog.FightersPerTeam + id;
        var kit = KitOf(info, slot, false);
        var root = new GameObject(rt, info.weapon, parent);
        var weapon = MakeJoint(rt, Joint.Weapon, root.transform, Vector3.Zero, kit.weapon, kit.gear);
        if (kit.flail != null) MakeJoint(rt, Joint.Flail, weapon, kit.flailAnchor, kit.flail, kit.gear);
        if (kit.weaponL != null) MakeJoint(rt, Joint.WeaponL, root.transform, new Vector3(-0.16f, 0, 0), kit.weaponL, kit.gear);
        return root;
    }

    /// <summary>
    /// How far off (for a view 60 degrees high, 720 pixels high) a fighter's body is drawn coarser: there it stands
    /// about 250 pixels tall and its head is some thirty across, where the finer cut no longer shows.
    /// </summary>
    public const float FarDistance = 4.5f;
    /// <summary>The share of the near body's sides and rings that the far body keeps (its bevels go).</summary>
    const float FarDetail = 0.7f;
    /// <summary>
    /// How far off (as <see cref="FarDistance"/> is measured) the lower details draw a fighter's distant cut: there it
    /// stands some 130 pixels tall, its limbs a few pixels across, where five sides read as well as eight.
    /// </summary>
    public const float DistantDistance = 9f;
    /// <summary>The share of the sides the distant cut keeps, and the fewest it keeps on anything round.</summary>
    const float DistantDetail = 0.45f;
    const int DistantRoundFloor = 5;
    /// <summary>What the distant cut leaves out: pieces under four centimetres (eyes, brows, studs, chain links), a pixel or two there.</summary>
    const float DistantSmallest = 0.04f;

    static Transform MakeJoint(Runtime rt, Joint pJoint, Transform pParent, Vector3 pLocal, Mesh? pMesh, Material? pMaterial, Mesh? pFar = null, Mesh? pDistant = null)
    {
        var go = new GameObject(rt, Skeleton.Name(pJoint), pParent);
        go.transform.localPosition = pLocal;
        if (pMesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = pMesh;
            r.material = pMaterial;
            if (pFar != null)
            {
                r.farMesh = pFar;
                r.farDistance = FarDistance;
            }
            if (pDistant != null)
            {
                r.distantMesh = pDistant;
                r.distantDistance = DistantDistance;
            }
            // The feet and the hips put a soft shadow on the ground; the other parts would only darken it more.
            r.castShadow = pJoint is Joint.FootL or Joint.FootR or Joint.Hips;
        }
        return go.transform;
    }

    // ------------------------------------------------------------------ the kit

    static Kit MakeKit(FighterInfo f)
    {
        var d = Skeleton.Dims(f.build);
        var k = new Kit { d = d };
        k.cloth = new Material(f.name + ".Cloth", Rgba.White) { glossiness = 0.12f };
        k.gear = new Material(f.name + ".Gear", Rgba.White) { glossiness = 0.7f };
        var b = new MeshBuilder { dropHidden = true };
        string n = f.name;

        BuildHips(b, f, d); k.hips = b.ToMesh(n + ".Hips"); b.Clear();
        BuildChest(b, f, d); k.chest = b.ToMesh(n + ".Chest"); b.Clear();
        float crown = BuildHead(b, f); k.head = b.ToMesh(n + ".Head"); b.Clear();
        k.height = d.hipY + 0.07f * d.H + d.spine + d.chestLen + d.neck + crown;
        BuildUpperArm(b, f, d, 1); k.upperArmR = b.ToMesh(n + ".UpperArm.R"); b.Clear();
        BuildUpperArm(b, f, d, -1); k.upperArmL = b.ToMesh(n + ".UpperArm.L"); b.Clear();
        BuildForearm(b, f, d, 1); k.forearmR = b.ToMesh(n + ".Forearm.R"); b.Clear();
        BuildForearm(b, f, d, -1); k.forearmL = b.ToMesh(n + ".Forearm.L"); b.Clear();
        BuildHand(b, f, d, 1); k.handR = b.ToMesh(n + ".Hand.R"); b.Clear();
        BuildHand(b, f, d, -1); k.handL = b.ToMesh(n + ".Hand.L"); b.Clear();
        BuildThigh(b, f, d, 1); k.thighR = b.ToMesh(n + ".Thigh.R"); b.Clear();
        BuildThigh(b, f, d, -1); k.thighL = b.ToMesh(n + ".Thigh.L"); b.Clear();
        BuildShin(b, f, d); k.shin = b.ToMesh(n + ".Shin"); b.Clear();
        BuildFoot(b, f, d); k.foot = b.ToMesh(n + ".Foot"); b.Clear();
        BuildWeapons(b, f, k, n);
        return k;
    }

    /// <summary>The same body cut coarser, made the first time a fighter of this type goes into a fight.</summary>
    static void MakeFarCut(Kit k, FighterInfo f) =>
        CutBody(k, f, new MeshBuilder { detail = FarDetail, dropHidden = true }, ".Far", k.far);

    /// <summary>The distant cut: the body as the far cut is made, coarser, and the weapon too (built aside, so the kit's own stays).</summary>
    static void MakeDistantCut(Kit k, FighterInfo f)
    {
        var b = new MeshBuilder { detail = DistantDetail, roundFloor = DistantRoundFloor, smallest = DistantSmallest, dropHidden = true };
        CutBody(k, f, b, ".Distant", k.distant);
        var gear = new Kit { d = k.d };
        BuildWeapons(b, f, gear, f.name + ".Distant");
        k.distant[(int)Joint.Weapon] = gear.weapon;
        k.distant[(int)Joint.WeaponL] = gear.weaponL;
        k.distant[(int)Joint.Flail] = gear.flail;
    }

    /// <summary>Every body part again through <paramref name="b"/>, into <paramref name="pInto"/> by joint (both shins share one, both feet too).</summary>
    static void CutBody(Kit k, FighterInfo f, MeshBuilder b, string pSuffix, Mesh?[] pInto)
    {
        var d = k.d;
        string n = f.name;
        Mesh Cut(string pPart) { var m = b.ToMesh(n + "." + pPart + pSuffix); b.Clear(); return m; }
        BuildHips(b, f, d); pInto[(int)Joint.Hips] = Cut("Hips");
        BuildChest(b, f, d); pInto[(int)Joint.Chest] = Cut("Chest");
        BuildHead(b, f); pInto[(int)Joint.Head] = Cut("Head");
        BuildUpperArm(b, f, d, 1); pInto[(int)Joint.UpperArmR] = Cut("UpperArm.R");
        BuildUpperArm(b, f, d, -1); pInto[(int)Joint.UpperArmL] = Cut("UpperArm.L");
        BuildForearm(b, f, d, 1); pInto[(int)Joint.ForearmR] = Cut("Forearm.R");
        BuildForearm(b, f, d, -1); pInto[(int)Joint.ForearmL] = Cut("Forearm.L");
        BuildHand(b, f, d, 1); pInto[(int)Joint.HandR] = Cut("Hand.R");
        BuildHand(b, f, d, -1); pInto[(int)Joint.HandL] = Cut("Hand.L");
        BuildThigh(b, f, d, 1); pInto[(int)Joint.ThighR] = Cut("Thigh.R");
        BuildThigh(b, f, d, -1); pInto[(int)Joint.ThighL] = Cut("Thigh.L");
        BuildShin(b, f, d); pInto[(int)Joint.ShinL] = pInto[(int)Joint.ShinR] = Cut("Shin");
        BuildFoot(b, f, d); pInto[(int)Joint.FootL] = pInto[(int)Joint.FootR] = Cut("Foot");
    }

    static bool Hakama(FighterInfo f) => f.team == 0;

    static Rgba Shade(Rgba c, float k) => c.Scaled(k);

    static void BuildHips(MeshBuilder b, FighterInfo f, BodyDims d)
    {
        float w = d.W, h = d.H;
        var flat = Matrix4x4.CreateScale(1, 1, 0.74f);
        b.Frustum(-0.1f * h, 0.15f * w, 0.09f * h, 0.145f * w, 12, f.secondary, flat);
        // The obi, knotted at the back.
        b.Frustum(0.02f * h, 0.158f * w, 0.1f * h, 0.156f * w, 12, f.accent, flat, false);
        b.Box(new Vector3(0.1f, 0.07f, 0.05f) * new Vector3(w, h, 1), f.accent, MeshBuilder.At(new Vector3(0, 0.06f * h, 0.12f * w)), 0.01f);
        if (Hakama(f))
        {
            // Hakama flare: a skirt over the thighs that gives the Crane Dojo its broad stance.
            b.Frustum(-0.3f * h, 0.22f * w, 0.02f * h, 0.155f * w, 14, f.secondary, Matrix4x4.CreateScale(1, 1, 0.8f), false);
            b.Frustum(-0.3f * h, 0.22f * w, 0.02f * h, 0.155f * w, 14, Shade(f.secondary, 0.7f),
                Matrix4x4.CreateScale(-0.97f, 1, 0.78f), false);
            b.Box(new Vector3(0.02f, 0.28f * h, 0.01f), Shade(f.secondary, 0.75f), MeshBuilder.At(new Vector3(0, -0.14f * h, -0.17f * w), new Vector3(-12, 0, 0)));
        }
        else
        {
            // A front flap and sash tails for the Shadow Clan's tighter gear.
            b.Box(new Vector3(0.14f * w, 0.2f * h, 0.02f), f.primary, MeshBuilder.At(new Vector3(0, -0.1f * h, -0.115f * w), new Vector3(-6, 0, 0)), 0.005f);
            b.Box(new Vector3(0.05f, 0.22f * h, 0.015f), f.accent, MeshBuilder.At(new Vector3(0.05f, -0.05f * h, 0.13f * w), new Vector3(10, 0, 6)));
            b.Box(new Vector3(0.05f, 0.18f * h, 0.015f), f.accent, MeshBuilder.At(new Vector3(-0.04f, -0.03f * h, 0.13f * w), new Vector3(10, 0, -8)));
        }
    }

    static void BuildChest(MeshBuilder b, FighterInfo f, BodyDims d)
    {
        float w = d.W, h = d.H, top = d.chestLen;
        var flat = Matrix4x4.CreateScale(1, 1, 0.66f);
        b.Frustum(-0.12f * h, 0.14f * w, top - 0.1f * h, 0.19f * w, 12, f.primary, flat);
        // Shoulder yoke, round so the arms can swing without gaps showing.
        b.Capsule(-d.shoulderX * 0.75f, d.shoulderX * 0.75f, 0.085f * d.limb, 10, f.primary,
            MeshBuilder.At(new Vector3(0, top - 0.08f * h, 0), new Vector3(0, 0, 90), new Vector3(1, 1, 0.85f)));
        if (d.heavy)
            b.Sphere(0.15f * w, 6, 12, f.primary, MeshBuilder.At(new Vector3(0, 0.05f * h, -0.015f * w), Vector3.Zero, new Vector3(1, 1.05f, 0.78f)));
        // Crossed lapels of the gi (left over right), a little skin at the collar.
        float fz = -0.124f * w;
        var lapel = f.team == 0 ? f.accent : Shade(f.accent, 0.9f);
        b.Box(new Vector3(0.05f, 0.34f * h, 0.012f), lapel, MeshBuilder.At(new Vector3(0.04f * w, 0.16f * h, fz), new Vector3(-8, 0, -24)));
        b.Box(new Vector3(0.05f, 0.34f * h, 0.012f), lapel, MeshBuilder.At(new Vector3(-0.04f * w, 0.16f * h, fz - 0.004f), new Vector3(-8, 0, 24)));
        b.Box(new Vector3(0.07f * w, 0.09f * h, 0.01f), f.skin, MeshBuilder.At(new Vector3(0, top - 0.09f * h, fz + 0.012f), new Vector3(-12, 0, 0)));
        // Neck.
        b.Frustum(top - 0.06f * h, 0.05f, top + 0.05f * h, 0.045f, 8, f.skin, Matrix4x4.Identity, false);
        switch (f.headgear)
        {
            case Headgear.ShavedMonk:
                // Prayer beads over the robe.
                for (int i = 0; i < 16; i++)
                {
                    float a = i * MathF.Tau / 16;
                    var p = new Vector3(MathF.Cos(a) * 0.13f * w, top - 0.08f * h - MathF.Max(0, -MathF.Sin(a)) * 0.12f * h, MathF.Sin(a) * 0.1f * w - 0.01f);
                    b.Sphere(i == 12 ? 0.03f : 0.018f, 3, 6, i == 12 ? f.accent : new Rgba(70, 40, 24), MeshBuilder.At(p));
                }
                break;
            case Headgear.Kabuto:
                // Lacquered breastplate (do) with gold lacing.
                b.Frustum(-0.08f * h, 0.155f * w, top - 0.12f * h, 0.2f * w, 12, f.secondary, Matrix4x4.CreateScale(1.03f, 1, 0.7f), false);
                for (int i = 0; i < 4; i++)
                    b.Box(new Vector3(0.3f * w, 0.012f, 0.01f), f.accent, MeshBuilder.At(new Vector3(0, (0.0f + i * 0.08f) * h, -0.142f * w + i * -0.004f)));
                break;
            case Headgear.Hood:
            case Headgear.FoxMask:
                // A diagonal strap across the chest.
                b.Box(new Vector3(0.04f, 0.5f * h, 0.014f), f.accent, MeshBuilder.At(new Vector3(0, 0.13f * h, fz - 0.006f), new Vector3(-6, 0, 38)));
                break;
        }
    }

    /// <summary>Head and headgear in head space (origin at the top of the neck); returns the crown's height.</summary>
    static float BuildHead(MeshBuilder b, FighterInfo f)
    {
        const float r = 0.11f;
        var c = new Vector3(0, 0.11f, 0);
        b.Sphere(r, 7, 12, f.skin, MeshBuilder.At(c, Vector3.Zero, new Vector3(0.92f, 1.05f, 1f)));
        bool faceCovered = f.headgear is Headgear.OniMask or Headgear.FoxMask;
        if (!faceCovered)
        {
            var eye = f.headgear == Headgear.Hood ? new Rgba(230, 230, 230) : EyeDark;
            b.Box(new Vector3(0.026f, 0.014f, 0.01f), eye, MeshBuilder.At(new Vector3(0.038f, 0.118f, -0.103f)));
            b.Box(new Vector3(0.026f, 0.014f, 0.01f), eye, MeshBuilder.At(new Vector3(-0.038f, 0.118f, -0.103f)));
            b.Box(new Vector3(0.034f, 0.008f, 0.01f), f.hair, MeshBuilder.At(new Vector3(0.038f, 0.142f, -0.101f), new Vector3(0, 0, -8)));
            b.Box(new Vector3(0.034f, 0.008f, 0.01f), f.hair, MeshBuilder.At(new Vector3(-0.038f, 0.142f, -0.101f), new Vector3(0, 0, 8)));
            b.Box(new Vector3(0.018f, 0.03f, 0.02f), Shade(f.skin, 0.9f), MeshBuilder.At(new Vector3(0, 0.095f, -0.107f)), 0.004f);
        }
        // Hair: a cap tipped back off the brow, filled out behind by a second blob.
        var hairCap = MeshBuilder.At(c + new Vector3(0, 0.008f, 0.006f), new Vector3(22, 0, 0), new Vector3(0.97f, 1.06f, 1.05f));
        bool hairy = f.headgear is not (Headgear.ShavedMonk or Headgear.Hood or Headgear.Kabuto or Headgear.OniMask);
        if (hairy) b.Sphere(0.104f, 5, 10, f.hair, MeshBuilder.At(c + new Vector3(0, 0.0f, 0.028f), Vector3.Zero, new Vector3(0.96f, 1.02f, 0.9f)));
        float crown = 0.23f;
        switch (f.headgear)
        {
            case Headgear.Headband:
                {
                    b.SphereBand(r * 1.04f, 4, 12, 0f, 0.42f, f.hair, hairCap);
                    // Hachimaki with the rising sun on the brow and long tails that trail behind.
                    b.Frustum(0.13f, 0.107f, 0.16f, 0.103f, 12, Rgba.White, Matrix4x4.Identity, false);
                    b.Frustum(-0.006f, 0.018f, 0.006f, 0.018f, 10, f.primary, MeshBuilder.At(new Vector3(0, 0.145f, -0.106f), new Vector3(90, 0, 0)));
                    b.Box(new Vector3(0.035f, 0.36f, 0.008f), Rgba.White, MeshBuilder.At(new Vector3(0.03f, -0.02f, 0.16f), new Vector3(38, 0, 10)));
                    b.Box(new Vector3(0.035f, 0.3f, 0.008f), Rgba.White, MeshBuilder.At(new Vector3(-0.025f, 0.0f, 0.15f), new Vector3(48, 0, -14)));
                    // Short ponytail of dark hair.
                    b.Capsule(-0.12f, 0f, 0.03f, 6, f.hair, MeshBuilder.At(new Vector3(0, 0.14f, 0.1f), new Vector3(30, 0, 0)));
                    break;
                }
            case Headgear.Kabuto:
                {
                    var lacquer = f.secondary;
                    b.SphereBand(r * 1.18f, 5, 14, 0f, 0.5f, lacquer, MeshBuilder.At(c + new Vector3(0, 0.01f, 0.005f)));
                    // Neck guard in three flared lames.
                    for (int i = 0; i < 3; i++)
                    {
                        float y = 0.11f - i * 0.035f;
                        var col = i % 2 == 0 ? lacquer : f.accent;
                        b.FrustumArc(y - 0.04f, 0.15f + i * 0.025f, y, 0.13f + i * 0.02f, 12, 200f, 340f, col, MeshBuilder.At(new Vector3(0, 0, 0.015f)));
                        b.FrustumArc(y - 0.04f, 0.15f + i * 0.025f, y, 0.13f + i * 0.02f, 12, 200f, 340f, Shade(col, 0.6f),
                            MeshBuilder.At(new Vector3(0, 0, 0.015f), Vector3.Zero, new Vector3(-0.99f, 1, 0.99f)));
                    }
                    // Fukigaeshi: the turned-back wings beside the face.
                    b.Box(new Vector3(0.02f, 0.07f, 0.07f), f.accent, MeshBuilder.At(new Vector3(0.14f, 0.12f, -0.06f), new Vector3(0, 30, -10)), 0.005f);
                    b.Box(new Vector3(0.02f, 0.07f, 0.07f), f.accent, MeshBuilder.At(new Vector3(-0.14f, 0.12f, -0.06f), new Vector3(0, -30, 10)), 0.005f);
                    // Visor, then the gold crest rising in a V.
                    b.Box(new Vector3(0.2f, 0.02f, 0.08f), lacquer, MeshBuilder.At(new Vector3(0, 0.15f, -0.12f), new Vector3(-18, 0, 0)), 0.005f);
                    b.Box(new Vector3(0.05f, 0.05f, 0.02f), f.accent, MeshBuilder.At(new Vector3(0, 0.19f, -0.125f)), 0.006f);
                    b.Box(new Vector3(0.025f, 0.26f, 0.012f), f.accent, MeshBuilder.At(new Vector3(0.06f, 0.31f, -0.13f), new Vector3(-8, 0, -24)), 0.004f);
                    b.Box(new Vector3(0.025f, 0.26f, 0.012f), f.accent, MeshBuilder.At(new Vector3(-0.06f, 0.31f, -0.13f), new Vector3(-8, 0, 24)), 0.004f);
                    // Face guard (menpo) lower half.
                    b.SphereBand(r * 1.03f, 3, 10, 0.55f, 0.85f, Shade(lacquer, 0.8f), MeshBuilder.At(c + new Vector3(0, -0.005f, -0.012f)));
                    crown = 0.43f;
                    break;
                }
            case Headgear.StrawKasa:
                {
                    b.SphereBand(r * 1.03f, 4, 12, 0f, 0.42f, f.hair, hairCap);
                    var straw = new Rgba(214, 182, 110);
                    b.Frustum(0.17f, 0.34f, 0.31f, 0.02f, 18, straw, Matrix4x4.Identity, false);
                    b.Frustum(0.17f, 0.34f, 0.31f, 0.02f, 18, Shade(straw, 0.7f), Matrix4x4.CreateScale(-0.99f, 0.99f, 0.99f), false);
                    b.Ring(0.2f, 0.006f, 18, 3, Shade(straw, 0.75f), MeshBuilder.At(new Vector3(0, 0.24f, 0)));
                    b.Ring(0.3f, 0.007f, 18, 3, Shade(straw, 0.8f), MeshBuilder.At(new Vector3(0, 0.186f, 0)));
                    b.Sphere(0.025f, 3, 6, f.accent, MeshBuilder.At(new Vector3(0, 0.31f, 0)));
                    // Chin cord.
                    b.Box(new Vector3(0.008f, 0.14f, 0.008f), f.accent, MeshBuilder.At(new Vector3(0.09f, 0.08f, -0.02f), new Vector3(0, 0, 12)));
                    b.Box(new Vector3(0.008f, 0.14f, 0.008f), f.accent, MeshBuilder.At(new Vector3(-0.09f, 0.08f, -0.02f), new Vector3(0, 0, -12)));
                    crown = 0.32f;
                    break;
                }
            case Headgear.Topknot:
                {
                    b.SphereBand(r * 1.04f, 4, 12, 0f, 0.44f, f.hair, hairCap);
                    // Chonmage folded forward over the crown, tied in the clan's red.
                    b.Capsule(0f, 0.11f, 0.024f, 6, f.hair, MeshBuilder.At(new Vector3(0, 0.235f, 0.05f), new Vector3(-80, 0, 0)));
                    b.Frustum(-0.012f, 0.028f, 0.012f, 0.028f, 8, f.accent, MeshBuilder.At(new Vector3(0, 0.235f, 0.04f), new Vector3(-80, 0, 0)));
                    b.Box(new Vector3(0.03f, 0.07f, 0.05f), f.hair, MeshBuilder.At(new Vector3(0.1f, 0.1f, 0.0f)), 0.01f);
                    b.Box(new Vector3(0.03f, 0.07f, 0.05f), f.hair, MeshBuilder.At(new Vector3(-0.1f, 0.1f, 0.0f)), 0.01f);
                    crown = 0.27f;
                    break;
                }
            case Headgear.ShavedMonk:
                {
                    // Bare scalp; big ears and a forehead dot make the round head read from afar.
                    b.Sphere(0.025f, 3, 6, Shade(f.skin, 0.92f), MeshBuilder.At(new Vector3(0.1f, 0.11f, 0.0f), Vector3.Zero, new Vector3(0.5f, 1, 1)));
                    b.Sphere(0.025f, 3, 6, Shade(f.skin, 0.92f), MeshBuilder.At(new Vector3(-0.1f, 0.11f, 0.0f), Vector3.Zero, new Vector3(0.5f, 1, 1)));
                    b.Sphere(0.008f, 2, 6, f.accent, MeshBuilder.At(new Vector3(0, 0.17f, -0.1f)));
                    b.Box(new Vector3(0.06f, 0.006f, 0.008f), Shade(f.skin, 0.7f), MeshBuilder.At(new Vector3(0, 0.07f, -0.104f)));
                    break;
                }
            case Headgear.Hood:
                {
                    // Full hood and a face wrap that leaves only an eye slit.
                    b.Sphere(r * 1.1f, 6, 12, f.primary, MeshBuilder.At(c + new Vector3(0, 0.006f, 0.008f), Vector3.Zero, new Vector3(0.98f, 1.06f, 1.04f)));
                    b.Box(new Vector3(0.2f, 0.034f, 0.05f), f.skin, MeshBuilder.At(new Vector3(0, 0.118f, -0.096f)), 0.01f);
                    b.Box(new Vector3(0.028f, 0.012f, 0.01f), EyeDark, MeshBuilder.At(new Vector3(0.036f, 0.119f, -0.121f)));
                    b.Box(new Vector3(0.028f, 0.012f, 0.01f), EyeDark, MeshBuilder.At(new Vector3(-0.036f, 0.119f, -0.121f)));
                    // Knot and tails at the back, in the accent colour.
                    b.Sphere(0.026f, 3, 6, f.accent, MeshBuilder.At(new Vector3(0, 0.14f, 0.12f)));
                    b.Box(new Vector3(0.03f, 0.16f, 0.008f), f.accent, MeshBuilder.At(new Vector3(0.015f, 0.07f, 0.15f), new Vector3(25, 0, 8)));
                    b.Box(new Vector3(0.03f, 0.13f, 0.008f), f.accent, MeshBuilder.At(new Vector3(-0.015f, 0.08f, 0.145f), new Vector3(30, 0, -10)));
                    crown = 0.245f;
                    break;
                }
            case Headgear.OniMask:
                {
                    // A wild white mane behind a horned demon mask.
                    b.Sphere(0.16f, 5, 10, f.hair, MeshBuilder.At(c + new Vector3(0, 0.02f, 0.05f), Vector3.Zero, new Vector3(1.15f, 1.1f, 1f)));
                    var mask = f.accent;
                    b.SphereBand(r * 1.06f, 5, 12, 0.12f, 0.8f, mask, MeshBuilder.At(c + new Vector3(0, 0, -0.012f), new Vector3(-90, 0, 0), new Vector3(1, 1, 1)));
                    b.Box(new Vector3(0.05f, 0.02f, 0.02f), new Rgba(250, 220, 60), MeshBuilder.At(new Vector3(0.04f, 0.125f, -0.12f), new Vector3(0, 0, -14)));
                    b.Box(new Vector3(0.05f, 0.02f, 0.02f), new Rgba(250, 220, 60), MeshBuilder.At(new Vector3(-0.04f, 0.125f, -0.12f), new Vector3(0, 0, 14)));
                    b.Box(new Vector3(0.1f, 0.02f, 0.02f), EyeDark, MeshBuilder.At(new Vector3(0, 0.06f, -0.118f)));
                    b.Cone(0.012f, 0.03f, 5, Rgba.White, MeshBuilder.At(new Vector3(0.035f, 0.05f, -0.118f)));
                    b.Cone(0.012f, 0.03f, 5, Rgba.White, MeshBuilder.At(new Vector3(-0.035f, 0.05f, -0.118f)));
                    b.Box(new Vector3(0.13f, 0.02f, 0.02f), Shade(mask, 0.6f), MeshBuilder.At(new Vector3(0, 0.15f, -0.115f)), 0.006f);
                    // Horns curving up and out.
                    b.Cone(0.03f, 0.14f, 7, new Rgba(240, 226, 190), MeshBuilder.At(new Vector3(0.07f, 0.19f, -0.04f), new Vector3(-10, 0, -28)));
                    b.Cone(0.03f, 0.14f, 7, new Rgba(240, 226, 190), MeshBuilder.At(new Vector3(-0.07f, 0.19f, -0.04f), new Vector3(-10, 0, 28)));
                    crown = 0.34f;
                    break;
                }
            case Headgear.FoxMask:
                {
                    b.SphereBand(r * 1.05f, 4, 12, 0f, 0.45f, f.hair, hairCap);
                    b.Capsule(-0.2f, 0f, 0.04f, 6, f.hair, MeshBuilder.At(new Vector3(0, 0.1f, 0.1f), new Vector3(8, 0, 0)));
                    var white = new Rgba(244, 240, 232);
                    b.SphereBand(r * 1.04f, 4, 12, 0.1f, 0.75f, white, MeshBuilder.At(c + new Vector3(0, 0, -0.012f), new Vector3(-90, 0, 0)));
                    // Snout.
                    b.Frustum(0f, 0.05f, 0.08f, 0.012f, 8, white, MeshBuilder.At(new Vector3(0, 0.085f, -0.1f), new Vector3(-90, 0, 0), new Vector3(1, 1, 0.8f)));
                    b.Sphere(0.012f, 2, 6, EyeDark, MeshBuilder.At(new Vector3(0, 0.085f, -0.18f)));
                    // Red markings and slit eyes.
                    b.Box(new Vector3(0.04f, 0.012f, 0.01f), new Rgba(210, 40, 40), MeshBuilder.At(new Vector3(0.04f, 0.125f, -0.112f), new Vector3(0, 0, -20)));
                    b.Box(new Vector3(0.04f, 0.012f, 0.01f), new Rgba(210, 40, 40), MeshBuilder.At(new Vector3(-0.04f, 0.125f, -0.112f), new Vector3(0, 0, 20)));
                    b.Box(new Vector3(0.02f, 0.05f, 0.01f), new Rgba(210, 40, 40), MeshBuilder.At(new Vector3(0, 0.175f, -0.1f), new Vector3(-20, 0, 0)));
                    // Pointed ears.
                    b.Cone(0.04f, 0.1f, 4, white, MeshBuilder.At(new Vector3(0.07f, 0.2f, -0.02f), new Vector3(0, 45, -20)));
                    b.Cone(0.04f, 0.1f, 4, white, MeshBuilder.At(new Vector3(-0.07f, 0.2f, -0.02f), new Vector3(0, 45, 20)));
                    b.Cone(0.02f, 0.06f, 4, new Rgba(210, 40, 40), MeshBuilder.At(new Vector3(0.072f, 0.205f, -0.03f), new Vector3(0, 45, -20)));
                    b.Cone(0.02f, 0.06f, 4, new Rgba(210, 40, 40), MeshBuilder.At(new Vector3(-0.072f, 0.205f, -0.03f), new Vector3(0, 45, 20)));
                    crown = 0.3f;
                    break;
                }
            case Headgear.Ponytail:
                {
                    b.SphereBand(r * 1.05f, 4, 12, 0f, 0.45f, f.hair, hairCap);
                    // Fringe, a high tie and a long tail down the back.
                    b.Box(new Vector3(0.17f, 0.04f, 0.03f), f.hair, MeshBuilder.At(new Vector3(0, 0.175f, -0.09f), new Vector3(-20, 0, 0)), 0.01f);
                    b.Frustum(-0.015f, 0.03f, 0.015f, 0.03f, 8, f.accent, MeshBuilder.At(new Vector3(0, 0.22f, 0.07f), new Vector3(50, 0, 0)));
                    b.Capsule(-0.34f, 0f, 0.034f, 6, f.hair, MeshBuilder.At(new Vector3(0, 0.23f, 0.085f), new Vector3(18, 0, 0), new Vector3(1, 1, 0.8f)));
                    b.Sphere(0.05f, 4, 8, f.hair, MeshBuilder.At(new Vector3(0, 0.23f, 0.09f)));
                    crown = 0.28f;
                    break;
                }
            case Headgear.TailedBandana:
                {
                    b.SphereBand(r * 1.04f, 4, 12, 0f, 0.44f, f.hair, hairCap);
                    // Spiky fringe, then a bandana whose two long tails stream out behind.
                    for (int i = -2; i <= 2; i++)
                        b.Cone(0.025f, 0.08f, 4, f.hair, MeshBuilder.At(new Vector3(i * 0.035f, 0.19f, -0.07f), new Vector3(-70, 0, i * 12)));
                    b.SphereBand(r * 1.1f, 4, 12, 0f, 0.38f, f.accent, MeshBuilder.At(c + new Vector3(0, 0.012f, 0.012f), new Vector3(-18, 0, 0)));
                    b.Sphere(0.028f, 3, 6, f.accent, MeshBuilder.At(new Vector3(0, 0.16f, 0.115f)));
                    b.Box(new Vector3(0.04f, 0.42f, 0.01f), f.accent, MeshBuilder.At(new Vector3(0.05f, 0.05f, 0.24f), new Vector3(62, 10, 14)));
                    b.Box(new Vector3(0.04f, 0.38f, 0.01f), f.accent, MeshBuilder.At(new Vector3(-0.04f, 0.02f, 0.22f), new Vector3(52, -10, -18)));
                    crown = 0.25f;
                    break;
                }
        }
        return crown;
    }

    static void BuildUpperArm(MeshBuilder b, FighterInfo f, BodyDims d, int side)
    {
        float l = d.upperArm, t = d.limb;
        b.Sphere(0.072f * t, 5, 10, f.primary, Matrix4x4.Identity);
        if (Hakama(f))
            // Wide kimono sleeve, open towards the elbow.
            b.Frustum(-l - 0.02f, 0.095f * t, 0f, 0.068f * t, 10, f.primary, Matrix4x4.CreateScale(1, 1, 1.1f));
        else
            b.Frustum(-l, 0.055f * t, 0f, 0.068f * t, 10, f.primary, Matrix4x4.Identity);
        b.Sphere(0.05f * t, 4, 8, f.team == 0 ? f.skin : f.primary, MeshBuilder.At(new Vector3(0, -l, 0)));
        if (f.headgear == Headgear.Kabuto)
        {
            // Sode: lacquered shoulder plates with gold lacing.
            for (int i = 0; i < 3; i++)
                b.Box(new Vector3(0.03f, 0.07f, 0.2f), i == 1 ? f.accent : f.secondary,
                    MeshBuilder.At(new Vector3(side * (0.1f + i * 0.012f) * t, -0.03f - i * 0.06f, 0), new Vector3(0, 0, side * 14)), 0.008f);
        }
        else if (f.headgear == Headgear.OniMask)
            b.Box(new Vector3(0.16f, 0.1f, 0.18f) * t, Shade(f.secondary, 1.4f), MeshBuilder.At(new Vector3(side * 0.04f, 0.02f, 0), new Vector3(0, 0, side * -20)), 0.03f);
    }

    static void BuildForearm(MeshBuilder b, FighterInfo f, BodyDims d, int side)
    {
        float l = d.forearm, t = d.limb;
        if (f.team == 0)
        {
            b.Frustum(-l, 0.038f * t, 0f, 0.048f * t, 8, f.skin, Matrix4x4.Identity, false);
            // Wrapped wrist.
            b.Frustum(-l + 0.005f, 0.042f * t, -l + 0.07f, 0.046f * t, 8, f.accent, Matrix4x4.Identity, false);
        }
        else
        {
            b.Frustum(-l, 0.04f * t, 0f, 0.052f * t, 8, f.primary, Matrix4x4.Identity, false);
            // Bracers (tekko) in steel-dark over the cloth.
            b.Frustum(-l + 0.01f, 0.046f * t, -l * 0.35f, 0.055f * t, 8, Shade(f.accent, 0.8f), Matrix4x4.Identity, false);
            b.Box(new Vector3(0.012f, l * 0.5f, 0.05f * t), SteelDark, MeshBuilder.At(new Vector3(side * 0.052f * t, -l * 0.65f, 0)));
        }
        b.Sphere(0.042f * t, 3, 8, f.team == 0 ? f.skin : f.primary, MeshBuilder.At(new Vector3(0, -l, 0)));
    }

    static void BuildHand(MeshBuilder b, FighterInfo f, BodyDims d, int side)
    {
        float t = MathF.Sqrt(d.limb);
        var glove = f.team == 0 ? f.skin : Shade(f.primary, 0.8f);
        // A closed fist around the grip, thumb on top.
        b.Box(new Vector3(0.07f, 0.085f, 0.08f) * t, glove, MeshBuilder.At(new Vector3(0, -0.045f * t, 0)), 0.02f);
        b.Box(new Vector3(0.022f, 0.05f, 0.03f) * t, glove, MeshBuilder.At(new Vector3(-side * 0.035f * t, -0.04f * t, -0.03f * t), new Vector3(0, 0, side * 20)), 0.008f);
    }

    static void BuildThigh(MeshBuilder b, FighterInfo f, BodyDims d, int side)
    {
        float l = d.thigh, t = d.limb;
        if (Hakama(f))
            b.Frustum(-l, 0.105f * t, 0f, 0.09f * t, 10, f.secondary, Matrix4x4.Identity);
        else
            b.Frustum(-l, 0.062f * t, 0f, 0.085f * t, 10, f.secondary, Matrix4x4.Identity);
        b.Sphere(Hakama(f) ? 0.1f * t : 0.065f * t, 4, 10, f.secondary, MeshBuilder.At(new Vector3(0, -l, 0)));
        if (d.heavy)
            b.Sphere(0.095f * t, 4, 10, f.secondary, MeshBuilder.At(new Vector3(side * 0.01f, -0.03f, 0)));
    }

    static void BuildShin(MeshBuilder b, FighterInfo f, BodyDims d)
    {
        float l = d.shin, t = d.limb;
        if (Hakama(f))
        {
            // The hakama's bell hides the ankle; shaded inside so the opening reads.
            b.Frustum(-l + 0.02f, 0.13f * t, 0f, 0.1f * t, 12, f.secondary, Matrix4x4.Identity, false);
            b.Frustum(-l + 0.02f, 0.128f * t, 0f, 0.098f * t, 12, Shade(f.secondary, 0.55f), Matrix4x4.CreateScale(-1, 1, 1), false);
            b.Frustum(-l, 0.035f, -l + 0.06f, 0.035f, 8, Rgba.White, Matrix4x4.Identity, false);
        }
        else
        {
            b.Frustum(-l, 0.045f * t, 0f, 0.062f * t, 10, f.secondary, Matrix4x4.Identity, false);
            // Kyahan leg wraps.
            for (int i = 0; i < 4; i++)
            {
                float y = -l * (0.3f + i * 0.16f);
                float rr = MathUtil.Lerp(0.062f, 0.045f, (-y) / l) * t + 0.004f;
                b.Frustum(y - 0.015f, rr, y + 0.015f, rr, 10, Shade(f.accent, 0.75f), Matrix4x4.Identity, false);
            }
        }
    }

    static void BuildFoot(MeshBuilder b, FighterInfo f, BodyDims d)
    {
        float h = d.foot, t = MathF.Sqrt(d.limb);
        var tabi = f.team == 0 ? new Rgba(240, 236, 226) : new Rgba(30, 28, 36);
        b.Box(new Vector3(0.09f * t, h * 0.8f, 0.22f), tabi, MeshBuilder.At(new Vector3(0, -h * 0.55f, -0.045f)), 0.025f);
        // Straw sandal sole.
        b.Box(new Vector3(0.1f * t, h * 0.22f, 0.24f), new Rgba(176, 146, 96), MeshBuilder.At(new Vector3(0, -h * 0.9f, -0.045f)), 0.005f);
        b.Box(new Vector3(0.08f, 0.008f, 0.11f), f.accent, MeshBuilder.At(new Vector3(0, -h * 0.12f, -0.08f), new Vector3(-20, 0, 0)));
    }

    // ------------------------------------------------------------------ weapons (grip at the origin, pointing along -Z)

    static void BuildWeapons(MeshBuilder b, FighterInfo f, Kit k, string n)
    {
        var wood = f.weaponColor;
        switch (f.weaponKind)
        {
            case WeaponKind.Katana:
                b.Frustum(-0.06f, 0.016f, 0.2f, 0.018f, 6, wood, MeshBuilder.At(new Vector3(0, 0, 0.06f), new Vector3(-90, 0, 0), new Vector3(1, 1, 0.8f)));
                for (int i = 0; i < 4; i++)
                    b.Box(new Vector3(0.04f, 0.012f, 0.012f), f.accent, MeshBuilder.At(new Vector3(0, 0, 0.03f - i * 0.05f), new Vector3(0, 0, 45)));
                b.Frustum(-0.006f, 0.05f, 0.006f, 0.05f, 10, f.accent, MeshBuilder.At(new Vector3(0, 0, -0.15f), new Vector3(90, 0, 0), new Vector3(1, 1, 0.75f)));
                b.Blade(0.74f, 0.034f, 0.009f, 0.04f, Steel, new Rgba(245, 248, 255), MeshBuilder.At(new Vector3(0, 0, -0.155f), new Vector3(0, 0, 180)), 8);
                k.weaponTip = new Vector3(0, 0.04f, -0.9f);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                break;
            case WeaponKind.Tetsubo:
                b.Frustum(-0.12f, 0.02f, 0.25f, 0.022f, 8, new Rgba(60, 40, 30), MeshBuilder.At(new Vector3(0, 0, 0.1f), new Vector3(-90, 0, 0)));
                b.Frustum(0.25f, 0.03f, 1.05f, 0.065f, 8, wood, MeshBuilder.At(new Vector3(0, 0, 0.1f), new Vector3(-90, 0, 0)));
                b.Ring(0.04f, 0.012f, 8, 4, SteelDark, MeshBuilder.At(new Vector3(0, 0, -0.16f), new Vector3(90, 0, 0)));
                b.Ring(0.066f, 0.012f, 8, 4, SteelDark, MeshBuilder.At(new Vector3(0, 0, -0.94f), new Vector3(90, 0, 0)));
                // Iron studs in staggered rows.
                for (int row = 0; row < 6; row++)
                    for (int s = 0; s < 6; s++)
                    {
                        float z = -0.3f - row * 0.11f;
                        float rr = MathUtil.Lerp(0.036f, 0.064f, (row * 0.11f + 0.15f) / 0.8f);
                        float a = (s + (row % 2) * 0.5f) * MathF.Tau / 6;
                        var p = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, z);
                        b.Cone(0.013f, 0.03f, 4, Steel, MeshBuilder.At(p, new Vector3(0, 0, a / MathUtil.Deg2Rad - 90f)));
                    }
                b.Sphere(0.068f, 3, 8, SteelDark, MeshBuilder.At(new Vector3(0, 0, -0.95f)));
                k.weaponTip = new Vector3(0, 0, -1.0f);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                break;
            case WeaponKind.Naginata:
                b.Frustum(-0.5f, 0.018f, 0.95f, 0.018f, 8, wood, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
                b.Frustum(-0.52f, 0.022f, -0.48f, 0.022f, 8, f.accent, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
                for (int i = 0; i < 5; i++)
                    b.Frustum(0.2f + i * 0.08f, 0.021f, 0.23f + i * 0.08f, 0.021f, 8, f.accent, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)), false);
                b.Frustum(-0.008f, 0.04f, 0.008f, 0.04f, 8, f.accent, MeshBuilder.At(new Vector3(0, 0, -0.95f), new Vector3(90, 0, 0)));
                b.Blade(0.5f, 0.05f, 0.011f, 0.09f, Steel, new Rgba(245, 248, 255), MeshBuilder.At(new Vector3(0, 0, -0.96f), new Vector3(0, 0, 180)), 8);
                k.weaponTip = new Vector3(0, 0.09f, -1.45f);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                break;
            case WeaponKind.WarFan:
                {
                    b.Frustum(-0.08f, 0.014f, 0.06f, 0.014f, 6, SteelDark, MeshBuilder.At(new Vector3(0, 0, 0f), new Vector3(-90, 0, 0)));
                    // An opened iron fan (tessen): a red sector with a gold sun, ribs radiating from the pivot.
                    Span<Vector2> sector = stackalloc Vector2[12];
                    sector[0] = new Vector2(0, 0);
                    for (int i = 0; i < 11; i++)
                    {
                        float a = (-70f + i * 14f) * MathUtil.Deg2Rad;
                        sector[i + 1] = new Vector2(MathF.Sin(a) * 0.4f, MathF.Cos(a) * 0.4f);
                    }
                    // The sector lies in the hand's YZ plane; its centre line points along -Z.
                    var fanPlace = new Matrix4x4(0, 1, 0, 0, 0, 0, -1, 0, -1, 0, 0, 0, 0, 0, -0.08f, 1);
                    b.Extrude(sector, 0.012f, wood, fanPlace);
                    b.Frustum(-0.008f, 0.09f, 0.008f, 0.09f, 12, f.accent, MeshBuilder.At(new Vector3(0, 0, -0.33f), new Vector3(0, 0, 90)));
                    for (int i = 0; i < 11; i++)
                    {
                        float a = (-70f + i * 14f);
                        b.Box(new Vector3(0.018f, 0.01f, 0.4f), new Rgba(40, 30, 30),
                            Matrix4x4.CreateTranslation(0, 0, -0.2f) * MeshBuilder.At(new Vector3(0, 0, -0.08f), new Vector3(a, 0, 0)));
                    }
                    k.weaponTip = new Vector3(0, 0, -0.48f);
                    k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                    break;
                }
            case WeaponKind.BoStaff:
                b.Frustum(-0.85f, 0.02f, 0.85f, 0.02f, 8, wood, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
                b.Frustum(-0.85f, 0.023f, -0.75f, 0.023f, 8, f.accent, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
                b.Frustum(0.75f, 0.023f, 0.85f, 0.023f, 8, f.accent, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
                b.Frustum(-0.1f, 0.022f, 0.1f, 0.022f, 8, Shade(wood, 0.6f), MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)), false);
                k.weaponTip = new Vector3(0, 0, -0.85f);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                break;
            case WeaponKind.TwinKama:
                Pair(k, b, n, m => Kama(m, wood, f.accent), new Vector3(0, -0.22f, -0.27f));
                break;
            case WeaponKind.Tonfa:
                Pair(k, b, n, m => Tonfa(m, wood), new Vector3(0, 0.36f, -0.07f));
                break;
            case WeaponKind.TwinSai:
                Pair(k, b, n, m => Sai(m, wood), new Vector3(0, 0, -0.5f));
                break;
            case WeaponKind.Nunchaku:
                b.Frustum(-0.05f, 0.02f, 0.28f, 0.017f, 8, wood, MeshBuilder.At(new Vector3(0, 0, 0.05f), new Vector3(-90, 0, 0)));
                b.Frustum(0.0f, 0.021f, 0.04f, 0.021f, 8, f.accent, MeshBuilder.At(new Vector3(0, 0, -0.2f), new Vector3(-90, 0, 0)), false);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                // Second stick hangs from a short chain; its own joint lets the animator swing it.
                Chain(b, 4, 0.02f);
                b.Frustum(-0.36f, 0.017f, -0.08f, 0.02f, 8, wood, Matrix4x4.Identity);
                b.Frustum(-0.2f, 0.021f, -0.16f, 0.021f, 8, f.accent, Matrix4x4.Identity, false);
                k.flailAnchor = new Vector3(0, 0, -0.24f);
                k.flailTip = new Vector3(0, -0.36f, 0);
                k.flail = b.ToMesh(n + ".Flail"); b.Clear();
                break;
            case WeaponKind.Kusarigama:
                Kama(b, wood, f.accent);
                k.weaponTip = new Vector3(0, -0.22f, -0.27f);
                k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
                // The chain drops from the sickle's butt; the iron weight sits in the off hand.
                Chain(b, 9, 0.026f);
                k.flailAnchor = new Vector3(0, 0, 0.08f);
                k.flailTip = new Vector3(0, -0.26f, 0);
                k.flail = b.ToMesh(n + ".Flail"); b.Clear();
                b.Sphere(0.045f, 4, 8, SteelDark, MeshBuilder.At(new Vector3(0, -0.02f, -0.03f)));
                Chain(b, 5, 0.026f, new Vector3(0, 0.03f, -0.03f), true);
                k.weaponTipL = new Vector3(0, -0.02f, -0.03f);
                k.weaponL = b.ToMesh(n + ".Weapon.L"); b.Clear();
                break;
        }
    }

    /// <summary>A weapon held in both hands: the same piece made once for each, the tip where it strikes from in either.</summary>
    static void Pair(Kit k, MeshBuilder b, string n, Action<MeshBuilder> pMake, Vector3 pTip)
    {
        pMake(b);
        k.weaponTip = pTip;
        k.weapon = b.ToMesh(n + ".Weapon"); b.Clear();
        pMake(b);
        k.weaponTipL = pTip;
        k.weaponL = b.ToMesh(n + ".Weapon.L"); b.Clear();
    }

    static void Kama(MeshBuilder b, Rgba wood, Rgba wrap)
    {
        b.Frustum(-0.04f, 0.017f, 0.34f, 0.02f, 8, wood, MeshBuilder.At(new Vector3(0, 0, 0.04f), new Vector3(-90, 0, 0)));
        b.Frustum(-0.02f, 0.022f, 0.1f, 0.022f, 8, wrap, MeshBuilder.At(new Vector3(0, 0, 0.02f), new Vector3(-90, 0, 0)), false);
        // The sickle blade juts forward from the head of the handle, edge towards the wielder.
        b.Blade(0.22f, 0.045f, 0.008f, -0.05f, Steel, new Rgba(245, 248, 255),
            MeshBuilder.At(new Vector3(0, 0.0f, -0.3f), new Vector3(-90, 0, 180)), 6);
    }

    static void Tonfa(MeshBuilder b, Rgba wood)
    {
        b.Frustum(-0.05f, 0.018f, 0.09f, 0.018f, 8, wood, MeshBuilder.At(new Vector3(0, 0, 0.04f), new Vector3(-90, 0, 0)));
        b.Sphere(0.024f, 3, 6, wood, MeshBuilder.At(new Vector3(0, 0, 0.05f)));
        // The long shaft lies along the forearm, outside the fist.
        b.Box(new Vector3(0.04f, 0.5f, 0.045f), wood, MeshBuilder.At(new Vector3(0, 0.12f, -0.075f)), 0.012f);
        b.Box(new Vector3(0.044f, 0.03f, 0.05f), SteelDark, MeshBuilder.At(new Vector3(0, 0.35f, -0.075f)), 0.006f);
    }

    static void Sai(MeshBuilder b, Rgba wrap)
    {
        b.Frustum(-0.1f, 0.016f, 0.03f, 0.018f, 6, wrap, MeshBuilder.At(new Vector3(0, 0, 0), new Vector3(-90, 0, 0)));
        b.Sphere(0.022f, 3, 6, SteelDark, MeshBuilder.At(new Vector3(0, 0, 0.1f)));
        b.Frustum(0.03f, 0.012f, 0.5f, 0.004f, 6, Steel, MeshBuilder.At(Vector3.Zero, new Vector3(-90, 0, 0)));
        // Side prongs (yoku) curling forward from the guard.
        b.Box(new Vector3(0.14f, 0.014f, 0.014f), Steel, MeshBuilder.At(new Vector3(0, 0, -0.035f)), 0.004f);
        b.Frustum(0f, 0.008f, 0.1f, 0.004f, 5, Steel, MeshBuilder.At(new Vector3(0.07f, 0, -0.035f), new Vector3(-90, 0, 0)));
        b.Frustum(0f, 0.008f, 0.1f, 0.004f, 5, Steel, MeshBuilder.At(new Vector3(-0.07f, 0, -0.035f), new Vector3(-90, 0, 0)));
    }

    /// <summary>Chain links hanging down -Y from an anchor.</summary>
    static void Chain(MeshBuilder b, int pLinks, float pPitch, Vector3 pFrom = default, bool pUp = false)
    {
        for (int i = 0; i < pLinks; i++)
        {
            float y = (pUp ? 1 : -1) * (i + 0.5f) * pPitch;
            b.Ring(pPitch * 0.45f, 0.004f, 6, 3, SteelDark, MeshBuilder.At(pFrom + new Vector3(0, y, 0), new Vector3(0, i * 90, 90)));
        }
    }
}
