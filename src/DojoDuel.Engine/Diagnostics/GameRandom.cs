namespace DojoDuel.Engine;

/// <summary>The game's one random source. Seeded from the command line for repeatable runs.</summary>
public sealed class GameRandom
{
    Random rng;

    public GameRandom(int pSeed) { seed = pSeed; rng = new Random(pSeed); }

    public int seed { get; private set; }

    /// <summary>
    /// Draws taken from the seed so far (a draw over more than the whole int range counts as the two it takes): with
    /// the seed, where the sequence stands, so a match can be started again from the same place.
    /// </summary>
    public long draws { get; private set; }

    public void Reseed(int pSeed) { seed = pSeed; rng = new Random(pSeed); draws = 0; }

    /// <summary>Back to the place <see cref="seed"/> and <see cref="draws"/> named: the same numbers follow.</summary>
    public void Restore(int pSeed, long pDraws)
    {
        Reseed(pSeed);
        for (long i = 0; i < pDraws; i++) rng.NextDouble();
        draws = Math.Max(0, pDraws);
    }

    /// <summary>A whole number from <paramref name="pMin"/> up to but not including <paramref name="pMaxExclusive"/>.</summary>
    public int Range(int pMin, int pMaxExclusive)
    {
        if (pMaxExclusive <= pMin) return pMin;
        draws += (long)pMaxExclusive - pMin > int.MaxValue ? 2 : 1;
        return rng.Next(pMin, pMaxExclusive);
    }

    /// <summary>A float from <paramref name="pMin"/> to <paramref name="pMax"/>, both included.</summary>
    public float Range(float pMin, float pMax)
    {
        draws++;
        return pMin + (float)rng.NextDouble() * (pMax - pMin);
    }

    public float value
    {
        get
        {
            draws++;
            return (float)rng.NextDouble();
        }
    }
}
