using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>Struck sounds: taiko-style drums, wooden clicks and bells.</summary>
internal static class Percussion
{
    /// <summary>Drum body whose pitch drops as the skin settles, plus a short band of noise for the stick slap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drum(float[] pDst, int pStart, float pHz, float pGain, float pDecay, float pSlap, float pSlapHz,
        ref SynthRandom pRng, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)((pDecay * 5f + 0.02f) * sr), pDst.Length - pStart);
        float bend = 0.7f, bendK = MathF.Exp(-8f / (0.03f * sr));
        var body = Phasor.Create(pHz * (1f + bend), pDecay, 1f, pSampleRate);
        var mode2 = Phasor.Create(pHz * (1f + bend) * 1.51f, pDecay * 0.35f, 0.35f, pSampleRate);
        float slap = pSlap, slapK = MathF.Exp(-1f / (0.012f * sr));
        var bp = StateVariableFilter.Create(pSlapHz, 0.8f, pSampleRate);
        int attack = Math.Max(1, (int)(0.001f * sr));
        int fade = Math.Max(1, (int)(0.01f * sr));
        for (int i = 0; i < count; i++)
        {
            // The skin's pitch glides down over the first tens of milliseconds; retune every 8 samples.
            if ((i & 7) == 0 && bend > 0.002f)
            {
                bend *= bendK;
                float f = pHz * (1f + bend);
                body.Tune(f, pDecay, pSampleRate);
                mode2.Tune(f * 1.51f, pDecay * 0.35f, pSampleRate);
            }
            float v = body.Next() + mode2.Next();
            // Once the slap is inaudible it stops, before its level sinks into slow denormal arithmetic.
            if (slap > 1e-5f)
            {
                bp.Process(pRng.NextSigned());
                v += bp.band * slap;
                slap *= slapK;
            }
            float e = i < attack ? i / (float)attack : 1f;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += v * pGain * e;
        }
    }

    /// <summary>Hard wood: three inharmonic modes that die within a few tens of milliseconds, plus a noise tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WoodBlock(float[] pDst, int pStart, float pHz, float pGain, float pDecay, ref SynthRandom pRng,
        int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)(pDecay * 7f * sr) + 8, pDst.Length - pStart);
        float top = sr * 0.45f;
        var m1 = Phasor.Create(pHz, pDecay, 1f, pSampleRate);
        var m2 = Phasor.Create(MathF.Min(pHz * 2.57f, top), pDecay * 0.6f, 0.5f, pSampleRate);
        var m3 = Phasor.Create(MathF.Min(pHz * 4.21f, top), pDecay * 0.35f, 0.25f, pSampleRate);
        float tick = 0.6f, tickK = MathF.Exp(-1f / (0.0015f * sr));
        var hp = OnePole.Lowpass(2000f, pSampleRate);
        int fade = Math.Max(1, count / 4);
        for (int i = 0; i < count; i++)
        {
            float v = m1.Next() + m2.Next() + m3.Next();
            if (tick > 1e-5f)
            {
                v += tick * hp.High(pRng.NextSigned());
                tick *= tickK;
            }
            float e = i < 2 ? 0.5f * (i + 1) : 1f;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += v * pGain * e;
        }
    }

    /// <summary>Temple-bell partials; higher ones fade sooner, which is what makes it read as metal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] pDst, int pStart, float pHz, float pGain, float pDecay, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)(pDecay * 5f * sr), pDst.Length - pStart);
        float top = sr * 0.45f;
        // Partials that would fold back past the top of the band are left silent.
        var p1 = Phasor.Create(pHz, pDecay, 1f, pSampleRate);
        var p2 = Phasor.Create(pHz * 2.76f, pDecay * 0.55f, pHz * 2.76f < top ? 0.45f : 0f, pSampleRate);
        var p3 = Phasor.Create(pHz * 5.40f, pDecay * 0.3f, pHz * 5.40f < top ? 0.22f : 0f, pSampleRate);
        var p4 = Phasor.Create(pHz * 8.93f, pDecay * 0.18f, pHz * 8.93f < top ? 0.1f : 0f, pSampleRate);
        int attack = Math.Max(1, (int)(0.002f * sr));
        int fade = Math.Max(1, count / 5);
        for (int i = 0; i < count; i++)
        {
            float v = p1.Next() + p2.Next() + p3.Next() + p4.Next();
            float e = i < attack ? i / (float)attack : 1f;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += v * pGain * e;
        }
    }
}
