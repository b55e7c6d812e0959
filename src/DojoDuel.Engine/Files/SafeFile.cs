using System.Globalization;

namespace DojoDuel.Engine;

/// <summary>
/// A small file of the player's that must survive a kill: written by replacing it atomically (a temporary file
/// beside it, flushed to disk, renamed over it), and, when it cannot be read, moved aside under a "*.corrupt" name
/// that never overwrites an earlier copy. Links are followed to the file they name, so a link stays a link.
/// </summary>
public static class SafeFile
{
    /// <summary>How many unreadable copies are kept aside before no more are.</summary>
    public const int MaxAsideCopies = 1000;

    /// <summary>
    /// The file a path finally names (the path itself, as given, when it is no link or the link cannot be followed).
    /// The path is made absolute before the link is followed: a bare file name's relative link target would otherwise
    /// resolve from the root.
    /// </summary>
    public static string Target(string pPath)
    {
        try
        {
            return File.ResolveLinkTarget(Path.GetFullPath(pPath), true)?.FullName ?? pPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return pPath;
        }
    }

    /// <summary>Moves a file to the first free "*.corrupt" name beside it; null with the reason when it cannot.</summary>
    public static string? MoveAside(string pFile, out string? pFailure)
    {
        pFailure = null;
        for (int n = 0; n < MaxAsideCopies; n++)
        {
            string aside = n == 0 ? pFile + ".corrupt" : pFile + "." + n.ToString(CultureInfo.InvariantCulture) + ".corrupt";
            if (FileProbe.KindOfLink(aside) != FileKind.Missing) continue;
            try
            {
                File.Move(pFile, aside, false);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone took the name between the look and the move: try the next one.
                if (FileProbe.KindOfLink(aside) != FileKind.Missing) continue;
                pFailure = e.GetType().Name;
                return null;
            }
        }
        pFailure = $"{MaxAsideCopies} earlier copies are already kept";
        return null;
    }

    /// <summary>
    /// Replaces <paramref name="pTarget"/> (a regular file or nothing yet) with the bytes, atomically. The new file has
    /// the permissions of the one it replaces (a new one those the umask gives). A missing folder is made only when
    /// <paramref name="pMakeFolder"/> says it is the game's own. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) when it cannot, leaving the old content; a temporary file it made is
    /// removed again.
    /// </summary>
    public static void Replace(string pTarget, byte[] pBytes, bool pMakeFolder = false)
    {
        var kind = FileProbe.Kind(pTarget);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"{pTarget} is {FileProbe.Describe(kind)}; it is left as it is");
        var dir = Path.GetDirectoryName(Path.GetFullPath(pTarget));
        if (!string.IsNullOrEmpty(dir) && FileProbe.Kind(dir) == FileKind.Missing)
        {
            if (!pMakeFolder) throw new DirectoryNotFoundException($"the folder {dir} does not exist");
            Directory.CreateDirectory(dir);
        }
        UnixFileMode? mode = kind == FileKind.Regular && !OperatingSystem.IsWindows() ? File.GetUnixFileMode(pTarget) : null;
        string tmp = pTarget + ".tmp";
        // A temporary file left by a kill mid-write is ours to replace; anything else of that name is left alone.
        var left = FileProbe.KindOfLink(tmp);
        if (left == FileKind.Regular) File.Delete(tmp);
        else if (left != FileKind.Missing) throw new IOException($"{tmp} is {FileProbe.Describe(left)}; it is left as it is");
        bool made = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                made = true;
                // Before a byte is in it: a file the player keeps private (0600) is never readable by others, even briefly.
                if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, m);
                fs.Write(pBytes, 0, pBytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, pTarget, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (made && File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
