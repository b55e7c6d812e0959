namespace DojoDuel.Game.Content;

/// <summary>
/// Decaying sinusoid as a rotating complex number: one complex multiply per sample, far cheaper than a table
/// lookup, and the decay comes for free. Retuning mid-note keeps the level, which drum pitch bends rely on.
/// </summary>
internal struct Phasor
{
    float re, im, c, s;

    public static Phasor Create(float pHz, float pDecaySeconds, float pLevel, int pSampleRate)
    {
        Phasor p = default;
        p.re = pLevel;
        p.Tune(pHz, pDecaySeconds, pSampleRate);
        return p;
    }

    public void Tune(float pHz, float pDecaySeconds, int pSampleRate)
    {
        float w = 2f * MathF.PI * pHz / pSampleRate;
        float r = MathF.Exp(-1f / (pDecaySeconds * pSampleRate));
        c = r * MathF.Cos(w);
        s = r * MathF.Sin(w);
    }

    /// <summary>Steps one sample and returns the sine component (it starts at zero, so there is no click).</summary>
    public float Next()
    {
        float nr = re * c - im * s;
        im = re * s + im * c;
        re = nr;
        return im;
    }
}
