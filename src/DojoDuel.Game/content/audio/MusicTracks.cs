using System.Runtime.CompilerServices;

namespace DojoDuel.Game.Content;

/// <summary>
/// The three music loops, written out as note lists. Melodies are pairs of (scale degree, length in eighths);
/// Rest marks a silent gap. Each loop ends exactly on a bar line and is folded, so it repeats without a seam.
/// </summary>
internal static class MusicTracks
{
    const int Rest = int.MinValue;
    const float MusicPeak = 0.708f; // -3 dBFS

    static readonly int[] minorPentatonic = [0, 3, 5, 7, 10];
    static readonly int[] miyakoBushi = [0, 1, 5, 7, 8];

    // ---- Main menu: calm koto over a drone and soft taiko, D minor pentatonic, 80 bpm, 12 bars ----

    static readonly int[] menuMelody =
    [
        3, 2, 4, 1, 5, 1, 4, 2, 3, 2,
        2, 3, 1, 1, 2, 4,
        3, 2, 5, 1, 6, 1, 5, 2, 4, 1, 3, 1,
        3, 1, 2, 1, 1, 2, 2, 4,
        3, 2, 4, 1, 5, 1, 7, 2, 6, 1, 5, 1,
        4, 3, 5, 1, 4, 2, 3, 2,
        2, 1, 3, 1, 4, 2, 3, 1, 2, 1, 1, 2,
        0, 6, Rest, 2,
        5, 2, 6, 2, 7, 3, 6, 1,
        5, 2, 4, 2, 3, 4,
        4, 1, 3, 1, 2, 1, 1, 1, 2, 2, 3, 2,
        0, 4, Rest, 2, 1, 1, 2, 1,
    ];

    // Bass note per bar (MIDI), answered by its fifth on beat three.
    static readonly int[] menuBass = [50, 43, 41, 48, 50, 45, 43, 50, 41, 48, 43, 50];

    public static ArraySegment<float> MainMenu(int pSampleRate)
    {
        var t = new MusicTrack(pSampleRate, 80f, 12, 4, 4f);
        const int root = 62;

        // Melody, with a touch of delay of its own so it floats above the room.
        var melodyBus = new float[t.send.Length];
        PlayPlucked(t, melodyBus, menuMelody, root, minorPentatonic, 0.34f, 2.2f, 0.55f, 0f, 1.6f);
        Mixdown.Echo(melodyBus, melodyBus.Length, t.At(0.75), 0.3f, 0.28f, pSampleRate);
        for (int i = 0; i < melodyBus.Length; i++) t.send[i] += melodyBus[i];

        // A quick rising strum opens each half, the way a koto player sweeps the strings.
        Strum(t, 0.0, root, minorPentatonic, -3, 5, 0.16f);
        Strum(t, 8 * 4 - 0.5, root, minorPentatonic, -2, 6, 0.14f);

        for (int bar = 0; bar < t.bars; bar++)
        {
            double b = bar * 4;
            int bass = menuBass[bar];
            t.Pluck(t.send, b, Pitch.Hz(bass), 3f, 0.3f, 3f, 0.25f, 0f);
            t.Pluck(t.send, b + 2, Pitch.Hz(bass + 7), 2.5f, 0.2f, 2.5f, 0.3f, 0f);

            t.Drum(t.send, b, 68f, 0.42f, 0.4f, 0.25f, 700f, bar & 1);
            t.Drum(t.send, b + 2.5, 92f, 0.16f, 0.25f, 0.3f, 900f, bar & 1);
            if ((bar & 1) == 1) t.WoodBlock(t.send, b + 3, 1150f, 0.08f, 0.02f);
            if (bar % 4 == 3)
            {
                t.Drum(t.send, b + 3, 80f, 0.22f, 0.3f, 0.3f, 800f, 0);
                t.Drum(t.send, b + 3.5, 80f, 0.3f, 0.3f, 0.3f, 800f, 1);
            }
        }

        Drone(t);
        return t.Finish(new Reverb(pSampleRate, 0.6f, 0.4f), 0.35f, 1.1f, MusicPeak);
    }

