/*
 * Checks the script reader and what happens when its steps run. Parse turns text into steps or
 * throws a FormatException that starts with the line number, while Load also looks at the file
 * itself and hands back a reason instead of a script. FrameDriver and ApplyDue then carry the
 * steps out frame by frame, against a host that cannot save pictures or a whole game harness.
 */
using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

/// <summary>The script file: what a line may say, and how a step that cannot be done ends the run.</summary>
public sealed class InputScriptTests
{
    /// <summary>
    /// Names are matched without regard to case, and a few have a second spelling: Esc, Return for
    /// Enter, and a bare digit for its Alpha key.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("escape", Key.Escape)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("Return", Key.Enter)]
    [InlineData("A", Key.A)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("Alpha7", Key.Alpha7)]
    [InlineData("F11", Key.F11)]
    [InlineData("PadSouth", Key.PadSouth)]
    public void DocumentedKeyNamesAreKeys(string name, Key key)
    {
        var script = InputScript.Parse($"0.5 key {name}\n");
        Assert.Equal(key, script.Steps[0].key);
    }

    [Theory]
    [InlineData("01")] // a number is not a key code (1 would be Escape)
    [InlineData("1,2")]
    [InlineData("A,B")] // not a list either (it pressed B)
    [InlineData("27")]
    [InlineData("-1")]
    [InlineData("None")]
    [InlineData("Count")]
    [InlineData("A B")]
    [InlineData("٣")] // a digit, but not one of ours
    public void AnythingElseIsRefusedWithItsLineNumber(string name)
    {
        // The three verbs that take a key must refuse the same names, so that none of them offers
        // a looser way in.
        foreach (var verb in new[] { "key", "down", "up" })
        {
            var e = Assert.Throws<FormatException>(() => InputScript.Parse($"# a comment\n0.2 click PlayGame\n0.5 {verb} {name}\n"));
            Assert.StartsWith("line 3:", e.Message);
            Assert.Contains(name, e.Message);
        }
    }

    /// <summary>A window whose disk refuses every picture.</summary>
    sealed class RefusingHost(Runtime pRuntime) : IFrameHost
    {
        public Runtime runtime { get; } = pRuntime;
        public bool hasPixels => true;
        /// <summary>
        /// The window never asks to close, so the run's end has to come from the driver.
        /// </summary>
        public bool BeginFrame(out float pRealDelta)
        {
            pRealDelta = 1 / 60f;
            return true;
        }
        public void EndFrame() { }
        public void SaveScreenshot(string pPath) => throw new IOException($"{pPath} is a directory");
    }

    [Fact]
    public void AScreenshotStepThatCannotBeWrittenEndsTheRunWithCodeThreeAndOneLine()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("Empty", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        var failures = new List<string>();
        int code = new FrameDriver(new RefusingHost(rt)).Run(new RunLimits(), InputScript.Parse("0.2 key A\n0.5 screenshot shots/menu\n"), failures.Add);
        Assert.Equal(3, code);
        Assert.Single(failures);
        Assert.Contains("script line 2", failures[0]);
        Assert.Contains("shots/menu", failures[0]);
    }

    [Fact]
    public void AScriptFileThatIsNotAPlainSmallFileIsRefusedWithTheReason()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-script-").FullName;
        try
        {
            var big = Path.Combine(dir, "big.txt");
            using (var fs = File.Create(big)) fs.SetLength(InputScript.MaxFileBytes + 1); // sparse: costs no disk
            var cases = new[]
            {
                (SpecialFiles.Fifo(dir), "FIFO"),
                (dir, "directory"),
                (big, "larger than"),
                (Path.Combine(dir, "missing.txt"), "does not exist"),
            };
            foreach (var (path, reason) in cases)
            {
                // Opening a FIFO to read waits for a writer, and there is none here, so Load must
                // refuse it without such an open; the bound turns a hang into a failed test. The
                // tuple calls Load first, so p is set by the time it is read.
                var (script, problem) = SpecialFiles.WithinBound(() => (InputScript.Load(path, out var p), p), $"reading {path}", reason == "FIFO" ? path : null);
                Assert.Null(script);
                Assert.Contains(reason, problem);
            }
            var good = Path.Combine(dir, "good.txt");
            // A byte order mark and a Windows line end, as some editors write them: neither may
            // spoil the time at the start or stay on the name at the end.
            File.WriteAllText(good, "\uFEFF0.5 click PlayGame\r\n");
            Assert.Equal("PlayGame", InputScript.Load(good, out _)!.Steps[0].operation);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Covers a missing length, a repeat count without a length, a count of zero, a negative
    /// length, half a point, and a position given to a key that is not a mouse button. The good dt
    /// line before each one makes the expected number 2.
    /// </summary>
    [Theory]
    [InlineData("dt")]
    [InlineData("dt x3")]
    [InlineData("dt 0.016 x0")]
    [InlineData("dt -0.01")]
    [InlineData("point 12")]
    [InlineData("stick 1,2")]
    [InlineData("aspect 0")]
    [InlineData("focus maybe")]
    [InlineData("down MouseLeft 12")]
    [InlineData("down A 12,40")]
    public void ARecordingsLineThatDoesNotReadIsRefusedWithItsLineNumber(string pLine)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse($"0 dt 0.016 x2\n0.5 {pLine}\n"));
        Assert.StartsWith("line 2:", e.Message);
    }

    /// <summary>
    /// A dt line gives frame lengths, and the steps between two dt lines belong to the first frame
    /// of the later one. Here 0.01 and 0.03 are frames one and two, and "0.02 x2" is frames three
    /// and four.
    /// </summary>
    [Fact]
    public void AFramedScriptGivesEachFrameItsLengthAndItsStepsTogether()
    {
        using var g = new GameHarness(pAds: GameHarness.NoAds());
        var script = InputScript.Parse("""
            0 dt 0.01 0.03
            0.04 key A
            0.04 key B
            0.04 point 100,200
            0.04 down MouseLeft 100,200
            0.04 dt 0.02 x2
            """);
        var seen = new List<(float dt, bool a, bool b, bool mouse)>();
        for (int i = 0; i < 5; i++)
        {
            // Each call passes 0, yet the steps marked 0.04 still run on the third one: the frames
            // used up decide, not a clock. The input is read before Step, which ends the taps.
            script.ApplyDue(g.rt, 0, null);
            var input = g.rt.Input;
            // -1 marks a frame for which the script has no length left, as in the fifth. The mouse
            // button stays down there because no line lets it go.
            seen.Add((script.frameDelta ?? -1f, input.WasPressed(Key.A), input.WasPressed(Key.B), input.IsReported(Key.MouseLeft)));
            g.rt.Step(script.frameDelta ?? 0.016f);
        }
        // Two frames of their own lengths, then both taps and the press in the same frame, whatever the times said.
        Assert.Equal(new[] { (0.01f, false, false, false), (0.03f, false, false, false), (0.02f, true, true, true), (0.02f, false, false, true), (-1f, false, false, true) }, seen);
        Assert.Equal(new System.Numerics.Vector2(100, 200), g.rt.Input.pointer);
        Assert.True(script.finished);
    }
}
