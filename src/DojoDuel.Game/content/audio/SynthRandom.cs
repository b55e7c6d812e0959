namespace DojoDuel.Game.Content;

/// <summary>Xorshift noise with a fixed seed, so every clip comes out bit-identical on every run.</summary>
internal struct SynthRandom(uint pSeed)
{
    uint state = pSeed == 0 ? 0x9E3779B9u : pSeed;

    /// <summary>Uniform in -1..1.</summary>
    public float NextSigned()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit() => NextSigned() * 0.5f + 0.5f;

    public float Range(float pMin, float pMax) => pMin + (pMax - pMin) * NextUnit();

    public int Below(int pCount) => Math.Min(pCount - 1, (int)(NextUnit() * pCount));
}
