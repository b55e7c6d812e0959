using System.Runtime.CompilerServices;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The fight's sounds, synthesized at start-up. Each family has its own register and shape so a player can tell them
/// apart with eyes closed: swings are breathy noise that swells and fades, hits are low thuds with a crack, the block
/// is ringing steel, the roll is a soft double thump under a brush of cloth.
/// </summary>
public sealed class CombatSounds
{
    const float EffectPeak = 0.84f; // the menu effects' level, about -1.5 dBFS
    const float FootstepPeak = 0.2f; // about -14 dBFS: a fight has dozens of steps, they must sit under everything

    public readonly AudioClip swingLight;
    public readonly AudioClip swingHeavy;
    public readonly AudioClip hitLight;
    public readonly AudioClip hitHeavy;
    public readonly AudioClip block;
    public readonly AudioClip roll;
    public readonly AudioClip bodyFall;
    public readonly AudioClip throwWhoosh;
    public readonly AudioClip shurikenHit;
    public readonly AudioClip footstep;

    CombatSounds(int pSampleRate)
    {
        int sr = pSampleRate;
        swingLight = new AudioClip(nameof(swingLight), SwingLight(sr), sr);
        swingHeavy = new AudioClip(nameof(swingHeavy), SwingHeavy(sr), sr);
        hitLight = new AudioClip(nameof(hitLight), HitLight(sr), sr);
        hitHeavy = new AudioClip(nameof(hitHeavy), HitHeavy(sr), sr);
        block = new AudioClip(nameof(block), Block(sr), sr);
        roll = new AudioClip(nameof(roll), Roll(sr), sr);
        bodyFall = new AudioClip(nameof(bodyFall), BodyFall(sr), sr);
        throwWhoosh = new AudioClip(nameof(throwWhoosh), ThrowWhoosh(sr), sr);
        shurikenHit = new AudioClip(nameof(shurikenHit), ShurikenHit(sr), sr);
        footstep = new AudioClip(nameof(footstep), Footstep(sr), sr);
    }

