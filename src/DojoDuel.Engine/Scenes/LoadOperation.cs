namespace DojoDuel.Engine;

/// <summary>A background scene load: progress once per frame, done when the scene has replaced the old one.</summary>
public sealed class LoadOperation
{
    internal IEnumerator<float>? steps;
    internal Scene? scene;
    internal int framesTaken;

    public readonly int buildIndex;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>True when the load could not start (for example an index outside the scene list).</summary>
    public bool failed { get; internal set; }
    public bool allowSceneActivation = true;

    internal LoadOperation(int pIndex) => buildIndex = pIndex;
}
