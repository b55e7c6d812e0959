using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Plays a kept match back in the runtime, frame for frame: the match starts loading from the clock and the random
/// source's place it started from, with the fight, the clan's levels and the settings it was played with, and every
/// frame gets the input and the length it had. The run's own state (coins, progress, records, settings, the ads) is
/// put aside for the replay and back afterwards, so a replay pays nothing, counts nothing, shows no ad and writes
/// nothing. In a window the devices are the viewer's: a free camera, pause and three speeds.
/// </summary>
public sealed class ReplayPlayer : IFrameFeed
{
    public const string Mark = "REPLAY";
    public static readonly float[] Speeds = { 0.5f, 1f, 2f };

    readonly Runtime runtime;
    readonly ReplayFile replay;
    readonly InputScript script;
    readonly bool inWindow;
    readonly Action<string>? say;
    Session? session;
    int heard;
    int shownFrames;

    /// <summary>The replay has played its last frame (or stopped at the first line that came out otherwise).</summary>
    public bool isOver { get; private set; }
    /// <summary>Set when the match came out otherwise than it was recorded: the one line that says so.</summary>
    public string? mismatch { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int speed { get; private set; } = 1;
    /// <summary>Frames of the match played so far.</summary>
    public int framesPlayed { get; private set; }
    /// <summary>When it is over: leave by itself (headless), or wait for the viewer (a window).</summary>
    public bool quitWhenOver;

    // The free camera: round the player's fighter (else the ring's middle), turned by the viewer.
    float yaw = 225f, pitch = 22f, distance = 7f;
    /// <summary>How far out the free camera stands now: pulled in at once where the scenery is nearer, let out gently.</summary>
    float shownDistance = 7f;
    bool cameraPlaced;
    Vector3 focus = new(0, 1, 0);

    ReplayPlayer(Runtime pRuntime, ReplayFile pReplay, InputScript pScript, bool pInWindow, Action<string>? pSay)
    {
        runtime = pRuntime;
        replay = pReplay;
        script = pScript;
        inWindow = pInWindow;
        say = pSay;
    }

    /// <summary>
    /// Plays <paramref name="pReplay"/> from the next frame on. <paramref name="pSay"/> hears the match's set-up, falls
    /// and end as they come again, and the line when it comes out otherwise.
    /// </summary>
    public static ReplayPlayer? Start(Runtime pRuntime, ReplayFile pReplay, bool pInWindow, Action<string>? pSay, out string? pProblem)
    {
        pProblem = null;
        InputScript script;
        try
        {
            script = InputScript.Parse(pReplay.script);
        }
        catch (FormatException e)
        {
            pProblem = "its input does not read (" + e.Message + ")";
            return null;
        }
        if (pRuntime.feed != null)
        {
            pProblem = "a replay is already playing";
            return null;
        }
        var p = new ReplayPlayer(pRuntime, pReplay, script, pInWindow, pSay);
        pRuntime.feed = p;
        if (pInWindow) pRuntime.viewerInput = new InputSystem();
        pRuntime.Log.Log($"Replay: {pReplay.fight}{(pReplay.dungeon ? " (dungeon)" : "")} of {pReplay.date}, recorded by version {pReplay.version}");
        return p;
    }

    public static bool IsWatching(Runtime pRuntime) => pRuntime.feed is ReplayPlayer;

    // ------------------------------------------------------------------ frames

    public int FramesFor(Runtime pRuntime, float pRealDelta)
    {
        if (session == null) Begin();
        if (inWindow) View(pRuntime.viewerInput!, pRealDelta);
        if (isOver)
        {
            if (quitWhenOver) runtime.Quit();
            return 0;
        }
        if (isPaused) return 0;
        shownFrames++;
        // Half speed steps every other shown frame, double speed two: every recorded frame is played with its own length.
        return speed switch { 0 => (shownFrames & 1) == 0 ? 1 : 0, 2 => 2, _ => 1 };
    }

    public bool NextFrame(Runtime pRuntime, out float pDelta)
    {
        pDelta = 0f;
        if (isOver) return false;
        script.ApplyDue(pRuntime, double.MaxValue, null);
        if (script.frameDelta is not { } d)
        {
            End();
            return false;
        }
        pDelta = d;
        framesPlayed++;
        if (script.finished) pRuntime.AtEndOfFrame(End);
        return true;
    }

    /// <summary>A line of the match's log as the replay makes it: the outcome lines must come as they came.</summary>
    public void Heard(string pLine)
    {
        if (isOver || !ReplayFile.IsOutcomeLine(pLine)) return;
        say?.Invoke(pLine);
        if (heard < replay.outcome.Count && replay.outcome[heard] == pLine)
        {
            heard++;
            return;
        }
        Differs();
    }

    void End()
    {
        if (isOver) return;
        if (heard < replay.outcome.Count)
        {
            Differs();
            return;
        }
        isOver = true;
        runtime.Log.Log($"Replay over: {framesPlayed} frames, as recorded");
        Caption();
    }

    void Differs()
    {
        isOver = true;
        mismatch = replay.version == GameVersion.text
            ? $"this replay does not play back as it was recorded (recorded by version {replay.version}); it is stopped"
            : $"this replay was recorded by version {replay.version} and plays differently in version {GameVersion.text}; it is stopped";
        runtime.Log.Warn("Replay: " + mismatch);
        say?.Invoke(mismatch);
        Caption();
    }

    // ------------------------------------------------------------------ the match's start, and back again

    /// <summary>What the replay puts aside: the run's own state, given back as it was.</summary>
    sealed class Session
    {
        public int coins, spins, counter, team;
        public int[] picked = Array.Empty<int>();
        public bool cameraFixed, prefInitialized, dungeon, training, fightTypesOnReturn;
        public GameContants.SceneNames scene;
        public GameContants.FightType fight;
        public KeyValueStore? prefs;
        public GameSettings? settings;
        public Records? records;
        public bool autoplay, autoplayKeys;
        public int seed;
        public long draws;
        public ClockState clock;
        public AdsManager? ads;
        public InputDevice device;
    }

    void Begin()
    {
        var rt = runtime;
        session = new Session
        {
            coins = GameContants.currentCoinsInHand,
            spins = GameContants.spinInHand,
            counter = GameContants.gamePlayCounter,
            team = GameContants.currentTeam,
            picked = (int[])GameContants.selectedPlayerIDs.Clone(),
            cameraFixed = GameContants.isGPCameraFixed,
            prefInitialized = GameContants.isPrefInitialized,
            dungeon = GameContants.isDungeonMode,
            training = GameContants.isTrainingMode,
            fightTypesOnReturn = GameContants.openFightTypesOnReturn,
            scene = GameContants.currentScene,
            fight = GameContants.currentFightType,
            prefs = GameContants.prefs,
            settings = GameSettings.current,
            records = Records.current,
            autoplay = rt.autoplay,
            autoplayKeys = rt.autoplayKeys,
            seed = rt.Random.seed,
            draws = rt.Random.draws,
            clock = rt.Time.Save(),
            ads = AdsManager.adsInitializer,
            device = rt.Input.lastDevice,
        };
        // No ad while it plays: the banner goes, and nothing asks for another.
        if (session.ads is { isPrimaryBannerAdsLoaded: true } banner) banner.HidePrimaryBannerAds();
        AdsManager.adsInitializer = null;
        Records.current = null;

        // The progress it reads (the clan's levels) from a store of its own, which is never written to a file.
        var store = new KeyValueStore(null, rt.Log);
        GameContants.prefs = store;
        for (int i = 0; i < ReplayFile.LevelStems.Length; i++) GameContants.SetLevel(ReplayFile.LevelStems[i], replay.team, replay.levels[i]);
        GameContants.currentTeam = replay.team;
        GameContants.selectedPlayerIDs = (int[])replay.fighters.Clone();
        GameContants.currentFightType = replay.fight;
        GameContants.isDungeonMode = replay.dungeon;
        GameContants.isTrainingMode = false;
        GameContants.isGPCameraFixed = replay.cameraFixed;
        GameContants.currentScene = GameContants.SceneNames.GamePlay;

        var s = GameSettings.InMemory(rt.Log);
        if (session.settings is { } own)
        {
            // What only shows or sounds stays the viewer's own.
            s.masterVolume = own.masterVolume;
            s.musicVolume = own.musicVolume;
            s.effectsVolume = own.effectsVolume;
            s.detail = own.detail;
            s.uiScale = own.uiScale;
            s.showFrameTime = own.showFrameTime;
            s.trainingOffered = own.trainingOffered;
        }
        s.difficulty = replay.difficulty;
        s.hitStop = replay.hitStop;
        s.cameraShake = replay.cameraShake;
        s.invertCameraY = replay.invertCameraY;
        s.onScreenControls = replay.onScreenControls;
        GameSettings.current = s;
        PutControls(rt.Input, replay.controls);

        rt.autoplayKeys = replay.pilot == "keys";
        rt.autoplay = replay.pilot != "none";
        var input = rt.Input;
        input.ReleaseReported();
        input.mouseDelta = input.moveAxis = input.lookAxis = Vector2.Zero;
        input.pointerPresent = false;
        input.RestoreLastDevice(replay.device);

        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.Loading);
        rt.Random.Restore(replay.seed, replay.draws);
        rt.Time.Restore(replay.clock);
        Caption();
    }

