/*
 * Renders short sounds as sample arrays. Each public method sizes a buffer in seconds, fills it
 * with voices or its own sample loops, may add echo or reverb, and returns what Done makes of it.
 * The order matters: loops that assign samples run before voices that add to them, and Done comes
 * last because it fades the ends and sets the level. Voices stop at the buffer's end, so its
 * length also limits their tails.
 */
using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>One-shot effects. Each renders into its own buffer, fades its edges and is set a little hotter than music.</summary>
internal static class SoundEffects
{
    const float EffectPeak = 0.84f; // about -1.5 dBFS, so effects sit just above the -3 dBFS music

    /// <summary>
    /// Semitones above the root, ascending and below 12, because Pitch.Degree adds 12 for every
    /// five degrees: degree 7 from 62 is 62 + 12 + 5 = 79.
    /// </summary>
    static readonly int[] yo = [0, 2, 5, 7, 9];

    static float[] Buffer(float pSeconds, int pSampleRate) => new float[(int)(pSeconds * pSampleRate)];

    /// <summary>
    /// The fade-in lasts a thousandth of a second but at least two samples. Callers return this
    /// result, not pBuf.
    /// </summary>
    static float[] Done(float[] pBuf, int pSampleRate, float pFadeOutSeconds, float pDrive = 1f)
    {
        Mixdown.FadeEdges(pBuf, pBuf.Length, Math.Max(2, pSampleRate / 1000), (int)(pFadeOutSeconds * pSampleRate));
        return Mixdown.Finish(pBuf, pBuf.Length, pDrive, EffectPeak);
    }

    /// <summary>
    /// Adds the wet signal on top of the dry one. The tail is cut at the buffer's end, so callers
    /// leave spare time after the last note.
    /// </summary>
    static void AddReverb(float[] pBuf, int pSampleRate, float pSize, float pWet)
    {
        var copy = (float[])pBuf.Clone();
        new Reverb(pSampleRate, pSize, 0.4f).Process(copy, pBuf, pBuf.Length, pWet);
    }

    public static float[] Button(int pSampleRate)
    {
        var b = Buffer(0.09f, pSampleRate);
        var rng = new SynthRandom(101);
        Percussion.WoodBlock(b, 0, 1750f, 1f, 0.012f, ref rng, pSampleRate);
        // Starts 2 ms after the first click. That one rings for 7 * 0.012 = 0.084 s, just inside
        // the 0.09 s buffer.
        Percussion.WoodBlock(b, pSampleRate / 500, 2900f, 0.35f, 0.006f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.02f);
    }

    public static float[] Typing(int pSampleRate)
    {
        var b = Buffer(0.06f, pSampleRate);
        var rng = new SynthRandom(102);
        Percussion.WoodBlock(b, 0, 3300f, 0.6f, 0.005f, ref rng, pSampleRate);
        Percussion.WoodBlock(b, 0, 420f, 0.5f, 0.008f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.015f);
    }

    public static float[] LevelComplete(int pSampleRate)
    {
        var b = Buffer(2.1f, pSampleRate);
        var koto = new PluckVoice(103);
        var rng = new SynthRandom(104);
        float sr = pSampleRate;
        // Bright run up the yo scale, landing on a held chord with a drum hit and bells.
        for (int i = 0; i < 8; i++)
        {
            // Degrees 0 to 7 give notes 62, 64, 67, 69, 71, 74, 76 and 79; the last starts at 0.49
            // s, ahead of the hit at 0.6 s.
            float hz = Pitch.Hz(Pitch.Degree(62, yo, i));
            koto.Play(b, (int)(i * 0.07f * sr), hz, 1.2f, 0.35f, 1.2f, 0.8f, 0f, pSampleRate);
        }
        int hit = (int)(0.6f * sr);
        int[] chord = [50, 62, 66, 69, 74];
        // Held for 0.9 s with a 0.5 s release, the pads end at 2.0 s, inside the 2.1 s buffer.
        for (int i = 0; i < chord.Length; i++)
            PadVoice.Play(b, hit, Pitch.Hz(chord[i]), 0.9f, 0.22f, 0.03f, 0.5f, 2600f, pSampleRate);
        koto.Play(b, hit, Pitch.Hz(74), 1.4f, 0.4f, 1.4f, 0.9f, 0f, pSampleRate);
        koto.Play(b, hit, Pitch.Hz(78), 1.4f, 0.3f, 1.4f, 0.9f, 0f, pSampleRate);
        Percussion.Drum(b, hit, 70f, 0.9f, 0.35f, 0.4f, 700f, ref rng, pSampleRate);
        Percussion.Bell(b, hit, Pitch.Hz(86), 0.25f, 0.5f, pSampleRate);
        Percussion.Bell(b, hit + (int)(0.15f * sr), Pitch.Hz(93), 0.2f, 0.45f, pSampleRate);
        AddReverb(b, pSampleRate, 0.5f, 0.3f);
        return Done(b, pSampleRate, 0.35f, 1.15f);
    }

