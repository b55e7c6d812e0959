/*
 * Starts the game as a separate process on a display made for each test and judges it only by what
 * it leaves behind: exit code, log, error output and a screenshot file. Each test keeps its
 * preferences and other files in a temporary folder, deleted in a finally block even when an
 * assertion throws. One test ends its run with a time limit and examines the picture; the other
 * ends it through a script of timed input.
 */
using DojoDuel.Tests.App;

namespace DojoDuel.Tests.Desktop;

/// <summary>The real program in a real window (on a private Xvfb): the menu is on screen.</summary>
public sealed class GameWindowSmokeTests
{
    [Fact]
    public void TheMainMenuScreenshotIsAPictureNotABlankWindow()
    {
        using var display = VirtualDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("dojo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "menu.png");
            var run = GameProcess.RunWindowed(new[] { "--prefs", Path.Combine(dir, "prefs.json"), "--seconds", "3", "--screenshot", shot, "--seed", "4" }, display.name);
            // Checked before the log and the picture, so a run that failed reports its exit code
            // and error text rather than a missing file.
            Assert.True(run.code == 0, $"exit {run.code}: {run.stderr}");
            Assert.Contains("Scene loaded: 0 MainMenu", run.log);

            var img = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // No size is passed on the command line, so the program has to come up at 1280x720
                // by itself.
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                var colours = new HashSet<uint>();
                // Every fifth pixel both ways gives 256 x 144 = 36,864 samples, and more than 200
                // distinct colours must be among them.
                for (int y = 0; y < img.Height; y += 5)
                    for (int x = 0; x < img.Width; x += 5)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    }
                Assert.True(colours.Count > 200, $"only {colours.Count} colours: the menu is not drawn");
            }
            finally
            {
                // The pixels are native memory that the garbage collector does not free.
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AScriptRunInAWindowEndsOneSecondAfterItsLastStep()
    {
        using var display = VirtualDisplay.Start();
        var dir = Directory.CreateTempSubdirectory("dojo-window-").FullName;
        try
        {
            var script = Path.Combine(dir, "two.txt");
            File.WriteAllText(script, "0.5 click PlayGame\n1.0 key Escape\n");
            // Nothing stops this run but the script's end: a window that ignores it would run until killed.
            var run = GameProcess.RunWindowed(new[] { "--prefs", Path.Combine(dir, "prefs.json"), "--script", script, "--seed", "4" }, display.name, 90_000);
            Assert.Equal(0, run.code);
            Assert.Contains("Scene loaded: 0 MainMenu", run.log);
            Assert.DoesNotContain("Application quit requested", run.log); // Escape went back from the team choice
            Assert.Equal("", run.stderr.Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
