using DojoDuel.Desktop;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Desktop;

/// <summary>
/// The menu's still buttons and labels are drawn into the still camera's picture: whatever changes on them must show
/// at once, exactly as if the whole interface were drawn every frame.
/// </summary>
[Collection(VirtualDisplay.ThisProcess)]
public sealed class StillInterfaceTests
{
    [Fact]
    public void ChangesToStillPiecesShowAtOnceAsIfTheInterfaceWereDrawnWhole()
    {
        using var game = new GameWindow("dojo-still-");
        var (rt, host, dir) = (game.rt, game.host, game.dir);
        host.Frame();
        // The sky held still: a picture is kept while the sky turns less than a quarter degree, which would show.
        rt.Time.timeScale = 0f;
        Text? label = null;
        Image? button = null;
        // The menu settles (its pieces stop changing) within a fraction of a second of real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20 && (label == null || button == null))
        {
            host.Frame();
            label = FirstStill<Text>(host, rt);
            button = FirstStill<Image>(host, rt, g => g.GetComponent<Button>() != null);
        }
        Assert.True(label != null && button != null, "no piece of the menu went into the still picture");

        label!.text = "CHANGED";
        host.Frame();
        AssertSamePicture(host, dir, "a label's new text");

        button!.color = new Rgba(255, 0, 0, 255);
        host.Frame();
        AssertSamePicture(host, dir, "a button's new colour");

        // Still again, then a dialog over everything.
        for (int i = 0; clock.Elapsed.TotalSeconds < 40 && !host.InStillPicture(button); i++) host.Frame();
        Assert.True(host.InStillPicture(button), "the recoloured button never settled into the picture");
        rt.UI.Click("ShowSettingsMenu");
        host.Frame();
        AssertSamePicture(host, dir, "the settings dialog opening");
        for (int i = 0; i < 30; i++) host.Frame();
        AssertSamePicture(host, dir, "the settings dialog open");
    }

    static T? FirstStill<T>(DesktopHost pHost, Runtime rt, Func<Graphic, bool>? pAlso = null) where T : Graphic
    {
        foreach (var g in rt.UI.DrawOrder)
            if (g is T t && pHost.InStillPicture(g) && (pAlso == null || pAlso(g))) return t;
        return null;
    }

    /// <summary>
    /// The frame as drawn, and drawn again from the same state with the whole interface over the picture, alike
    /// outside the moving things (a frame that draws the picture anew hides them behind the scenery's depth; one
    /// that reuses it draws them over it).
    /// </summary>
    static void AssertSamePicture(DesktopHost pHost, string pDir, string pWhat)
    {
        var still = Path.Combine(pDir, "still.png");
        var whole = Path.Combine(pDir, "whole.png");
        pHost.SaveScreenshot(still);
        var moving = pHost.MovingAreas.ToArray();
        pHost.stillInterface = false;
        try { pHost.SaveScreenshot(whole); }
        finally { pHost.stillInterface = true; }
        // That picture had none of the interface in it: the next frame draws the still one again, before the next change.
        pHost.Frame();
        var a = Raylib_cs.Raylib.LoadImage(still);
        var b = Raylib_cs.Raylib.LoadImage(whole);
        try
        {
            Assert.Equal(a.Width, b.Width);
            Assert.NotEmpty(moving);
            int differ = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    if (moving.Any(m => x >= m.X - 1 && x <= m.X + m.Width + 1 && y >= m.Y - 1 && y <= m.Y + m.Height + 1)) continue;
                    var p = Raylib_cs.Raylib.GetImageColor(a, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 6) differ++;
                }
            Assert.True(differ == 0, $"after {pWhat}, {differ} pixels differ from the interface drawn whole; moving {string.Join(" ", moving.Select(m => $"{m.X:0},{m.Y:0},{m.Width:0},{m.Height:0}"))}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }
    }
}
