/*
 * Checks the fighters, arena pieces and meshes that the content builders make, by building them in
 * a headless-style runtime and measuring the result. Scene loads a one-scene runtime whose build
 * callback hands the objects out through captured locals, and Renderers then collects their mesh
 * renderers for inspection. Animation tests keep the runtime and step it by hand, so the time that
 * passes is exact. Mesh tests need no runtime: they fill a MeshBuilder directly and count or
 * measure the triangles in its index list, three indices to a triangle.
 */
using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Content;

public sealed class FighterModelTests
{
    /// <summary>
    /// Crosses the teams with the ids straight from the catalog's own counts, so a larger roster is
    /// covered without touching the test. These are the arguments of the theory below, in the order
    /// team, id.
    /// </summary>
    public static TheoryData<int, int> AllFighters()
    {
        var d = new TheoryData<int, int>();
        for (int t = 0; t < FighterCatalog.TeamCount; t++)
            for (int i = 0; i < FighterCatalog.FightersPerTeam; i++) d.Add(t, i);
        return d;
    }

    /// <summary>A runtime with one live scene; the builder runs inside it.</summary>
    static Runtime Scene(Action<Runtime> pBuild)
    {
        // The build callback has to run before LoadSceneImmediate returns, because callers read
        // their captured objects on the next line. The fixed seed keeps runs comparable.
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("T", pBuild));
        rt.Scenes.LoadSceneImmediate(0);
        return rt;
    }

    /// <summary>
    /// Gathers the renderers in hierarchy order. Tests that compare two instances pair them by
    /// index, so they rely on both instances being walked in the same order.
    /// </summary>
    static List<MeshRenderer> Renderers(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Runs once per catalog fighter, building it without a parent so that world positions are
    /// measured from the origin.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllFighters))]
    public void FighterBuildsStandingOnTheOriginWithAWeaponInHand(int team, int id)
    {
        GameObject? f = null;
        Scene(rt => f = FighterModelFactory.Build(rt, team, id, null));
        var info = FighterCatalog.Get(team, id);
        var rig = f!.GetComponent<FighterRig>()!;
        Assert.Equal(info.name, f.name);
        Assert.NotNull(f.GetComponent<FighterAnimator>());

        var renderers = Renderers(f);
        Assert.InRange(renderers.Count, 10, 18);
        // The bounds come from real vertices taken through the world matrices, so a misplaced
        // joint or a wrong scale shows up even when the mesh itself is right. Starting at the
        // float extremes lets the first vertex set both.
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var r in renderers)
        {
            Assert.NotNull(r.material);
            var m = r.transform.worldMatrix;
            foreach (var v in r.mesh!.vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
        }
        // The soles may sink 0.06 units below the floor or hover 0.03 above it. The measured top
        // and the height the rig reports must both fall in the same window, 1.45 to 2.35.
        Assert.InRange(minY, -0.06f, 0.03f);
        Assert.InRange(maxY, 1.45f, 2.35f);
        Assert.InRange(rig.height, 1.45f, 2.35f);

        // The weapon hangs off the right hand and its tip is out at the weapon's end, not at the grip.
        Assert.NotNull(rig.weapon.gameObject.GetComponent<MeshRenderer>());
        Assert.Same(rig.handR, rig.weapon.parent);
        // With a nunchaku that has a flail, the flail is what must hang directly from the weapon,
        // and the tip's own parent is not checked. In the other cases the tip must be a direct
        // child of the weapon.
        Assert.Same(rig.weapon, rig.flail != null && info.weaponKind == WeaponKind.Nunchaku ? rig.flail.parent : rig.weaponTip.parent);
        Assert.True(rig.weaponTip.localPosition.Length() > 0.2f, "weapon tip sits in the hand");
        // A second weapon must exist exactly when the catalog says twin. For a Kusarigama the
        // right side is false whatever weaponL holds, so its entry must not be marked as twin even
        // if the left hand carries something.
        Assert.Equal(info.isTwin, rig.weaponL != null && info.weaponKind != WeaponKind.Kusarigama);
    }

    /// <summary>
    /// Uniqueness is checked at two levels: names and the headgear, weapon and primary colour
    /// triple over the whole roster, but weapons, headgear and builds only within one team, whose
    /// sets start empty. HashSet.Add returns false on a repeat, which is what fails the assertion.
    /// </summary>
    [Fact]
    public void EveryFighterIsToldApartAndNoClanRepeatsAWeaponOrHeadgear()
    {
        var triples = new HashSet<(Headgear, WeaponKind, Rgba)>();
        var names = new HashSet<string>();
        for (int t = 0; t < FighterCatalog.TeamCount; t++)
        {
            var weapons = new HashSet<WeaponKind>();
            var heads = new HashSet<Headgear>();
            var builds = new HashSet<BodyBuild>();
            for (int i = 0; i < FighterCatalog.FightersPerTeam; i++)
            {
                var f = FighterCatalog.Get(t, i);
                // A catalog entry must report the indices it was fetched with, since other code
                // may go from the entry back to its place.
                Assert.Equal((t, i), (f.team, f.id));
                Assert.True(triples.Add((f.headgear, f.weaponKind, f.primary)), $"{f.name} looks like another fighter");
                Assert.True(names.Add(f.name), $"{f.name} twice");
                Assert.True(weapons.Add(f.weaponKind), $"{f.weaponKind} twice in team {t}");
                Assert.True(heads.Add(f.headgear), $"{f.headgear} twice in team {t}");
                builds.Add(f.build);
            }
            // Duplicate builds are dropped silently in the loop. The final count equals the team
            // size only if no two members share a build.
            Assert.Equal(FighterCatalog.FightersPerTeam, builds.Count);
        }
    }

    /// <summary>
    /// Covers a negative value and a value beyond the upper end for both arguments, with the other
    /// argument kept valid, so a single missing bound check is enough to fail a case.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, -1)]
    [InlineData(1, 5)]
    public void UnknownFightersAreRefused(int team, int id) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FighterCatalog.Get(team, id));

    /// <summary>
    /// Compares references, not contents: two equal but separately built meshes would fail. The
    /// counts are compared first so that the index pairing below is meaningful.
    /// </summary>
    [Fact]
    public void InstancesOfAFighterShareMeshesAndMaterials()
    {
        GameObject? a = null, b = null;
        Scene(rt =>
        {
            a = FighterModelFactory.Build(rt, 1, 2, null);
            b = FighterModelFactory.Build(rt, 1, 2, null);
        });
        var ra = Renderers(a!);
        var rb = Renderers(b!);
        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
        {
            Assert.Same(ra[i].mesh, rb[i].mesh);
            Assert.Same(ra[i].material, rb[i].material);
        }
    }

    [Fact]
    public void IdleMovesTheJointsAndTwoFightersDoNotMoveInLockstep()
    {
        GameObject? a = null, b = null;
        var rt = Scene(r =>
        {
            a = FighterModelFactory.Build(r, 0, 0, null);
            b = FighterModelFactory.Build(r, 0, 1, null);
        });
        var ra = a!.GetComponent<FighterRig>()!;
        var rb = b!.GetComponent<FighterRig>()!;
        Assert.Equal(FighterPose.Idle, a.GetComponent<FighterAnimator>()!.state);
        // One step is taken before the reference pose is read, so the animator has posed the
        // joints and the later difference measures idle motion, not the jump from the built pose
        // into idle.
        rt.Step(1 / 60f);
        var chest0 = ra.chest.localRotation;
        var hips0 = ra.hips.localPosition;
        var other0 = rb.chest.localRotation;
        // Sixty steps make one second of idling, in which the chest must end more than 0.2 degrees
        // from its reference and the hips must have shifted.
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        Assert.True(Angle(chest0, ra.chest.localRotation) > 0.2f, "chest did not breathe");
        Assert.NotEqual(hips0, ra.hips.localPosition);
        // The two started together; their phase offsets should keep them apart.
        Assert.NotEqual(Angle(chest0, ra.chest.localRotation), Angle(other0, rb.chest.localRotation), 3);
    }

    [Fact]
    public void OneShotPlaysOnceThenHandsBackToTheLoopingPose()
    {
        GameObject? f = null;
        var rt = Scene(r => f = FighterModelFactory.Build(r, 1, 0, null));
        var anim = f!.GetComponent<FighterAnimator>()!;
        // Walk is started first because it is the looping pose that the attack must return to.
        // Without it the check on the final state could not tell a return from a reset to idle.
        anim.Play(FighterPose.Walk);
        anim.Play(FighterPose.AttackLight);
        Assert.True(anim.isPlayingOneShot);
        var tip0 = f.GetComponent<FighterRig>()!.weaponTip.position;
        bool struck = false;
        float seen = 0f;
        // The limit of 120 steps, two seconds, keeps a one-shot that never finishes from hanging
        // the run; it then fails the isPlayingOneShot check after the loop.
        for (int i = 0; i < 120 && anim.isPlayingOneShot; i++)
        {
            rt.Step(1 / 60f);
            struck |= anim.isStriking;
            // Normalized time may only grow while the attack plays. The step that ends it is
            // exempt, because the time then belongs to the looping pose and may start lower.
            Assert.True(anim.normalizedTime >= seen || !anim.isPlayingOneShot, "time ran backwards");
            seen = anim.normalizedTime;
        }
        Assert.True(struck, "never reached the strike");
        Assert.False(anim.isPlayingOneShot);
        Assert.Equal(FighterPose.Walk, anim.state);
        Assert.NotEqual(tip0, f.GetComponent<FighterRig>()!.weaponTip.position);

        // Death is final: it holds after its fall.
        anim.Play(FighterPose.Death);
        // Two seconds is meant to outlast the fall. The state must still be Death with its time
        // held at exactly 1, and the hips must lie below 0.3 units.
        for (int i = 0; i < 120; i++) rt.Step(1 / 60f);
        Assert.Equal(FighterPose.Death, anim.state);
        Assert.Equal(1f, anim.normalizedTime);
        Assert.True(f.GetComponent<FighterRig>()!.hips.position.Y < 0.3f, "did not fall");
    }

    [Fact]
    public void EveryPoseOfEveryWeaponKeepsTheBodyWhole()
    {
        // A joint that goes wrong once stays wrong (each later pose fades from it) and the fighter vanishes, so
        // every pose is sampled finely to its end for each fighter.
        var fighters = new List<GameObject>();
        var rt = Scene(r =>
        {
            for (int t = 0; t < FighterCatalog.TeamCount; t++)
                for (int i = 0; i < FighterCatalog.FightersPerTeam; i++) fighters.Add(FighterModelFactory.Build(r, t, i, null));
        });
        foreach (var pose in Enum.GetValues<FighterPose>())
        {
            // The same fighters go through the poses in enum order without being rebuilt, so
            // damage done in one pose is still there to be caught in the next.
            foreach (var f in fighters) f.GetComponent<FighterAnimator>()!.Play(pose);
            // 360 steps of 1/240 s sample 1.5 seconds of each pose.
            for (int step = 0; step < 360; step++)
            {
                rt.Step(1 / 240f);
                foreach (var f in fighters)
                    foreach (var j in f.GetComponent<FighterRig>()!.joints)
                    {
                        // The joints array may have empty slots, which are skipped.
                        if (j == null) continue;
                        var q = j.localRotation;
                        var p = j.localPosition;
                        // A NaN or infinity in one component makes the whole sum non-finite, so a
                        // single test covers all seven numbers.
                        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W + p.X + p.Y + p.Z), $"{f.name} {pose} {j.gameObject.name} at {step / 240f:F3} s");
                    }
            }
        }
    }

    /// <summary>
    /// The renderer count stands for the drawing cost: the dojo needs at least 8 and may have at
    /// most 120, with at least one material that glows. The pedestal only has to draw something.
    /// </summary>
    [Fact]
    public void DojoAndPedestalBuildWithinTheirBudgets()
    {
        GameObject? dojo = null, pedestal = null;
        Scene(rt =>
        {
            dojo = ArenaBuilder.BuildDojo(rt, null);
            pedestal = ArenaBuilder.BuildPedestal(rt, null, 1);
        });
        var rs = Renderers(dojo!);
        Assert.InRange(rs.Count, 8, 120);
        Assert.Contains(rs, r => r.material!.emission > 0f);
        Assert.NotEmpty(Renderers(pedestal!));
    }

    /// <summary>
    /// Where a ring shrinks to a point, as at a sphere's pole or the zero-radius end of this
    /// frustum, a quad loses one edge and one of its two triangles becomes flat. The builder must
    /// leave that one out.
    /// </summary>
    [Fact]
    public void RoundShapesSendNoTrianglesWithoutArea()
    {
        var b = new MeshBuilder();
        b.Sphere(0.1f, 6, 10, Rgba.White, Matrix4x4.Identity);
        b.SphereBand(0.1f, 3, 8, 0f, 0.5f, Rgba.White, MeshBuilder.At(new Vector3(1, 0, 0)));
        b.Cone(0.05f, 0.2f, 7, Rgba.White, MeshBuilder.At(new Vector3(0, 1, 0)));
        b.Capsule(0f, 0.3f, 0.04f, 6, Rgba.White, MeshBuilder.At(new Vector3(0, 0, 1), new Vector3(30, 0, 0)));
        b.Frustum(0f, 0f, 0.2f, 0.1f, 5, Rgba.White, MeshBuilder.At(new Vector3(2, 0, 0)));
        var m = b.ToMesh("round");
        for (int i = 0; i < m.indices.Length; i += 3)
        {
            var p = m.vertices;
            // The cross product's length is twice the triangle's area, which is enough for a
            // comparison with almost zero.
            var area = Vector3.Cross(p[m.indices[i + 1]] - p[m.indices[i]], p[m.indices[i + 2]] - p[m.indices[i]]).Length();
            Assert.True(area > 1e-7f, $"triangle {i / 3} has no area");
        }
        // The sphere keeps every quad of its sides and one triangle per segment at each pole: 10·(2·6 − 2).
        Assert.Equal(100, Triangles(1f, b => b.Sphere(0.1f, 6, 10, Rgba.White, Matrix4x4.Identity)));
    }

    /// <summary>
    /// Counts the triangles of whatever pBuild adds at the given detail. The detail is set before
    /// the shapes are added, since it affects how they are generated.
    /// </summary>
    static int Triangles(float pDetail, Action<MeshBuilder> pBuild)
    {
        var b = new MeshBuilder { detail = pDetail };
        pBuild(b);
        return b.ToMesh("t").indices.Length / 3;
    }

    /// <summary>
    /// In the first case 10 segments halve to 5 and are raised to 6, and 6 rings halve to 3, giving
    /// 6·(2·3 − 2) = 24 triangles. The second gives 10·6 = 60, and the third stays at 5·2 = 10
    /// because the floor never adds segments.
    /// </summary>
    [Theory]
    // A sphere cut to half: 6 sides (the floor) of 3 rings; a 20-sided one to 10 of 4.
    [InlineData(0.5f, 6, 10, 6 * (2 * 3 - 2))]
    [InlineData(0.5f, 8, 20, 10 * (2 * 4 - 2))]
    // Already at or under the floor: kept as asked.
    [InlineData(0.5f, 2, 5, 5 * (2 * 2 - 2))]
    [InlineData(1f, 6, 10, 10 * (2 * 6 - 2))]
    public void LowerDetailCutsRoundShapesDownToAFloor(float detail, int rings, int segments, int triangles) =>
        Assert.Equal(triangles, Triangles(detail, b => b.Sphere(0.1f, rings, segments, Rgba.White, Matrix4x4.Identity)));

    [Fact]
    public void LowerDetailLeavesBevelsOffAndKeepsCapsulesWhole()
    {
        Assert.Equal(12, Triangles(0.5f, b => b.Box(Vector3.One, Rgba.White, Matrix4x4.Identity, 0.1f)));
        // The count matches 6 faces and 12 edge strips of two triangles each, plus one triangle at
        // each of the 8 corners: 12 + 24 + 8 = 44.
        Assert.Equal(44, Triangles(1f, b => b.Box(Vector3.One, Rgba.White, Matrix4x4.Identity, 0.1f)));
        // The end caps and the side of a capsule are cut alike, so their rims still meet vertex for vertex.
        var b = new MeshBuilder { detail = 0.5f };
        b.Capsule(0f, 1f, 0.2f, 12, Rgba.White, Matrix4x4.Identity);
        var m = b.ToMesh("c");
        // Cap and side may each bring their own copy of a rim vertex, so positions are rounded and
        // made distinct. Twelve segments halve to 6 per rim; if the cap and the side were cut
        // differently, extra positions would push the count over 12.
        var rims = m.vertices.Where(v => MathF.Abs(v.Y) < 1e-5f || MathF.Abs(v.Y - 1f) < 1e-5f)
            .Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Z, 4), MathF.Round(v.Y, 4))).Distinct().Count();
        Assert.Equal(2 * 6, rims);
    }

    [Theory]
    // Cut to half, a twelve-sided cylinder keeps six sides; each end is closed by four triangles across it.
    [InlineData(0.5f, 12, 2 * 6 + 2 * 4)]
    // As asked, each end is a fan of twelve round its centre.
    [InlineData(1f, 12, 2 * 12 + 2 * 12)]
    public void CapsCloseTheEndsFacingOutwards(float detail, int segments, int triangles)
    {
        var b = new MeshBuilder { detail = detail };
        b.Cylinder(0.5f, 2f, segments, Rgba.White, Matrix4x4.Identity);
        var m = b.ToMesh("c");
        Assert.Equal(triangles, m.indices.Length / 3);
        // Repeats the builder's rule for cutting segments: 12 · 0.5 gives 6, and 12 · 1 stays 12.
        int sides = Math.Max(6, (int)MathF.Round(segments * detail));
        // The area of a regular polygon is ½·n·r²·sin(τ/n), with r² = 0.25 here: about 0.65 for
        // six sides and 0.75 for twelve.
        float polygon = 0.5f * sides * 0.25f * MathF.Sin(MathF.Tau / sides);
        foreach (float end in new[] { -1f, 1f })
        {
            float area = 0f;
            for (int i = 0; i < m.indices.Length; i += 3)
            {
                Vector3 p = m.vertices[m.indices[i]], q = m.vertices[m.indices[i + 1]], r = m.vertices[m.indices[i + 2]];
                // Only triangles with all three corners in the end plane belong to the cap; those
                // of the side reach both ends and are skipped.
                if (MathF.Abs(p.Y - end) > 1e-5f || MathF.Abs(q.Y - end) > 1e-5f || MathF.Abs(r.Y - end) > 1e-5f) continue;
                var n = Vector3.Cross(q - p, r - p);
                Assert.True(n.Y * end > 0f, "a cap triangle faces into the cylinder");
                area += n.Length() * 0.5f;
            }
            // With the facing already checked, the summed area shows that the cap fills its
            // polygon. A missing or doubled triangle would change the sum.
            Assert.Equal(polygon, area, 4);
        }
    }

    [Fact]
    public void EveryBodyPartHasALighterFarCutSharedByInstancesAndTheWeaponHasNone()
    {
        GameObject? a = null, b = null;
        Scene(rt => { a = FighterModelFactory.Build(rt, 1, 2, null, pFarCut: true); b = FighterModelFactory.Build(rt, 1, 2, null, pFarCut: true); });
        var ra = Renderers(a!);
        var rb = Renderers(b!);
        for (int i = 0; i < ra.Count; i++)
        {
            var r = ra[i];
            // Gear is recognised by object name alone, so renaming the weapon or flail objects in
            // the builder would make this test treat them as body parts.
            bool gear = r.gameObject.name.StartsWith("Weapon", StringComparison.Ordinal) || r.gameObject.name == "Flail";
            if (gear)
            {
                Assert.Null(r.farMesh);
                continue;
            }
            Assert.NotNull(r.farMesh);
            // The far mesh must keep at least one triangle and have at least one fewer than the
            // near mesh.
            Assert.InRange(r.farMesh!.indices.Length, 3, r.mesh!.indices.Length - 3);
            Assert.Equal(FighterModelFactory.FarDistance, r.farDistance);
            Assert.Same(r.farMesh, rb[i].farMesh);
        }
        // A fighter built to be shown off carries none.
        GameObject? shown = null;
        Scene(rt => shown = FighterModelFactory.Build(rt, 1, 2, null));
        Assert.All(Renderers(shown!), r => Assert.Null(r.farMesh));
        // Together the far body has clearly fewer triangles than the near one.
        int near = ra.Where(r => r.farMesh != null).Sum(r => r.mesh!.indices.Length);
        int far = ra.Where(r => r.farMesh != null).Sum(r => r.farMesh!.indices.Length);
        // Both sums cover only the parts that have a far mesh. The far total must lie between a
        // quarter and three quarters of the near one.
        Assert.InRange(far, near / 4, near * 3 / 4);
    }

    /// <summary>
    /// The angle in degrees between two unit rotations, from 0 to 180. The absolute value is needed
    /// because q and −q are the same rotation, and the clamp because rounding can lift the dot
    /// product just over 1, where Acos returns NaN. A dot product of 0.5 gives 2 · 60 = 120
    /// degrees.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) / MathUtil.Deg2Rad;
}
