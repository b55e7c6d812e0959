using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DojoDuel.Engine;

/// <summary>
/// The persistent key/value store: string keys with integer, float or string values, held in one JSON file.
/// A flush replaces the file atomically (temporary file, flushed to disk, renamed over the old one), so a
/// kill at any moment leaves either the old or the new content. A file that cannot be read is moved aside
/// and the store starts empty; a value of the wrong type reads as the caller's default.
/// Only a regular file (or nothing yet) is ever read, moved aside or replaced: a save path that names a FIFO, a
/// device or a folder leaves the store in memory. A symbolic link at the save path is saved through. A file we may
/// not read is not a broken one: it is left alone and the store runs in memory. Every line about the file names it.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>Anything larger than this is not a save file of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    readonly DebugLog log;
    readonly HashSet<string> reportedWrongType = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedOutOfRange = new(StringComparer.Ordinal);

    /// <param name="pMakeFolder">the save file's folder is the game's own: a save makes it when it is missing</param>
    public KeyValueStore(string? pPath, DebugLog pLog, bool pMakeFolder = false)
    {
        log = pLog;
        makesFolder = pMakeFolder;
        if (pPath == null) return;
        if (Unusable(pPath) is { } why)
        {
            log.Warn($"Saved preferences {pPath} {why}; running on defaults in memory, nothing will be saved");
            return;
        }
        path = pPath;
        Load();
    }

    /// <summary>A save makes the file's folder when it is missing (the game's own config folder).</summary>
    public bool makesFolder { get; }

    // The file the values were read from, for the lines about them.
    string? source;
    string In => source != null ? " in " + source : "";

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? path { get; private set; }

    public int failedFlushes { get; private set; }
    public bool dirty { get; private set; }

    /// <summary>
    /// Why a path cannot hold saved progress ("is a FIFO, not a regular file"), or null when it can: a regular file,
    /// a link to one, or nothing there yet.
    /// </summary>
    public static string? Unusable(string pPath)
    {
        var kind = FileProbe.Kind(pPath);
        return kind switch
        {
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Unreachable => "cannot be looked at (no permission, or a loop of links)",
            _ => $"is {FileProbe.Describe(kind)}, not a regular file",
        };
    }

    // A link at the save path is read, moved aside and replaced at its final target, so the link stays a link.
    string Target() => SafeFile.Target(path!);

    void Load()
    {
        string file = Target();
        source = file;
        if (FileProbe.Kind(file) == FileKind.Missing) return;
        var bytes = FileProbe.ReadRegularFile(file, MaxFileBytes, out var problem, out bool denied);
        if (denied)
        {
            // Not ours to move aside or overwrite: the player's progress is there, only out of our reach.
            path = null;
            log.Warn($"Saved preferences {file} cannot be read ({problem}); running on defaults in memory, nothing will be saved and the file is left as it is");
            return;
        }
        if (bytes != null)
        {
            try
            {
                problem = Parse(bytes);
            }
            catch (Exception e) when (e is JsonException or DecoderFallbackException)
            {
                problem = e.GetType().Name;
            }
        }
        if (problem == null) return;
        values.Clear();
        if (SafeFile.MoveAside(file, out var failure) is { } aside)
        {
            log.Warn($"Saved preferences could not be read from {file} ({problem}); kept as {Path.GetFileName(aside)}, starting from defaults");
            return;
        }
        // Saving now would overwrite the only copy of whatever the file held.
        path = null;
        log.Warn($"Saved preferences could not be read from {file} ({problem}) nor moved aside ({failure}); running on defaults in memory, nothing will be saved");
    }

    /// <summary>Reads the file's object into the values; the reason when it is not one. A repeated key: the last one wins.</summary>
    string? Parse(byte[] pBytes)
    {
        int start = pBytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var text = StrictUtf8.GetString(pBytes, start, pBytes.Length - start);
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var repeated = new List<string>();
        foreach (var pair in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(pair.Name) && !repeated.Contains(pair.Name)) repeated.Add(pair.Name);
            // Nested objects, arrays and nulls are never ours; they are ignored.
            if (pair.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null) values.Remove(pair.Name);
            else values[pair.Name] = JsonValue.Create(pair.Value.Clone())!;
        }
        foreach (var key in repeated) log.Warn($"Saved preference \"{key}\" appears more than once{In}; the last value is used");
        return null;
    }

    public bool HasKey(string pKey) => values.ContainsKey(pKey);

    public int GetInt(string pKey, int pDefault = 0)
    {
        if (!values.TryGetValue(pKey, out var v)) return pDefault;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        WrongType(pKey, "a whole number");
        return pDefault;
    }

    /// <summary>A whole number held within <paramref name="pMin"/> to <paramref name="pMax"/>; a saved value outside costs one line.</summary>
    public int GetInt(string pKey, int pDefault, int pMin, int pMax)
    {
        int v = GetInt(pKey, pDefault);
        if (v >= pMin && v <= pMax) return v;
        int held = Math.Clamp(v, pMin, pMax);
        OutOfRange(pKey, v.ToString(CultureInfo.InvariantCulture), v < pMin ? $"below {pMin}" : $"above {pMax}", held.ToString(CultureInfo.InvariantCulture));
        return held;
    }

    public float GetFloat(string pKey, float pDefault = 0f)
    {
        if (!values.TryGetValue(pKey, out var v)) return pDefault;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        WrongType(pKey, "a number");
        return pDefault;
    }

    /// <summary>A number held within <paramref name="pMin"/> to <paramref name="pMax"/>; a saved value outside costs one line.</summary>
    public float GetFloat(string pKey, float pDefault, float pMin, float pMax)
    {
        float v = GetFloat(pKey, pDefault);
        if (v >= pMin && v <= pMax) return v;
        float held = Math.Clamp(v, pMin, pMax);
        var inv = CultureInfo.InvariantCulture;
        OutOfRange(pKey, v.ToString(inv), v < pMin ? $"below {pMin.ToString(inv)}" : $"above {pMax.ToString(inv)}", held.ToString(inv));
        return held;
    }

    public string GetString(string pKey, string pDefault = "")
    {
        if (!values.TryGetValue(pKey, out var v)) return pDefault;
        if (v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        WrongType(pKey, "text");
        return pDefault;
    }

    void WrongType(string pKey, string pWanted)
    {
        if (reportedWrongType.Add(pKey)) log.Warn($"Saved preference \"{pKey}\"{In} is not {pWanted}; using its default");
    }

    void OutOfRange(string pKey, string pValue, string pWhere, string pHeld)
    {
        if (reportedOutOfRange.Add(pKey)) log.Warn($"Saved preference \"{pKey}\"{In} is {pValue}, {pWhere}; reading {pHeld}");
    }

    public void SetInt(string pKey, int pValue) => Set(pKey, JsonValue.Create(pValue));

    public void SetFloat(string pKey, float pValue)
    {
        if (!float.IsFinite(pValue)) pValue = 0f;
        // The float's shortest decimal form, so 0.6f is saved as 0.6 (not 0.6000000238418579) and reads back the same.
        double d = double.Parse(pValue.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        Set(pKey, JsonValue.Create(d));
    }

    public void SetString(string pKey, string pValue) => Set(pKey, JsonValue.Create(pValue));

    void Set(string pKey, JsonValue pValue)
    {
        values[pKey] = pValue;
        reportedWrongType.Remove(pKey);
        reportedOutOfRange.Remove(pKey);
        dirty = true;
    }

    /// <summary>Writes everything to disk now. Returns false (and logs one line) when the file cannot be written.</summary>
    public bool Save()
    {
        if (path == null) { dirty = false; return true; }
        string target = Target();
        try
        {
            if (Unusable(target) is { } why) throw new IOException($"{path} {why}; it is left as it is");
            var obj = new JsonObject();
            foreach (var pair in values) obj[pair.Key] = pair.Value.DeepClone();
            SafeFile.Replace(target, Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true })), makesFolder);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failedFlushes++;
            log.Warn($"Saved preferences could not be written to {target} ({e.GetType().Name}: {e.Message}); progress is kept for this run");
            return false;
        }
    }
}
