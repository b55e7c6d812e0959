using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>Last steps for every clip: echo, loop folding, edge fades, soft limiting and the final level.</summary>
internal static class Mixdown
{
    /// <summary>Feedback echo in place, darkened on each repeat so it sits behind the dry sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] pBuf, int pCount, int pDelay, float pFeedback, float pWet, int pSampleRate)
    {
        var ring = new float[Math.Max(1, pDelay)];
        var tone = OnePole.Lowpass(2500f, pSampleRate);
        int pos = 0;
        for (int i = 0; i < pCount; i++)
        {
            float x = pBuf[i];
            float back = ring[pos];
            ring[pos] = x + pFeedback * tone.Low(back);
            if (++pos == ring.Length) pos = 0;
            pBuf[i] = x + pWet * back;
        }
    }

    /// <summary>
    /// Wraps everything rendered past the loop end back onto its start. Ringing notes and reverb then carry across
    /// the seam exactly as they would if the music had been playing round for ever.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FoldTail(float[] pBuf, int pLoopLength)
    {
        for (int i = pLoopLength; i < pBuf.Length; i++) pBuf[i % pLoopLength] += pBuf[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(float[] pBuf, int pCount, int pFadeIn, int pFadeOut)
    {
        pFadeIn = Math.Min(pFadeIn, pCount / 2);
        pFadeOut = Math.Min(pFadeOut, pCount / 2);
        for (int i = 0; i < pFadeIn; i++) pBuf[i] *= i / (float)pFadeIn;
        for (int i = 0; i < pFadeOut; i++)
        {
            float g = i / (float)pFadeOut;
            pBuf[pCount - 1 - i] *= g * g;
        }
    }

    /// <summary>
    /// Pushes the mix into a soft knee by pDrive (above 1 tames drum peaks so the body can sit louder), then sets the
    /// peak to pPeak. Returns a fresh array of exactly pCount samples.
    /// </summary>
    public static float[] Finish(float[] pBuf, int pCount, float pDrive, float pPeak)
    {
        var output = pBuf[..pCount];
        FinishInPlace(output, pCount, pDrive, pPeak);
        return output;
    }

    /// <summary><see cref="Finish"/> over the first pCount samples of pBuf itself, for buses too long to copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FinishInPlace(float[] pBuf, int pCount, float pDrive, float pPeak)
    {
        float peak = Peak(pBuf, pCount);
        if (peak < 1e-9f)
        {
            Array.Clear(pBuf, 0, pCount);
            return;
        }
        float gain = pDrive / peak;
        const float Knee = 0.6f;
        const float Room = 1f - Knee;
        float limited = 1e-9f;
        for (int i = 0; i < pCount; i++)
        {
            float x = pBuf[i] * gain;
            float a = MathF.Abs(x);
            if (a > Knee)
            {
                a = Knee + Room * MathF.Tanh((a - Knee) / Room);
                x = x < 0f ? -a : a;
            }
            pBuf[i] = x;
            if (a > limited) limited = a;
        }
        float scale = pPeak / limited;
        for (int i = 0; i < pCount; i++) pBuf[i] *= scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] pBuf, int pCount)
    {
        float peak = 0f;
        for (int i = 0; i < pCount; i++)
        {
            float a = MathF.Abs(pBuf[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }
}
