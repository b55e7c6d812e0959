/*
 * Runs a desktop window from opening to saved picture, using the plain variant of DemoScene. The
 * scene must be loaded and the Runtime attached before frames are drawn, and the screenshot is
 * read back from disk, so saving is tested along with drawing.
 */
using DojoDuel.Desktop;
using DojoDuel.Engine;
using Xunit;

namespace DojoDuel.Tests.Desktop;

/// <summary>Opens the real window (on a private Xvfb when there is no display), draws a small scene, checks the picture.</summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class DesktopHostSmokeTests
{
    [Fact]
    public void Window_draws_a_lit_scene_with_ui_and_saves_a_screenshot()
    {
        // Declared before the host and so disposed after it: the window closes while its display
        // still exists.
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var log = new DebugLog();
        var rt = new Runtime(new RuntimeOptions { seed = 7, log = log });
        rt.Scenes.Add(SceneDefinition.Simple("Smoke", r => DemoScene.Build(r, false)));
        rt.Scenes.LoadSceneImmediate(0);

        using var host = DesktopHost.Open(new DesktopOptions { vsync = false });
        host.Attach(rt);
        for (int i = 0; i < 10; i++) Assert.True(host.Frame());
        // Whole-number division, so any count from 10 to 19 passes.
        Assert.Equal(1, host.Runtime!.Time.frameCount / 10);
        // The scene's solid parts share two meshes, one box and one sphere.
        Assert.True(host.UploadedMeshes >= 2);

        var path = Path.Combine(Path.GetTempPath(), "dojo-desktop-smoke", $"shot-{Environment.ProcessId}.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal(host.Width, img.Width);
            var colours = new HashSet<uint>();
            long brightness = 0;
            // Sampling every seventh pixel both ways reads about one in 49, plenty for counting
            // colours.
            for (int y = 0; y < img.Height; y += 7)
                for (int x = 0; x < img.Width; x += 7)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    // Packs the three channels into one number, leaving alpha out, so equal
                    // colours count once.
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    brightness += c.R + c.G + c.B;
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
            Assert.True(brightness > 0, "the screenshot is black");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
            File.Delete(path);
        }
        Assert.True(log.Contains("Desktop: window"));
    }
}
