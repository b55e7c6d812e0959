namespace DojoDuel.Engine;

/// <summary>
/// Named boolean, float and trigger parameters and, when it has a controller, a state machine that runs on them in
/// game time on the fixed step: transitions, cross-fades and events, so what happens in an animation (a strike, a
/// release) never depends on the frame rate. Components on the same object that implement
/// <see cref="IAnimationEventReceiver"/> hear of state changes and events.
/// </summary>
public sealed class Animator : Component
{
    // Sized for a fighter's parameters from the start: a table that grows when a fighter first strikes, rolls or
    // throws would make garbage in the middle of a fight.
    const int Parameters = 8;
    readonly Dictionary<string, bool> bools = new(Parameters, StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(Parameters, StringComparer.Ordinal);
    // A trigger waits to be taken, but not for ever: a press that no state could use by then is forgotten.
    readonly Dictionary<string, double> triggers = new(Parameters, StringComparer.Ordinal);

    /// <summary>Seconds of game time a trigger waits for a transition to take it.</summary>
    public float triggerLifetime = 0.3f;
    readonly List<IAnimationEventReceiver> receivers = new(4);

    public AnimatorController? controller;
    /// <summary>Scales how fast states play; 0 holds everything (a hit-stop).</summary>
    public float speed = 1f;
    /// <summary>
    /// Above 0: while the game is slowed (time scale below 1) this machine plays on real time at this rate instead,
    /// so a fall that ends a match is seen through the slowed seconds that follow it.
    /// </summary>
    public float realTimeRate;
    /// <summary>The machine is playing on real time now (see <see cref="realTimeRate"/>).</summary>
    public bool playsOnRealTime => realTimeRate > 0f && runtime.Time.timeScale < 1f;
    /// <summary>How far this frame moves the machine on: what drawing should follow it with.</summary>
    public float frameDeltaTime => playsOnRealTime ? runtime.Time.unscaledDeltaTime * realTimeRate : runtime.Time.deltaTime;

    public AnimatorState? currentState { get; private set; }
    /// <summary>Seconds spent in the current state, at its speed.</summary>
    public float stateTime { get; private set; }
    /// <summary>The state being faded out, while a cross-fade runs.</summary>
    public AnimatorState? previousState { get; private set; }
    public float previousTime { get; private set; }
    /// <summary>0 at the start of a cross-fade, 1 when the new state has fully taken over.</summary>
    public float blend { get; private set; } = 1f;
    float fadeDuration;
    /// <summary>Game time of the last step, so drawing can run a little ahead of it.</summary>
    public double lastStepTime { get; private set; }

    /// <summary>How far into its length the current state is (loops: the phase of the current cycle).</summary>
    public float normalizedTime => currentState == null ? 0f : Normalize(currentState, stateTime);

    protected internal override bool WantsUpdates => controller != null;

    // Started, not awoken: the components that listen are all on the object by then, whatever order they came in.
    protected internal override void Start()
    {
        receivers.Clear();
        gameObject.GetComponentsInChildren(receivers);
        if (currentState == null && controller?.entry != null) Enter(controller.entry, 0f);
        lastStepTime = runtime.Time.time;
    }

    public void SetBool(string pName, bool pValue) => bools[pName] = pValue;
    public bool GetBool(string pName) => bools.TryGetValue(pName, out var v) && v;
    public void SetFloat(string pName, float pValue) => floats[pName] = pValue;
    public float GetFloat(string pName) => floats.TryGetValue(pName, out var v) ? v : 0f;
    public void SetTrigger(string pName) => triggers[pName] = gameObject == null ? 0 : runtime.Time.time;

    /// <summary>A trigger that was asked for at an earlier game time: it waits out only what is left of its lifetime.</summary>
    public void SetTrigger(string pName, double pAskedAt) => triggers[pName] = pAskedAt;
    public void ResetTrigger(string pName) => triggers.Remove(pName);
    public bool IsTriggerSet(string pName) => triggers.ContainsKey(pName);

    /// <summary>Reads and clears a trigger.</summary>
    public bool ConsumeTrigger(string pName) => triggers.Remove(pName);

    public bool IsIn(string pStateName) => currentState != null && currentState.name == pStateName;

    /// <summary>Switches to a state at once, fading over <paramref name="pCrossFade"/> seconds.</summary>
    public void Play(string pStateName, float pCrossFade = 0.1f)
    {
        var s = controller?.Find(pStateName);
        if (s != null) Enter(s, pCrossFade);
    }

    public void Play(AnimatorState pState, float pCrossFade = 0.1f) => Enter(pState, pCrossFade);

    static float Normalize(AnimatorState s, float t)
    {
        float u = t / s.duration;
        return s.loop ? u - MathF.Floor(u) : MathF.Min(1f, u);
    }

    void Enter(AnimatorState pState, float pCrossFade)
    {
        if (currentState != null && pCrossFade > 0f)
        {
            previousState = currentState;
            previousTime = stateTime;
            blend = 0f;
            fadeDuration = pCrossFade;
        }
        else
        {
            previousState = null;
            blend = 1f;
        }
        currentState = pState;
        stateTime = 0f;
        for (int i = 0; i < receivers.Count; i++)
        {
            try { receivers[i].OnStateEnter(pState); }
            catch (Exception e) { runtime.Lifecycle.Report(this, "state change", e); }
        }
        // An event at the very start fires on entry.
        Fire(pState, -1f, 0f);
    }

    protected internal override void FixedUpdate()
    {
        if (!playsOnRealTime) Advance(runtime.Time.fixedDeltaTime);
    }

    protected internal override void Update()
    {
        if (playsOnRealTime) Advance(runtime.Time.unscaledDeltaTime * realTimeRate);
    }

    /// <summary>Runs the state machine on by <paramref name="pDeltaTime"/> seconds of game time.</summary>
    public void Advance(float pDeltaTime)
    {
        lastStepTime = runtime.Time.time;
        var s = currentState;
        if (s == null || controller == null) return;
        float dt = pDeltaTime * MathF.Max(0f, speed);
        if (previousState != null)
        {
            previousTime += dt * previousState.speed;
            blend = MathF.Min(1f, blend + dt / MathF.Max(1e-4f, fadeDuration));
            if (blend >= 1f) previousState = null;
        }
        float before = stateTime / s.duration;
        stateTime += dt * s.speed;
        float after = stateTime / s.duration;
        Fire(s, before, after);
        if (currentState != s) return; // an event handler switched state
        TakeTransition(s);
        ForgetOldTriggers();
    }

    readonly List<string> expired = new(Parameters);

    void ForgetOldTriggers()
    {
        if (triggers.Count == 0) return;
        double now = runtime.Time.time;
        foreach (var pair in triggers)
            if (now - pair.Value > triggerLifetime) expired.Add(pair.Key);
        for (int i = 0; i < expired.Count; i++) triggers.Remove(expired[i]);
        expired.Clear();
    }

    void Fire(AnimatorState s, float from, float to)
    {
        if (s.events.Count == 0 || to <= from) return;
        for (int i = 0; i < s.events.Count; i++)
        {
            var e = s.events[i];
            float t = e.normalizedTime;
            bool passed;
            if (s.loop)
            {
                // The event's latest cycle at or before "to" counts if this step crossed it.
                float k = MathF.Floor(to - t);
                passed = k >= 0f && k + t > from && k + t <= to;
            }
            else passed = t > from && t <= to || (from < 0f && t <= 0f);
            if (!passed) continue;
            for (int r = 0; r < receivers.Count; r++)
            {
                try { receivers[r].OnAnimationEvent(s, e.name); }
                catch (Exception ex) { runtime.Lifecycle.Report(this, "animation event", ex); }
                if (currentState != s) return;
            }
        }
    }

    void TakeTransition(AnimatorState s)
    {
        float u = s.loop ? stateTime / s.duration : MathF.Min(1f, stateTime / s.duration);
        var any = controller!.anyState;
        for (int i = 0; i < any.Count; i++)
            if (Try(any[i], s, u)) return;
        for (int i = 0; i < s.transitions.Count; i++)
            if (Try(s.transitions[i], s, u)) return;
    }

    bool Try(AnimatorTransition t, AnimatorState s, float u)
    {
        if (t.to == s && !t.canRestart) return false;
        if (u < t.minTime) return false;
        if (t.isExit)
        {
            if (u < t.exitTime) return false;
        }
        else
        {
            if (t.trigger != null && !triggers.ContainsKey(t.trigger)) return false;
            if (t.boolName != null && GetBool(t.boolName) != t.boolValue) return false;
            if (t.trigger != null) triggers.Remove(t.trigger);
        }
        Enter(t.to, t.crossFade);
        return true;
    }
}
