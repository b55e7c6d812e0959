namespace DojoDuel.Engine;

/// <summary>The debug log: one line per entry, kept in memory and passed to any attached sinks.</summary>
public sealed class DebugLog
{
    readonly List<string> lines = new();
    readonly List<Action<string>> sinks = new();

    public int maxKept = 10_000;
    public IReadOnlyList<string> Lines => lines;

    public void AddSink(Action<string> pSink) => sinks.Add(pSink);

    public void Log(string pMessage)
    {
        if (lines.Count >= maxKept) lines.RemoveRange(0, maxKept / 2);
        lines.Add(pMessage);
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i](pMessage); }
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
