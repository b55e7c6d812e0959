namespace DojoDuel.Engine;

/// <summary>
/// One running game: clock, input, scenes, components, timed sequences, UI, audio, store, log and random
/// source. A host calls <see cref="Step"/> once per frame and then draws what the scenes hold.
/// </summary>
public sealed class Runtime
{
    readonly List<Action> endOfFrame = new();

    public Runtime(RuntimeOptions pOptions)
    {
        Log = pOptions.log ?? new DebugLog();
        Time = new GameClock();
        Input = new InputSystem();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        UI = new UISystem(this);
        Random = new GameRandom(pOptions.seed);
        Store = new KeyValueStore(pOptions.prefsPath, Log);
        Audio = pOptions.audio ?? new SilentAudioBackend();
        Platform = pOptions.platform;
        Render = new RenderSettings();
        Tweens = new TweenSystem(this);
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
    public IPlatform? Platform { get; set; }
    public RenderSettings Render { get; }
    public TweenSystem Tweens { get; }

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
        isPaused = pPaused;
        Lifecycle.Broadcast(pPaused);
    }

    /// <summary>Runs something once at the end of the current frame.</summary>
    public void AtEndOfFrame(Action pAction) => endOfFrame.Add(pAction);

    /// <summary>One frame: clock, starts, physics steps, updates, sequences, late updates, scene loads.</summary>
    public void Step(float pRealDelta)
    {
        Time.Advance(pRealDelta);
        UI.Update();
        Lifecycle.RunStarts();
        int steps = 0;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime && steps < 8)
        {
            Time.fixedAccumulator -= Time.fixedDeltaTime;
            Lifecycle.RunFixedUpdate();
            steps++;
        }
        if (steps == 8) Time.fixedAccumulator = 0;
        Lifecycle.RunUpdate();
        Coroutines.ResumeAll();
        Tweens.Update(Time.deltaTime);
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdate();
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
