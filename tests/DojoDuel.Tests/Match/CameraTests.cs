using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>
/// The match camera as a player sees it: it frames the fighter with its rival, gives way to a hand on it, eases out
/// for a crowd.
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
}
