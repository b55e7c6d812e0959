using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// What the player has done in matches: played and won per fight type and per clan, dungeons cleared, the fastest win
/// of each fight type, the longest run of wins, the coins matches paid, and the last ten matches. Kept in
/// "records.json" beside the saved progress (never in it), under the settings file's rules. Totals are counters and
/// the list of matches is capped, so the file stays a few kilobytes however long it is played.
/// </summary>
public sealed class Records
{
    public const string FileName = "records.json";
    /// <summary>How many of the last matches are kept.</summary>
    public const int LastCount = 10;

    /// <summary>The kinds of match the records count apart, as the file names them.</summary>
    public static readonly string[] Kinds = { "oneVsOne", "oneVsMany", "manyVsMany", "dungeon" };
    /// <summary>The clans, by team index, as the file names them.</summary>
    public static readonly string[] Clans = { "crane", "shadow" };

    /// <summary>The run's records (the game's bootstrap reads them; in memory until then), kept by the running game's session.</summary>
    public static Records? current
    {
        get => GameSession.Current.records;
        set => GameSession.Current.records = value;
    }

    /// <summary>Where a match's date comes from (a test fixes it); the game's logic never reads it.</summary>
    public static Func<DateTime> clock = static () => DateTime.Now;

    public sealed class Match
    {
        public string date = "";
        public string clan = "";
        public string fighters = "";
        public string kind = "";
        public string result = "";
        public double seconds;
        public int hitsLanded;
        public int hitsTaken;
    }

    public readonly int[] played = new int[Kinds.Length];
    public readonly int[] won = new int[Kinds.Length];
    public readonly int[] clanPlayed = new int[Clans.Length];
    public readonly int[] clanWon = new int[Clans.Length];
    /// <summary>The fastest win of each kind, in game seconds; 0 for none yet.</summary>
    public readonly double[] fastest = new double[Kinds.Length];
    public int dungeonCleared;
    public int longestStreak;
    public int streak;
    public long coinsEarned;
    /// <summary>Newest first.</summary>
    public readonly List<Match> last = new();

    readonly PlayerFile file;
    readonly DebugLog log;
    JsonObject document = new();

    Records(PlayerFile pFile, DebugLog pLog)
    {
        file = pFile;
        log = pLog;
    }

    /// <summary>Records that live in memory only.</summary>
    public static Records InMemory(DebugLog pLog) => new(new PlayerFile(null, "Records", "Record", pLog, false), pLog);

