/*
 * Loads a fight in the real game, freezes its time and takes three screenshots: without a thrown
 * weapon, with one whose inner camera is on, and after that weapon is destroyed. Three pixels are
 * compared between them: one just left of the inset's rectangle, one just above it and one at its
 * centre. The test computes these points from the window's size and Shot computes them again from
 * the image's size. Both must arrive at equal vectors, because the points are the dictionary keys.
 */
using System.Numerics;
using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Desktop;

/// <summary>A thrown weapon's inner view in the real window: a framed picture in its rectangle, over the main view.</summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class InsetViewTests
{
    [Fact]
    public void AnInnerViewIsDrawnFramedInItsRectangleAndGoesWithItsWeapon()
    {
        using var game = new GameWindow("dojo-inset-");
        var (rt, host, dir) = (game.rt, game.host, game.dir);
        GameContants.currentFightType = GameContants.FightType.ONE_TO_ONE;
        GameContants.selectedPlayerIDs = new[] { 0, 1, 2 };
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        for (int i = 0; i < 5; i++) host.Frame();
        // Held still, so the three pictures differ only by the inset (the banners ripple, the fighters breathe).
        rt.Time.timeScale = 0f;

        var rect = ShurikenTemplate.InsetRect;
        // The rectangle is in fractions of the window, so an X of 0.25 at a width of 1280 would
        // become pixel 320.
        int x = (int)MathF.Round(rect.X * host.Width), y = (int)MathF.Round(rect.Y * host.Height);
        int w = (int)MathF.Round(rect.Width * host.Width), h = (int)MathF.Round(rect.Height * host.Height);
        // One pixel outside the rectangle, where the frame is expected. Integer division keeps the
        // point on a whole pixel, as the cast in Shot needs.
        var left = new Vector2(x - 1, y + h / 2);
        var top = new Vector2(x + w / 2, y - 1);
        var inside = new Vector2(x + w / 2, y + h / 2);

        var before = Shot(host, dir, "before");
        // A weapon high above the yard, looking down its flight at the mats.
        var weapon = rt.Scenes.FindWithTag("Player")!.GetComponent<DojoDuel.Characters.MeleeCombatInput>()!.shuriken!
            .Instantiate(rt, new Vector3(0f, 6f, 0f), MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ)).GetComponent<DestoryWeapon>()!;
        weapon.innerCameras[0]!.SetActive(true);
        // Time is frozen, but a frame still has to run for the newly enabled camera to reach the
        // screenshot.
        host.Frame();
        var during = Shot(host, dir, "during");
        GameObject.Destroy(weapon.gameObject);
        host.Frame();
        var after = Shot(host, dir, "after");

        foreach (var edge in new[] { left, top })
        {
            Assert.True(Brightness(during[edge]) < 40, $"the frame of the inset at {edge} is {during[edge]}");
            Assert.True(Difference(before[edge], after[edge]) < 25, $"the frame at {edge} is still drawn: {after[edge]}");
        }
        // Darkness alone could come from a dark main view, so the top point must also have changed
        // when the inset appeared.
        Assert.True(Difference(before[top], during[top]) > 40, $"the top edge at {top} was {before[top]} before the inset and {during[top]} with it");
        Assert.True(Difference(before[inside], during[inside]) > 40, $"the inset shows {during[inside]} where the main view shows {before[inside]}");
        Assert.True(Difference(before[inside], after[inside]) < 25, "the inset is gone with its weapon");
    }

    /// <summary>
    /// Integer mean of the channels: (30, 40, 50) gives 40, which just fails the limit of under 40.
    /// </summary>
    static int Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3;

    /// <summary>
    /// Sum over the channels, from 0 to 765: (10, 20, 30) against (20, 10, 35) gives 10 + 10 + 5 =
    /// 25, too much for the "under 25" checks.
    /// </summary>
    static int Difference(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The window's picture, read at a few points.</summary>
    static Dictionary<Vector2, Raylib_cs.Color> Shot(DesktopHost pHost, string pDir, string pName)
    {
        var path = Path.Combine(pDir, pName + ".png");
        pHost.SaveScreenshot(path);
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var points = new Dictionary<Vector2, Raylib_cs.Color>();
            var rect = ShurikenTemplate.InsetRect;
            int x = (int)MathF.Round(rect.X * img.Width), y = (int)MathF.Round(rect.Y * img.Height);
            int w = (int)MathF.Round(rect.Width * img.Width), h = (int)MathF.Round(rect.Height * img.Height);
            // The same expressions as in the test; change one side alone and the lookups there
            // throw for a missing key.
            foreach (var p in new[] { new Vector2(x - 1, y + h / 2), new Vector2(x + w / 2, y - 1), new Vector2(x + w / 2, y + h / 2) })
                points[p] = Raylib_cs.Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
            return points;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
