namespace DojoDuel.Engine;

/// <summary>
/// One running game: clock, input, scenes, components, timed sequences, UI, audio, store, log and random
/// source. A host calls <see cref="Step"/> once per frame and then draws what the scenes hold.
/// </summary>
public sealed class Runtime
{
    readonly List<Action> endOfFrame = new();

    // Per thread, so games run side by side (tests in parallel) each see their own; a game runs on one thread.
    [ThreadStatic] static Runtime? running;
    [ThreadStatic] static Runtime? made;

    /// <summary>
    /// The runtime the calling code runs under: the one whose frame, scene load, click or pause notice is under way on
    /// this thread, else the one made last on it (outside any other runtime's work: a runtime a scene builds to paint
    /// with does not take over). What is reached by a static name rather than through a runtime (the ad networks'
    /// calls, the run state's static facades) goes through it.
    /// </summary>
    public static Runtime? Current => running ?? made;

    /// <summary>Makes this runtime the current one until the scope ends, then the one before it again.</summary>
    internal Entered Enter() => new(this);

    /// <summary>A stretch of this runtime's work (see <see cref="Enter"/>); a struct, so a frame allocates nothing for it.</summary>
    internal readonly struct Entered : IDisposable
    {
        readonly Runtime? outer;

        internal Entered(Runtime pRuntime)
        {
            outer = running;
            running = pRuntime;
        }

        public void Dispose() => running = outer;
    }

    public Runtime(RuntimeOptions pOptions)
    {
        if (running == null) made = this;
        Log = pOptions.log ?? new DebugLog();
        Time = new GameClock();
        Input = new InputSystem();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        UI = new UISystem(this);
        Random = new GameRandom(pOptions.seed);
        Store = new KeyValueStore(pOptions.prefsPath, Log, pOptions.prefsFolderIsOurs);
        Audio = pOptions.audio ?? new SilentAudioBackend();
        Mix = new AudioMix(this);
        Platform = pOptions.platform;
        autoplay = pOptions.autoplay || pOptions.autoplayKeys;
        autoplayKeys = pOptions.autoplayKeys;
        Tweens = new TweenSystem(this);
        Registry = new Registries();
        Physics = new PhysicsWorld(this);
    }

    public DebugLog Log { get; }
    public GameClock Time { get; }
    public InputSystem Input { get; }
    public Lifecycle Lifecycle { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public UISystem UI { get; }
    public GameRandom Random { get; }
    public KeyValueStore Store { get; }
    public IAudioBackend Audio { get; set; }
    /// <summary>The player's volumes over everything that plays.</summary>
    public AudioMix Mix { get; }
    /// <summary>How the window should look (read by a desktop host; nothing reads it headless).</summary>
    public DisplaySettings Display { get; } = new();
    public IPlatform? Platform { get; set; }
    /// <summary>The active scene's look (a blank one before any scene is loaded).</summary>
    public RenderSettings Render => Scenes.activeScene?.render ?? Scenes.persistentScene.render;
    public TweenSystem Tweens { get; }
    /// <summary>The live cameras, lights, canvases, renderers, colliders and bodies, by kind.</summary>
    public Registries Registry { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Whether a host draws the frames (a window). Headless nobody sees them, so work that only shapes what is drawn
    /// (posing the fighters' joints) may be skipped; nothing the game decides may depend on it.
    /// </summary>
    public bool drawsFrames { get; set; }

    /// <summary>The game plays itself (attract mode, whole matches headless): the player's fighter is steered for it.</summary>
    public bool autoplay { get; set; }
    /// <summary>Autoplay by the player-like bot, which presses the player's own keys and buttons.</summary>
    public bool autoplayKeys { get; set; }

    public bool quitRequested { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Ends the game after this frame.</summary>
    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        Log.Log("Application quit requested");
    }

    /// <summary>
    /// Opens an address in the system's browser. Only absolute http and https addresses are opened;
    /// anything else is logged and ignored.
    /// </summary>
    public bool OpenURL(string? pAddress)
    {
        if (!Uri.TryCreate(pAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Log($"Not opening \"{pAddress}\": only http and https addresses are opened");
            return false;
        }
        Log.Log($"Opening {uri.AbsoluteUri}");
        try
        {
            Platform?.OpenUrl(uri);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Log($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>The host reports the window losing (true) or regaining (false) focus.</summary>
    public void NotifyPause(bool pPaused)
    {
        if (pPaused == isPaused) return;
        using var _ = Enter();
        isPaused = pPaused;
        Lifecycle.Run(pPaused ? Lifecycle.Hook.Pause : Lifecycle.Hook.Resume);
    }

    /// <summary>
    /// Called at the start of every frame, before anything reads the input: where something that plays in the
    /// player's place (attract mode) presses its buttons, as a script's steps are applied before the frame.
    /// </summary>
    public Action? beforeStep;

    /// <summary>
    /// While set (a replay in the window), the host reads the devices into this instead of <see cref="Input"/>, which
    /// then hears only what is played back, and a change of focus is not the game's pause.
    /// </summary>
    public InputSystem? viewerInput { get; set; }

    /// <summary>While set, the frame driver steps the frames this plays (a replay) instead of the host's.</summary>
    public IFrameFeed? feed { get; set; }

    /// <summary>Runs something once at the end of the current frame.</summary>
    public void AtEndOfFrame(Action pAction) => endOfFrame.Add(pAction);

    /// <summary>One frame, in the stages written down on <see cref="Component"/>.</summary>
    public void Step(float pRealDelta)
    {
        using var _ = Enter();
        beforeStep?.Invoke();
        Time.Advance(pRealDelta);
        UI.Update();
        Lifecycle.RunStarts();
        int steps = 0, most = Math.Max(1, Time.maximumFixedStepsPerFrame);
        float dt = Time.fixedDeltaTime;
        while (dt > 0f && Time.fixedAccumulator >= dt && steps < most)
        {
            Time.fixedAccumulator -= dt;
            Lifecycle.Run(Lifecycle.Hook.FixedUpdate);
            Physics.Step(dt);
            steps++;
        }
        if (steps == most) Time.fixedAccumulator = 0;
        Lifecycle.Run(Lifecycle.Hook.Update);
        Coroutines.ResumeAll();
        // The interface moves in real time: a dialog slides in even while the game stands still behind it.
        Tweens.Update(Time.unscaledDeltaTime);
        Lifecycle.RunStarts();
        Lifecycle.Run(Lifecycle.Hook.LateUpdate);
        Lifecycle.FlushDestroyed();
        if (endOfFrame.Count > 0)
        {
            for (int i = 0; i < endOfFrame.Count; i++) endOfFrame[i]();
            endOfFrame.Clear();
        }
        Scenes.EndOfFrame();
        Lifecycle.FlushDestroyed();
        Audio.Update();
        Input.EndFrame();
    }
}