    /// <summary>Drone on D and A that swells twice per loop; whole cycles per loop so it joins at the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Drone(MusicTrack pTrack)
    {
        var t = pTrack;
        int n = t.slowLoopLength;
        float d1 = t.LoopStep(73.42f, n), d2 = t.LoopStep(110f, n), d3 = t.LoopStep(146.83f, n), swell = 2f / n;
        float p1 = 0f, p2 = 0f, p3 = 0f, ps = 0f;
        for (int i = 0; i < n; i++)
        {
            p1 = Oscillator.Advance(p1, d1);
            p2 = Oscillator.Advance(p2, d2);
            p3 = Oscillator.Advance(p3, d3);
            ps = Oscillator.Advance(ps, swell);
            float level = 0.05f + 0.025f * Oscillator.Sine(ps);
            t.slow[i] += level * (Oscillator.Sine(p1) + 0.6f * Oscillator.Sine(p2) + 0.25f * Oscillator.Sine(p3));
        }
    }

    // ---- Match: taiko groove and a driving shamisen riff, E miyako-bushi, 130 bpm, 20 bars ----

    // Sixteen steps per bar. X loud, x soft, o ghost.
    const string OdaikoGroove = "X.....x.X.....x.";
    const string OdaikoFill = "X...X...X.X.XXXX";
    const string OdaikoBreak = "X.......X.......";
    const string ShimeGroove = "o.o.X.o.o.o.X.oX";
    const string ShimeFill = "oxoxXxoxXxXxXXXX";
    const string KaGroove = "..x...x...x...x.";

    // Shamisen riffs, one degree per sixteenth; Rest holds nothing.
    const int R = Rest;
    static readonly int[] riffA = [0, R, 0, 3, R, 2, R, 0, 1, R, 0, R, 3, 4, 3, R, 0, R, 0, 3, R, 2, R, 5, 4, R, 3, R, 2, 1, 0, R];
    static readonly int[] riffA2 = [0, R, 0, 3, R, 2, R, 0, 1, R, 0, R, 3, 4, 3, R, 0, R, 0, 3, R, 2, R, 5, 6, 5, 4, R, 3, R, 5, R];
    static readonly int[] riffCall = [0, R, 0, 3, R, 2, R, 0, R, R, R, R, R, R, R, R, 2, R, 2, 5, R, 4, R, 2, R, R, R, R, R, R, R, R];
    static readonly int[] riffRun = [0, R, 0, 3, R, 2, R, 0, 1, R, 0, R, 3, 4, 3, R, 0, 1, 2, 3, 4, 5, 6, 7, 8, 7, 6, 5, 4, 3, 2, 1];

    static readonly int[] matchFlute =
    [
        5, 4, 4, 2, 3, 2,
        2, 3, 3, 1, 4, 4,
        5, 2, 6, 2, 5, 2, 4, 1, 3, 1,
        3, 6, Rest, 2,
        7, 4, 6, 2, 5, 2,
        4, 3, 5, 1, 6, 4,
        5, 2, 4, 2, 3, 2, 2, 1, 1, 1,
        0, 6, Rest, 2,
    ];

    // Bass root per bar (MIDI).
    static readonly int[] matchBass = [40, 40, 40, 40, 40, 40, 36, 35, 45, 45, 41, 41, 40, 40, 36, 35, 40, 40, 40, 35];

