using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>Builds the loading scene: a splash picture, a blinking label, and the loader.</summary>
public static class LoadingScene
{
    public static IEnumerable<float> Build(Runtime rt)
    {
        // Every match is reached through here, the first one with the fights' music still to make. It is made now,
        // before the match's scene is built, so its mixing buses (given back once the loops are made) never sit on
        // top of a match's memory.
        _ = GameAssets.FightMusic;
        var camGo = new GameObject(rt, "Camera");
        camGo.AddComponent<Camera>().clearColor = new Rgba(12, 10, 16);
        camGo.transform.localPosition = new Vector3(0, 1, 5);
        var canvas = Ui.Canvas(rt, "LoadingCanvas", 0);
        var splashes = SplashArt.All;
        var splash = Ui.Picture(canvas.transform, "Splash", splashes[0], Vector2.Zero, new Vector2(1920, 1080));
        var band = Ui.Box(canvas.transform, "Band", new Vector2(0, -430), new Vector2(1920, 150), new Rgba(10, 8, 14, 200), 0f, false);
        Ui.Label(band.transform, "DOJO DUEL", new Vector2(-640, 0), 60, Ui.Gold, TextAnchor.Center, 600);
        var label = Ui.Label(band.transform, "LOADING...", new Vector2(560, 0), 54, Ui.Paper, TextAnchor.Center, 600);
        var host = new GameObject(rt, "Loading");
        host.AddComponent(new Loading { mStart = label, mainImage = splash, images = splashes });
        yield return 1f;
    }
}
