namespace DojoDuel.Engine;

/// <summary>The objects of one loaded scene (or of the persistent set that survives loads).</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new(32);

    public readonly string name;
    public readonly int buildIndex;
    public bool isLive { get; internal set; }
    /// <summary>How this scene looks (sky, ambient light, fog); the builder sets it.</summary>
    public readonly RenderSettings render = new();
    int serial;

    /// <summary>
    /// 0, 1, 2, ... for things made in this scene that want to differ from their twins (a fighter's idle phase).
    /// It starts again with every load, so what a scene looks like never depends on what ran before it.
    /// </summary>
    public int NextSerial() => serial++;

    internal Scene(string pName, int pBuildIndex)
    {
        name = pName;
        buildIndex = pBuildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;
    public GameObject GetRoot(int pIndex) => roots[pIndex];

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal bool RemoveRoot(GameObject go) => roots.Remove(go);

    internal void CopyRoots(List<GameObject> pInto) => pInto.AddRange(roots);
}