    public static ArraySegment<float> Match(int pSampleRate)
    {
        var t = new MusicTrack(pSampleRate, 130f, 20, 4, 3f);
        var rng = new SynthRandom(23);
        int hit = 0;
        const int riffRoot = 52;

        for (int bar = 0; bar < t.bars; bar++)
        {
            double b = bar * 4;
            bool fill = bar % 4 == 3;
            bool breakdown = bar == 16 || bar == 17;
            string odaiko = breakdown ? OdaikoBreak : fill ? OdaikoFill : OdaikoGroove;
            string shime = fill ? ShimeFill : ShimeGroove;
            for (int s = 0; s < 16; s++)
            {
                double at = b + s * 0.25;
                // Fills swell across the bar so they pull into the next phrase.
                float lift = fill ? 0.6f + 0.4f * s / 15f : 1f;
                char o = odaiko[s];
                if (o != '.') t.Drum(t.dry, at, 62f, (o == 'X' ? 0.75f : 0.4f) * lift, 0.32f, 0.35f, 650f, hit++ & 1);
                if (!breakdown || bar == 17 && s >= 8)
                {
                    char h = shime[s];
                    float g = h == 'X' ? 0.3f : h == 'x' ? 0.2f : h == 'o' ? 0.07f : 0f;
                    if (g > 0f) t.Drum(t.dry, at, 300f, g * lift, 0.07f, 0.8f, 2200f, hit++ & 1);
                    if (KaGroove[s] == 'x' && !fill) t.WoodBlock(t.dry, at, 1300f, 0.12f, 0.018f);
                }
            }

            int[] riff = bar >= 19 ? riffRun : breakdown ? riffCall : bar >= 4 && bar < 8 || bar >= 12 && bar < 16 ? riffA2 : riffA;
            int half = (bar & 1) * 16;
            // The middle section climbs two degrees while the flute takes the lead.
            int shift = bar >= 8 && bar < 12 ? 2 : 0;
            for (int s = 0; s < 16; s++)
            {
                int d = riff[half + s];
                if (d == Rest) continue;
                float hz = Pitch.Hz(Pitch.Degree(riffRoot, miyakoBushi, d + shift));
                float accent = s % 4 == 0 ? 1f : 0.75f;
                t.Pluck(t.send, b + s * 0.25, hz, 0.45f, 0.2f * accent, 0.55f, 0.85f, 0.8f);
            }

            int root = matchBass[bar];
            t.Pluck(t.dry, b, Pitch.Hz(root), 0.6f, 0.45f, 0.9f, 0.35f, 0f);
            t.Pluck(t.dry, b + 0.75, Pitch.Hz(root), 0.4f, 0.3f, 0.7f, 0.35f, 0f);
            t.Pluck(t.dry, b + 2, Pitch.Hz(root), 0.6f, 0.4f, 0.9f, 0.35f, 0f);
            t.Pluck(t.dry, b + 2.75, Pitch.Hz(root + 7), 0.6f, 0.3f, 0.7f, 0.35f, 0f);
        }

        PlayFlute(t, t.send, matchFlute, 8 * 4, 64, miyakoBushi, 0.22f, 0.25f, ref rng);
        return t.Finish(new Reverb(pSampleRate, 0.35f, 0.5f), 0.25f, 1.35f, MusicPeak);
    }

    // ---- Cut scene: slow flute over pads, A minor pentatonic, 60 bpm, 8 bars ----

    static readonly int[][] cutChords =
    [
        [57, 60, 64, 71],
        [53, 57, 60, 64],
        [50, 53, 57, 60],
        [52, 55, 59, 62],
        [57, 60, 64, 67],
        [53, 57, 60, 67],
        [55, 59, 62, 64],
        [52, 57, 59, 62],
    ];

    static readonly int[] cutFlute =
    [
        Rest, 4, 3, 3, 4, 1,
        3, 2, 2, 2, 1, 4,
        2, 3, 1, 1, 0, 2, -1, 2,
        -2, 6, Rest, 2,
        Rest, 2, 0, 2, 1, 2, 2, 2,
        3, 6, 5, 2,
        4, 3, 3, 1, 2, 4,
        3, 6, Rest, 2,
    ];

