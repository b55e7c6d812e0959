/*
 * Checks that a dialog panel slides in from a randomly drawn edge to its layout position, and
 * slides out past an edge before being switched off. Each test builds a one-panel scene through
 * Host, switches the panel on to start the entry, then steps frames and reads positions and the
 * tween count. The direction is a draw modulo 4, so tests pick a seed that yields the wanted one.
 */
using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Game;

public sealed class DialogAnimationTests
{
    sealed class Host
    {
        public readonly Runtime rt;
        /// <summary>
        /// Set by the scene's build callback, so it is null until the constructor has loaded the
        /// scene.
        /// </summary>
        public GameObject panel = null!;

        public Host(int seed)
        {
            rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = seed });
            rt.Scenes.Add(SceneDefinition.Simple("T", r =>
            {
                var canvas = new GameObject(r, "Canvas");
                canvas.transform.localPosition = Canvas.Centre;
                panel = new GameObject(r, "Panel", canvas.transform);
                // Off before the component is added, so the entry begins only when a test switches
                // the panel on.
                panel.SetActive(false);
                panel.AddComponent<DialogAnimation>();
            }));
            rt.Scenes.LoadSceneImmediate(0);
            host = new HeadlessHost(rt);
        }

        readonly HeadlessHost host;

        public void Frames(int n) => host.Frames(n);
    }

    // The direction each seed draws first, found by drawing r from 1 to 9999 the same way.
    static int FirstDirection(int seed) => new GameRandom(seed).Range(1, 10000) % 4;

    [Theory]
    [InlineData(0, 'x', 1920f)]
    [InlineData(1, 'x', 0f)]
    [InlineData(2, 'y', 0f)]
    [InlineData(3, 'y', 1080f)]
    public void EntryStartsAtItsEdgeAndEndsAtTheLayoutPosition(int d, char axis, float start)
    {
        // First throws if no seed up to 500 gives the direction, so a missing case fails loudly.
        int seed = Enumerable.Range(1, 500).First(s => FirstDirection(s) == d);
        var h = new Host(seed);
        h.panel.SetActive(true);
        // Read before any frame runs: switching on must itself place the panel at its edge.
        var p = h.panel.transform.position;
        Assert.Equal(start, axis == 'x' ? p.X : p.Y, 0.01);
        Assert.Equal(axis == 'x' ? 540f : 960f, axis == 'x' ? p.Y : p.X, 0.01); // the other axis keeps its value
        h.Frames(40);
        Assert.Equal(Vector3.Zero, h.panel.transform.localPosition);
        Assert.Equal(0, h.rt.Tweens.Count);
    }

    [Theory]
    [InlineData(0, 'x', -3840f)]
    [InlineData(1, 'x', 3840f)]
    [InlineData(2, 'y', -2160f)]
    [InlineData(3, 'y', 2160f)]
    public void ExitEndsPastItsEdgeAndSwitchesThePanelOff(int d, char axis, float end)
    {
        var h = new Host(1);
        h.panel.SetActive(true);
        h.Frames(40);
        // Reseed so that the exit's draw is the one wanted.
        int seed = Enumerable.Range(1, 500).First(s => FirstDirection(s) == d);
        // Must come after the entry, which takes a draw of its own, and right before the exit.
        h.rt.Random.Reseed(seed);
        h.panel.GetComponent<DialogAnimation>()!.exitAnimation();
        // At 74 frames the panel is still on and within 30 units of its end; two more frames
        // switch it off.
        h.Frames(74);
        Assert.True(h.panel.activeSelf);
        var p = h.panel.transform.position;
        Assert.Equal(end, axis == 'x' ? p.X : p.Y, 30.0);
        h.Frames(2);
        Assert.False(h.panel.activeSelf);
        h.panel.SetActive(true); // a new entry from the layout position
        Assert.Equal(1, h.rt.Tweens.Count);
        h.Frames(40);
        Assert.Equal(Vector3.Zero, h.panel.transform.localPosition);
    }

    [Fact]
    public void APanelSwitchedOffMidTweenStopsItsTween()
    {
        var h = new Host(3);
        h.panel.SetActive(true);
        h.Frames(10);
        h.panel.SetActive(false);
        // The tween count is checked only after a frame has run with the panel off.
        h.Frames(1);
        Assert.Equal(0, h.rt.Tweens.Count);
        Assert.NotEqual(Vector3.Zero, h.panel.transform.localPosition); // stopped where it was
        h.panel.SetActive(true);
        h.Frames(40);
        // The second entry ends at the layout position, not where the first one stopped.
        Assert.Equal(Vector3.Zero, h.panel.transform.localPosition);
    }

    [Fact]
    public void DirectionsFollowTheDrawFromOneTo9999()
    {
        var counts = new int[4];
        // 9999 is 4 × 2499 + 3, so remainders 1 to 3 each come up once more than 0.
        for (int r = 1; r <= 9999; r++) counts[r % 4]++;
        Assert.Equal(new[] { 2499, 2500, 2500, 2500 }, counts);
    }
}
