using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// A JSON file of the player's beside the saved progress (the settings, the records), under one set of rules: only a
/// regular file (or nothing yet) is read or replaced, a link is written through, the file is replaced atomically and
/// keeps its permissions, an unreadable one is kept aside, one the player may not read is left alone, what this build
/// does not know is kept when it is written again, and every trouble is one log line naming the file.
/// </summary>
public sealed class PlayerFile
{
    public const long MaxFileBytes = 1 << 20;

    readonly DebugLog log;
    // "Settings" and "Setting", "Records" and "Record": how the lines name the file and one of its values.
    readonly string noun, one;
    readonly bool makesFolder;

    /// <param name="pPath">the file, or null for one kept in memory only</param>
    public PlayerFile(string? pPath, string pNoun, string pOne, DebugLog pLog, bool pMakeFolder)
    {
        log = pLog;
        noun = pNoun;
        one = pOne;
        makesFolder = pMakeFolder;
        if (pPath != null && KeyValueStore.Unusable(pPath) is { } why)
        {
            pLog.Warn($"{noun} file {pPath} {why}; using the defaults, nothing will be saved");
            return;
        }
        path = pPath;
    }

    /// <summary>Where it is written; null when nothing is (in memory, out of reach, or not to be overwritten).</summary>
    public string? path { get; private set; }

    /// <summary>The file that was read (a link's target), for the lines about it.</summary>
    public string source { get; private set; } = "";

    /// <summary>There was no file yet.</summary>
    public bool wasMissing { get; private set; }

    public int failedSaves { get; private set; }

    /// <summary>
    /// The file's object, or null for the defaults: missing (<see cref="wasMissing"/>), out of reach (left alone,
    /// nothing saved over it), or unreadable (kept aside; when it cannot be, nothing is saved over it).
    /// </summary>
    public JsonObject? Read()
    {
        if (path == null) return null;
        string file = SafeFile.Target(path);
        source = file;
        if (FileProbe.Kind(file) == FileKind.Missing)
        {
            wasMissing = true;
            return null;
        }
        var bytes = FileProbe.ReadRegularFile(file, MaxFileBytes, out var problem, out bool denied);
        if (denied)
        {
            // Not broken, only out of our reach (its permissions): the player's file is left alone, nothing saved over it.
            path = null;
            log.Warn($"{noun} file {file} cannot be read ({problem}); using the defaults for this run, nothing will be saved and the file is left as it is");
            return null;
        }
        if (bytes != null)
        {
            try
            {
                int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
                var text = new UTF8Encoding(false, true).GetString(bytes, start, bytes.Length - start);
                using var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
                if (parsed.RootElement.ValueKind == JsonValueKind.Object) return Copy(parsed.RootElement, "") as JsonObject;
                problem = "not a JSON object";
            }
            catch (Exception e) when (e is JsonException or DecoderFallbackException)
            {
                problem = e.GetType().Name;
            }
        }
        if (SafeFile.MoveAside(file, out var failure) is { } aside)
        {
            log.Warn($"{noun} could not be read from {file} ({problem}); kept as {Path.GetFileName(aside)}, using the defaults");
            return null;
        }
        // Writing now would overwrite the only copy of whatever the file held.
        path = null;
        log.Warn($"{noun} could not be read from {file} ({problem}) nor moved aside ({failure}); using the defaults, nothing will be saved");
        return null;
    }

    /// <summary>
    /// The document as nodes we can keep and write again. A name given twice in one object (a hand-edited file) keeps
    /// its last value, as the progress file does, with one line each: the library's own nodes refuse such an object.
    /// </summary>
    JsonNode? Copy(JsonElement pElement, string pWhere)
    {
        switch (pElement.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                HashSet<string>? told = null;
                foreach (var p in pElement.EnumerateObject())
                {
                    string name = pWhere.Length == 0 ? p.Name : pWhere + "." + p.Name;
                    if (o.ContainsKey(p.Name) && (told ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                        log.Warn($"{one} \"{name}\" appears more than once in {source}; the last value is used");
                    o[p.Name] = Copy(p.Value, name);
                }
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                int i = 0;
                foreach (var item in pElement.EnumerateArray()) a.Add(Copy(item, $"{pWhere}[{i++}]"));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(pElement.Clone());
        }
    }

    /// <summary>Replaces the file with the text now. False (and one log line) when it cannot; what it holds stays for the run.</summary>
    public bool Save(string pText)
    {
        if (path == null) return true;
        var bytes = Encoding.UTF8.GetBytes(pText);
        try
        {
            if (KeyValueStore.Unusable(path) is { } why) throw new IOException($"{path} {why}; it is left as it is");
            SafeFile.Replace(SafeFile.Target(path), bytes, makesFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failedSaves++;
            log.Warn($"{noun} could not be written to {path} ({e.GetType().Name}: {e.Message}); they hold for this run");
            return false;
        }
    }
}
