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
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>Anything larger than this is not a save file of ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    readonly DebugLog log;
    readonly HashSet<string> reportedWrongType = new(StringComparer.Ordinal);

    public KeyValueStore(string? pPath, DebugLog pLog)
    {
        path = pPath;
        log = pLog;
        if (path != null) Load();
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? path { get; }

    public int failedFlushes { get; private set; }
    public bool dirty { get; private set; }

    void Load()
    {
        string file = path!;
        if (!File.Exists(file)) return;
        string? problem = null;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxFileBytes) problem = $"{info.Length} bytes is too large";
            else
            {
                var text = File.ReadAllText(file, StrictUtf8);
                var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
                if (node is not JsonObject obj) problem = "not a JSON object";
                else
                {
                    foreach (var pair in obj)
                        if (pair.Value is JsonValue v) values[pair.Key] = (JsonValue)v.DeepClone();
                        else values.Remove(pair.Key); // nested objects or arrays are never ours; ignore them
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            problem = e.GetType().Name;
        }
        if (problem == null) return;
        values.Clear();
        string aside = file + ".corrupt";
        try
        {
            if (File.Exists(aside)) aside = file + "." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".corrupt";
            File.Move(file, aside, true);
            log.Log($"Saved preferences could not be read ({problem}); kept as {Path.GetFileName(aside)}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Saved preferences could not be read ({problem}) nor moved aside ({e.GetType().Name}); starting from defaults");
        }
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

    public float GetFloat(string pKey, float pDefault = 0f)
    {
        if (!values.TryGetValue(pKey, out var v)) return pDefault;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        WrongType(pKey, "a number");
        return pDefault;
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
        if (reportedWrongType.Add(pKey)) log.Log($"Saved preference \"{pKey}\" is not {pWanted}; using its default");
    }

    public void SetInt(string pKey, int pValue) => Set(pKey, JsonValue.Create(pValue));

    public void SetFloat(string pKey, float pValue)
    {
        if (!float.IsFinite(pValue)) pValue = 0f;
        Set(pKey, JsonValue.Create((double)pValue));
    }

    public void SetString(string pKey, string pValue) => Set(pKey, JsonValue.Create(pValue));

    void Set(string pKey, JsonValue pValue)
    {
        values[pKey] = pValue;
        reportedWrongType.Remove(pKey);
        dirty = true;
    }

    /// <summary>Writes everything to disk now. Returns false (and logs one line) when the file cannot be written.</summary>
    public bool Save()
    {
        if (path == null) { dirty = false; return true; }
        string tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var obj = new JsonObject();
            foreach (var pair in values) obj[pair.Key] = pair.Value.DeepClone();
            var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failedFlushes++;
            log.Log($"Saved preferences could not be written ({e.GetType().Name}: {e.Message}); progress is kept for this run");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
