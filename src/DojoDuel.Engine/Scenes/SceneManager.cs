namespace DojoDuel.Engine;

/// <summary>
/// The scene list, loaded by position. A synchronous load replaces the active scene at the end of the frame;
/// a background load builds the destination one chunk per frame and then replaces the active scene.
/// Objects marked persistent survive both.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<SceneDefinition?> list = new();
    readonly List<GameObject> scratch = new(64);
    readonly Scene persistent = new("Persistent", -1) { isLive = true };
    int pendingSync = -1;
    LoadOperation? background;
    Scene? building;

    internal SceneManager(Runtime pRuntime) => runtime = pRuntime;

    public Scene? activeScene { get; private set; }
    public Scene persistentScene => persistent;
    public int Count => list.Count;
    public int loadCount { get; private set; }

    /// <summary>Raised once per frame for a background load in progress (the load's progress so far).</summary>
    public event Action<LoadOperation>? progressReported;

    internal Scene? SceneForNewObjects => building ?? activeScene;

    /// <summary>The scene a builder is filling right now (or the active scene outside a build): where its look is set.</summary>
    public Scene? sceneBeingBuilt => building ?? activeScene;

    /// <summary>The next serial of the scene new objects go into (see <see cref="Scene.NextSerial"/>); 0 without one.</summary>
    public int NextSerial() => SceneForNewObjects?.NextSerial() ?? 0;

    /// <summary>Adds a scene at the next position of the list.</summary>
    public void Add(SceneDefinition pDefinition) => list.Add(pDefinition);

    /// <summary>Puts a scene at its position in the list, whatever order the scenes are registered in.</summary>
    public void Set(int pIndex, SceneDefinition pDefinition)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pIndex);
        while (list.Count <= pIndex) list.Add(null);
        list[pIndex] = pDefinition;
    }

    public SceneDefinition GetDefinition(int pIndex) => list[pIndex] ?? throw new ArgumentOutOfRangeException(nameof(pIndex));

    bool CheckIndex(int pIndex)
    {
        if (pIndex >= 0 && pIndex < list.Count && list[pIndex] != null) return true;
        runtime.Log.Log($"Scene {pIndex} is not in the scene list ({list.Count} scenes); staying in the current scene");
        return false;
    }

    /// <summary>Replaces the active scene with scene <paramref name="pIndex"/> at the end of this frame.</summary>
    public void LoadScene(int pIndex)
    {
        if (!CheckIndex(pIndex)) return;
        pendingSync = pIndex;
    }

    /// <summary>Starts building scene <paramref name="pIndex"/> in the background.</summary>
    public LoadOperation LoadSceneAsync(int pIndex)
    {
        var op = new LoadOperation(pIndex);
        if (!CheckIndex(pIndex))
        {
            op.failed = true;
            op.isDone = true;
            return op;
        }
        CancelBackground();
        op.scene = new Scene(list[pIndex]!.name, pIndex);
        background = op;
        return op;
    }

    /// <summary>Loads a scene right now, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneImmediate(int pIndex)
    {
        if (!CheckIndex(pIndex)) return;
        using var _ = runtime.Enter();
        var scene = new Scene(list[pIndex]!.name, pIndex);
        BuildAll(scene, list[pIndex]!);
        Activate(scene, "sync", 0);
    }

    void CancelBackground()
    {
        if (background == null) return;
        if (background.scene != null) DiscardScene(background.scene);
        background.steps?.Dispose();
        background = null;
    }

    void BuildAll(Scene pScene, SceneDefinition pDefinition)
    {
        building = pScene;
        try
        {
            foreach (var _ in pDefinition.build(runtime)) { }
        }
        finally
        {
            building = null;
        }
    }

    internal void EndOfFrame()
    {
        if (pendingSync >= 0)
        {
            int index = pendingSync;
            pendingSync = -1;
            CancelBackground();
            var scene = new Scene(list[index]!.name, index);
            BuildAll(scene, list[index]!);
            Activate(scene, "sync", 0);
            return;
        }
        if (background == null) return;
        var op = background;
        building = op.scene;
        bool finished;
        try
        {
            op.steps ??= list[op.buildIndex]!.build(runtime).GetEnumerator();
            finished = !op.steps.MoveNext();
            if (!finished) op.progress = Math.Clamp(op.steps.Current, 0f, 0.9f);
        }
        finally
        {
            building = null;
        }
        op.framesTaken++;
        if (finished)
        {
            op.progress = 0.9f;
            if (op.allowSceneActivation)
            {
                background = null;
                op.steps.Dispose();
                Activate(op.scene!, "background", op.framesTaken);
                op.progress = 1f;
                op.isDone = true;
            }
        }
        progressReported?.Invoke(op);
    }

    void DiscardScene(Scene pScene)
    {
        scratch.Clear();
        pScene.CopyRoots(scratch);
        for (int i = 0; i < scratch.Count; i++) runtime.Lifecycle.DestroyImmediate(scratch[i]);
        scratch.Clear();
    }

    void Activate(Scene pScene, string pHow, int pFrames)
    {
        if (activeScene != null)
        {
            activeScene.isLive = false;
            DiscardScene(activeScene);
        }
        activeScene = pScene;
        pScene.isLive = true;
        loadCount++;
        runtime.Log.Log(pFrames > 0
            ? $"Scene loaded: {pScene.buildIndex} {pScene.name} ({pHow}, {pFrames} frames)"
            : $"Scene loaded: {pScene.buildIndex} {pScene.name} ({pHow})");
        scratch.Clear();
        pScene.CopyRoots(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (!scratch[i].destroyed) runtime.Lifecycle.Activate(scratch[i]);
        scratch.Clear();
    }

    internal void MakePersistent(GameObject pRoot)
    {
        if (pRoot.scene == persistent) return;
        pRoot.scene?.RemoveRoot(pRoot);
        persistent.AddRoot(pRoot);
        SetScene(pRoot.transform, persistent);
    }

    static void SetScene(Transform t, Scene s)
    {
        t.gameObject.scene = s;
        for (int i = 0; i < t.childCount; i++) SetScene(t.GetChild(i), s);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.scene == null) return;
        go.scene.RemoveRoot(go);
    }

    /// <summary>The first active object with this tag (persistent objects first, then the active scene), or null.</summary>
    public GameObject? FindWithTag(string pTag)
    {
        for (int i = 0; i < persistent.RootCount; i++)
            if (FindWithTag(persistent.GetRoot(i).transform, pTag) is { } found) return found;
        if (activeScene == null) return null;
        for (int i = 0; i < activeScene.RootCount; i++)
            if (FindWithTag(activeScene.GetRoot(i).transform, pTag) is { } found) return found;
        return null;
    }

    static GameObject? FindWithTag(Transform t, string pTag)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return null;
        if (go.CompareTag(pTag)) return go;
        for (int i = 0; i < t.childCount; i++)
            if (FindWithTag(t.GetChild(i), pTag) is { } found) return found;
        return null;
    }

    /// <summary>Calls <paramref name="pVisit"/> for every root of the persistent set and the active scene.</summary>
    public void ForEachRoot<TState>(ref TState pState, RootVisitor<TState> pVisit)
    {
        for (int i = 0; i < persistent.RootCount; i++) pVisit(ref pState, persistent.GetRoot(i));
        if (activeScene == null) return;
        for (int i = 0; i < activeScene.RootCount; i++) pVisit(ref pState, activeScene.GetRoot(i));
    }

    public delegate void RootVisitor<TState>(ref TState pState, GameObject pRoot);
}
