namespace DojoDuel.Engine;

/// <summary>The game's one random source. Seeded from the command line for repeatable runs.</summary>
public sealed class GameRandom
{
    Random rng;

    public GameRandom(int pSeed) { seed = pSeed; rng = new Random(pSeed); }

    public int seed { get; private set; }

    public void Reseed(int pSeed) { seed = pSeed; rng = new Random(pSeed); }

    /// <summary>A whole number from <paramref name="pMin"/> up to but not including <paramref name="pMaxExclusive"/>.</summary>
    public int Range(int pMin, int pMaxExclusive) => pMaxExclusive <= pMin ? pMin : rng.Next(pMin, pMaxExclusive);

    /// <summary>A float from <paramref name="pMin"/> to <paramref name="pMax"/>, both included.</summary>
    public float Range(float pMin, float pMax) => pMin + (float)rng.NextDouble() * (pMax - pMin);

    public float value => (float)rng.NextDouble();
}
