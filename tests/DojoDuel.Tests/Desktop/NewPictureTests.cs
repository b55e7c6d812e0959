/*
 * Draws a small interface with one portrait until it has settled, swaps in a texture that has
 * never been drawn, and requires the next frame to allocate no managed memory on this thread. A
 * final check on the texture's backend handle keeps a frame that ignored the new picture from
 * passing.
 */
using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>A picture the interface has not drawn before, shown mid-fight (a new rival's portrait), in the real window.</summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class NewPictureTests
{
    /// <summary>
    /// Each call builds a new texture, 1,024 pixels of one colour, so a second face shares nothing
    /// with the first.
    /// </summary>
    static Texture Face(string pName, Rgba pColour)
    {
        var px = new Rgba[32 * 32];
        Array.Fill(px, pColour);
        return new Texture(pName, 32, 32, px);
    }

    [Fact]
    public void APortraitSwappedForOneNeverShownAllocatesNothingTheFrameItAppears()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        // Assigned inside the scene's build callback, so it is null until the scene has been
        // loaded.
        Image? portrait = null;
        rt.Scenes.Add(SceneDefinition.Simple("Hud", r =>
        {
            new GameObject(r, "Camera").AddComponent<Camera>().clearColor = new Rgba(0, 0, 0);
            var canvas = new GameObject(r, "Canvas");
            canvas.transform.localPosition = Canvas.Centre;
            canvas.AddComponent<Canvas>();
            var face = new GameObject(r, "Face", canvas.transform);
            face.transform.position = new Vector3(200, 900, 0);
            portrait = face.AddComponent<Image>();
            portrait.sprite = Face("first rival", new Rgba(200, 60, 40));
            portrait.size = new Vector2(136, 136);
        }));
        rt.Scenes.LoadSceneImmediate(0);
        using var host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false, width = 640, height = 360 });
        host.Attach(rt);
        for (int i = 0; i < 3; i++) host.Frame();

        // Made before the counter is read, so the texture and its pixel array are not charged to
        // the frame.
        var next = Face("next rival", new Rgba(40, 90, 200));
        portrait!.sprite = next;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(next.backendHandle); // it was drawn, not skipped
    }
}
