/*
 * Measures the managed memory allocated by the one frame in which a hidden mesh is first shown,
 * and demands zero bytes. The scene is drawn in stages: a body mesh alone, then a fighter with its
 * streak disabled, then the streak enabled. The order matters, because whatever the streak needs
 * has to be prepared during the frames before the measurement.
 */
using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>A fighter's piece hidden until some later moment (its swing streak), in the real window.</summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class HiddenPieceTests
{
    [Fact]
    public void APieceHiddenSinceTheFighterFirstShowedAllocatesNothingTheFrameItAppears()
    {
        using var xvfb = VirtualDisplay.EnsureDisplay();
        var rt = new Runtime(new RuntimeOptions { seed = 1 });
        var bodyMesh = DemoScene.Box("Body", Rgba.White, Rgba.White);
        rt.Scenes.Add(SceneDefinition.Simple("Streak", r =>
        {
            var cam = new GameObject(r, "Camera");
            cam.AddComponent<Camera>().clearColor = new Rgba(0, 0, 0);
            cam.transform.localPosition = new Vector3(0f, 1f, 6f);
            // The same body shown before the fighter comes (as the menus show the fighters), so its mesh is up already.
            new GameObject(r, "Showcase").AddComponent<MeshRenderer>().mesh = bodyMesh;
        }));
        rt.Scenes.LoadSceneImmediate(0);
        using var host = DesktopHost.Open(new DesktopOptions { vsync = false, audio = false, width = 640, height = 360 });
        host.Attach(rt);
        for (int i = 0; i < 3; i++) host.Frame();

        var fighter = new GameObject(rt, "Fighter");
        fighter.transform.localPosition = new Vector3(-1f, 0f, 0f);
        new GameObject(rt, "Body", fighter.transform).AddComponent<MeshRenderer>().mesh = bodyMesh;
        var piece = new GameObject(rt, "Streak", fighter.transform);
        piece.transform.localPosition = new Vector3(0.8f, 1f, 0f);
        var streak = piece.AddComponent<MeshRenderer>();
        // A mesh of its own, unlike the body's, so nothing drawn earlier can have prepared it.
        streak.mesh = DemoScene.Box("Streak", new Rgba(230, 30, 30), new Rgba(230, 30, 30));
        streak.transparent = true;
        streak.enabled = false;
        // The streak exists but is disabled here; these are the only frames that can do its setup
        // outside the measured one.
        for (int i = 0; i < 3; i++) host.Frame();

        streak.enabled = true;
        // This counter covers managed allocations of the calling thread only, so native memory and
        // work on other threads do not show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
