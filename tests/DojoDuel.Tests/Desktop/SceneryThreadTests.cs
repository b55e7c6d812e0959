using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// The scenery sent from a thread of its own (software rendering) draws the same frame as one thread does: the clear,
/// the scenery's depth under the moving pieces and their shadows, to the pixel; and a frame that thread lets down is
/// drawn whole by the game's thread.
/// </summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class SceneryThreadTests
{
    [Fact]
    public void TheSceneryFromItsOwnThreadDrawsTheFrameOneThreadDraws()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var dir = Directory.CreateTempSubdirectory("dojo-scenery-thread-").FullName;
        try
        {
            var single = Draw(false, dir, "single", false, out _, out _);
            var threaded = Draw(true, dir, "threaded", false, out bool wasThreaded, out string renderer);
            var letDown = Draw(true, dir, "let-down", true, out bool stillThreaded, out _);
            // Where the frames are drawn by llvmpipe (as under the virtual display) the thread is there to compare.
            if (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase))
            {
                Assert.True(wasThreaded, "the scenery goes out from its own thread");
                Assert.False(stillThreaded, "a failed frame leaves the game's thread drawing");
            }
            Assert.Equal(single.Length, threaded.Length);
            Assert.True(Differing(single, threaded) == 0, $"{Differing(single, threaded)} pixels differ from one thread's frame");
            Assert.True(Differing(single, letDown) == 0, $"{Differing(single, letDown)} pixels differ after a frame the thread let down");
            // Not an empty picture that matches itself: the wall, the floor and the box are all there.
            Assert.True(Distinct(single) >= 3, "the frame shows the scenery and the box");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A camera that never counts as still (so the thread is made and used), baked scenery with lit surfaces, a box
    /// before it with its blob shadow; a screenshot after enough frames, as raw pixels. With <paramref name="pFail"/>
    /// the thread fails the frame before the last.
    /// </summary>
    static Raylib_cs.Color[] Draw(bool pThread, string pDir, string pName, bool pFail, out bool pThreaded, out string pRenderer)
    {
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("Scenery", r =>
        {
            var cam = new GameObject(r, "Camera");
            cam.AddComponent<Camera>().clearColor = new Rgba(20, 24, 40);
            cam.transform.localPosition = new Vector3(0.5f, 1.6f, 7f);
            var scenery = new GameObject(r, "Scenery") { isStatic = true };
            Piece(r, scenery.transform, new Rgba(150, 110, 70), new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 12f));
            Piece(r, scenery.transform, new Rgba(60, 80, 200), new Vector3(0f, 1.5f, -3f), new Vector3(8f, 3f, 0.3f));
            Piece(r, scenery.transform, new Rgba(200, 60, 50), new Vector3(-2.5f, 1f, -1f), new Vector3(0.4f, 2f, 0.4f));
            var box = Piece(r, null, new Rgba(40, 200, 60), new Vector3(1f, 0.6f, 1f), new Vector3(0.8f, 1.2f, 0.8f));
            box.castShadow = true;
        }));
        rt.Scenes.LoadSceneImmediate(0);
        using var host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false, width = 480, height = 270, sceneryThread = pThread });
        host.Attach(rt);
        pRenderer = host.Renderer;
        for (int i = 0; i < 40; i++) host.Frame();
        if (pFail)
        {
            host.FailSceneryThreadOnce();
            host.Frame();
        }
        pThreaded = host.SceneryThreaded;
        host.Frame();
        var path = Path.Combine(pDir, pName + ".png");
        host.SaveScreenshot(path);
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var pixels = new Raylib_cs.Color[img.Width * img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) pixels[y * img.Width + x] = Raylib_cs.Raylib.GetImageColor(img, x, y);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i].R != b[i].R || a[i].G != b[i].G || a[i].B != b[i].B) n++;
        return n;
    }

    static int Distinct(Raylib_cs.Color[] a)
    {
        var seen = new HashSet<int>();
        foreach (var c in a) seen.Add(c.R << 16 | c.G << 8 | c.B);
        return seen.Count;
    }

    static MeshRenderer Piece(Runtime rt, Transform? pParent, Rgba pColour, Vector3 pAt, Vector3 pSize)
    {
        var go = new GameObject(rt, "Piece", pParent);
        go.transform.localPosition = pAt;
        go.transform.localScale = pSize;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = DemoScene.Box("Piece", pColour, pColour);
        mr.material = new Material("Piece", Rgba.White);
        return mr;
    }
}
