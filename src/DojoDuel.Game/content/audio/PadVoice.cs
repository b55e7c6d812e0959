using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>Warm pad: a detuned pair of soft saws (harmonics rolled off above the cutoff) and a quiet sub octave.</summary>
internal static class PadVoice
{
    const int Control = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Play(float[] pDst, int pStart, float pHz, float pSeconds, float pGain, float pAttack, float pRelease,
        float pCutoff, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        var table = Wavetable.SoftSaw(pHz, pCutoff, sr * 0.45f);
        var env = new Adsr(pAttack, 0.5f, 0.8f, pRelease);
        float gateLevel = env.Held(pSeconds);
        int count = Math.Min((int)((pSeconds + pRelease) * sr), pDst.Length - pStart);
        // The pair beats slowly against itself, which is what keeps a held chord alive.
        float s1 = pHz * 1.004f / sr, s2 = pHz * 0.996f / sr, s3 = pHz * 0.5f / sr;
        float p1 = 0.13f, p2 = 0.61f, p3 = 0f, level = 0f;
        float dt = 1f / sr;
        for (int i = 0; i < count; i++)
        {
            if (i % Control == 0) level = env.Level(i * dt, pSeconds, gateLevel) * pGain;
            p1 = Oscillator.Advance(p1, s1);
            p2 = Oscillator.Advance(p2, s2);
            p3 = Oscillator.Advance(p3, s3);
            float v = Wavetable.Read(table, p1) + Wavetable.Read(table, p2) + 0.3f * Oscillator.Sine(p3);
            pDst[pStart + i] += v * level;
        }
    }
}