    public static CombatSounds Create(int pSampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pSampleRate, 8000);
        return new CombatSounds(pSampleRate);
    }

    static float[] Buffer(float pSeconds, int pSampleRate) => new float[(int)(pSeconds * pSampleRate)];

    static float[] Done(float[] pBuf, int pSampleRate, float pFadeOutSeconds, float pDrive = 1f, float pPeak = EffectPeak)
    {
        Mixdown.FadeEdges(pBuf, pBuf.Length, Math.Max(2, pSampleRate / 1000), (int)(pFadeOutSeconds * pSampleRate));
        return Mixdown.Finish(pBuf, pBuf.Length, pDrive, pPeak);
    }

    static void AddReverb(float[] pBuf, int pSampleRate, float pSize, float pWet)
    {
        var copy = (float[])pBuf.Clone();
        new Reverb(pSampleRate, pSize, 0.5f).Process(copy, pBuf, pBuf.Length, pWet);
    }

    static float Smooth(float pX)
    {
        pX = Math.Clamp(pX, 0f, 1f);
        return pX * pX * (3f - 2f * pX);
    }

    /// <summary>
    /// Air torn by an edge: noise through a band whose centre and level follow the blade's speed, which swells to
    /// its peak at pRise and dies away over pFall. Faster is louder and higher, as a real swing is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Whoosh(float[] pDst, int pStart, float pRise, float pFall, float pLowHz, float pHighHz, float pQ,
        float pGain, ref SynthRandom pRng, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)((pRise + pFall) * sr), pDst.Length - pStart);
        var bp = StateVariableFilter.Create(pLowHz, pQ, pSampleRate);
        float ratio = pHighHz / pLowHz;
        // The band's gain grows with Q; this keeps a narrow band about as loud as a wide one.
        float norm = pGain / MathF.Sqrt(pQ);
        for (int i = 0; i < count; i++)
        {
            float t = i / sr;
            float speed = t < pRise ? Smooth(t / pRise) : Smooth(1f - (t - pRise) / pFall);
            if ((i & 15) == 0) bp.Tune(pLowHz * MathF.Pow(ratio, speed), pQ, pSampleRate);
            bp.Process(pRng.NextSigned());
            pDst[pStart + i] += bp.band * speed * speed * norm;
        }
    }

    /// <summary>
    /// A body taking a blow: a sine whose pitch sinks from pFromHz towards pToHz as the flesh gives, started softly
    /// over pAttack so it thuds instead of clicking.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Thud(float[] pDst, int pStart, float pFromHz, float pToHz, float pGlide, float pDecay, float pAttack,
        float pGain, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)(pDecay * 6f * sr), pDst.Length - pStart);
        int attack = Math.Max(1, (int)(pAttack * sr));
        int fade = Math.Max(1, count / 4);
        float ph = 0f, env = pGain, envK = MathF.Exp(-1f / (pDecay * sr));
        float bend = pFromHz - pToHz, bendK = MathF.Exp(-1f / (pGlide * sr));
        for (int i = 0; i < count; i++)
        {
            ph = Oscillator.Advance(ph, (pToHz + bend) / sr);
            float e = env;
            if (i < attack) e *= i / (float)attack;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += Oscillator.Sine(ph) * e;
            env *= envK;
            bend *= bendK;
        }
    }

    /// <summary>Filtered noise that starts over pAttack and decays; low-passed, or a band round pHz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Burst(float[] pDst, int pStart, float pHz, float pQ, bool pBand, float pAttack, float pDecay, float pGain,
        ref SynthRandom pRng, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate;
        int count = Math.Min((int)((pAttack + pDecay * 6f) * sr), pDst.Length - pStart);
        int attack = Math.Max(1, (int)(pAttack * sr));
        int fade = Math.Max(1, count / 4);
        var f = StateVariableFilter.Create(pHz, pQ, pSampleRate);
        float env = pBand ? pGain / pQ : pGain, envK = MathF.Exp(-1f / (pDecay * sr));
        for (int i = 0; i < count; i++)
        {
            f.Process(pRng.NextSigned());
            float e = env;
            if (i < attack) e *= i / (float)attack;
            else env *= envK;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += (pBand ? f.band : f.low) * e;
        }
    }

    /// <summary>Struck metal: inharmonic partials, the higher ones dying sooner. Partials past the band stay silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Ring(float[] pDst, int pStart, float pHz, ReadOnlySpan<float> pRatios, ReadOnlySpan<float> pLevels,
        ReadOnlySpan<float> pDecays, float pGain, int pSampleRate)
    {
        if (pStart < 0 || pStart >= pDst.Length) return;
        float sr = pSampleRate, top = sr * 0.45f, longest = 0f;
        Span<Phasor> partials = stackalloc Phasor[pRatios.Length];
        for (int k = 0; k < partials.Length; k++)
        {
            float hz = pHz * pRatios[k];
            partials[k] = Phasor.Create(hz, pDecays[k], hz < top ? pLevels[k] : 0f, pSampleRate);
            longest = MathF.Max(longest, pDecays[k]);
        }
        int count = Math.Min((int)(longest * 6f * sr), pDst.Length - pStart);
        int attack = Math.Max(1, (int)(0.0015f * sr));
        int fade = Math.Max(1, count / 5);
        for (int i = 0; i < count; i++)
        {
            float v = 0f;
            for (int k = 0; k < partials.Length; k++) v += partials[k].Next();
            float e = i < attack ? i / (float)attack : 1f;
            if (count - i < fade) e *= (count - i) / (float)fade;
            pDst[pStart + i] += v * pGain * e;
        }
    }

    static float[] SwingLight(int pSampleRate)
    {
        var b = Buffer(0.26f, pSampleRate);
        var rng = new SynthRandom(201);
        // A quick cut: the body of the air, and a thinner breath above it that peaks with the edge.
        Whoosh(b, 0, 0.085f, 0.16f, 420f, 1900f, 1.4f, 1f, ref rng, pSampleRate);
        Whoosh(b, pSampleRate / 100, 0.075f, 0.12f, 1500f, 4200f, 1.1f, 0.35f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.04f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SwingHeavy(int pSampleRate)
    {
        var b = Buffer(0.46f, pSampleRate);
        var rng = new SynthRandom(202);
        float sr = pSampleRate;
        // A long, low swell of air for the weight behind the blade.
        Whoosh(b, 0, 0.23f, 0.22f, 160f, 780f, 1.1f, 1f, ref rng, pSampleRate);
        Whoosh(b, (int)(0.03f * sr), 0.2f, 0.18f, 700f, 2300f, 1.3f, 0.3f, ref rng, pSampleRate);
        // The edge sings: a narrow band that keeps climbing through the whole cut, loudest where the blade is fastest.
        var edge = StateVariableFilter.Create(520f, 12f, pSampleRate);
        var flutter = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            float u = t / 0.44f;
            if ((i & 15) == 0) edge.Tune(520f * MathF.Pow(2.6f, MathF.Min(1f, u)), 12f, pSampleRate);
            edge.Process(rng.NextSigned());
            float level = MathF.Sin(MathF.PI * MathF.Min(1f, u));
            // A slow flutter, as a heavy blade tumbles the air it pushes.
            flutter = Oscillator.Advance(flutter, 17f / sr);
            b[i] += edge.band * level * level * level * (0.85f + 0.15f * Oscillator.Sine(flutter)) * 0.4f;
        }
        return Done(b, pSampleRate, 0.06f, 1.1f);
    }

    static float[] HitLight(int pSampleRate)
    {
        var b = Buffer(0.25f, pSampleRate);
        var rng = new SynthRandom(203);
        // The low thud is felt more than heard; the smack of the flesh and the crack on top carry it on small speakers.
        Thud(b, 0, 190f, 88f, 0.018f, 0.04f, 0.0015f, 0.8f, pSampleRate);
        Thud(b, 0, 420f, 230f, 0.01f, 0.02f, 0.001f, 0.45f, pSampleRate);
        Burst(b, 0, 1300f, 0.7f, false, 0.001f, 0.016f, 2f, ref rng, pSampleRate);
        Burst(b, 0, 2600f, 1.1f, true, 0.0004f, 0.0045f, 1.6f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.06f, 1.5f);
    }

    static float[] HitHeavy(int pSampleRate)
    {
        var b = Buffer(0.4f, pSampleRate);
        var rng = new SynthRandom(204);
        float sr = pSampleRate;
        Thud(b, 0, 150f, 50f, 0.03f, 0.085f, 0.002f, 0.9f, pSampleRate);
        Thud(b, 0, 300f, 120f, 0.02f, 0.035f, 0.002f, 0.5f, pSampleRate);
        Burst(b, 0, 800f, 0.7f, false, 0.0015f, 0.03f, 2.2f, ref rng, pSampleRate);
        Burst(b, 0, 1800f, 0.9f, true, 0.0005f, 0.007f, 1.6f, ref rng, pSampleRate);
        // A little rumble under it: the floor and the fighter's frame shaking with the blow.
        Burst(b, (int)(0.004f * sr), 110f, 0.7f, false, 0.012f, 0.09f, 0.8f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.08f, 1.7f);
    }

    static float[] Block(int pSampleRate)
    {
        var b = Buffer(0.6f, pSampleRate);
        var rng = new SynthRandom(205);
        float sr = pSampleRate;
        // Two blades meet: each rings with its own inharmonic set, and the near-twin partials beat as they fade.
        Ring(b, 0, 1020f, [1f, 1.0071f, 2.32f, 2.94f, 3.86f, 5.13f], [1f, 0.7f, 0.5f, 0.35f, 0.22f, 0.12f],
            [0.17f, 0.2f, 0.085f, 0.065f, 0.04f, 0.025f], 0.55f, pSampleRate);
        Ring(b, 0, 1390f, [1f, 1.52f, 2.71f, 3.33f], [0.8f, 0.45f, 0.3f, 0.18f], [0.11f, 0.07f, 0.045f, 0.03f], 0.45f,
            pSampleRate);
        // The impact: a short chunk of the hilts jarring and a bright tick, then a brief scrape of edge on edge.
        Thud(b, 0, 420f, 300f, 0.01f, 0.014f, 0.0008f, 0.5f, pSampleRate);
        Burst(b, 0, 4200f, 1.2f, true, 0.0003f, 0.0025f, 0.5f, ref rng, pSampleRate);
        Burst(b, (int)(0.006f * sr), 3300f, 2.5f, true, 0.004f, 0.02f, 0.7f, ref rng, pSampleRate);
        AddReverb(b, pSampleRate, 0.35f, 0.18f);
        return Done(b, pSampleRate, 0.12f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Roll(int pSampleRate)
    {
        var b = Buffer(0.36f, pSampleRate);
        var rng = new SynthRandom(206);
        float sr = pSampleRate;
        // Shoulder, then back meet the mat: two soft thumps with no crack at all.
        Thud(b, 0, 140f, 75f, 0.03f, 0.045f, 0.006f, 1f, pSampleRate);
        Burst(b, 0, 520f, 0.7f, false, 0.004f, 0.03f, 1.2f, ref rng, pSampleRate);
        int second = (int)(0.14f * sr);
        Thud(b, second, 120f, 68f, 0.03f, 0.045f, 0.008f, 0.6f, pSampleRate);
        Burst(b, second, 450f, 0.7f, false, 0.006f, 0.03f, 0.8f, ref rng, pSampleRate);
        // Cloth brushing the straw all the way round: a wide band of noise, grainy and slowing as the roll ends.
        var cloth = StateVariableFilter.Create(1800f, 0.8f, pSampleRate);
        var grain = OnePole.Lowpass(60f, pSampleRate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            if ((i & 31) == 0) cloth.Tune(1800f - 700f * Smooth(t / 0.34f), 0.8f, pSampleRate);
            cloth.Process(rng.NextSigned());
            float swell = Smooth((t - 0.01f) / 0.08f) * Smooth((0.34f - t) / 0.18f);
            float rustle = 0.4f + 4f * MathF.Abs(grain.Low(rng.NextSigned()));
            b[i] += cloth.band * swell * rustle * 0.3f;
        }
        return Done(b, pSampleRate, 0.05f);
    }

    static float[] BodyFall(int pSampleRate)
    {
        var b = Buffer(0.7f, pSampleRate);
        var rng = new SynthRandom(207);
        float sr = pSampleRate;
        // The torso lands, then the limbs a moment later.
        Thud(b, 0, 95f, 42f, 0.04f, 0.13f, 0.003f, 1f, pSampleRate);
        Burst(b, 0, 450f, 0.7f, false, 0.002f, 0.05f, 1.8f, ref rng, pSampleRate);
        Burst(b, 0, 1400f, 0.7f, false, 0.001f, 0.012f, 0.9f, ref rng, pSampleRate);
        int limbs = (int)(0.085f * sr);
        Thud(b, limbs, 120f, 62f, 0.02f, 0.055f, 0.004f, 0.45f, pSampleRate);
        Burst(b, limbs, 700f, 0.7f, false, 0.002f, 0.025f, 0.9f, ref rng, pSampleRate);
        Burst(b, (int)(0.006f * sr), 85f, 0.7f, false, 0.015f, 0.14f, 0.7f, ref rng, pSampleRate);
        // Scabbard and gear rattle against the floor, each bounce quicker and quieter than the last.
        float at = 0.13f, gap = 0.075f, gain = 0.3f;
        for (int k = 0; k < 6; k++)
        {
            int hit = (int)(at * sr);
            Ring(b, hit, rng.Range(650f, 1050f), [1f, 2.57f, 4.21f], [1f, 0.45f, 0.2f], [0.012f, 0.007f, 0.004f], gain,
                pSampleRate);
            Burst(b, hit, 1600f, 1f, true, 0.001f, 0.004f, gain * 0.6f, ref rng, pSampleRate);
            at += gap * rng.Range(0.85f, 1.15f);
            gap *= 0.72f;
            gain *= 0.72f;
        }
        AddReverb(b, pSampleRate, 0.3f, 0.12f);
        return Done(b, pSampleRate, 0.15f, 1.6f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] ThrowWhoosh(int pSampleRate)
    {
        var b = Buffer(0.35f, pSampleRate);
        var rng = new SynthRandom(208);
        float sr = pSampleRate;
        // The flick of the wrist.
        Burst(b, 0, 1800f, 0.7f, false, 0.002f, 0.01f, 0.25f, ref rng, pSampleRate);
        // A small spinning blade: narrow, high bands pulsed at its spin, dropping in pitch as it flies off.
        var bandA = StateVariableFilter.Create(2600f, 5f, pSampleRate);
        var bandB = StateVariableFilter.Create(4200f, 5f, pSampleRate);
        float spin = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / sr;
            float u = t / 0.34f;
            if ((i & 15) == 0)
            {
                float hz = 2600f - 800f * Smooth(u);
                bandA.Tune(hz, 5f, pSampleRate);
                bandB.Tune(hz * 1.6f, 5f, pSampleRate);
            }
            float x = rng.NextSigned();
            bandA.Process(x);
            bandB.Process(x);
            float level = Smooth(t / 0.035f) * Smooth(1f - u);
            spin = Oscillator.Advance(spin, (34f - 10f * u) / sr);
            float pulse = 0.5f + 0.5f * Oscillator.Sine(spin);
            b[i] += (bandA.band + 0.45f * bandB.band) * level * (0.25f + 0.75f * pulse * pulse) * 0.2f;
        }
        return Done(b, pSampleRate, 0.05f);
    }

    static float[] ShurikenHit(int pSampleRate)
    {
        var b = Buffer(0.2f, pSampleRate);
        var rng = new SynthRandom(209);
        // The point bites: a sharp tick and a short knock that drops fast, with the blade quivering faintly after.
        Burst(b, 0, 5000f, 1f, true, 0.0002f, 0.0015f, 1f, ref rng, pSampleRate);
        Thud(b, 0, 480f, 200f, 0.007f, 0.03f, 0.0005f, 0.9f, pSampleRate);
        Burst(b, 0, 1500f, 1f, true, 0.0005f, 0.008f, 0.8f, ref rng, pSampleRate);
        Thud(b, 0, 140f, 105f, 0.01f, 0.035f, 0.001f, 0.4f, pSampleRate);
        Ring(b, (int)(0.003f * pSampleRate), 2750f, [1f, 1.41f], [1f, 0.5f], [0.045f, 0.025f], 0.1f, pSampleRate);
        return Done(b, pSampleRate, 0.05f, 1.15f);
    }

    static float[] Footstep(int pSampleRate)
    {
        var b = Buffer(0.1f, pSampleRate);
        var rng = new SynthRandom(210);
        // A bare sole patting the mat, with the faintest crunch of straw.
        Burst(b, 0, 850f, 0.7f, false, 0.003f, 0.014f, 1f, ref rng, pSampleRate);
        Thud(b, 0, 150f, 110f, 0.01f, 0.016f, 0.003f, 0.5f, pSampleRate);
        Burst(b, (int)(0.004f * pSampleRate), 3400f, 1.5f, true, 0.002f, 0.008f, 0.3f, ref rng, pSampleRate);
        return Done(b, pSampleRate, 0.03f, 1f, FootstepPeak);
    }
}
