using Jitter2.Collision;
using Jitter2.DataStructures;

namespace DojoDuel.Engine;

/// <summary>Collects the tree's candidates into a reused list, so a query allocates nothing.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<ColliderProxy> list;

    public readonly void Add(in IDynamicTreeProxy pItem)
    {
        if (pItem is ColliderProxy p && p.collider.proxy == p) list.Add(p);
    }
}
