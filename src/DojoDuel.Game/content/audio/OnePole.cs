/*
 * Low moves the stored level a fraction a towards each input and High returns what is left, so one
 * sample takes one call, not both.
 */
namespace DojoDuel.Game.Content;

/// <summary>One-pole smoother: cheap tone control and DC-free high pass.</summary>
internal struct OnePole
{
    float a;
    float z;

    public static OnePole Lowpass(float pHz, int pSampleRate)
    {
        OnePole f = default;
        f.a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(pHz, pSampleRate * 0.49f) / pSampleRate);
        return f;
    }

    public float Low(float pX)
    {
        z += a * (pX - z);
        return z;
    }

    public float High(float pX) => pX - Low(pX);
}
