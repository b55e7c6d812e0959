using System.Globalization;
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Timed input read from a text file: one event per line, "&lt;seconds&gt; &lt;verb&gt; &lt;argument&gt;", '#' starts a comment.
/// Verbs: key, down, up, click (an operation, an operation with an argument, or X,Y on the reference canvas),
/// screenshot.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptStep> steps;
    // Keys a "down" step holds until its "up": asserted again every frame, since a window's poll reads the devices.
    readonly List<Key> held = new();
    int next;

    InputScript(List<ScriptStep> pSteps) => steps = pSteps;

    public IReadOnlyList<ScriptStep> Steps => steps;
    public bool finished => next >= steps.Count;

    /// <summary>A script is a few steps a line; anything this large is not one.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads and parses a script file: null with one line's reason when it is not a regular file, is larger than
    /// <see cref="MaxFileBytes"/>, cannot be read or does not parse.
    /// </summary>
    public static InputScript? Load(string pPath, out string? pProblem)
    {
        var bytes = FileProbe.ReadRegularFile(pPath, MaxFileBytes, out pProblem);
        if (bytes == null) return null;
        try
        {
            int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            return Parse(System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start));
        }
        catch (FormatException e)
        {
            pProblem = e.Message;
            return null;
        }
    }

    public static InputScript Parse(string pText)
    {
        var list = new List<ScriptStep>();
        var lines = pText.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) throw new FormatException($"line {n + 1}: expected \"<seconds> <verb> <argument>\"");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
                throw new FormatException($"line {n + 1}: \"{parts[0]}\" is not a time in seconds");
            var verb = parts[1].ToLowerInvariant();
            var arg = parts[2].Trim();
            var step = new ScriptStep(n + 1, at, verb, arg);
            switch (verb)
            {
                case "key":
                case "down":
                case "up":
                    if (!InputSystem.TryParseKey(arg, out var key)) throw new FormatException($"line {n + 1}: unknown key \"{arg}\"");
                    step.key = key;
                    break;
                case "click":
                    ParseClick(step, n + 1);
                    break;
                case "screenshot":
                    break;
                default:
                    throw new FormatException($"line {n + 1}: unknown verb \"{parts[1]}\"");
            }
            list.Add(step);
        }
        list.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.line.CompareTo(b.line));
        return new InputScript(list);
    }

    static void ParseClick(ScriptStep step, int line)
    {
        var a = step.argument;
        int comma = a.IndexOf(',');
        if (comma > 0 && a.IndexOf('(') < 0
            && float.TryParse(a[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(a[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            step.point = new Vector2(x, y);
            return;
        }
        int open = a.IndexOf('(');
        if (open < 0) { step.operation = a; return; }
        if (!a.EndsWith(')') || open == 0) throw new FormatException($"line {line}: \"{a}\" is not Op or Op(arg)");
        step.operation = a[..open].Trim();
        step.operationArgument = a[(open + 1)..^1].Trim();
    }

    /// <summary>
    /// Applies the steps that are due at real time <paramref name="pNow"/> before the next frame. Returns
    /// an error line when a step cannot be done, otherwise null.
    /// </summary>
    public string? ApplyDue(Runtime pRuntime, double pNow, Action<string>? pScreenshot)
    {
        var input = pRuntime.Input;
        for (int i = 0; i < held.Count; i++) input.SetKey(held[i], true);
        while (next < steps.Count && steps[next].time <= pNow + 1e-9)
        {
            var s = steps[next++];
            switch (s.verb)
            {
                case "key":
                    // Down and up again before the frame, as a window reports a tap quicker than a frame: the game sees
                    // one press, through the same path.
                    if (s.key is Key.MouseLeft or Key.MouseRight or Key.MouseMiddle)
                    {
                        input.AddPointerEvent(s.key, true, input.pointer);
                        input.AddPointerEvent(s.key, false, input.pointer);
                    }
                    else input.AddPress(s.key);
                    break;
                case "down":
                    input.SetKey(s.key, true);
                    if (!held.Contains(s.key)) held.Add(s.key);
                    break;
                case "up":
                    input.SetKey(s.key, false);
                    held.Remove(s.key);
                    break;
                case "click":
                    bool ok;
                    if (s.point is { } p)
                    {
                        // A click on a point is the left button pressed and released there within the frame, which the
                        // interface takes as it takes the mouse's.
                        ok = pRuntime.UI.PressableAt(p);
                        if (ok)
                        {
                            input.AddPointerEvent(Key.MouseLeft, true, p);
                            input.AddPointerEvent(Key.MouseLeft, false, p);
                        }
                    }
                    else ok = pRuntime.UI.Click(s.operation!, s.operationArgument);
                    if (!ok)
                        return $"script line {s.line}: no visible, interactable button for \"{s.argument}\" at {s.time.ToString(CultureInfo.InvariantCulture)} s";
                    break;
                case "screenshot":
                    if (pScreenshot == null)
                    {
                        pRuntime.Log.Log($"script line {s.line}: no window, screenshot {s.argument} skipped");
                        break;
                    }
                    try
                    {
                        pScreenshot(s.argument);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        return $"script line {s.line}: screenshot {s.argument} could not be written ({e.Message})";
                    }
                    break;
            }
            // A tap or a click on a point is seen in a frame of its own before anything else happens.
            if (s.verb == "key" || s.point != null) break;
        }
        return null;
    }
}
