/*
 * Adds a decaying room tail to a buffer. The constructor sizes the delay lines, then Process feeds
 * each input sample to four combs side by side, sums them and passes the sum through two
 * all-passes in turn. Positions, filter levels and delay contents carry over between calls, so an
 * instance used again starts with the tail of its last sound.
 */
using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>Small room: parallel damped combs into series all-passes. All buffers are made up front.</summary>
internal sealed class Reverb
{
    static readonly int[] combBase = [1116, 1188, 1277, 1356];
    static readonly int[] allpassBase = [556, 441];

    readonly float[][] combs;
    readonly int[] combPos;
    readonly float[] combLow;
    readonly float[][] allpasses;
    readonly int[] allpassPos;
    readonly float feedback;
    /// <summary>
    /// Share of each new sample taken into the comb's low pass: 1 leaves the repeats bright,
    /// smaller values darken them.
    /// </summary>
    readonly float damp;

    /// <param name="pSize">0 small room .. 1 large hall</param>
    public Reverb(int pSampleRate, float pSize, float pDamp)
    {
        // Size 0.5 at 44100 Hz gives a scale of about 1, so the shortest comb answers after about
        // 25 ms.
        float scale = pSampleRate / 44100f * (0.7f + 0.6f * pSize);
        combs = new float[combBase.Length][];
        for (int i = 0; i < combs.Length; i++) combs[i] = new float[Math.Max(8, (int)(combBase[i] * scale))];
        combPos = new int[combs.Length];
        combLow = new float[combs.Length];
        allpasses = new float[allpassBase.Length][];
        for (int i = 0; i < allpasses.Length; i++) allpasses[i] = new float[Math.Max(8, (int)(allpassBase[i] * pSampleRate / 44100f))];
        allpassPos = new int[allpasses.Length];
        // Runs from 0.72 at size 0 to 0.96 at size 1; at 1 or above the combs would not die away.
        feedback = 0.72f + 0.24f * pSize;
        damp = pDamp;
    }

    /// <summary>Adds the reverberated pSource into pDest over the first pCount samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] pSource, float[] pDest, int pCount, float pWet)
    {
        // Four combs and two all-passes are written out by hand, so an extra entry in the base
        // tables needs its own lines here to be heard.
        var c0 = combs[0];
        var c1 = combs[1];
        var c2 = combs[2];
        var c3 = combs[3];
        var a0 = allpasses[0];
        var a1 = allpasses[1];
        int i0 = combPos[0], i1 = combPos[1], i2 = combPos[2], i3 = combPos[3], j0 = allpassPos[0], j1 = allpassPos[1];
        float l0 = combLow[0], l1 = combLow[1], l2 = combLow[2], l3 = combLow[3];
        float fb = feedback, d = damp, wet = pWet * 0.25f;
        for (int n = 0; n < pCount; n++)
        {
            float x = pSource[n];
            float y0 = c0[i0]; l0 += d * (y0 - l0); c0[i0] = x + fb * l0; if (++i0 == c0.Length) i0 = 0;
            float y1 = c1[i1]; l1 += d * (y1 - l1); c1[i1] = x + fb * l1; if (++i1 == c1.Length) i1 = 0;
            float y2 = c2[i2]; l2 += d * (y2 - l2); c2[i2] = x + fb * l2; if (++i2 == c2.Length) i2 = 0;
            float y3 = c3[i3]; l3 += d * (y3 - l3); c3[i3] = x + fb * l3; if (++i3 == c3.Length) i3 = 0;
            float s = y0 + y1 + y2 + y3;
            float b = a0[j0]; a0[j0] = s + 0.5f * b; s = b - 0.5f * s; if (++j0 == a0.Length) j0 = 0;
            b = a1[j1]; a1[j1] = s + 0.5f * b; s = b - 0.5f * s; if (++j1 == a1.Length) j1 = 0;
            pDest[n] += s * wet;
        }
        combPos[0] = i0; combPos[1] = i1; combPos[2] = i2; combPos[3] = i3;
        allpassPos[0] = j0; allpassPos[1] = j1;
        combLow[0] = l0; combLow[1] = l1; combLow[2] = l2; combLow[3] = l3;
    }
}