    /// <summary>The bindings as they were: the replay's keys mean what they meant then.</summary>
    static void PutControls(InputSystem pInput, List<string> pEntries)
    {
        foreach (var entry in pEntries)
        {
            int eq = entry.IndexOf('='), slash = entry.LastIndexOf('/');
            if (eq <= 0 || slash < eq) continue;
            var a = GameControls.Find(entry[..eq]);
            if (a == null) continue;
            var b = pInput.Share(a.MakeBinding());
            b.keyboard = entry[(eq + 1)..slash];
            if (!a.padIsRebindable) continue;
            b.controller = entry[(slash + 1)..];
            b.controllerIsAxis = GameControls.IsTrigger(b.controller);
        }
    }

    /// <summary>Ends the replay: the run's state as it was before, and the main menu.</summary>
    public void Leave()
    {
        var rt = runtime;
        if (rt.feed != this) return;
        rt.feed = null;
        rt.viewerInput = null;
        rt.Display.viewOverride = null;
        rt.Display.caption = null;
        if (session is { } s)
        {
            GameContants.currentCoinsInHand = s.coins;
            GameContants.spinInHand = s.spins;
            GameContants.gamePlayCounter = s.counter;
            GameContants.currentTeam = s.team;
            GameContants.selectedPlayerIDs = s.picked;
            GameContants.isGPCameraFixed = s.cameraFixed;
            GameContants.isPrefInitialized = s.prefInitialized;
            GameContants.isDungeonMode = s.dungeon;
            GameContants.isTrainingMode = false;
            GameContants.openFightTypesOnReturn = s.fightTypesOnReturn;
            GameContants.currentFightType = s.fight;
            GameContants.prefs = s.prefs;
            GameSettings.current = s.settings;
            s.settings?.ApplyControls(rt.Input);
            Records.current = s.records;
            rt.autoplay = s.autoplay;
            rt.autoplayKeys = s.autoplayKeys;
            rt.Input.ReleaseReported();
            rt.Input.RestoreLastDevice(s.device);
            rt.Random.Restore(s.seed, s.draws);
            rt.Time.Restore(s.clock);
            AdsManager.adsInitializer = s.ads;
        }
        rt.Log.Log("Replay left");
        GameContants.currentScene = GameContants.SceneNames.MainMenu;
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.Loading);
    }

    // ------------------------------------------------------------------ the viewer

    void View(InputSystem pViewer, float pRealDelta)
    {
        if (pViewer.RawKeyDown(Key.Escape) || pViewer.RawKeyDown(Key.Backspace) || pViewer.RawKeyDown(Key.PadEast))
        {
            Leave();
            return;
        }
        bool changed = false;
        if (pViewer.RawKeyDown(Key.Space) || pViewer.RawKeyDown(Key.P) || pViewer.RawKeyDown(Key.PadStart)) { isPaused = !isPaused; changed = true; }
        for (int i = 0; i < Speeds.Length; i++)
            if (pViewer.RawKeyDown(Key.Alpha1 + i)) { speed = i; changed = true; }
        if (pViewer.RawKeyDown(Key.PadRightBumper)) { speed = Math.Min(2, speed + 1); changed = true; }
        if (pViewer.RawKeyDown(Key.PadLeftBumper)) { speed = Math.Max(0, speed - 1); changed = true; }
        if (changed) Caption();
        Orbit(pViewer, MathF.Min(pRealDelta, 0.1f));
    }

    /// <summary>Sets the speed (0.5×, 1×, 2× as 0, 1, 2) and pause from outside (a test, a script of the viewer's).</summary>
    public void Set(int pSpeed, bool pPaused)
    {
        speed = Math.Clamp(pSpeed, 0, Speeds.Length - 1);
        isPaused = pPaused;
        Caption();
    }

    /// <param name="dt">the viewer's own real seconds since the last shown frame (the camera turns in them, whatever the speed)</param>
    void Orbit(InputSystem pViewer, float dt)
    {
        var rt = runtime;
        ThirdPersonCamera? game = null;
        var cams = rt.Registry.cameras;
        for (int i = 0; i < cams.Count && game == null; i++) game = cams[i].gameObject.GetComponent<ThirdPersonCamera>();
        if (game == null)
        {
            rt.Display.viewOverride = null;
            return;
        }
        if (game.target is { } t && !t.gameObject.isDestroyed)
        {
            var at = t.transform.position + new Vector3(0, 1.1f, 0);
            focus = cameraPlaced ? Vector3.Lerp(focus, at, 0.2f) : at;
        }
        if (!cameraPlaced)
        {
            // It opens where the match's own camera stood, then is the viewer's.
            cameraPlaced = true;
            var from = game.transform.position - focus;
            if (from.LengthSquared() > 0.01f)
            {
                yaw = MathF.Atan2(from.X, from.Z) / MathUtil.Deg2Rad;
                distance = Math.Clamp(from.Length(), 3f, 14f);
            }
            shownDistance = distance;
        }
        var d = pViewer.mouseDelta;
        if (pViewer.IsRawDown(Key.MouseLeft) || pViewer.IsRawDown(Key.MouseMiddle) || pViewer.IsRawDown(Key.MouseRight))
        {
            yaw += d.X * 0.3f;
            pitch += d.Y * 0.2f;
        }
        float turn = (pViewer.IsRawDown(Key.E) || pViewer.IsRawDown(Key.Right) ? 1f : 0f) - (pViewer.IsRawDown(Key.Q) || pViewer.IsRawDown(Key.Left) ? 1f : 0f);
        yaw += (turn * 90f + pViewer.lookAxis.X * 120f) * dt;
        pitch += pViewer.lookAxis.Y * 90f * dt;
        float zoom = (pViewer.IsRawDown(Key.Down) || pViewer.IsRawDown(Key.S) ? 1f : 0f) - (pViewer.IsRawDown(Key.Up) || pViewer.IsRawDown(Key.W) ? 1f : 0f);
        distance = Math.Clamp(distance + zoom * 6f * dt, 2.5f, 16f);
        pitch = Math.Clamp(pitch, 3f, 75f);
        float y = yaw * MathUtil.Deg2Rad, p = pitch * MathUtil.Deg2Rad;
        var way = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        // Kept out of the walls, pillars and canopies as the match's own camera is.
        float free = game.Clear(focus, way, distance);
        shownDistance = free < shownDistance ? free : MathF.Min(free, shownDistance + 4f * dt);
        var eye = focus + way * shownDistance;
        rt.Display.viewOverride = Matrix4x4.CreateWorld(eye, Vector3.Normalize(focus - eye), Vector3.UnitY);
    }

    void Caption()
    {
        if (!inWindow) return;
        string sp = speed switch { 0 => "0.5×", 2 => "2×", _ => "1×" };
        runtime.Display.caption = mismatch != null ? $"{Mark} · {mismatch}"
            : isOver ? $"{Mark} OVER · Esc to leave"
            : isPaused ? $"{Mark} · {sp} · PAUSED · Space resumes · Esc leaves"
            : $"{Mark} · {sp} · Space pause · 1 2 3 speed · drag or Q/E to turn · Esc leaves";
    }
}
