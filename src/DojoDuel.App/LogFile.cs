namespace DojoDuel.App;

/// <summary>
/// The <c>--log</c> file as a sink of the debug log. A write that fails (a full disk, a device that refuses) costs
/// one line on standard error and ends the file; the game and the console log go on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    readonly string path;
    StreamWriter? writer;

    LogFile(string pPath, StreamWriter pWriter)
    {
        path = pPath;
        writer = pWriter;
    }

    /// <summary>Opens (and empties) the file, making its folder; null with one line on standard error when it cannot.</summary>
    public static LogFile? Open(string pPath)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(pPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // No buffer of the stream's own: what the writer could not hand over is all that can be left behind.
            var stream = new FileStream(pPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 0);
            return new LogFile(pPath, new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"dojo-duel: cannot write the log file {pPath} ({e.Message}); logging to the console only");
            return null;
        }
    }

    public void Write(string pLine)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(pLine);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        Console.Error.WriteLine($"dojo-duel: cannot write the log file {path} ({e.Message}); logging to the console only from here on");
        Close();
    }

    void Close()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); } catch (IOException) { } // the failure has been told once already
    }

    public void Dispose()
    {
        if (writer == null) return;
        try
        {
            writer.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
            return;
        }
        Close();
    }
}
