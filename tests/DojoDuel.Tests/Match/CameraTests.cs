using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Match;

/// <summary>
/// The match camera as a player sees it: it frames the fighter with its rival, gives way to a hand on it, eases out
/// for a crowd, never stands in scenery or a fighter, and has the scenery in its way fade.
/// </summary>
public sealed class CameraTests
{
    /// <summary>A fighter's body on the screen: the box its capsule covers in the view's -1..1 coordinates.</summary>
    static bool OnScreen(Camera pView, Character c, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var right = pView.transform.right;
        float r = c.motor!.radius, h = c.motor.height;
        for (int k = 0; k < 4; k++)
        {
            var p = c.transform.position + right * ((k & 1) == 0 ? -r : r) + new Vector3(0f, (k & 2) == 0 ? 0.05f : h, 0f);
            if (!pView.WorldToView(p, out var at)) return false;
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return true;
    }

    /// <summary>Puts a fighter at a point, facing along <paramref name="pFacing"/>.</summary>
    static void Place(Character pFighter, Vector3 pAt, Vector3 pFacing)
    {
        pFighter.Teleport(pAt);
        pFighter.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.Atan2(-pFacing.X, -pFacing.Z));
    }

    static float Area(Vector2 min, Vector2 max) => MathF.Max(0f, max.X - min.X) * MathF.Max(0f, max.Y - min.Y);

    [Fact]
    public void ADuelOpensOnBothFightersTheRivalInViewBesideTheFighterNotBehindIt()
    {
        using var m = new MatchFixture();
        var view = m.Find<ThirdPersonCamera>()!;
        var lens = view.gameObject.GetComponent<Camera>()!;
        var player = m.Player!;
        var rival = m.Opponents.Single();
        float worstCover = 0f, nearestSide = float.MaxValue;
        // The opening seconds: the two walk in and trade the first blows.
        for (int f = 0; f < 240; f++)
        {
            m.Frame();
            Assert.True(OnScreen(lens, player, out var pMin, out var pMax), $"the fighter behind the camera at frame {f}");
            Assert.True(OnScreen(lens, rival, out var rMin, out var rMax), $"the rival behind the camera at frame {f}");
            Assert.True(rMin.X > -1f && rMax.X < 1f && rMin.Y > -1f && rMax.Y < 1f, $"the rival off the picture at frame {f}: {rMin} {rMax}");
            Assert.True(view.InView(rival.transform.position + new Vector3(0, 1f, 0), 0.1f));
            // The fighter stands nearer the camera: the share of the rival it covers.
            var overlap = Area(Vector2.Max(pMin, rMin), Vector2.Min(pMax, rMax)) / Area(rMin, rMax);
            worstCover = MathF.Max(worstCover, overlap);
            nearestSide = MathF.Min(nearestSide, MathF.Abs((pMin.X + pMax.X) * 0.5f));
        }
        Assert.True(worstCover < 0.2f, $"the fighter covered {worstCover:P0} of the rival");
        Assert.True(nearestSide > 0.12f, $"the fighter came within {nearestSide:F2} of the middle of the picture");
        Assert.Same(rival, view.rival);
    }

