namespace DojoDuel.Game.Content;

/// <summary>Trapezoidal state-variable filter; stays stable while its cutoff sweeps.</summary>
internal struct StateVariableFilter
{
    float k, a1, a2, a3, ic1, ic2;
    public float low, band, high;

    public static StateVariableFilter Create(float pHz, float pQ, int pSampleRate)
    {
        StateVariableFilter f = default;
        f.Tune(pHz, pQ, pSampleRate);
        return f;
    }

    /// <summary>Costs a tangent, so sweeps call it every few dozen samples rather than every sample.</summary>
    public void Tune(float pHz, float pQ, int pSampleRate)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(pHz, 10f, pSampleRate * 0.45f) / pSampleRate);
        k = 1f / pQ;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float pX)
    {
        float v3 = pX - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = pX - k * v1 - v2;
    }
}