    public static float[] LevelFail(int pSampleRate)
    {
        var b = Buffer(1.9f, pSampleRate);
        var koto = new PluckVoice(105);
        var rng = new SynthRandom(106);
        float sr = pSampleRate;
        // Falling in-scale figure on the flute, the last note sagging; a low string and soft drum underneath.
        int[] notes = [71, 69, 65, 64];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            FluteVoice.Play(b, (int)(i * 0.22f * sr), Pitch.Hz(notes[i]), last ? 0.85f : 0.18f, 0.5f, 0.35f, last ? 0.94f : 1f,
                ref rng, pSampleRate);
        }
        // The moment of the fourth flute note, 3 * 0.22 s; it must move if the notes or their
        // spacing change.
        int low = (int)(0.66f * sr);
        koto.Play(b, low, Pitch.Hz(40), 1.2f, 0.4f, 1.5f, 0.3f, 0f, pSampleRate);
        koto.Play(b, low, Pitch.Hz(52), 1.2f, 0.25f, 1.5f, 0.3f, 0f, pSampleRate);
        Percussion.Drum(b, low, 58f, 0.45f, 0.4f, 0.15f, 500f, ref rng, pSampleRate);
        AddReverb(b, pSampleRate, 0.5f, 0.3f);
        return Done(b, pSampleRate, 0.3f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ItemCollect(int pSampleRate)
    {
        var b = Buffer(0.45f, pSampleRate);
        var rng = new SynthRandom(107);
        float sr = pSampleRate;
        Percussion.Bell(b, 0, 988f, 0.5f, 0.1f, pSampleRate);
        Percussion.Bell(b, (int)(0.06f * sr), 1319f, 0.5f, 0.1f, pSampleRate);
        Percussion.Bell(b, (int)(0.12f * sr), 1976f, 0.35f, 0.08f, pSampleRate);
        // Sparkle: bright noise that flickers and fades.
        var hp = OnePole.Lowpass(5000f, pSampleRate);
        float env = 0.18f, envK = MathF.Exp(-1f / (0.09f * sr));
        for (int i = 0; i < b.Length; i++)
        {
            // Integer division gives blocks of 490 samples at 44100 Hz, so about 11 ms loud, then
            // 11 ms quiet.
            float flicker = (i / (pSampleRate / 90)) % 2 == 0 ? 1f : 0.35f;
            b[i] += hp.High(rng.NextSigned()) * env * flicker;
            env *= envK;
        }
        Mixdown.Echo(b, b.Length, (int)(0.075f * sr), 0.25f, 0.25f, pSampleRate);
        return Done(b, pSampleRate, 0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ItemDrop(int pSampleRate)
    {
        var b = Buffer(0.35f, pSampleRate);
        var rng = new SynthRandom(108);
        float sr = pSampleRate;
        var lp = OnePole.Lowpass(350f, pSampleRate);
        float ph = 0f, env = 1f, envK = MathF.Exp(-1f / (0.07f * sr)), noise = 0.8f, noiseK = MathF.Exp(-1f / (0.025f * sr));
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            // Drops from 118 Hz towards 48 Hz, passing about 74 Hz after 30 ms. Adding hz / sr to
            // a running phase keeps the wave continuous while the pitch moves.
            float hz = 48f + 70f * MathF.Exp(-t / 0.03f);
            ph = Oscillator.Advance(ph, hz / sr);
            b[i] = Oscillator.Sine(ph) * env + lp.Low(rng.NextSigned()) * noise * 3f;
            env *= envK;
            noise *= noiseK;
        }
        // A soft round attack keeps it a thud rather than a knock.
        Mixdown.FadeEdges(b, b.Length, (int)(0.004f * sr), 0);
        return Done(b, pSampleRate, 0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpinTableStart(int pSampleRate)
    {
        var b = Buffer(1.3f, pSampleRate);
        var rng = new SynthRandom(109);
        float sr = pSampleRate;
        // Whoosh: band of noise sweeping up as the wheel picks up speed.
        var bp = StateVariableFilter.Create(300f, 1.2f, pSampleRate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            // Climbs three octaves in one second: 300 Hz at the start, about 849 Hz at 0.5 s, 2400
            // Hz from 1.0 s on. Retuning every 32 samples avoids a power call per sample.
            if ((i & 31) == 0) bp.Tune(300f * MathF.Pow(8f, MathF.Min(1f, t / 1.0f)), 1.2f, pSampleRate);
            bp.Process(rng.NextSigned());
            // Peaks at 0.5 s and reaches zero at 1.3 s, the buffer's length.
            float env = t < 0.5f ? t / 0.5f : MathF.Max(0f, 1f - (t - 0.5f) / 0.8f);
            b[i] = bp.band * env * 0.7f;
        }
        // Ratchet: ticks that crowd together as it spins up.
        float at = 0.03f, gap = 0.11f;
        int k = 0;
        while (at < 1.15f)
        {
            Percussion.WoodBlock(b, (int)(at * sr), 2200f + 40f * k, 0.45f, 0.005f, ref rng, pSampleRate);
            at += gap;
            // The floor, reached after nine ticks, is also what ends the loop: without it the gaps
            // would add up to only about 0.92 s, and at would stall near 0.95, short of 1.15.
            gap = MathF.Max(0.035f, gap * 0.88f);
            k++;
        }
        return Done(b, pSampleRate, 0.15f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpinCheering(int pSampleRate)
    {
        var b = Buffer(2.3f, pSampleRate);
        var rng = new SynthRandom(110);
        float sr = pSampleRate;
        // Crowd: a handful of "ah" voices, each noise in a vowel band with its own wandering loudness.
        float[] formants = [620f, 760f, 900f, 1100f, 1250f, 700f];
        for (int v = 0; v < formants.Length; v++)
        {
            var band = StateVariableFilter.Create(formants[v], 5f, pSampleRate);
            var wander = OnePole.Lowpass(4f, pSampleRate);
            // Voices enter 50 ms apart, but t counts from the buffer's start, so they all follow
            // one swell.
            float start = 0.05f * v;
            for (int i = (int)(start * sr); i < b.Length; i++)
            {
                float t = i / sr;
                band.Process(rng.NextSigned());
                // Noise low-passed at 4 Hz is very small, hence the factor of 6; the 0.5 keeps a
                // voice from dropping out.
                float mod = 0.5f + 6f * MathF.Abs(wander.Low(rng.NextSigned()));
                // Rises until 0.6 s, holds until 1.3 s and reaches zero at 2.3 s, the buffer's
                // length.
                float swell = t < 0.6f ? t / 0.6f : t < 1.3f ? 1f : MathF.Max(0f, 1f - (t - 1.3f) / 1.0f);
                b[i] += band.band * mod * swell * 0.5f;
            }
        }
        // Scattered claps, thickest at the top of the swell.
        var clap = StateVariableFilter.Create(1500f, 0.9f, pSampleRate);
        for (int c = 0; c < 45; c++)
        {
            int at = (int)(rng.Range(0.1f, 1.9f) * sr);
            int len = (int)(0.012f * sr);
            for (int i = 0; i < len && at + i < b.Length; i++)
            {
                clap.Process(rng.NextSigned());
                b[at + i] += clap.band * (1f - i / (float)len) * 0.5f;
            }
        }
        // Bells ringing upward over the crowd.
        for (int i = 0; i < 6; i++)
            Percussion.Bell(b, (int)((0.15f + 0.13f * i) * sr), Pitch.Hz(Pitch.Degree(74, yo, i)), 0.22f, 0.35f, pSampleRate);
        // Repeats the top note of the run, where degree 5 from 74 is 86, with a longer ring.
        Percussion.Bell(b, (int)(1.0f * sr), Pitch.Hz(86), 0.25f, 0.6f, pSampleRate);
        AddReverb(b, pSampleRate, 0.6f, 0.35f);
        return Done(b, pSampleRate, 0.4f, 1.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpinHop(int pSampleRate)
    {
        var b = Buffer(0.4f, pSampleRate);
        float sr = pSampleRate;
        // Boing: the pitch springs up and wobbles as it settles.
        float ph = 0f, env = 1f, envK = MathF.Exp(-1f / (0.11f * sr));
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            float wobble = 1f + 0.13f * MathF.Exp(-t / 0.12f) * Oscillator.Sine(t * 15f);
            // Before the wobble, climbs from 170 Hz towards 420 Hz, reaching about 328 Hz after 45
            // ms.
            float hz = (170f + 250f * (1f - MathF.Exp(-t / 0.045f))) * wobble;
            ph = Oscillator.Advance(ph, hz / sr);
            // Doubling the phase puts the triangle an octave up, and Triangle does its own
            // wrapping. It starts near its peak, so the fade-in in Done is needed to avoid a
            // click.
            b[i] = (Oscillator.Sine(ph) + 0.3f * Oscillator.Triangle(ph * 2f)) * env;
            env *= envK;
        }
        return Done(b, pSampleRate, 0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpinFailure(int pSampleRate)
    {
        var b = Buffer(0.95f, pSampleRate);
        var rng = new SynthRandom(111);
        float sr = pSampleRate;
        Percussion.WoodBlock(b, 0, 520f, 0.9f, 0.03f, ref rng, pSampleRate);
        Percussion.Drum(b, 0, 140f, 0.6f, 0.08f, 0.3f, 800f, ref rng, pSampleRate);
        // Two sagging buzzes, "wah-wahh", through a low pass that closes with the pitch.
        var lp = StateVariableFilter.Create(1000f, 1.5f, pSampleRate);
        float ph = 0f;
        for (int i = (int)(0.06f * sr); i < b.Length; i++)
        {
            float t = i / sr;
            float hz, env;
            // First buzz, 0.06 to 0.34 s: slides from 240 to 200 Hz, with a 35 ms attack and a
            // level of 0.6 at its end.
            if (t < 0.34f)
            {
                float u = (t - 0.06f) / 0.28f;
                hz = 240f - 40f * u;
                env = MathF.Min(1f, u * 8f) * (1f - 0.4f * u);
            }
            else
            {
                // Until 0.38 s u is negative and env keeps the gap silent, while hz glides from
                // about 198 to 190 Hz. The second buzz then falls to 85 Hz and is silent from 0.88
                // s.
                float u = MathF.Min(1f, (t - 0.38f) / 0.5f);
                hz = 190f - 105f * u;
                env = t < 0.38f ? 0f : MathF.Min(1f, (t - 0.38f) * 40f) * (1f - u);
            }
            float step = hz / sr;
            ph = Oscillator.Advance(ph, step);
            if ((i & 31) == 0) lp.Tune(hz * 4f, 1.5f, pSampleRate);
            // Saw does not wrap its phase, so ph must be in 0..1, as Advance leaves it. Its step
            // must match that advance, because it sets the width of the smoothed jump.
            lp.Process(Oscillator.Saw(ph, step));
            b[i] += lp.low * env * 0.45f;
        }
        return Done(b, pSampleRate, 0.1f);
    }

    public static float[] SpinCoins(int pSampleRate)
    {
        var b = Buffer(1.7f, pSampleRate);
        var rng = new SynthRandom(112);
        float sr = pSampleRate;
        // Coins tumbling faster and climbing, each a bright two-tone clink.
        float at = 0f, gap = 0.11f;
        for (int c = 0; c < 16; c++)
        {
            // c / 2 climbs one degree every second coin and wraps after twelve, so the last four
            // start again from the bottom; the random draw loosens the pattern.
            float hz = Pitch.Hz(Pitch.Degree(86, yo, (c / 2) % 6 + rng.Below(2)));
            float g = rng.Range(0.25f, 0.4f);
            int start = (int)(at * sr);
            Percussion.Bell(b, start, hz, g, 0.16f, pSampleRate);
            Percussion.Bell(b, start + pSampleRate / 400, hz * 1.34f, g * 0.5f, 0.1f, pSampleRate);
            at += gap;
            // The floor is reached after nine coins. The last of the 16 starts at about 0.94 s,
            // leaving about 0.75 s for ringing and reverb.
            gap = MathF.Max(0.045f, gap * 0.9f);
        }
        AddReverb(b, pSampleRate, 0.4f, 0.25f);
        return Done(b, pSampleRate, 0.3f);
    }
}
