using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Game;

/// <summary>
/// The replay buttons: Keep replay on the complete dialog (a won match, kept once), Watch replay on both end dialogs
/// and on the records page. Watching starts the replay with the next frame; in a window it is the viewer's until
/// Escape brings the main menu back.
/// </summary>
public sealed class ReplayActions : Component
{
    public const string KeepCaption = "KEEP REPLAY";
    public const string KeptCaption = "REPLAY KEPT";

    public Text? keepCaption;

    /// <summary>The replay being watched, if one was started here.</summary>
    public ReplayPlayer? watching { get; private set; }

    protected override bool WantsUpdates => false;

    /// <summary>Adds the buttons to the match's end dialogs.</summary>
    public static void AddToEndDialogs(GameObject pHost, Transform pComplete, Transform pFailed)
    {
        var a = pHost.AddComponent<ReplayActions>();
        var strip = Ui.Box(pComplete, "ReplayStrip", new Vector2(0, -335), new Vector2(640, 96), new Rgba(22, 18, 32, 240), 0.3f, true);
        var keep = Ui.Button(strip.transform, nameof(KeepReplay), null, a.KeepReplay, KeepCaption, new Vector2(-155, 0), new Vector2(290, 72), new Rgba(46, 120, 84), 30);
        a.keepCaption = Ui.Caption(keep);
        Ui.Button(strip.transform, nameof(WatchReplay), "last", () => a.WatchReplay("last"), "WATCH REPLAY", new Vector2(155, 0), new Vector2(290, 72), Ui.Indigo, 30);
        Ui.Button(pFailed, nameof(WatchReplay), "last", () => a.WatchReplay("last"), "WATCH REPLAY", new Vector2(0, -225), new Vector2(320, 76), Ui.Indigo, 32);
    }

    static void Click() => SoundManager.Instance?.PlaySound(0);

    public void KeepReplay()
    {
        Click();
        var rec = ReplayRecorder.current;
        if (rec == null) return;
        if (rec.lastKept || rec.KeepLast() != null)
        {
            if (keepCaption != null) keepCaption.text = KeptCaption;
        }
    }

    /// <summary>Watches "last" (the last match) or a kept replay by its file's name.</summary>
    public void WatchReplay(string pName)
    {
        Click();
        watching = Watch(runtime, pName);
    }

    /// <summary>Starts a replay from the library (the last match from memory when it was not written); null with a log line when it cannot.</summary>
    public static ReplayPlayer? Watch(Runtime pRuntime, string pName)
    {
        var rec = ReplayRecorder.current;
        ReplayFile? file = null;
        string? problem = "no match has been played yet";
        if (rec?.library.PathOf(pName) is { } path && FileProbe.Kind(path) == FileKind.Regular) file = ReplayFile.Load(path, out problem);
        else if (pName == "last" && rec?.last != null) file = rec.last;
        if (file == null)
        {
            pRuntime.Log.Log($"Replay {pName} cannot be watched: {problem}");
            return null;
        }
        var p = ReplayPlayer.Start(pRuntime, file, pRuntime.Display.hasWindow, null, out problem);
        if (p == null) pRuntime.Log.Log($"Replay {pName} cannot be watched: {problem}");
        return p;
    }
}
