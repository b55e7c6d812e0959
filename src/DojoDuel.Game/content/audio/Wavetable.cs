using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>
/// One cycle of a waveform built from its harmonics, so a rich tone costs one lookup per sample and never aliases
/// as long as the harmonics stop below the top of the band.
/// </summary>
internal static class Wavetable
{
    public const int Size = 1024;

    /// <summary>pAmps[n] is the level of harmonic n + 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Build(ReadOnlySpan<float> pAmps)
    {
        var t = new float[Size + 2];
        for (int h = 0; h < pAmps.Length; h++)
        {
            if (pAmps[h] == 0f) continue;
            // A unit phasor walks each harmonic round the table: cheaper than a sine per entry.
            var p = Phasor.Create((h + 1) * 1f, 1e9f, pAmps[h], Size);
            for (int i = 0; i < t.Length; i++) t[i] += p.Next();
        }
        return t;
    }

    /// <summary>A soft saw with a gentle roll-off above pCutoff and nothing past pTop.</summary>
    public static float[] SoftSaw(float pHz, float pCutoff, float pTop)
    {
        int count = Math.Clamp((int)(pTop / pHz), 1, 48);
        Span<float> amps = stackalloc float[count];
        for (int n = 1; n <= count; n++)
        {
            float x = n * pHz / pCutoff;
            amps[n - 1] = 1f / (n * (1f + x * x));
        }
        return Build(amps);
    }

    public static float Read(float[] pTable, float pPhase)
    {
        float p = pPhase * Size;
        int i = (int)p;
        float f = p - i;
        return pTable[i] + (pTable[i + 1] - pTable[i]) * f;
    }
}
