using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// Puts the interface's pieces in an order that draws the same picture with fewer texture switches (each switch is a
/// draw of its own, and a software renderer pays dearly for every draw). A piece may move ahead of earlier pieces it
/// does not overlap, so pieces on the same texture can go out together; of two pieces that overlap, the earlier is
/// still drawn first. Nothing is allocated once the buffers are big enough.
/// </summary>
sealed class DrawBatcher
{
    Rectangle[] bounds = new Rectangle[64];
    long[] keys = new long[64];
    int[] depth = new int[64];
    long[] sortKeys = new long[64];
    long[] distinct = new long[16];
    int count;

    public int Count => count;

    public void Clear() => count = 0;

    /// <summary>Adds a piece drawn within <paramref name="pBounds"/> from the texture <paramref name="pKey"/>; returns its index.</summary>
    public int Add(Rectangle pBounds, long pKey)
    {
        if (count == bounds.Length)
        {
            int n = count * 2;
            Array.Resize(ref bounds, n);
            Array.Resize(ref keys, n);
            Array.Resize(ref depth, n);
            Array.Resize(ref sortKeys, n);
        }
        bounds[count] = pBounds;
        keys[count] = pKey;
        return count++;
    }

    /// <summary>Gives the pieces added with the stand-in key <paramref name="pStandIn"/> their real texture.</summary>
    public void ResolveKey(long pStandIn, long pKey)
    {
        for (int i = 0; i < count; i++) if (keys[i] == pStandIn) keys[i] = pKey;
    }

    static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The order to draw the pieces in, into <paramref name="pOrder"/> (at least <see cref="Count"/> long). A piece's
    /// layer is the lowest that lies above every earlier piece it overlaps (the same layer when that piece shares its
    /// texture); pieces are drawn layer by layer, each layer texture by texture, each texture in the order given.
    /// </summary>
    public void Order(Span<int> pOrder)
    {
        int n = count;
        int kinds = 0;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            for (int j = 0; j < i; j++)
            {
                if (!Overlap(bounds[i], bounds[j])) continue;
                int above = depth[j] + (keys[j] == keys[i] ? 0 : 1);
                if (above > d) d = above;
            }
            depth[i] = d;
            // Textures ranked by first use, so a layer keeps the order in which its textures first came.
            int rank = 0;
            while (rank < kinds && distinct[rank] != keys[i]) rank++;
            if (rank == kinds)
            {
                if (kinds == distinct.Length) Array.Resize(ref distinct, kinds * 2);
                distinct[kinds] = keys[i];
                kinds++;
            }
            sortKeys[i] = ((long)d << 42) | ((long)rank << 21) | (long)i;
        }
        // Insertion sort: a few dozen pieces, most already in order.
        for (int i = 1; i < n; i++)
        {
            long v = sortKeys[i];
            int j = i - 1;
            while (j >= 0 && sortKeys[j] > v)
            {
                sortKeys[j + 1] = sortKeys[j];
                j--;
            }
            sortKeys[j + 1] = v;
        }
        for (int i = 0; i < n; i++) pOrder[i] = (int)(sortKeys[i] & ((1L << 21) - 1));
    }
}
