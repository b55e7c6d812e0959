namespace DojoDuel.Engine;

/// <summary>One touching pair with at least one trigger, keyed by the two colliders' ids (lower first).</summary>
internal struct TriggerContact
{
    public ulong key;
    public Collider a, b;
    /// <summary>When in the step it began, as a fraction of the step (swept bodies meet things part-way).</summary>
    public float when;

    public static ulong Key(Collider pA, Collider pB)
    {
        uint x = (uint)pA.physicsId, y = (uint)pB.physicsId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>Insertion sort: the lists are short and mostly in order already, and it allocates nothing.</summary>
    public static void Sort(List<TriggerContact> pList, bool pByTime)
    {
        for (int i = 1; i < pList.Count; i++)
        {
            var x = pList[i];
            int j = i - 1;
            while (j >= 0 && Before(x, pList[j], pByTime)) { pList[j + 1] = pList[j]; j--; }
            pList[j + 1] = x;
        }
    }

    static bool Before(in TriggerContact pX, in TriggerContact pY, bool pByTime) =>
        pByTime && pX.when != pY.when ? pX.when < pY.when : pX.key < pY.key;
}
