using System.Globalization;
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The "replays" folder beside the saved progress: "last.txt" (the last match played) and the kept ones, at most
/// <see cref="MaxKept"/>, named by the date and the fight ("2027-01-31-1432-05-oneVsOne.txt").
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string LastName = "last.txt";
    public const int MaxKept = 20;

    readonly DebugLog log;
    readonly bool makesFolder;

    /// <param name="pPrefsPath">the saved progress; null keeps nothing (a run in memory)</param>
    /// <param name="pPrefsFolderIsOurs">the progress's folder is the game's own: it may be made</param>
    public ReplayLibrary(string? pPrefsPath, DebugLog pLog, bool pPrefsFolderIsOurs)
    {
        log = pLog;
        if (string.IsNullOrEmpty(pPrefsPath)) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(pPrefsPath)) ?? ".";
        folder = Path.Combine(dir, FolderName);
        // Its own folder, made beside the progress when the first replay is written (the progress's folder only when it is ours).
        makesFolder = pPrefsFolderIsOurs || FileProbe.Kind(dir) == FileKind.Directory;
    }

    /// <summary>The folder; null when nothing is kept.</summary>
    public string? folder { get; }

    public string? lastPath => folder == null ? null : Path.Combine(folder, LastName);

    /// <summary>Writes a replay over "last.txt"; false (one log line) when it cannot.</summary>
    public bool WriteLast(string pText) => Write(lastPath, pText);

    bool Write(string? pPath, string pText)
    {
        if (pPath == null) return false;
        try
        {
            if (folder != null && FileProbe.Kind(folder) == FileKind.Missing)
            {
                if (!makesFolder) throw new DirectoryNotFoundException($"the folder {Path.GetDirectoryName(folder)} does not exist");
                Directory.CreateDirectory(folder);
            }
            SafeFile.Replace(SafeFile.Target(pPath), Encoding.UTF8.GetBytes(pText));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warn($"Replay could not be written to {pPath} ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Keeps a replay under its date and fight; the oldest kept one goes when there would be more than
    /// <see cref="MaxKept"/>. The kept file's name, or null (one log line) when it could not be written.
    /// </summary>
    public string? Keep(ReplayFile pReplay, string pText, DateTime pWhen)
    {
        if (folder == null) return null;
        string kind = Records.Kinds[Records.KindOf(pReplay.fight, pReplay.dungeon)];
        string stem = pWhen.ToString("yyyy-MM-dd-HHmm-ss", CultureInfo.InvariantCulture) + "-" + kind;
        string name = stem + ".txt";
        for (int n = 2; FileProbe.KindOfLink(Path.Combine(folder, name)) != FileKind.Missing; n++) name = $"{stem}-{n}.txt";
        if (!Write(Path.Combine(folder, name), pText)) return null;
        var kept = Kept();
        for (int i = MaxKept; i < kept.Count; i++)
        {
            try
            {
                File.Delete(Path.Combine(folder, kept[i]));
                log.Log($"Replay {kept[i]} removed: {MaxKept} are kept");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"Replay {kept[i]} could not be removed ({e.GetType().Name})");
            }
        }
        return name;
    }

    /// <summary>The kept replays' names, newest first.</summary>
    public List<string> Kept()
    {
        var names = new List<string>();
        if (folder == null || FileProbe.Kind(folder) != FileKind.Directory) return names;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "????-??-??-*.txt"))
            {
                var name = Path.GetFileName(f);
                if (FileProbe.KindOfLink(f) == FileKind.Regular) names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Replays in {folder} could not be listed ({e.GetType().Name})");
        }
        names.Sort(StringComparer.Ordinal);
        names.Reverse();
        return names;
    }

    /// <summary>A kept replay's path by its name, or "last" for the last match.</summary>
    public string? PathOf(string pName) =>
        folder == null ? null : pName == "last" ? lastPath : Path.Combine(folder, Path.GetFileName(pName));
}
