using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>Bamboo-flute voice: a few soft harmonics, breath noise tuned near the note, and vibrato that blooms late.</summary>
internal static class FluteVoice
{
    static readonly float[] tone = Wavetable.Build([1f, 0.22f, 0.07f]);

    // Vibrato, bend and envelope move slowly; working them out every few samples saves most of the cost.
    const int Control = 16;

    /// <param name="pBendTo">pitch ratio reached by the end of the note (1 = none); a sigh downwards for sad motifs</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Play(float[] pDst, int pStart, float pHz, float pSeconds, float pGain, float pBreath, float pBendTo,
        ref SynthRandom pRng, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        var env = new Adsr(0.07f, 0.2f, 0.85f, 0.18f);
        float gateLevel = env.Held(pSeconds);
        int count = Math.Min((int)((pSeconds + env.release) * sr), pDst.Length - pStart);
        var breathBand = StateVariableFilter.Create(MathF.Min(pHz * 2f, sr * 0.4f), 1.6f, pSampleRate);
        float ph = 0f, vibPh = 0f, step = pHz / sr, level = 0f, air = 0f;
        float bendStart = pSeconds * 0.55f;
        float dt = 1f / sr;
        float breath = pBreath * 2.5f;
        for (int i = 0; i < count; i++)
        {
            if (i % Control == 0)
            {
                float t = i * dt;
                float vibDepth = t < 0.25f ? 0f : MathF.Min(1f, (t - 0.25f) * 2.5f) * 0.006f;
                vibPh = Oscillator.Advance(vibPh, 5.3f * Control * dt);
                float bend = 1f;
                if (pBendTo != 1f && t > bendStart)
                {
                    float u = MathF.Min(1f, (t - bendStart) / (pSeconds - bendStart));
                    bend = 1f + (pBendTo - 1f) * u * u;
                }
                step = pHz * bend * (1f + vibDepth * Oscillator.Sine(vibPh)) * dt;
                level = env.Level(t, pSeconds, gateLevel) * pGain;
                // A puff of air at the start gives the chiff of a real embouchure.
                air = breath * (t < 0.08f ? 1f + 2f * (1f - t / 0.08f) : 1f);
            }
            ph = Oscillator.Advance(ph, step);
            breathBand.Process(pRng.NextSigned());
            pDst[pStart + i] += (Wavetable.Read(tone, ph) + breathBand.band * air) * level;
        }
    }
}
