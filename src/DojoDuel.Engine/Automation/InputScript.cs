using System.Globalization;
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Timed input read from a text file: one event per line, "&lt;seconds&gt; &lt;verb&gt; &lt;argument&gt;", '#' starts a comment.
/// Verbs: key, down, up, click (an operation, an operation with an argument, or X,Y on the reference canvas),
/// screenshot; and those a recording writes to give back every frame as it was: dt (the frames' real seconds),
/// point, look, stick, focus, aspect, and down/up of a mouse button at a point. A script with dt steps is framed: its
/// frames are its own, each takes the steps before its dt, whatever their times say.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptStep> steps;
    // Keys a "down" step holds until its "up": asserted again every frame, since a window's poll reads the devices.
    readonly List<Key> held = new();
    int next;
    // The dt step being played out: which of its deltas (or repeats) comes next.
    ScriptStep? framing;
    int framingAt;
    // A recorded window's shape, put back on the match's camera every frame (drawing a window sets it again).
    float aspect;

    InputScript(List<ScriptStep> pSteps)
    {
        steps = pSteps;
        isFramed = pSteps.Exists(static s => s.verb == "dt");
    }

    public IReadOnlyList<ScriptStep> Steps => steps;
    public bool finished => next >= steps.Count && framing == null;

    /// <summary>The script gives each frame's length itself (a recording): see <see cref="frameDelta"/>.</summary>
    public bool isFramed { get; }

    /// <summary>The real seconds of the frame the last <see cref="ApplyDue"/> prepared; null for the host's own.</summary>
    public float? frameDelta { get; private set; }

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
                    // A mouse button may say where it went down or up: "down MouseLeft 812,440".
                    int space = arg.IndexOf(' ');
                    if (space > 0 && verb != "key" && InputSystem.TryParseKey(arg[..space], out var button)
                        && button is Key.MouseLeft or Key.MouseRight or Key.MouseMiddle)
                    {
                        var where = Numbers(arg[(space + 1)..].Trim(), 2, n + 1);
                        step.point = new Vector2(where.X, where.Y);
                        step.key = button;
                        break;
                    }
                    if (!InputSystem.TryParseKey(arg, out var key)) throw new FormatException($"line {n + 1}: unknown key \"{arg}\"");
                    step.key = key;
                    break;
                case "click":
                    ParseClick(step, n + 1);
                    break;
                case "screenshot":
                    break;
                case "dt":
                    ParseDeltas(step, n + 1);
                    break;
                case "point":
                    if (arg.Equals("none", StringComparison.OrdinalIgnoreCase)) step.off = true;
                    else step.values = Numbers(arg, 2, n + 1);
                    break;
                case "look":
                    step.values = Numbers(arg, 2, n + 1);
                    break;
                case "stick":
                    step.values = Numbers(arg, 4, n + 1);
                    break;
                case "aspect":
                    step.values = Numbers(arg, 1, n + 1);
                    if (step.values.X <= 0f) throw new FormatException($"line {n + 1}: \"{arg}\" is not a window's shape");
                    break;
                case "focus":
                    if (arg is not ("lost" or "back")) throw new FormatException($"line {n + 1}: focus is \"lost\" or \"back\"");
                    step.off = arg == "lost";
                    break;
                default:
                    throw new FormatException($"line {n + 1}: unknown verb \"{parts[1]}\"");
            }
            list.Add(step);
        }
        list.Sort((a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.line.CompareTo(b.line));
        return new InputScript(list);
    }

    /// <summary>"0.016667 0.0171 …" (one frame each) or "0.016667 x40" (forty frames of it).</summary>
    static void ParseDeltas(ScriptStep step, int line)
    {
        var words = step.argument.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 2 && words[1].Length > 1 && words[1][0] == 'x')
        {
            if (!int.TryParse(words[1].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var times) || times < 1)
                throw new FormatException($"line {line}: \"{words[1]}\" is not a count of frames");
            step.deltas = new[] { Delta(words[0], line) };
            step.repeat = times;
            return;
        }
        step.deltas = new float[words.Length];
        for (int i = 0; i < words.Length; i++) step.deltas[i] = Delta(words[i], line);
    }

    static float Delta(string pWord, int line) =>
        float.TryParse(pWord, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0f && float.IsFinite(d)
            ? d
            : throw new FormatException($"line {line}: \"{pWord}\" is not a frame's seconds");

    static Vector4 Numbers(string pText, int pCount, int line)
    {
        var parts = pText.Split(',');
        if (parts.Length != pCount) throw new FormatException($"line {line}: expected {pCount} numbers in \"{pText}\"");
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < pCount; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                throw new FormatException($"line {line}: \"{parts[i]}\" is not a number");
        return new Vector4(v[0], v[1], v[2], v[3]);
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
        frameDelta = null;
        if (aspect > 0f) PutAspect(pRuntime);
        if (framing != null && NextDelta()) return null;
        // A framed script's frames are its own: each takes every step up to its dt, whatever the clock says.
        while (next < steps.Count && (isFramed || steps[next].time <= pNow + 1e-9))
        {
            var s = steps[next++];
            switch (s.verb)
            {
                case "dt":
                    framing = s;
                    framingAt = 0;
                    NextDelta();
                    return null;
                case "point":
                    input.pointerPresent = !s.off;
                    if (!s.off) input.pointer = new Vector2(s.values.X, s.values.Y);
                    break;
                case "look":
                    input.mouseDelta = new Vector2(s.values.X, s.values.Y);
                    break;
                case "stick":
                    input.moveAxis = new Vector2(s.values.X, s.values.Y);
                    input.lookAxis = new Vector2(s.values.Z, s.values.W);
                    break;
                case "aspect":
                    aspect = s.values.X;
                    PutAspect(pRuntime);
                    break;
                case "focus":
                    pRuntime.NotifyPause(s.off);
                    break;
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
                    if (s.point is { } downAt) input.AddPointerEvent(s.key, true, downAt);
                    else input.SetKey(s.key, true);
                    if (!held.Contains(s.key)) held.Add(s.key);
                    break;
                case "up":
                    if (s.point is { } upAt) input.AddPointerEvent(s.key, false, upAt);
                    else input.SetKey(s.key, false);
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
            // A tap or a click on a point is seen in a frame of its own before anything else happens (a recording
            // already says which frame each step was in).
            if (!isFramed && (s.verb == "key" || s.point != null)) break;
        }
        return null;
    }

    /// <summary>The next frame of the dt step being played out; false once it has none left.</summary>
    bool NextDelta()
    {
        var f = framing!;
        int count = f.deltas!.Length == 1 ? f.repeat : f.deltas.Length;
        if (framingAt >= count)
        {
            framing = null;
            return false;
        }
        frameDelta = f.deltas.Length == 1 ? f.deltas[0] : f.deltas[framingAt];
        framingAt++;
        if (framingAt >= count && next >= steps.Count) framing = null;
        return true;
    }

    void PutAspect(Runtime pRuntime)
    {
        var cams = pRuntime.Registry.cameras;
        for (int i = 0; i < cams.Count; i++)
            if (!cams[i].isInset) cams[i].viewAspect = aspect;
    }
}
