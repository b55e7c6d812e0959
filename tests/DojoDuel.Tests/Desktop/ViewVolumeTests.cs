using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>Which moving meshes the renderer leaves out: only those wholly outside the camera's view.</summary>
public sealed class ViewVolumeTests
{
    // A camera at the origin looking down -Z, 60 degrees high, 16:9, seeing from 0.1 to 100.
    static ViewVolume Camera()
    {
        var v = new ViewVolume();
        v.Set(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 16f / 9f, 0.1f, 100f);
        return v;
    }

    static readonly GpuMesh UnitCube = new() { boundsMin = new Vector3(-0.5f), boundsMax = new Vector3(0.5f) };

    // The right edge of the view at 5 units ahead lies tan(30°)·16/9·5 ≈ 5.13 to the side; the cube's sphere is 0.87 wide
    // and reaches 1.24 across the view past the edge plane.
    [Theory]
    [InlineData(0f, 0f, -5f, 1f, true)]        // straight ahead
    [InlineData(0f, 0f, 5f, 1f, false)]        // behind the camera
    [InlineData(0f, 0f, 0.3f, 1f, true)]       // round the camera itself: part of it is in front
    [InlineData(0f, 0f, -150f, 1f, false)]     // beyond the far distance
    [InlineData(20f, 0f, -5f, 1f, false)]      // far off to the right
    [InlineData(-20f, 0f, -5f, 1f, false)]     // and to the left
    [InlineData(6.1f, 0f, -5f, 1f, true)]      // centre just outside the right edge, a corner inside
    [InlineData(6.6f, 0f, -5f, 1f, false)]     // wholly past it
    [InlineData(0f, 4f, -5f, 1f, false)]       // above the top edge (2.89 up at 5 ahead)
    [InlineData(0f, 3.5f, -5f, 1f, true)]      // reaching down into the picture
    [InlineData(15f, 0f, -5f, 10f, true)]      // ten times the size: its bulk reaches in
    public void OnlyMeshesWhollyOutsideAreLeftOut(float x, float y, float z, float scale, bool seen)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(seen, Camera().Sees(world, UnitCube));
    }

    [Fact]
    public void AMeshPlacedWhereNoNumberHoldsIsDrawnRatherThanLost()
    {
        var world = Matrix4x4.CreateTranslation(float.NaN, 0f, -5f);
        Assert.True(Camera().Sees(world, UnitCube));
        var huge = Matrix4x4.CreateScale(float.PositiveInfinity) * Matrix4x4.CreateTranslation(0f, 0f, 5f);
        Assert.True(Camera().Sees(huge, UnitCube));
    }

    [Fact]
    public void ARotatedMeshIsJudgedByWhereItsBoundsAreNotByItsOrigin()
    {
        // A long mesh whose bounds sit 10 units along its own +X: turned a quarter about Y, they lie 10 units behind
        // the camera although its origin is in front.
        var longMesh = new GpuMesh { boundsMin = new Vector3(9.5f, -0.5f, -0.5f), boundsMax = new Vector3(10.5f, 0.5f, 0.5f) };
        var turned = Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -2f);
        Assert.False(Camera().Sees(turned, longMesh));
        Assert.True(Camera().Sees(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -2f), longMesh));
    }
}

/// <summary>When a renderer with a lighter far mesh is drawn with it.</summary>
public sealed class FarMeshTests
{
    static readonly Mesh Full = new("full", new Vector3[3], new Vector3[3], Array.Empty<Rgba>(), new ushort[] { 0, 1, 2 });
    static readonly Mesh Light = new("light", new Vector3[3], new Vector3[3], Array.Empty<Rgba>(), new ushort[] { 0, 1, 2 });

    [Theory]
    [InlineData(4f, 60f, 720, false)]      // nearer than its far distance
    [InlineData(6f, 60f, 720, true)]       // beyond it
    [InlineData(6f, 60f, 1440, false)]     // a window twice as tall: it still covers as many pixels as at 3 m
    [InlineData(11f, 60f, 1440, true)]
    [InlineData(6f, 30f, 720, false)]      // a narrow view magnifies it
    [InlineData(6f, 120f, 720, true)]
    public void TheFarMeshIsDrawnOnlyWhereTheFighterIsSmallOnScreen(float distance, float fov, int height, bool far)
    {
        var mr = new MeshRenderer { mesh = Full, farMesh = Light, farDistance = 5f };
        var chosen = SceneRenderer.MeshFor(mr, new Vector3(0, 0, -distance), Vector3.Zero, SceneRenderer.FarScale(fov, height));
        Assert.Same(far ? Light : Full, chosen);
    }

    static readonly Mesh Lighter = new("lighter", new Vector3[3], new Vector3[3], Array.Empty<Rgba>(), new ushort[] { 0, 1, 2 });

    [Theory]
    // distance, the detail's far reach, its distant reach (0: none, the full look), the mesh drawn
    [InlineData(6f, 1f, 0f, "light")]
    [InlineData(500f, 1f, 0f, "light")]     // the full look never draws the distant cut
    [InlineData(4f, 0.6f, 0f, "light")]     // a lower detail takes the far mesh nearer
    [InlineData(2f, 0.6f, 0.8f, "full")]
    [InlineData(7f, 0.6f, 0.8f, "light")]
    [InlineData(9f, 0.6f, 0.8f, "lighter")] // and the distant one beyond its own distance, so scaled
    [InlineData(9f, 1f, 1f, "light")]
    public void TheDetailSetsHowNearEachLighterMeshTakesOver(float distance, float farReach, float distantReach, string drawn)
    {
        var mr = new MeshRenderer { mesh = Full, farMesh = Light, farDistance = 5f, distantMesh = Lighter, distantDistance = 10f };
        float size = SceneRenderer.FarScale(60f, 720);
        var chosen = SceneRenderer.MeshFor(mr, new Vector3(0, 0, -distance), Vector3.Zero, size * farReach, distantReach > 0f ? size * distantReach : float.PositiveInfinity);
        Assert.Equal(drawn, chosen.name);
    }

    [Fact]
    public void WithoutAFarMeshTheFullOneIsDrawnAtAnyDistance()
    {
        var mr = new MeshRenderer { mesh = Full };
        Assert.Same(Full, SceneRenderer.MeshFor(mr, new Vector3(0, 0, -1000f), Vector3.Zero, 1f));
        Assert.True(float.IsFinite(SceneRenderer.FarScale(0f, 0)) && SceneRenderer.FarScale(0f, 0) > 0f);

    }
}
