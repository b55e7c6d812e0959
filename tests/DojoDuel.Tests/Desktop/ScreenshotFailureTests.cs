/*
 * Runs the game as a child process on a private display and asks for a screenshot at a path
 * already taken by a folder or a FIFO, through a script step or the exit option. Either way the
 * process must end with code 3 and one error line naming the path.
 */
using DojoDuel.Tests.App;

namespace DojoDuel.Tests.Desktop;

/// <summary>A screenshot that cannot be written, in a real window: a step that could not be done, never a crash.</summary>
public sealed class ScreenshotFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-shot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("step", "directory")]
    [InlineData("step", "fifo")]
    [InlineData("exit", "directory")]
    [InlineData("exit", "fifo")]
    public void AScreenshotOntoAFolderOrAFifoIsExitThreeWithOneLine(string when, string make)
    {
        using var display = VirtualDisplay.Start();
        var target = SpecialFiles.Node(dir, make);
        var args = new List<string> { "--prefs", Path.Combine(dir, "prefs.json"), "--seed", "4" };
        if (when == "step")
        {
            var script = Path.Combine(dir, "shot.txt");
            // The click at 1.0 is still to come when the screenshot fails at 0.5, so the run
            // cannot end merely because its script is done.
            File.WriteAllText(script, $"0.5 screenshot {target}\n1.0 click PlayGame\n");
            args.AddRange(new[] { "--script", script });
        }
        else args.AddRange(new[] { "--seconds", "1", "--screenshot", target });
        var r = GameProcess.Run(args, dir, new Dictionary<string, string> { ["DISPLAY"] = display.name }, pTimeoutMs: 90_000);
        Assert.Equal(3, r.code);
        var line = Assert.Single(r.ErrLines);
        Assert.Contains(target, line);
        Assert.DoesNotContain("crashed", line);
        // A refused screenshot leaves the node as it was, neither replaced by a picture nor
        // removed.
        Assert.Equal(make == "fifo" ? "fifo" : "dir", SpecialFiles.KindOf(target));
    }
}
