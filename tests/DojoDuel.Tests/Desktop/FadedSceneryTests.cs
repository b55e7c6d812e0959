/*
 * Draws one scene several times with different opacities and compares the colour at fixed points.
 * Project turns the centre of a piece into a pixel, and Shot draws, saves and reads those pixels
 * back in the order the points were given: 0 for the red box, 1 for the green box, 2 for the
 * cloth. The first, fully opaque shot is the reference, so each stage puts its piece back to
 * opacity 1 before the next one is judged.
 */
using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>Scenery faded for the camera, in the real window: see-through shows what stands behind it, 0 not at all.</summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class FadedSceneryTests
{
    [Fact]
    public void AFadedWallShowsTheFighterBehindItAndAFadedMovingPieceLetsTheWallThrough()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        // Filled in by the scene builder when the scene loads, hence the null-forgiving marks
        // after that.
        MeshRenderer? wall = null, behind = null, before = null, cloth = null;
        rt.Scenes.Add(SceneDefinition.Simple("Fade", r =>
        {
            var cam = new GameObject(r, "Camera");
            cam.AddComponent<Camera>().clearColor = new Rgba(0, 0, 0);
            cam.transform.localPosition = new Vector3(0f, 1f, 8f);
            // A baked wall (static) with a red box behind it and, off to the side, a green box before it.
            var scenery = new GameObject(r, "Scenery") { isStatic = true };
            // Large enough to lie on the camera's line through all three probe points: seen from z
            // = 8, the line through the green box meets the wall at x = 1.92, inside its half
            // width of 3.
            wall = Piece(r, scenery.transform, new Rgba(40, 60, 230), new Vector3(0f, 1f, 0f), new Vector3(6f, 3f, 0.3f));
            behind = Piece(r, null, new Rgba(230, 30, 30), new Vector3(-1.2f, 1f, -2f), new Vector3(1.2f, 1.2f, 1.2f));
            before = Piece(r, null, new Rgba(30, 220, 40), new Vector3(1.2f, 1f, 3f), new Vector3(1f, 1f, 1f));
            // A picture-carrying piece (as a flag's cloth is), before the wall on the other side.
            cloth = Piece(r, null, Rgba.White, new Vector3(-1.6f, 1.8f, 3f), new Vector3(0.8f, 0.8f, 0.1f));
            // One coordinate per vertex, all zero; the texture is a single pixel, so they need not
            // differ.
            cloth.mesh!.uvs = new Vector2[cloth.mesh.vertices.Length];
            cloth.material = new Material("Cloth", Rgba.White) { shading = ShadingModel.Unlit, mainTexture = new Texture("Green", 1, 1, new[] { new Rgba(30, 220, 40) }) };
        }));
        rt.Scenes.LoadSceneImmediate(0);
        using var host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false, width = 640, height = 360 });
        host.Attach(rt);
        var dir = Directory.CreateTempSubdirectory("dojo-fade-").FullName;
        try
        {
            // Needs the loaded scene for the camera and the open host for the picture size.
            // Nothing moves later, so the points hold for every shot.
            var red = Project(rt, behind!.transform.position, host);
            var green = Project(rt, before!.transform.position, host);
            var picture = Project(rt, cloth!.transform.position, host);
            var solid = Shot(host, dir, "solid", red, green, picture);
            Assert.True(solid[0].B > solid[0].R * 2, $"the wall hides the box behind it: {solid[0]}");
            Assert.True(solid[1].G > solid[1].B * 2, $"the box before the wall shows: {solid[1]}");

            wall!.opacity = 0.25f;
            var faded = Shot(host, dir, "faded", red, green);
            Assert.True(faded[0].R > faded[0].B, $"through the faded wall the box behind it shows: {faded[0]}");
            Assert.True(faded[0].B > 25, $"and the wall is still there, faintly: {faded[0]}");

            wall.opacity = 0f;
            var hidden = Shot(host, dir, "hidden", red, green);
            // With the wall gone, its blue share must drop and the red of the box must rise to its
            // full value.
            Assert.True(hidden[0].B < faded[0].B - 20 && hidden[0].R > faded[0].R, $"the hidden wall is not drawn: {hidden[0]}, faded {faded[0]}");

            // A moving piece faded: its near side only, the wall through it.
            wall.opacity = 1f;
            before.opacity = 0.25f;
            var through = Shot(host, dir, "through", red, green);
            // A plain blend at 0.25 would give blue 0.25 * 40 + 0.75 * 230 = 182 against 40 when
            // solid, and green 0.25 * 220 + 0.75 * 60 = 100, which suits the margins here and
            // below.
            Assert.True(through[1].B > through[1].G && through[1].B > solid[1].B + 80, $"through the faded box the wall shows: {through[1]}, solid {solid[1]}");
            Assert.True(through[1].G > solid[0].G + 30, $"and the box is still there, faintly: {through[1]}");
            before.opacity = 1f;
            cloth.opacity = 0.25f;
            var cloth25 = Shot(host, dir, "cloth", red, green, picture);
            Assert.True(cloth25[2].B > cloth25[2].G && cloth25[2].B > solid[2].B + 80, $"through the faded picture the wall shows: {cloth25[2]}, solid {solid[2]}");
            cloth.opacity = 1f;

            var back = Shot(host, dir, "back", red, green, picture);
            // Exact equality, not a margin: going back to opacity 1 must leave no trace of the
            // fading.
            Assert.Equal(solid[0], back[0]);
            Assert.Equal(solid[1], back[1]);
            Assert.Equal(solid[2], back[2]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static MeshRenderer Piece(Runtime rt, Transform? pParent, Rgba pColour, Vector3 pAt, Vector3 pSize)
    {
        var go = new GameObject(rt, "Piece", pParent);
        go.transform.localPosition = pAt;
        go.transform.localScale = pSize;
        var mr = go.AddComponent<MeshRenderer>();
        // The same colour at top and bottom removes the box's vertical gradient, so any point on
        // it reads alike.
        mr.mesh = DemoScene.Box("Piece", pColour, pColour);
        // Unlit: the colours read back as they were given.
        mr.material = new Material("Piece", Rgba.White) { shading = ShadingModel.Unlit };
        return mr;
    }

    static Vector2 Project(Runtime rt, Vector3 pWorld, DesktopHost pHost)
    {
        var cam = rt.Registry.cameras[0];
        // Must be set before projecting, as the width of the view depends on it.
        cam.viewAspect = pHost.Width / (float)pHost.Height;
        Assert.True(cam.WorldToView(pWorld, out var v));
        // Maps -1..1 to pixels and flips y, since image rows count downwards: in a 640 by 360
        // window (0, 0) becomes (320, 180), and y = 1 becomes row 0.
        return new Vector2((v.X * 0.5f + 0.5f) * pHost.Width, (0.5f - v.Y * 0.5f) * pHost.Height);
    }

    /// <summary>
    /// The caller sets opacities first; the frames drawn here carry them into the saved picture.
    /// </summary>
    static Raylib_cs.Color[] Shot(DesktopHost pHost, string pDir, string pName, params Vector2[] pAt)
    {
        for (int i = 0; i < 3; i++) pHost.Frame();
        var path = Path.Combine(pDir, pName + ".png");
        pHost.SaveScreenshot(path);
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var result = new Raylib_cs.Color[pAt.Length];
            // Fractions are cut off to whole pixels. The points come from Project in host pixels,
            // so the saved picture must have the host's size.
            for (int i = 0; i < pAt.Length; i++) result[i] = Raylib_cs.Raylib.GetImageColor(img, (int)pAt[i].X, (int)pAt[i].Y);
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
