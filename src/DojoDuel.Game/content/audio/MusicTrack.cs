using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>
/// Bar-and-beat canvas for one music loop. Voices write into a dry bus and a reverb send bus that run a few
/// seconds past the loop end; the overhang is folded back onto the start when the track is finished.
/// </summary>
internal sealed class MusicTrack
{
    public readonly int sampleRate;
    public readonly int bars;
    public readonly int beatsPerBar;
    public readonly double samplesPerBeat;
    public readonly int loopLength;
    public readonly float[] dry;
    public readonly float[] send;

    /// <summary>
    /// Bus for dark, slow material (pads) at a fraction of the rate: a third of the work for sound that has nothing
    /// up high anyway. It is folded at its own rate and read back round the loop, so it joins at the seam too.
    /// </summary>
    public readonly float[] slow;
    public readonly int slowFactor;
    public readonly int slowRate;
    public readonly int slowLoopLength;

    // Repeated notes (drum hits, riff notes) are rendered once and mixed in as scaled copies.
    readonly Dictionary<NoteKey, float[]> bank = [];
    readonly PluckVoice bankPluck = new(7);

    public MusicTrack(int pSampleRate, float pBpm, int pBars, int pBeatsPerBar, float pTailSeconds)
    {
        sampleRate = pSampleRate;
        bars = pBars;
        beatsPerBar = pBeatsPerBar;
        samplesPerBeat = 60.0 * pSampleRate / pBpm;
        loopLength = (int)Math.Round(pBars * pBeatsPerBar * samplesPerBeat);
        int total = loopLength + (int)(pTailSeconds * pSampleRate);
        dry = new float[total];
        send = new float[total];
        slowFactor = loopLength % 3 == 0 ? 3 : loopLength % 2 == 0 ? 2 : 1;
        slowRate = pSampleRate / slowFactor;
        slowLoopLength = loopLength / slowFactor;
        slow = new float[total / slowFactor + 1];
    }

    public int SlowAt(double pBeat) => (int)Math.Round(pBeat * samplesPerBeat / slowFactor);

    public void Pluck(float[] pBus, double pBeat, float pHz, float pSeconds, float pGain, float pDecay, float pBrightness, float pBuzz)
    {
        var key = new NoteKey(0, pHz, pSeconds, pDecay, pBrightness, pBuzz, 0);
        if (!bank.TryGetValue(key, out var note))
        {
            note = new float[(int)(pSeconds * sampleRate)];
            bankPluck.Play(note, 0, pHz, pSeconds, 1f, pDecay, pBrightness, pBuzz, sampleRate);
            bank.Add(key, note);
        }
        Add(pBus, At(pBeat), note, pGain);
    }

    /// <summary>Drum hit; alternating pVariant picks a different stick noise so grooves do not sound machine-gunned.</summary>
    public void Drum(float[] pBus, double pBeat, float pHz, float pGain, float pDecay, float pSlap, float pSlapHz, int pVariant)
    {
        var key = new NoteKey(1, pHz, pDecay, pSlap, pSlapHz, 0f, pVariant);
        if (!bank.TryGetValue(key, out var note))
        {
            note = new float[(int)((pDecay * 5f + 0.02f) * sampleRate)];
            var rng = new SynthRandom((uint)(pVariant * 7919 + 3));
            Percussion.Drum(note, 0, pHz, 1f, pDecay, pSlap, pSlapHz, ref rng, sampleRate);
            bank.Add(key, note);
        }
        Add(pBus, At(pBeat), note, pGain);
    }

    public void WoodBlock(float[] pBus, double pBeat, float pHz, float pGain, float pDecay)
    {
        var key = new NoteKey(2, pHz, pDecay, 0f, 0f, 0f, 0);
        if (!bank.TryGetValue(key, out var note))
        {
            note = new float[(int)(pDecay * 7f * sampleRate) + 8];
            var rng = new SynthRandom(5);
            Percussion.WoodBlock(note, 0, pHz, 1f, pDecay, ref rng, sampleRate);
            bank.Add(key, note);
        }
        Add(pBus, At(pBeat), note, pGain);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Add(float[] pBus, int pStart, float[] pNote, float pGain)
    {
        int n = Math.Min(pNote.Length, pBus.Length - pStart);
        for (int i = 0; i < n; i++) pBus[pStart + i] += pNote[i] * pGain;
    }

    public float LoopSeconds => loopLength / (float)sampleRate;

    /// <summary>Sample index of a beat counted from the start of the loop.</summary>
    public int At(double pBeat) => (int)Math.Round(pBeat * samplesPerBeat);

    public float Seconds(double pBeats) => (float)(pBeats * samplesPerBeat / sampleRate);

    /// <summary>
    /// Phase step per sample for a held tone nudged to a whole number of cycles per loop, so drones join at the
    /// seam; pLoopSamples is the loop length at whichever rate the tone is rendered.
    /// </summary>
    public float LoopStep(float pHz, int pLoopSamples) => MathF.Max(1f, MathF.Round(pHz * LoopSeconds)) / pLoopSamples;

    /// <summary>
    /// Mixes send through the reverb into dry, folds the overhang, limits and sets the level: the loop is the first
    /// <see cref="loopLength"/> samples of <see cref="dry"/>, finished in place (a copy would be one more bus).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ArraySegment<float> Finish(Reverb pReverb, float pWet, float pDrive, float pPeak)
    {
        Mixdown.FoldTail(slow, slowLoopLength);
        float inv = 1f / slowFactor;
        for (int i = 0; i < loopLength; i++)
        {
            int j = i / slowFactor;
            float f = (i - j * slowFactor) * inv;
            float a = slow[j];
            float b = slow[j + 1 == slowLoopLength ? 0 : j + 1];
            send[i] += a + (b - a) * f;
        }
        pReverb.Process(send, dry, send.Length, pWet);
        for (int i = 0; i < dry.Length; i++) dry[i] += send[i];
        Mixdown.FoldTail(dry, loopLength);
        Mixdown.FinishInPlace(dry, loopLength, pDrive, pPeak);
        return new ArraySegment<float>(dry, 0, loopLength);
    }
}