    public static ArraySegment<float> CutScene(int pSampleRate)
    {
        var t = new MusicTrack(pSampleRate, 60f, 8, 4, 4f);
        var rng = new SynthRandom(32);
        float bar = t.Seconds(4);

        for (int i = 0; i < cutChords.Length; i++)
        {
            double b = i * 4;
            var chord = cutChords[i];
            // Held a little past the bar so each chord melts into the next.
            for (int n = 0; n < chord.Length; n++)
                PadVoice.Play(t.slow, t.SlowAt(b), Pitch.Hz(chord[n]), bar * 0.95f, 0.09f, 1.4f, 2.2f, 900f, t.slowRate);
            PadVoice.Play(t.slow, t.SlowAt(b), Pitch.Hz(chord[0] - 12), bar, 0.07f, 1f, 2f, 300f, t.slowRate);
            if ((i & 1) == 1)
            {
                t.Pluck(t.send, b + 2.5, Pitch.Hz(chord[3] + 12), 2.5f, 0.12f, 2.5f, 0.6f, 0f);
                t.Pluck(t.send, b + 3, Pitch.Hz(chord[1] + 12), 2.5f, 0.08f, 2.5f, 0.6f, 0f);
            }
            if (i % 4 == 0)
            {
                t.Drum(t.send, b, 52f, 0.35f, 0.6f, 0.1f, 400f, 0);
                Percussion.Bell(t.send, t.At(b + 1), Pitch.Hz(chord[2] + 24), 0.05f, 1.2f, pSampleRate);
            }
        }

        PlayFlute(t, t.send, cutFlute, 0, 69, minorPentatonic, 0.3f, 0.4f, ref rng);
        return t.Finish(new Reverb(pSampleRate, 0.8f, 0.3f), 0.6f, 1.05f, MusicPeak);
    }

    // ---- shared note-list players ----

    static void PlayPlucked(MusicTrack pTrack, float[] pBus, int[] pNotes, int pRoot, int[] pScale,
        float pGain, float pDecay, float pBrightness, float pBuzz, float pMaxSeconds)
    {
        double beat = 0;
        for (int i = 0; i + 1 < pNotes.Length; i += 2)
        {
            double len = pNotes[i + 1] * 0.5;
            if (pNotes[i] != Rest)
            {
                float hz = Pitch.Hz(Pitch.Degree(pRoot, pScale, pNotes[i]));
                float ring = MathF.Min(pMaxSeconds, pTrack.Seconds(len) + 0.6f);
                pTrack.Pluck(pBus, beat, hz, ring, pGain, pDecay, pBrightness, pBuzz);
            }
            beat += len;
        }
    }

    static void Strum(MusicTrack pTrack, double pBeat, int pRoot, int[] pScale, int pFrom, int pTo, float pGain)
    {
        for (int d = pFrom; d <= pTo; d++)
        {
            float hz = Pitch.Hz(Pitch.Degree(pRoot, pScale, d));
            pTrack.Pluck(pTrack.send, pBeat + (d - pFrom) * 0.07, hz, 1.8f, pGain, 1.8f, 0.6f, 0f);
        }
    }

    static void PlayFlute(MusicTrack pTrack, float[] pBus, int[] pNotes, double pStartBeat, int pRoot, int[] pScale,
        float pGain, float pBreath, ref SynthRandom pRng)
    {
        double beat = pStartBeat;
        for (int i = 0; i + 1 < pNotes.Length; i += 2)
        {
            double len = pNotes[i + 1] * 0.5;
            if (pNotes[i] != Rest)
            {
                float hz = Pitch.Hz(Pitch.Degree(pRoot, pScale, pNotes[i]));
                // Slightly detached so repeated notes are heard as separate breaths.
                float held = MathF.Max(0.08f, pTrack.Seconds(len) - 0.06f);
                FluteVoice.Play(pBus, pTrack.At(beat), hz, held, pGain, pBreath, 1f, ref pRng, pTrack.sampleRate);
            }
            beat += len;
        }
    }
}