    /// <summary>The records beside a saved-progress file; never throws.</summary>
    public static Records ForPrefs(string? pPrefsPath, DebugLog pLog, bool pMakeFolder = false)
    {
        string? at = string.IsNullOrEmpty(pPrefsPath) ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(pPrefsPath)) ?? ".", FileName);
        if (at != null && string.Equals(Path.GetFullPath(pPrefsPath!), at, StringComparison.OrdinalIgnoreCase))
        {
            pLog.Warn($"Records: the saved progress {pPrefsPath} is itself named {FileName}; records are kept for this run only");
            return InMemory(pLog);
        }
        return Load(at, pLog, pMakeFolder);
    }

    public static Records Load(string? pPath, DebugLog pLog, bool pMakeFolder = false)
    {
        var r = new Records(new PlayerFile(pPath, "Records", "Record", pLog, pMakeFolder), pLog);
        if (r.file.Read() is { } doc)
        {
            r.document = doc;
            r.Take();
        }
        return r;
    }

    public string? path => file.path;
    public int failedSaves => file.failedSaves;

    /// <summary>The index of a match's kind in <see cref="Kinds"/>.</summary>
    public static int KindOf(GameContants.FightType pType, bool pDungeon) => pDungeon ? 3 : Math.Clamp((int)pType, 0, 2);

    /// <summary>
    /// Counts one decided match and saves. <paramref name="pResult"/>: "Complete", "Failed" or "TimeUp" (as the match's
    /// log line says it); a win pays <paramref name="pCoins"/>.
    /// </summary>
    public void Add(int pKind, int pClan, string pFighters, string pResult, double pSeconds, int pHitsLanded, int pHitsTaken, int pCoins)
    {
        pKind = Math.Clamp(pKind, 0, Kinds.Length - 1);
        pClan = pClan == 0 ? 0 : 1;
        bool win = pResult == "Complete";
        played[pKind]++;
        clanPlayed[pClan]++;
        if (win)
        {
            won[pKind]++;
            clanWon[pClan]++;
            if (pKind == 3) dungeonCleared++;
            if (fastest[pKind] <= 0 || pSeconds < fastest[pKind]) fastest[pKind] = Math.Round(pSeconds, 1);
            streak++;
            longestStreak = Math.Max(longestStreak, streak);
            coinsEarned += Math.Max(0, pCoins);
        }
        else streak = 0;
        last.Insert(0, new Match
        {
            date = clock().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            clan = Clans[pClan],
            fighters = pFighters,
            kind = Kinds[pKind],
            result = pResult,
            seconds = Math.Round(pSeconds, 1),
            hitsLanded = pHitsLanded,
            hitsTaken = pHitsTaken,
        });
        if (last.Count > LastCount) last.RemoveRange(LastCount, last.Count - LastCount);
        Save();
    }

    // ------------------------------------------------------------------ reading

    void Take()
    {
        ReadCounts("played", played);
        ReadCounts("won", won);
        if (Section("clans") is { } clans)
            for (int c = 0; c < Clans.Length; c++)
                if (clans[Clans[c]] is JsonObject o)
                {
                    clanPlayed[c] = Count(o, "clans." + Clans[c], "played");
                    clanWon[c] = Count(o, "clans." + Clans[c], "won");
                }
        if (Section("fastestWin") is { } fast)
            for (int k = 0; k < Kinds.Length; k++) fastest[k] = Seconds(fast, "fastestWin", Kinds[k]);
        dungeonCleared = Count(document, "", "dungeonCleared");
        longestStreak = Count(document, "", "longestStreak");
        streak = Count(document, "", "streak");
        coinsEarned = Count(document, "", "coinsEarned");
        if (document["lastMatches"] is JsonArray list)
        {
            foreach (var node in list)
            {
                if (last.Count >= LastCount) break;
                if (node is not JsonObject m) continue;
                last.Add(new Match
                {
                    date = Text(m, "date"),
                    clan = Text(m, "clan"),
                    fighters = Text(m, "fighters"),
                    kind = Text(m, "type"),
                    result = Text(m, "result"),
                    seconds = Seconds(m, "lastMatches", "seconds"),
                    hitsLanded = Count(m, "lastMatches", "hitsLanded"),
                    hitsTaken = Count(m, "lastMatches", "hitsTaken"),
                });
            }
        }
        else if (document["lastMatches"] != null) log.Warn($"Record \"lastMatches\" in {file.source} is not a list; it starts again");
    }

    JsonObject? Section(string pName)
    {
        var node = document[pName];
        if (node is JsonObject o) return o;
        if (node != null) log.Warn($"Record \"{pName}\" in {file.source} is not an object; it starts again");
        return null;
    }

    void ReadCounts(string pName, int[] pInto)
    {
        if (Section(pName) is not { } o) return;
        for (int k = 0; k < Kinds.Length; k++) pInto[k] = Count(o, pName, Kinds[k]);
    }

    /// <summary>A counter: a whole number from 0; anything else reads as 0 with one line.</summary>
    int Count(JsonObject pIn, string pWhere, string pName)
    {
        var node = pIn[pName];
        if (node == null) return 0;
        if (node is JsonValue v && v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n) && n >= 0)
            return (int)Math.Min(n, int.MaxValue);
        log.Warn($"Record \"{(pWhere.Length > 0 ? pWhere + "." : "")}{pName}\" in {file.source} is not a count; read as 0");
        return 0;
    }

    double Seconds(JsonObject pIn, string pWhere, string pName)
    {
        var node = pIn[pName];
        if (node == null) return 0;
        if (node is JsonValue v && v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && d >= 0 && double.IsFinite(d))
            return d;
        log.Warn($"Record \"{pWhere}.{pName}\" in {file.source} is not a number of seconds; read as 0");
        return 0;
    }

    static string Text(JsonObject pIn, string pName) =>
        pIn[pName] is JsonValue v && v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";

    // ------------------------------------------------------------------ writing

    static JsonObject Put(JsonObject pParent, string pName)
    {
        if (pParent[pName] is JsonObject o) return o;
        var made = new JsonObject();
        pParent[pName] = made;
        return made;
    }

    /// <summary>The file's text as it would be written now: what was read, with our values put in.</summary>
    public string ToJson()
    {
        var p = Put(document, "played");
        var w = Put(document, "won");
        var f = Put(document, "fastestWin");
        for (int k = 0; k < Kinds.Length; k++)
        {
            p[Kinds[k]] = played[k];
            w[Kinds[k]] = won[k];
            f[Kinds[k]] = fastest[k];
        }
        var clans = Put(document, "clans");
        for (int c = 0; c < Clans.Length; c++)
        {
            var o = Put(clans, Clans[c]);
            o["played"] = clanPlayed[c];
            o["won"] = clanWon[c];
        }
        document["dungeonCleared"] = dungeonCleared;
        document["longestStreak"] = longestStreak;
        document["streak"] = streak;
        document["coinsEarned"] = coinsEarned;
        var list = new JsonArray();
        foreach (var m in last)
            list.Add((JsonNode)new JsonObject
            {
                ["date"] = m.date,
                ["clan"] = m.clan,
                ["fighters"] = m.fighters,
                ["type"] = m.kind,
                ["result"] = m.result,
                ["seconds"] = m.seconds,
                ["hitsLanded"] = m.hitsLanded,
                ["hitsTaken"] = m.hitsTaken,
            });
        document["lastMatches"] = list;
        return document.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the file now; false (one log line) when it cannot, the records holding for the run.</summary>
    public bool Save() => file.Save(ToJson());
}
