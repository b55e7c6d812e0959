using DojoDuel.Engine;

namespace DojoDuel.App;

/// <summary>
/// The debug log's file (the default one in the state folder, or <c>--log</c>'s) as a sink of the debug log. A write
/// that fails (a full disk, a device that refuses) costs one line on standard error and ends the file; the game goes on.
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

    public string Path => path;

    /// <summary>The log's file name in the state folder; the run before keeps <see cref="PreviousName"/>.</summary>
    public const string DefaultName = "dojo-duel.log";
    public const string PreviousName = "dojo-duel.1.log";

    /// <summary>
    /// The default log: the game's own state folder is made when missing, and the last run's log is kept as
    /// <see cref="PreviousName"/> (a regular file only: anything else at that name is left as it is).
    /// </summary>
    public static LogFile? OpenDefault(string pPath)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(pPath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
                var previous = System.IO.Path.Combine(dir, PreviousName);
                if (FileProbe.KindOfLink(pPath) == FileKind.Regular && FileProbe.KindOfLink(previous) is FileKind.Regular or FileKind.Missing)
                    File.Move(pPath, previous, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The last run's log could not be kept; this run's still goes where it belongs if it can.
            Console.Error.WriteLine($"dojo-duel: the log folder of {pPath} could not be made or tidied ({e.Message})");
        }
        return Open(pPath);
    }

    /// <summary>
    /// Opens (and empties) the file; null with one line on standard error when it cannot. Its folder is never made:
    /// a log asked for in a folder that does not exist is a mistyped path, not a folder to create.
    /// </summary>
    public static LogFile? Open(string pPath)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(pPath));
            if (!string.IsNullOrEmpty(dir) && FileProbe.Kind(dir) == FileKind.Missing)
                throw new DirectoryNotFoundException($"the folder {dir} does not exist");
            // No buffer of the stream's own: what the writer could not hand over is all that can be left behind.
            var stream = new FileStream(pPath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 0);
            return new LogFile(pPath, new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"dojo-duel: cannot write the log file {pPath} ({e.Message}); the run goes on without it");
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
        Console.Error.WriteLine($"dojo-duel: cannot write the log file {path} ({e.Message}); the run goes on without it");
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
