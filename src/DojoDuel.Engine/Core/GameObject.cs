namespace DojoDuel.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform with children and a list of components.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool awakeDone;

    public string name;
    public string tag = "Untagged";
    /// <summary>0 to 31: casts and overlaps take a mask of layers, and pairs of layers can be set to pass through each other.</summary>
    public int layer;
    /// <summary>
    /// Scenery that never moves or changes once built: the renderer bakes everything under a static object into
    /// world space once and draws it from the graphics card from then on.
    /// </summary>
    public bool isStatic;
    public readonly Transform transform;
    public readonly Runtime runtime;
    public Scene? scene { get; internal set; }

    bool activeSelf_ = true;

    public GameObject(Runtime pRuntime, string pName, Transform? pParent = null)
    {
        runtime = pRuntime;
        name = pName;
        transform = new Transform(this);
        if (pParent != null)
        {
            scene = pParent.gameObject.scene;
            transform.SetParentInternal(pParent);
        }
        else
        {
            scene = runtime.Scenes.SceneForNewObjects;
            scene?.AddRoot(this);
        }
    }

    public bool activeSelf => activeSelf_;

    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelf_) return false;
            return !destroyed;
        }
    }

    /// <summary>True once the object belongs to a scene that is live (not still being built in the background).</summary>
    public bool isLive => scene == null || scene.isLive;

    public bool isDestroyed => destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool pValue)
    {
        if (activeSelf_ == pValue || destroyed) return;
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        activeSelf_ = pValue;
        if (!parentActive || !isLive) return;
        if (pValue) runtime.Lifecycle.Activate(this);
        else runtime.Lifecycle.Deactivate(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T pComponent) where T : Component
    {
        pComponent.Attach(this);
        components.Add(pComponent);
        if (isLive && activeInHierarchy) runtime.Lifecycle.AwakeAndEnable(pComponent);
        return pComponent;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> pResult) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) pResult.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(pResult);
    }

    public bool CompareTag(string pTag) => tag == pTag;

    /// <summary>Calls the named operation on every component of this object that has it. Returns whether any did.</summary>
    public bool SendMessage(string pOperation)
    {
        bool handled = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IMessageTarget t && !components[i].destroyed) handled |= t.OnMessage(pOperation);
        return handled;
    }

    /// <summary>Removes the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? pObject)
    {
        if (pObject == null || pObject.destroyed || pObject.destroyQueued) return;
        pObject.destroyQueued = true;
        pObject.runtime.Lifecycle.QueueDestroy(pObject);
    }

    /// <summary>Keeps a root object (and everything under it) alive across scene loads.</summary>
    public static void KeepAcrossSceneLoads(GameObject pObject)
    {
        var root = pObject.transform.root.gameObject;
        root.runtime.Scenes.MakePersistent(root);
    }

    public override string ToString() => name;
}
