namespace DojoDuel.Game.Content;

/// <summary>Attack-decay-sustain-release shape in seconds; the gate is how long the note is held.</summary>
internal readonly struct Adsr(float pAttack, float pDecay, float pSustain, float pRelease)
{
    public readonly float attack = pAttack;
    public readonly float decay = pDecay;
    public readonly float sustain = pSustain;
    public readonly float release = pRelease;

    public float Held(float pT)
    {
        if (pT < attack) return pT / attack;
        float d = pT - attack;
        if (d < decay) return 1f - (1f - sustain) * (d / decay);
        return sustain;
    }

    /// <summary>Level at pT for a note held pGate seconds; pGateLevel is Held(pGate), worked out once per note.</summary>
    public float Level(float pT, float pGate, float pGateLevel)
    {
        if (pT < pGate) return Held(pT);
        float r = 1f - (pT - pGate) / release;
        // Squared fall sounds more natural than a straight line and still lands exactly on zero.
        return r <= 0f ? 0f : pGateLevel * r * r;
    }
}
