using System.Collections;

namespace DojoDuel.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the hooks you need; the runtime calls them.
/// </summary>
/// <remarks>
/// The stages of a frame, in order (<see cref="Runtime.Step"/>):
/// <list type="number">
/// <item>Awake, then OnEnable, as soon as an object is live and active (at once for objects made during play).</item>
/// <item>Start, once, before the first frame stage the component takes part in.</item>
/// <item>Fixed steps, as many as game time has covered (none while the time scale is 0, at most
/// <see cref="GameClock.maximumFixedStepsPerFrame"/>): every FixedUpdate, then the physics world's step, then its
/// contact reports (OnTriggerEnter).</item>
/// <item>Update.</item>
/// <item>Timed sequences resume, then tweens advance.</item>
/// <item>Start for anything enabled during the frame, then LateUpdate.</item>
/// <item>Destruction of what was destroyed this frame (OnDisable, OnDestroy).</item>
/// <item>End of frame: queued actions, scene loads, audio, the input's "last frame" copy.</item>
/// </list>
/// OnApplicationPause comes between frames, when the host reports the window losing or regaining focus.
/// </remarks>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCalled;
    internal int updateSlot = -1;
    bool enabled_ = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Runtime runtime => gameObject.runtime;

    internal void Attach(GameObject pOwner) => gameObject = pOwner;

    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value) return;
            enabled_ = value;
            if (destroyed || !awoken) return;
            if (value && gameObject.activeInHierarchy) runtime.Lifecycle.Enable(this);
            else if (!value && enabledCalled) runtime.Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => enabled_ && !destroyed && awoken && gameObject.activeInHierarchy;

    public bool isDestroyed => destroyed;

    /// <summary>Whether this component wants the per-frame hooks; plain data components say no and cost nothing.</summary>
    protected internal virtual bool WantsUpdates => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pPaused) { }
    /// <summary>A trigger volume on this object was entered by another collider (reported once, when it begins).</summary>
    protected internal virtual void OnTriggerEnter(Collider pOther) { }

    /// <summary>Joins the registries this kind is listed in; called on enable, before OnEnable.</summary>
    internal virtual void Register(Registries pRegistries) { }

    /// <summary>Leaves them again; called on disable, after OnDisable.</summary>
    internal virtual void Unregister(Registries pRegistries) { }

    /// <summary>Starts a timed sequence owned by this component. The first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator pRoutine) => runtime.Coroutines.Start(this, pRoutine);

    public void StopCoroutine(Coroutine? pRoutine) => runtime.Coroutines.Stop(pRoutine);

    public void StopAllCoroutines() => runtime.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
