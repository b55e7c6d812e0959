namespace DojoDuel.Engine;

/// <summary>
/// The live (active and enabled) components of one kind, in the order they came to life. Kept up to date by the
/// lifecycle on enable and disable, so the renderer, the UI and physics read a list instead of walking the scene.
/// </summary>
public sealed class Registry<T> where T : Component
{
    readonly List<T> items = new(16);

    public int Count => items.Count;
    public T this[int pIndex] => items[pIndex];

    /// <summary>The first one that came to life, or null.</summary>
    public T? first => items.Count > 0 ? items[0] : null;

    internal void Add(T pItem)
    {
        if (!items.Contains(pItem)) items.Add(pItem);
    }

    // Order is kept: which camera or light counts as the main one must not change when another goes away.
    internal void Remove(T pItem) => items.Remove(pItem);
}
