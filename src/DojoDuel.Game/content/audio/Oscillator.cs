namespace DojoDuel.Game.Content;

/// <summary>Phase-driven waveforms. Phases are in cycles; a table sine keeps long music renders cheap.</summary>
internal static class Oscillator
{
    const int TableSize = 4096;
    static readonly float[] sineTable = BuildSine();

    static float[] BuildSine()
    {
        // Two guard entries so interpolation never reads past the end, even when rounding lands on 1.0.
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    public static float Sine(float pPhase)
    {
        float p = (pPhase - MathF.Floor(pPhase)) * TableSize;
        int i = (int)p;
        float f = p - i;
        return sineTable[i] + (sineTable[i + 1] - sineTable[i]) * f;
    }

    public static float Triangle(float pPhase)
    {
        float p = pPhase - MathF.Floor(pPhase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Saw with a polynomial step correction; pStep is the phase advance per sample.</summary>
    public static float Saw(float pPhase, float pStep) => 2f * pPhase - 1f - Blep(pPhase, pStep);

    static float Blep(float pT, float pStep)
    {
        if (pT < pStep)
        {
            float t = pT / pStep;
            return t + t - t * t - 1f;
        }
        if (pT > 1f - pStep)
        {
            float t = (pT - 1f) / pStep;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Advances a phase kept in 0..1.</summary>
    public static float Advance(float pPhase, float pStep)
    {
        pPhase += pStep;
        return pPhase >= 1f ? pPhase - MathF.Floor(pPhase) : pPhase;
    }
}
