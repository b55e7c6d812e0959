/*
 * Checks the order DrawBatcher gives to rectangles that each carry a texture key. Pieces go in
 * with Add in painting order, and Order fills an array with their indices in drawing order. Two
 * fixed layouts pin exact results, and random ones check the general rules: overlapping pieces
 * keep their order, and switches never increase.
 */
using DojoDuel.Desktop;
using Raylib_cs;

namespace DojoDuel.Tests.Desktop;

/// <summary>The interface's draw order: fewer texture switches, the same picture.</summary>
public sealed class DrawBatcherTests
{
    static int[] Order(DrawBatcher b)
    {
        var order = new int[b.Count];
        b.Order(order);
        return order;
    }

    /// <summary>
    /// Counts neighbours in drawing order whose keys differ; the first piece is not counted, so an
    /// order of one piece gives 0.
    /// </summary>
    static int Switches(IReadOnlyList<long> keys, int[] order)
    {
        int n = 0;
        for (int i = 1; i < order.Length; i++) if (keys[order[i]] != keys[order[i - 1]]) n++;
        return n;
    }

    [Fact]
    public void Buttons_side_by_side_draw_their_boxes_labels_and_icons_together()
    {
        // Three buttons in a column: box (shapes, 1), label (font, 2), icon (its own picture, 10 + row).
        var b = new DrawBatcher();
        var keys = new List<long>();
        for (int row = 0; row < 3; row++)
        {
            float y = row * 100f;
            b.Add(new Rectangle(0, y, 300, 80), 1); keys.Add(1);
            b.Add(new Rectangle(80, y + 20, 200, 40), 2); keys.Add(2);
            b.Add(new Rectangle(10, y + 10, 60, 60), 10 + row); keys.Add(10 + row);
        }
        var order = Order(b);
        // Boxes, then labels, then icons. Keys run 1, 2, 10, 11, 12, which is 4 switches, because
        // each icon has its own key.
        Assert.Equal(new[] { 0, 3, 6, 1, 4, 7, 2, 5, 8 }, order);
        Assert.Equal(4, Switches(keys, order));
        Assert.Equal(8, Switches(keys, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }));
    }

    [Fact]
    public void Overlapping_pieces_keep_their_order_and_a_later_texture_waits_above()
    {
        var b = new DrawBatcher();
        b.Add(new Rectangle(0, 0, 100, 100), 1);   // a panel
        b.Add(new Rectangle(10, 10, 50, 20), 2);   // a caption on it
        b.Add(new Rectangle(20, 15, 30, 10), 1);   // a shape over the caption: must stay after it
        b.Add(new Rectangle(200, 0, 50, 50), 1);   // a box elsewhere: joins the first batch
        // Piece 3 overlaps nothing and joins piece 0; piece 2 has the same key but must wait for
        // the caption under it.
        Assert.Equal(new[] { 0, 3, 1, 2 }, Order(b));
    }

    [Fact]
    public void Random_layouts_never_swap_two_overlapping_pieces_nor_add_switches()
    {
        var rng = new Random(7);
        var b = new DrawBatcher();
        for (int trial = 0; trial < 300; trial++)
        {
            // One batcher serves all the trials, so this also checks that Clear leaves nothing
            // behind.
            b.Clear();
            int n = rng.Next(1, 120);
            var rects = new Rectangle[n];
            var keys = new long[n];
            for (int i = 0; i < n; i++)
            {
                rects[i] = new Rectangle(rng.Next(0, 1200), rng.Next(0, 700), rng.Next(1, 300), rng.Next(1, 200));
                // About one piece in five gets a negative key of its own that nothing can share;
                // the rest draw from keys 1 to 5.
                keys[i] = rng.Next(0, 5) == 0 ? -1 - i : rng.Next(1, 6);
                b.Add(rects[i], keys[i]);
            }
            var order = Order(b);
            var at = new int[n];
            // Turns the order round: at[i] is the place where piece i is drawn.
            for (int k = 0; k < n; k++) at[order[k]] = k;
            // Each index must come out exactly once, with no piece lost or drawn twice.
            Assert.Equal(Enumerable.Range(0, n), order.OrderBy(x => x));
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var (p, q) = (rects[i], rects[j]);
                    // Strict comparisons: rectangles that only touch at an edge do not overlap and
                    // may change places.
                    bool overlap = p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height;
                    if (overlap) Assert.True(at[i] < at[j], $"trial {trial}: {j} went before {i}, which it covers");
                }
            Assert.True(Switches(keys, order) <= Switches(keys, Enumerable.Range(0, n).ToArray()));
        }
    }
}
