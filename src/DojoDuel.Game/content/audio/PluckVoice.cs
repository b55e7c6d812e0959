using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>
/// Plucked string (Karplus-Strong): a burst of noise circulating in a tuned delay line with a gentle low pass.
/// Koto when mellow and long, shamisen when bright, short and a little buzzy. Each thread owns its own voice.
/// </summary>
internal sealed class PluckVoice(uint pSeed)
{
    const int Size = 4096;
    const int Mask = Size - 1;
    readonly float[] line = new float[Size];
    SynthRandom rng = new(pSeed);

    /// <param name="pDecay">seconds to fall 60 dB</param>
    /// <param name="pBrightness">0 dark .. 1 bright pick</param>
    /// <param name="pBuzz">0 clean .. about 1 for a rattling shamisen bridge</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] pDst, int pStart, float pHz, float pSeconds, float pGain, float pDecay, float pBrightness,
        float pBuzz, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        // The averaging filter delays by half a sample; take it off so the string stays in tune.
        float delay = Math.Clamp(pSampleRate / pHz - 0.5f, 2f, Size - 4);
        int fill = (int)delay + 1;
        var tone = OnePole.Lowpass(150f + pBrightness * pBrightness * pSampleRate * 0.45f, pSampleRate);
        float mean = 0f;
        for (int i = 0; i < fill; i++)
        {
            float v = tone.Low(rng.NextSigned());
            line[i] = v;
            mean += v;
        }
        mean /= fill;
        float peak = 1e-6f;
        for (int i = 0; i < fill; i++)
        {
            line[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(line[i]));
        }
        // Dark picks lose level in the low pass; bring them back so brightness does not change loudness.
        float norm = 0.8f / peak;
        for (int i = 0; i < fill; i++) line[i] *= norm;
        line[fill] = 0f;
        line[fill + 1] = 0f;

        float loss = MathF.Pow(0.001f, 1f / (pDecay * pSampleRate));
        int count = Math.Min((int)(pSeconds * pSampleRate), pDst.Length - pStart);
        int attack = Math.Max(1, (int)(0.0015f * pSampleRate));
        int fade = Math.Max(1, Math.Min(count / 3, (int)(0.04f * pSampleRate)));
        int fadeFrom = count - fade;
        // The delay is fixed for the note, so the read position's whole and fractional parts are too.
        int back = (int)MathF.Ceiling(delay);
        float fr = back - delay;
        float buzz = pBuzz * 0.35f;
        float half = 0.5f * loss;
        float prev = 0f;
        int w = fill;
        for (int i = 0; i < count; i++)
        {
            int ri = w - back;
            float a = line[ri & Mask];
            float o = a + (line[(ri + 1) & Mask] - a) * fr;
            line[w & Mask] = (o + prev) * half;
            prev = o;
            w++;
            o += buzz * (o * MathF.Abs(o) - 0.3f * o * o * o);
            float env = 1f;
            if (i < attack) env = i / (float)attack;
            if (i >= fadeFrom) env *= (count - i) / (float)fade;
            pDst[pStart + i] += o * pGain * env;
        }
    }
}
