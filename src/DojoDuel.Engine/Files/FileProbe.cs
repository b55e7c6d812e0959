using System.Runtime.InteropServices;

namespace DojoDuel.Engine;

/// <summary>
/// Tells a regular file from a FIFO, a device or a folder before anything opens it: opening a FIFO for reading
/// waits for a writer for ever, and a device read as a file never ends or is "repaired" into a broken machine.
/// Files the player points us at go through here.
/// </summary>
public static partial class FileProbe
{
    /// <summary>What the path names, following links (a link to a regular file is a regular file).</summary>
    public static FileKind Kind(string pPath) => Probe(pPath, true);

    /// <summary>What the path itself is, without following a link.</summary>
    public static FileKind KindOfLink(string pPath) => Probe(pPath, false);

    /// <summary>"a FIFO", "a directory", ...: for the one line that says why a path was refused.</summary>
    public static string Describe(FileKind pKind) => pKind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not reachable",
    };

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="pMaxBytes"/>; null with the reason for anything
    /// else (missing, not a regular file, too large, unreadable). Never opens what is not a regular file, and
    /// never reads more than the limit, so a file that grows while it is read cannot take all memory either.
    /// </summary>
    public static byte[]? ReadRegularFile(string pPath, long pMaxBytes, out string? pProblem) =>
        ReadRegularFile(pPath, pMaxBytes, out pProblem, out _);

    /// <summary>
    /// As <see cref="ReadRegularFile(string, long, out string?)"/>; <paramref name="pDenied"/> tells a file we may not
    /// read (its permissions) from one that is broken: the first is the player's to mend, not ours to move aside.
    /// </summary>
    public static byte[]? ReadRegularFile(string pPath, long pMaxBytes, out string? pProblem, out bool pDenied)
    {
        pDenied = false;
        var kind = Kind(pPath);
        if (kind != FileKind.Regular)
        {
            pProblem = kind == FileKind.Missing ? "it does not exist" : $"it is {Describe(kind)}, not a regular file";
            return null;
        }
        try
        {
            using var fs = new FileStream(pPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (fs.Length > pMaxBytes)
            {
                pProblem = $"it is larger than {pMaxBytes} bytes";
                return null;
            }
            var buffer = new byte[(int)fs.Length + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = fs.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > pMaxBytes)
            {
                pProblem = $"it is larger than {pMaxBytes} bytes";
                return null;
            }
            pProblem = null;
            Array.Resize(ref buffer, read);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            pDenied = e is UnauthorizedAccessException;
            pProblem = pDenied ? "no permission to read it" : e.Message;
            return null;
        }
    }

    static FileKind Probe(string pPath, bool pFollow)
    {
        if (string.IsNullOrEmpty(pPath) || pPath.IndexOf('\0') >= 0) return FileKind.Unreachable;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return ProbeLinux(pPath, pFollow);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: the coarse managed answer below.
            }
        }
        try
        {
            var info = new FileInfo(pPath);
            if (!pFollow && info.LinkTarget != null) return FileKind.SymbolicLink;
            if (Directory.Exists(pPath)) return FileKind.Directory;
            return File.Exists(pPath) ? FileKind.Regular : FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unreachable;
        }
    }

    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;
    const int ENOENT = 2;
    const int ENOTDIR = 20;

    // statx's buffer has one layout on every architecture, unlike stat's; only the type bits of the mode are read.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxBuffer
    {
        [FieldOffset(0)] public uint mask;
        [FieldOffset(28)] public ushort mode;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int pDirFd, string pPath, int pFlags, uint pMask, out StatxBuffer pBuffer);

    static FileKind ProbeLinux(string pPath, bool pFollow)
    {
        if (Statx(AtFdCwd, pPath, pFollow ? 0 : AtSymlinkNoFollow, StatxType, out var b) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unreachable;
        }
        return (b.mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Unreachable,
        };
    }
}
