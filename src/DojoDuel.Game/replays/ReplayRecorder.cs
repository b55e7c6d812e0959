using System.Text;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Listens to a run from before each frame: it keeps every match's input from the moment the match starts loading
/// until its result, with where the match started from, writes it as "replays/last.txt" and counts the match in the
/// records; and, asked to (<c>--record</c>), it keeps the whole run's input as a script. It changes nothing the game
/// does: it only reads the input, the clock and the random source's place.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>The run's recorder (the game's bootstrap makes it), kept by the running game's session.</summary>
    public static ReplayRecorder? current
    {
        get => GameSession.Current.replayRecorder;
        set => GameSession.Current.replayRecorder = value;
    }

    readonly Runtime runtime;
    readonly Action endOfFrame;
    public readonly ReplayLibrary library;

    // The whole run's tape (--record), and the match's.
    InputTape? runTape;
    InputTape? matchTape;
    StringBuilder? matchText;
    ReplayFile? header;
    int matchFrames;
    bool runPending;
    double frameStartedAt;
    // Presses by name that came before this frame's capture (a script's): they go after the last frame's length.
    readonly List<(string op, string? arg)> early = new();
    bool inFrame;
    int seenLoads = -1;
    HUD? hud;
    readonly List<string> outcome = new();

    /// <summary>The last match's replay, as written (null until a match has ended in this run).</summary>
    public ReplayFile? last { get; private set; }
    public string? lastText { get; private set; }
    /// <summary>The last match's replay has been kept (the button is pressed once).</summary>
    public bool lastKept { get; private set; }

    ReplayRecorder(Runtime pRuntime, ReplayLibrary pLibrary)
    {
        runtime = pRuntime;
        library = pLibrary;
        endOfFrame = () => inFrame = false;
    }

    /// <summary>Starts listening to a booted runtime.</summary>
    public static ReplayRecorder Attach(Runtime pRuntime)
    {
        var r = new ReplayRecorder(pRuntime, new ReplayLibrary(pRuntime.Store.path, pRuntime.Log, pRuntime.Store.makesFolder));
        pRuntime.beforeStep += r.BeforeStep;
        pRuntime.UI.clickedByName += r.Clicked;
        pRuntime.Log.AddSink(r.Heard);
        current = r;
        return r;
    }

    /// <summary>Called as each scene loads while the whole run is kept (the program writes its file there).</summary>
    public Action? runCheckpoint;

    /// <summary>Keeps the whole run's input from now on (<c>--record</c>); <see cref="RunScript"/> gives it.</summary>
    public void RecordRun() => runTape ??= new InputTape(new StringBuilder(1 << 16));

    /// <summary>The whole run's input so far, as a script that replays it with the same seed.</summary>
    public string RunScript(string pCommandHint)
    {
        if (runTape == null) return "";
        // Between frames the frame that ran last has not had its length written yet; inside one (a checkpoint as a
        // scene loads), the frame under way is written with the next.
        if (runPending && !inFrame)
        {
            runTape.Frame(frameStartedAt, runtime.Time.unscaledDeltaTime);
            runPending = false;
        }
        runTape.Flush();
        return $"# dojo-duel {GameVersion.text}: the input of a whole run; play it back with {pCommandHint}\n" + runTape.Text;
    }

    static bool Watching(Runtime pRuntime) => pRuntime.feed is ReplayPlayer;

    void BeforeStep()
    {
        var rt = runtime;
        if (Watching(rt))
        {
            // A replay records nothing; a match being kept before it started is over.
            matchTape = null;
            return;
        }
        float lastDelta = rt.Time.unscaledDeltaTime;
        if (runTape != null && runPending)
        {
            runTape.Frame(frameStartedAt, lastDelta);
            runPending = false;
        }
        if (matchTape != null && matchFrames > 0) matchTape.Frame(frameStartedAt, lastDelta);
        frameStartedAt = rt.Time.unscaledTime;
        if (rt.Scenes.loadCount != seenLoads)
        {
            seenLoads = rt.Scenes.loadCount;
            SceneChanged();
            if (runTape != null) runCheckpoint?.Invoke();
        }
        if (runTape != null)
        {
            runTape.Capture(rt);
            foreach (var (op, arg) in early) runTape.Click(frameStartedAt, op, arg);
            runPending = true;
        }
        if (matchTape != null)
        {
            matchTape.Capture(rt);
            foreach (var (op, arg) in early) matchTape.Click(frameStartedAt, op, arg);
            matchFrames++;
        }
        early.Clear();
        inFrame = true;
        rt.AtEndOfFrame(endOfFrame);
    }

    void SceneChanged()
    {
        var scene = runtime.Scenes.activeScene;
        if (hud != null) hud.Decided -= Decided;
        hud = null;
        if (scene == null) return;
        if (scene.name == nameof(GameContants.SceneNames.Loading))
        {
            // Every match starts here (from the menu or a restart): from now on its input is kept.
            matchTape = null;
            if (GameContants.currentScene == GameContants.SceneNames.GamePlay && !GameContants.isTrainingMode) StartMatch();
            return;
        }
        if (scene.name == nameof(GameContants.SceneNames.GamePlay) && runtime.Scenes.FindWithTag("PlayerUI")?.GetComponent<HUD>() is { } h)
        {
            hud = h;
            h.Decided += Decided;
            return;
        }
        // Left without a result (home from the pause dialog): nothing to keep.
        matchTape = null;
    }

    void StartMatch()
    {
        var rt = runtime;
        var h = new ReplayFile
        {
            version = GameVersion.text,
            date = Records.clock().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture),
            seed = rt.Random.seed,
            draws = rt.Random.draws,
            clock = rt.Time.Save(),
            fight = GameContants.currentFightType,
            dungeon = GameContants.isDungeonMode,
            team = GameContants.currentTeam == 0 ? 0 : 1,
            fighters = (int[])GameContants.selectedPlayerIDs.Clone(),
            cameraFixed = GameContants.isGPCameraFixed,
            device = rt.Input.lastDevice,
            pilot = rt.autoplayKeys ? "keys" : rt.autoplay ? "brain" : "none",
        };
        for (int i = 0; i < ReplayFile.LevelStems.Length; i++) h.levels[i] = GameContants.GetLevel(ReplayFile.LevelStems[i], h.team);
        if (GameSettings.current is { } s)
        {
            h.difficulty = s.difficulty;
            h.hitStop = s.hitStop;
            h.cameraShake = s.cameraShake;
            h.invertCameraY = s.invertCameraY;
            h.onScreenControls = s.onScreenControls;
        }
        // The keys as they are bound now: the tape has the keys pressed, the bindings say what they did.
        foreach (var a in GameControls.All)
        {
            var b = rt.Input.Share(a.MakeBinding());
            h.controls.Add($"{a.action}={b.keyboard}/{b.controller}");
        }
        header = h;
        outcome.Clear();
        // One buffer for every match, made once and large enough for a whole match at the window's rate (a minute
        // is some 50 KB at 60 frames a second), so recording never allocates as a fight goes on.
        matchText ??= new StringBuilder(1 << 18);
        matchText.Clear();
        matchTape = new InputTape(matchText);
        matchTape.StartFrom(rt);
        matchFrames = 0;
    }

    void Clicked(string pOperation, string? pArgument)
    {
        if (Watching(runtime)) return;
        // Before the capture: a script's step, applied before this frame; during the frame: the game playing itself,
        // which a replay does not run, so only the match's tape keeps it.
        if (!inFrame) early.Add((pOperation, pArgument));
        else matchTape?.Click(frameStartedAt, pOperation, pArgument);
    }

    void Heard(string pLine)
    {
        if (runtime.feed is ReplayPlayer watching)
        {
            watching.Heard(pLine);
            return;
        }
        if (matchTape != null && ReplayFile.IsOutcomeLine(pLine)) outcome.Add(pLine);
    }

    void Decided(HUD pHud, MatchResult pResult, double pSeconds, FightTally pTally)
    {
        if (Watching(runtime) || pHud.isTraining) return;
        string result = pResult switch { MatchResult.Complete => "Complete", MatchResult.TimeUp => "TimeUp", _ => "Failed" };
        int kind = Records.KindOf(GameContants.currentFightType, GameContants.isDungeonMode);
        string fighters = "";
        foreach (var l in outcome)
            if (l.StartsWith("Match set-up: ", StringComparison.Ordinal) && !l.Contains("no fighter", StringComparison.Ordinal)) fighters = l[14..];
        Records.current?.Add(kind, GameContants.currentTeam, fighters, result, pSeconds, pTally.hitsLanded, pTally.hitsTaken,
            pResult == MatchResult.Complete ? GameContants.Level_Complete_Reward : 0);
        FinishMatch();
    }

    /// <summary>The match's tape ends with the frame its result came in: that frame's length, then the file.</summary>
    void FinishMatch()
    {
        if (matchTape == null || header == null) return;
        matchTape.Frame(frameStartedAt, runtime.Time.unscaledDeltaTime);
        matchTape.Flush();
        header.outcome.AddRange(outcome);
        header.script = matchTape.Text.ToString();
        matchTape = null;
        last = header;
        lastKept = false;
        header = null;
        lastText = last.Write();
        library.WriteLast(lastText);
    }

    /// <summary>Keeps the last match's replay (a won match, from its end dialog). Its file's name, or null.</summary>
    public string? KeepLast()
    {
        if (last == null || lastText == null || lastKept || last.result != "Complete") return null;
        var name = library.Keep(last, lastText, Records.clock());
        if (name != null)
        {
            lastKept = true;
            runtime.Log.Log($"Replay kept: {name}");
        }
        return name;
    }
}
