using System.Globalization;
using System.Numerics;
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Writes what the devices (and a script) put into the input each frame as a framed script: the keys that went down
/// or up, taps, mouse presses where they happened, the pointer, the mouse's and the sticks' movement, the window's
/// focus and shape, presses by name, and each frame's length. Only changes are written; frames with nothing new share
/// one "dt" line. Played back, the game gets the same input in the same frames.
/// </summary>
public sealed class InputTape
{
    /// <summary>Most frame lengths written on one line.</summary>
    const int DeltasPerLine = 24;

    readonly StringBuilder text;
    readonly bool[] last = new bool[(int)Key.Count];
    Vector2 lastPointer;
    bool lastPresent;
    Vector2 lastLook, lastMove, lastStick;
    bool lastPaused;
    float lastAspect = -1f;
    // The frame lengths not written yet, and when the first of them began.
    readonly float[] deltas = new float[DeltasPerLine];
    int deltaCount, run;
    double deltasFrom;
    double now;

    public InputTape(StringBuilder pText) => text = pText;

    public StringBuilder Text => text;

    /// <summary>
    /// The first frame of a tape that starts mid-run: everything as it stands is written, as if it had just changed
    /// (the keys held, the pointer, the sticks), and nothing held is left out.
    /// </summary>
    public void StartFrom(Runtime pRuntime)
    {
        Array.Clear(last);
        lastPresent = false;
        lastPointer = new Vector2(float.NaN);
        lastLook = lastMove = lastStick = Vector2.Zero;
        lastPaused = pRuntime.isPaused;
        lastAspect = -1f;
    }

    /// <summary>Writes this frame's input (before the frame's step), stamped with the real time it starts at.</summary>
    public void Capture(Runtime pRuntime)
    {
        now = pRuntime.Time.unscaledTime;
        var input = pRuntime.Input;
        if (pRuntime.isPaused != lastPaused)
        {
            lastPaused = pRuntime.isPaused;
            Line("focus", lastPaused ? "lost" : "back");
        }
        if (MainAspect(pRuntime) is { } aspect && aspect != lastAspect)
        {
            lastAspect = aspect;
            Stamp("aspect").Append(CultureInfo.InvariantCulture, $"{aspect}\n");
        }
        if (input.pointerPresent != lastPresent || input.pointerPresent && input.pointer != lastPointer)
        {
            lastPresent = input.pointerPresent;
            if (input.pointerPresent)
            {
                lastPointer = input.pointer;
                Stamp("point").Append(CultureInfo.InvariantCulture, $"{input.pointer.X},{input.pointer.Y}\n");
            }
            else Line("point", "none");
        }
        if (input.mouseDelta != lastLook)
        {
            lastLook = input.mouseDelta;
            Stamp("look").Append(CultureInfo.InvariantCulture, $"{lastLook.X},{lastLook.Y}\n");
        }
        if (input.moveAxis != lastMove || input.lookAxis != lastStick)
        {
            lastMove = input.moveAxis;
            lastStick = input.lookAxis;
            Stamp("stick").Append(CultureInfo.InvariantCulture, $"{lastMove.X},{lastMove.Y},{lastStick.X},{lastStick.Y}\n");
        }
        // Mouse presses where they happened, in their order: a click lands where it went down.
        foreach (var e in input.PointerEvents)
        {
            Stamp(e.down ? "down" : "up").Append(CultureInfo.InvariantCulture, $"{e.button} {e.at.X},{e.at.Y}\n");
            last[(int)e.button] = e.down;
        }
        for (int k = 1; k < last.Length; k++)
        {
            var key = (Key)k;
            bool down = input.IsReported(key);
            bool mouse = key is Key.MouseLeft or Key.MouseRight or Key.MouseMiddle;
            if (down != last[k])
            {
                last[k] = down;
                Line(down ? "down" : "up", KeyName(key));
                if (down) continue;
            }
            // A tap quicker than a frame: down and up again since the last one (a mouse's came as its presses above).
            if (!mouse && input.WasPressed(key)) Line("key", KeyName(key));
        }
    }

    /// <summary>A press by an operation's name (a script's click, the game playing itself).</summary>
    public void Click(double pAt, string pOperation, string? pArgument)
    {
        now = pAt;
        Stamp("click").Append(pOperation);
        if (pArgument != null) text.Append('(').Append(pArgument).Append(')');
        text.Append('\n');
    }

    /// <summary>The frame that was just stepped lasted this long.</summary>
    public void Frame(double pStartedAt, float pDelta)
    {
        if (deltaCount == 0)
        {
            deltasFrom = pStartedAt;
            deltas[0] = pDelta;
            deltaCount = 1;
            run = 1;
            return;
        }
        // A run of equal frames (every headless frame, a steady window) is one line however long.
        if (deltaCount == 1 && pDelta == deltas[0])
        {
            run++;
            return;
        }
        if (run > 1 || deltaCount == deltas.Length)
        {
            Flush();
            Frame(pStartedAt, pDelta);
            return;
        }
        deltas[deltaCount++] = pDelta;
    }

    /// <summary>Writes the frame lengths not yet written (before any other line, and at the end).</summary>
    public void Flush()
    {
        if (deltaCount == 0) return;
        int n = deltaCount;
        deltaCount = 0;
        text.Append(CultureInfo.InvariantCulture, $"{deltasFrom:0.###} dt");
        if (run > 1) text.Append(CultureInfo.InvariantCulture, $" {deltas[0]} x{run}");
        else
            for (int i = 0; i < n; i++) text.Append(CultureInfo.InvariantCulture, $" {deltas[i]}");
        text.Append('\n');
        run = 0;
    }

    StringBuilder Stamp(string pVerb)
    {
        Flush();
        return text.Append(CultureInfo.InvariantCulture, $"{now:0.###} {pVerb} ");
    }

    void Line(string pVerb, string pArgument) => Stamp(pVerb).Append(pArgument).Append('\n');

    static readonly string[] keyNames = MakeKeyNames();

    static string[] MakeKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (int k = 0; k < names.Length; k++) names[k] = ((Key)k).ToString();
        return names;
    }

    static string KeyName(Key pKey) => keyNames[(int)pKey];

    static float? MainAspect(Runtime pRuntime)
    {
        var cams = pRuntime.Registry.cameras;
        for (int i = 0; i < cams.Count; i++)
            if (!cams[i].isInset) return cams[i].viewAspect;
        return null;
    }
}
