using System.Globalization;
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The records page over the main panel: the totals by fight type and clan, the best of them, the last ten matches,
/// and the way to watch the last match or a kept one. While it shows it takes every key and click; Escape closes it.
/// </summary>
public sealed class RecordsMenu : Component
{
    public const int KeptShown = 4;

    public GameObject? recordsPanel;
    public Text? totals;
    public Text? bests;
    public Text? lastMatches;
    public Text? keptNote;
    public GameObject? watchLast;
    public readonly GameObject?[] keptButtons = new GameObject?[KeptShown];
    public readonly Text?[] keptCaptions = new Text?[KeptShown];
    /// <summary>The kept replays the buttons stand for, newest first.</summary>
    public readonly string[] keptNames = new string[KeptShown];

    public bool isOpen => recordsPanel != null && recordsPanel.activeSelf;

    static readonly string[] kindTitles = { "One vs one", "One vs many", "Many vs many", "Dungeon" };
    static readonly string[] clanTitles = { "Crane Dojo", "Shadow Clan" };

    static void Click() => SoundManager.Instance?.PlayButtonClick();

    public void ShowRecords()
    {
        if (isOpen) return;
        Click();
        Refresh();
        recordsPanel?.SetActive(true);
    }

    public void HideRecords()
    {
        if (!isOpen) return;
        Click();
        recordsPanel!.SetActive(false);
    }

    /// <summary>Watches a kept replay by its place in the list (0 is the newest), or "last".</summary>
    public void WatchReplay(string pWhich)
    {
        Click();
        string name = pWhich;
        if (int.TryParse(pWhich, NumberStyles.None, CultureInfo.InvariantCulture, out int i))
        {
            if (i < 0 || i >= KeptShown || string.IsNullOrEmpty(keptNames[i])) return;
            name = keptNames[i];
        }
        if (ReplayActions.Watch(runtime, name) != null) recordsPanel?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // After every other component's frame, so the back key that closes the page does not also quit from the panel.
        if (!isOpen) return;
        var input = runtime.Input;
        if (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.PadEast)) HideRecords();
    }

    public void Refresh()
    {
        var r = Records.current;
        var sb = new StringBuilder();
        if (r == null)
        {
            if (totals != null) totals.text = "No records in this run.";
            return;
        }
        for (int k = 0; k < Records.Kinds.Length; k++)
            sb.Append(CultureInfo.InvariantCulture, $"{kindTitles[k],-14} played {r.played[k],4}   won {r.won[k],4}\n");
        for (int c = 0; c < Records.Clans.Length; c++)
            sb.Append(CultureInfo.InvariantCulture, $"{clanTitles[c],-14} played {r.clanPlayed[c],4}   won {r.clanWon[c],4}\n");
        if (totals != null) totals.text = sb.ToString();
        sb.Clear();
        for (int k = 0; k < Records.Kinds.Length; k++)
            sb.Append(CultureInfo.InvariantCulture, $"Fastest win, {kindTitles[k].ToLowerInvariant()}: {(r.fastest[k] > 0 ? r.fastest[k].ToString("0.0", CultureInfo.InvariantCulture) + " s" : "none yet")}\n");
        sb.Append(CultureInfo.InvariantCulture, $"Dungeon cleared: {r.dungeonCleared}\n");
        sb.Append(CultureInfo.InvariantCulture, $"Longest winning streak: {r.longestStreak} (now {r.streak})\n");
        sb.Append(CultureInfo.InvariantCulture, $"Coins earned in matches: {r.coinsEarned}");
        if (bests != null) bests.text = sb.ToString();
        sb.Clear();
        if (r.last.Count == 0) sb.Append("No match played yet.\n\n");
        foreach (var m in r.last)
        {
            int kind = Array.IndexOf(Records.Kinds, m.kind);
            string result = m.result switch { "Complete" => "WON", "TimeUp" => "TIME", _ => "LOST" };
            string clan = m.clan == Records.Clans[1] ? "Shadow" : "Crane";
            sb.Append(CultureInfo.InvariantCulture,
                $"{m.date}  {clan}  {(kind >= 0 ? kindTitles[kind] : m.kind)}  {result} {m.seconds:0.0} s  hits {m.hitsLanded}/{m.hitsTaken}\n      {m.fighters}\n");
        }
        // Always ten entries' worth of lines, so the list starts at the top of its box.
        for (int i = Math.Max(1, r.last.Count); i < Records.LastCount; i++) sb.Append(" \n \n");
        if (lastMatches != null) lastMatches.text = sb.ToString().TrimEnd('\n');

        var rec = ReplayRecorder.current;
        bool haveLast = rec != null && (rec.last != null || rec.library.lastPath is { } lp && FileProbe.Kind(lp) == FileKind.Regular);
        watchLast?.SetActive(haveLast);
        var kept = rec?.library.Kept() ?? new List<string>();
        for (int i = 0; i < KeptShown; i++)
        {
            keptNames[i] = i < kept.Count ? kept[i] : "";
            keptButtons[i]?.SetActive(i < kept.Count);
            if (keptCaptions[i] != null && i < kept.Count) keptCaptions[i]!.text = Caption(kept[i]);
        }
        if (keptNote != null)
            keptNote.text = kept.Count == 0 ? "Keep a won match from its end dialog to watch it here." : $"{kept.Count} of {ReplayLibrary.MaxKept} kept";
    }

    /// <summary>"2027-01-31-1432-05-oneVsOne.txt" as a button says it: "01-31 14:32 one vs one".</summary>
    static string Caption(string pName)
    {
        var stem = Path.GetFileNameWithoutExtension(pName);
        var parts = stem.Split('-');
        if (parts.Length < 6 || parts[3].Length != 4) return stem;
        int kind = Array.IndexOf(Records.Kinds, parts[5]);
        return $"{parts[1]}-{parts[2]} {parts[3][..2]}:{parts[3][2..]} {(kind >= 0 ? kindTitles[kind].ToLowerInvariant() : parts[5])}";
    }
}