    [Fact]
    public void TurningTheCameraByHandHoldsUntilLetGoThenTheFramingComesBack()
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var view = m.Find<ThirdPersonCamera>()!;
        var rival = m.Opponents.Single();
        m.Wait(1);
        float framed = view.yaw;
        m.rt.Input.SetKey(Key.E, true);
        m.Wait(1.2);
        m.rt.Input.SetKey(Key.E, false);
        float turned = view.yaw;
        Assert.True(MathF.Abs(Delta(framed, turned)) > 90f, $"E turned the camera from {framed:F0} to {turned:F0}");
        Assert.False(view.InView(rival.transform.position + new Vector3(0, 1f, 0)), "turned away from the rival");
        // For a moment after the hand lets go the camera stays where it was put...
        m.Wait(1);
        Assert.Equal(turned, view.yaw, 0.5f);
        // ...then it eases back round to frame the rival, from the side it was turned to.
        m.Wait(3);
        var to = rival.transform.position - m.Player!.transform.position;
        float line = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(Delta(line, view.yaw)), view.framingAngleFar - 2f, view.framingAngleNear + 2f);
        Assert.True(view.InView(rival.transform.position + new Vector3(0, 1f, 0), 0.1f));
    }

    static float Delta(float a, float b)
    {
        float d = (b - a) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>
    /// With nobody to frame the camera comes round behind a fighter walking on a little off straight ahead (a stick
    /// pushed slightly aside), but a step to the side or back leaves it where it is: movement goes by the camera, so
    /// following it there would turn the view round and round.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f, false)]
    [InlineData(-0.8f, 0f, false)]
    [InlineData(0f, -0.8f, false)]
    [InlineData(0.55f, 0.55f, false)]
    [InlineData(0.25f, 0.8f, true)]
    public void WithNobodyAboutItFollowsAFighterWalkingOnButNeverSpinsWithAStrafe(float pRight, float pAhead, bool pFollows)
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var view = m.Find<ThirdPersonCamera>()!;
        view.frameRange = 0f;
        m.Wait(0.3);
        Place(m.Player!, Vector3.Zero, -Vector3.UnitZ);
        view.yaw = 25f;
        m.rt.Input.moveAxis = new Vector2(pRight, pAhead);
        m.Wait(2);
        m.rt.Input.moveAxis = Vector2.Zero;
        // Pushed right of straight ahead, the fighter walks right of the camera's line, which comes round after it.
        if (pFollows) Assert.True(Delta(25f, view.yaw) < -10f, $"the camera stayed at {view.yaw:F1}");
        else Assert.Equal(25f, view.yaw, 0.5f);
    }

    [Fact]
    public void TwoRivalsClosingInEaseTheCameraOutAndBothStayInView()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.ONE_TO_MANY);
        m.IdleOpponents();
        var view = m.Find<ThirdPersonCamera>()!;
        var player = m.Player!;
        var rivals = m.Opponents;
        Place(player, new Vector3(0f, 0f, -2f), Vector3.UnitZ);
        Place(rivals[0], new Vector3(-1.5f, 0f, 1f), -Vector3.UnitZ);
        Place(rivals[1], new Vector3(8f, 0f, 8f), -Vector3.UnitZ);
        m.Wait(3);
        float alone = Vector3.Distance(view.transform.position, player.transform.position);
        Assert.Single(view.crowd);
        Place(rivals[1], new Vector3(2.2f, 0f, 0.5f), -Vector3.UnitZ);
        m.Wait(4);
        float crowded = Vector3.Distance(view.transform.position, player.transform.position);
        Assert.Equal(2, view.crowd.Count);
        Assert.True(crowded > alone + 0.8f, $"the camera stood {alone:F2} m off alone and {crowded:F2} m off with two closing in");
        foreach (var r in rivals) Assert.True(view.InView(r.transform.position + new Vector3(0, 1f, 0), 0.05f), $"{r.gameObject.name} out of view");
    }

    /// <summary>
    /// Two rivals on the camera's line from a fighter's head, low behind it: one merely between (it is looked past,
    /// or the camera would pump in and out in a crowd), one where the camera would be. The one at the camera pulls it
    /// in before that rival, whichever of the two the line meets first; once it steps away the camera lets out again,
    /// past the one between.
    /// </summary>
    [Fact]
    public void ARivalWhereTheCameraWouldBePullsItInOneMerelyBetweenIsLookedPast()
    {
        using var m = new MatchFixture(pType: GameContants.FightType.ONE_TO_MANY);
        m.IdleEveryone();
        var view = m.Find<ThirdPersonCamera>()!;
        view.frameRange = 0f;
        view.pitch = view.restPitch = -5f;
        var player = m.Player!;
        var (between, behind) = (m.Opponents[0], m.Opponents[1]);
        var clear = new SceneryClearance(m.rt);
        Place(player, Vector3.Zero, -Vector3.UnitZ);
        Place(between, new Vector3(-4f, 0f, -4f), Vector3.UnitZ);
        Place(behind, new Vector3(4f, 0f, -4f), Vector3.UnitZ);
        view.yaw = 0f;
        m.Wait(2);
        var head = player.transform.position + new Vector3(0f, player.motor!.height - 0.1f, 0f);
        var open = view.transform.position;
        static float Out(Vector3 from, Vector3 at) => Vector3.Distance(new Vector3(from.X, 0f, from.Z), new Vector3(at.X, 0f, at.Z));
        var line = open - head;
        line.Y = 0f;
        Place(between, player.transform.position + line * 0.35f, Vector3.UnitZ);
        Place(behind, player.transform.position + line, Vector3.UnitZ);
        m.Wait(1);
        var eye = view.transform.position;
        Assert.Null(clear.Blocked(eye));
        Assert.InRange(Out(head, eye), Out(head, between.transform.position) + 0.4f, Out(head, behind.transform.position) - 0.4f);
        Place(behind, new Vector3(-4f, 0f, 4f), Vector3.UnitZ);
        for (int f = 0; f < 180; f++)
        {
            m.Frame();
            Assert.Null(clear.Blocked(view.transform.position));
        }
        Assert.Equal(Out(head, open), Out(head, view.transform.position), 0.1f);
    }

    /// <summary>
    /// The detail level changed during a match builds the dojo anew: the camera keeps out of the new pieces as it did
    /// of the old (the torii's crossbeams and plaque, which have no collider, straight above the gate's middle).
    /// </summary>
    [Fact]
    public void AfterTheDetailLevelChangesMidMatchTheCameraKeepsOutOfTheNewScenery()
    {
        using var m = new MatchFixture();
        var obstacles = m.Find<ThirdPersonCamera>()!.obstacles!;
        var under = new Vector3(0f, 1.5f, 9.2f);
        float before = obstacles.Free(under, Vector3.UnitY, 4f, 0.18f);
        Assert.True(before < 2f, $"met the torii {before} m up");
        var old = m.All<Occluder>().Single(o => o.gameObject.name == "Torii");
        m.rt.Display.detail = DetailLevel.Low;
        m.Frames(2);
        Assert.True(old.isDestroyed);
        Assert.Equal(before, obstacles.Free(under, Vector3.UnitY, 4f, 0.18f), 3);
    }

    /// <summary>Every frame of a whole match, played by the game itself: the camera never in the scenery nor a fighter.</summary>
    [Theory]
    [InlineData(GameContants.FightType.ONE_TO_ONE, 3)]
    [InlineData(GameContants.FightType.ONE_TO_MANY, 8)]
    [InlineData(GameContants.FightType.MANAY_TO_MANY, 5)]
    public void OverAWholeMatchTheCameraStaysOutOfTheSceneryAndTheFighters(GameContants.FightType pType, int pSeed)
    {
        using var m = new MatchFixture(pType: pType, pSeed: pSeed, pAutoplay: true, pPicks: new[] { 0, 1, 2 });
        var view = m.Find<ThirdPersonCamera>()!;
        var clear = new SceneryClearance(m.rt);
        int frames = 0;
        // Through the end as well: the last fall and its camera play on while the result dims the screen.
        while (!EndShown(m.Hud) && m.rt.Time.time < 240)
        {
            m.Frame();
            frames++;
            var why = clear.Blocked(view.transform.position);
            Assert.True(why == null, $"at {m.rt.Time.time:F2} s the camera at {view.transform.position} is {why}");
        }
        Assert.True(frames > 600, "a match of some length");
    }

    /// <summary>Whether the match's end dialog (complete or failed) is up.</summary>
    static bool EndShown(HUD pHud) => pHud.levelCompleteDialog?.activeSelf == true || pHud.levelFailedDialog?.activeSelf == true;

    [Fact]
    public void ThroughTheDungeonTheCameraStaysOutOfTheSceneryAndTheFighters()
    {
        using var g = new GameHarness(pSeed: 2, pAds: GameHarness.NoAds(), pAutoplay: true,
            pSeedStore: s => s.SetFloat("PLAYER_HEALTH0", 1f));
        g.Frames(2);
        g.Click("PlayGame");
        g.Click("SelectTeam", "0");
        g.Wait(1.4);
        g.Click("PlayDungeon");
        g.Wait(1.4);
        g.Click("SelectPlayer", "2");
        g.Until(() => g.ActiveScene == "GamePlay" && g.Find<HUD>()?.mPlayer != null, "the dungeon match");
        var hud = g.Find<HUD>()!;
        var view = g.Find<ThirdPersonCamera>()!;
        var clear = new SceneryClearance(g.rt);
        bool dismissed = false;
        while (!EndShown(hud) && g.rt.Time.time < 400)
        {
            if (!dismissed && hud.levelObjectiveDialog!.activeSelf && g.CanClick("HideObjectiveDialog"))
            {
                g.Click("HideObjectiveDialog");
                dismissed = true;
            }
            g.Frame();
            var why = clear.Blocked(view.transform.position);
            Assert.True(why == null, $"at {g.rt.Time.time:F2} s the camera at {view.transform.position} is {why}");
        }
        Assert.True(dismissed, "the objective came up and went");
        Assert.NotEqual(MatchResult.None, hud.result);
    }

    /// <summary>
    /// The fighter put all over the courtyard, by the veranda, the trees, the torii and the walls, with the camera
    /// turned every way and from low to high: wherever it is pulled in to, it is clear of everything drawn.
    /// </summary>
    [Fact]
    public void WhereverTheFighterStandsAndHoweverTheCameraIsTurnedItStaysClear()
    {
        using var m = new MatchFixture();
        m.IdleOpponents();
        var view = m.Find<ThirdPersonCamera>()!;
        view.frameRange = 0f;
        var player = m.Player!;
        var clear = new SceneryClearance(m.rt);
        float edge = ArenaColliders.Inside - 0.6f;
        var fails = new List<string>();
        int spots = 0;
        for (float x = -edge; x <= edge + 0.01f; x += 1.45f)
            for (float z = -edge; z <= edge + 0.01f; z += 1.45f)
            {
                var at = ArenaColliders.PutBack(new Vector3(x, 0f, z));
                player.Teleport(at);
                m.Frames(2);
                // A spot inside a trunk, a pillar or a lantern's base pushes the fighter out: judge it where it ends up.
                spots++;
                for (int turn = 0; turn < 8; turn++)
                    foreach (float pitch in new[] { -12f, 17f, 55f })
                    {
                        view.yaw = turn * 45f;
                        view.pitch = view.restPitch = pitch;
                        for (int f = 0; f < 3; f++)
                        {
                            m.Frame();
                            var why = clear.Blocked(view.transform.position);
                            if (why != null && f == 2) fails.Add($"fighter at {player.transform.position}, yaw {turn * 45}, pitch {pitch}: the camera at {view.transform.position} is {why}");
                        }
                    }
            }
        Assert.True(fails.Count == 0, fails.Count + "\n" + string.Join("\n", fails.Take(60)));
        Assert.True(spots > 200);
    }

    /// <summary>
    /// The fading rule: a pillar stands between the camera and the rival it frames, so it goes see-through (all its
    /// renderers together), and comes back once the rival steps into the open; pieces out of the way stay solid.
    /// </summary>
    [Fact]
    public void SceneryBetweenTheCameraAndTheFramedRivalFadesAndComesBackOnceClear()
    {
        using var m = new MatchFixture();
        m.rt.drawsFrames = true;
        m.IdleOpponents();
        var view = m.Find<ThirdPersonCamera>()!;
        var player = m.Player!;
        var rival = m.Opponents.Single();
        var pieces = m.All<Occluder>();
        var pillar = pieces.Single(o => o.gameObject.name == "VerandaLeft2");
        var renderers = new List<MeshRenderer>();
        pillar.gameObject.GetComponentsInChildren(renderers);
        // The pillar at (-10, 0): the rival on the walkway right behind it, the fighter out on the ring in line.
        Place(player, new Vector3(-3f, 0f, 0f), -Vector3.UnitX);
        Place(rival, new Vector3(-10.9f, 0.05f, 0f), Vector3.UnitX);
        m.Wait(2.5);
        Assert.Same(rival, view.rival);
        Assert.Equal(Occluder.SeeThrough, pillar.opacity);
        Assert.All(renderers, r => Assert.Equal(pillar.opacity, r.opacity));
        var solid = pieces.Where(o => o.gameObject.name is "VerandaRight2" or "Torii" or "Tree2").ToList();
        Assert.Equal(3, solid.Count);
        Assert.All(solid, o => Assert.Equal(1f, o.opacity));
        // Out into the open.
        Place(rival, new Vector3(-3f, 0f, 3f), -Vector3.UnitZ);
        m.Wait(2.5);
        Assert.Equal(1f, pillar.opacity);
        Assert.All(renderers, r => Assert.Equal(1f, r.opacity));
    }
}
