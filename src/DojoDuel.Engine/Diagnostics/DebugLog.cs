namespace DojoDuel.Engine;

/// <summary>
/// The debug log: one line per entry, kept in memory and passed to any attached sinks. A warning is an entry like any
/// other that also goes to the warning sinks: what the player should hear of (a save file that could not be read),
/// where the rest is the game's trace.
/// </summary>
public sealed class DebugLog
{
    readonly List<string> lines = new();
    readonly List<Action<string>> sinks = new();
    readonly List<Action<string>> warningSinks = new();

    public int maxKept = 10_000;
    public IReadOnlyList<string> Lines => lines;

    public void AddSink(Action<string> pSink) => sinks.Add(pSink);

    public void AddWarningSink(Action<string> pSink) => warningSinks.Add(pSink);

    /// <summary>Logs the line and hands it to the warning sinks as well.</summary>
    public void Warn(string pMessage)
    {
        Log(pMessage);
        Send(warningSinks, pMessage);
    }

    public void Log(string pMessage)
    {
        if (lines.Count >= maxKept) lines.RemoveRange(0, maxKept / 2);
        lines.Add(pMessage);
        Send(sinks, pMessage);
    }

    static void Send(List<Action<string>> pSinks, string pMessage)
    {
        for (int i = 0; i < pSinks.Count; i++)
        {
            try { pSinks[i](pMessage); }
            catch (IOException) { }
        }
    }

    public bool Contains(string pFragment)
    {
        for (int i = 0; i < lines.Count; i++) if (lines[i].Contains(pFragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string pFragment)
    {
        int n = 0;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Contains(pFragment, StringComparison.Ordinal)) n++;
        return n;
    }
}
