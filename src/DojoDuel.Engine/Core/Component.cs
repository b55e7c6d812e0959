using System.Collections;

namespace DojoDuel.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the hooks you need; the runtime calls them.
/// </summary>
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

    /// <summary>Starts a timed sequence owned by this component. The first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator pRoutine) => runtime.Coroutines.Start(this, pRoutine);

    public void StopCoroutine(Coroutine? pRoutine) => runtime.Coroutines.Stop(pRoutine);

    public void StopAllCoroutines() => runtime.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
}
