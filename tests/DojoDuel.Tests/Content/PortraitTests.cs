/*
 * Goes through the portraits PortraitPainter returns for teams 0 and 1 with ids 0 to 4, checking
 * size, caching, colour count and centre pixel. The set of pixel samples lives outside both loops,
 * so a repeat across teams is caught too.
 */
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Content;

public sealed class PortraitTests
{
    [Fact]
    public void EveryFighterHasItsOwnPaintedFace()
    {
        var seen = new HashSet<string>();
        for (int team = 0; team < 2; team++)
            for (int id = 0; id < 5; id++)
            {
                var p = PortraitPainter.Get(team, id);
                Assert.Equal(PortraitPainter.Size * PortraitPainter.Size, p.pixels.Length);
                Assert.Same(p, PortraitPainter.Get(team, id)); // painted once
                var colours = p.pixels.Distinct().Count();
                Assert.True(colours > 500, $"portrait {team}/{id} has only {colours} colours: the model was not drawn");
                // The centre shows the fighter, not the backdrop: it differs from the corner colour.
                Assert.NotEqual(p.pixels[0], p.pixels[p.width / 2 + p.height / 3 * p.width]);
                // Every 97th pixel, joined as text, stands for the picture; Add returns false when
                // an earlier portrait gave the same samples.
                Assert.True(seen.Add(string.Join(",", p.pixels.Where((_, i) => i % 97 == 0))), $"portrait {team}/{id} repeats another");
            }
    }
}
