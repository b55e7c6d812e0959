using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Game;

public sealed class LoadingTests
{
    /// <summary>A loading scene (position 0) in front of a destination that takes <paramref name="buildFrames"/> frames to build.</summary>
    static (Runtime rt, Loading loading, Texture[] pictures) Open(int buildFrames)
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 99 });
        var pictures = new[] { Pic("a"), Pic("b"), Pic("c") };
        Loading loading = null!;
        rt.Scenes.Add(SceneDefinition.Simple("Loading", r =>
        {
            var label = new GameObject(r, "Label").AddComponent<Text>();
            var image = new GameObject(r, "Splash").AddComponent<Image>();
            image.sprite = pictures[0];
            loading = new GameObject(r, "Loading").AddComponent(new Loading { mStart = label, mainImage = image, images = pictures });
        }));
        rt.Scenes.Add(new SceneDefinition("Slow", r => Slow(r, buildFrames)));
        GameContants.currentScene = (GameContants.SceneNames)1;
        rt.Scenes.LoadSceneImmediate(0);
        return (rt, loading, pictures);
    }

    static Texture Pic(string n) => new(n, 1, 1, new[] { Rgba.White });

    static IEnumerable<float> Slow(Runtime rt, int frames)
    {
        for (int i = 0; i < frames; i++) yield return i / (float)frames;
        _ = new GameObject(rt, "Destination");
    }

    [Fact]
    public void TheLabelSwitchesOnceInEveryFrameUntilTheDestinationIsReady()
    {
        var (rt, loading, _) = Open(20);
        var host = new HeadlessHost(rt);
        var label = loading.mStart!;
        var seen = new List<bool>();
        while (rt.Scenes.activeScene!.name == "Loading" && seen.Count < 100)
        {
            host.Frame();
            if (rt.Scenes.activeScene!.name == "Loading") seen.Add(label.enabled);
        }
        Assert.Equal("Slow", rt.Scenes.activeScene!.name);
        Assert.True(seen.Count >= 20);
        Assert.False(seen[0]); // switched in the very first frame
        for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
    }

    [Fact]
    public void ASlowLoadChangesTheSplashEveryOneAndAHalfSeconds()
    {
        var (rt, loading, pictures) = Open(60 * 7); // seven seconds of building
        var host = new HeadlessHost(rt);
        var image = loading.mainImage!;
        var random = new GameRandom(99); // replays the loader's draws
        var shown = new List<Texture?>();
        while (rt.Scenes.activeScene!.name == "Loading")
        {
            host.Frame();
            shown.Add(image.sprite);
        }
        // The sequence starts in the first frame; each wait of 1.5 s is 90 frames. Look a few frames to either
        // side of each change so rounding of the clock does not matter.
        var expected = pictures[0];
        for (int k = 1; k <= 4; k++)
        {
            Assert.Same(expected, shown[90 * k - 3]);
            expected = pictures[random.Range(0, 100000) % pictures.Length];
            Assert.Same(expected, shown[90 * k + 3]);
        }
        Assert.True(shown.Count < 90 * 5 - 3); // done before a fifth change
    }

    [Fact]
    public void NoPicturesKeepsTheStartingPicture()
    {
        var (rt, loading, pictures) = Open(200);
        loading.images = Array.Empty<Texture>();
        new HeadlessHost(rt).Frames(150);
        Assert.Same(pictures[0], loading.mainImage!.sprite);
    }
}
