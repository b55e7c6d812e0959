namespace DojoDuel.Engine;

/// <summary>
/// The player's volumes, over everything the game plays: a master level and one level per group, each 0 to 1,
/// multiplied into every source's own volume. A source the game has silenced (volume 0, muted) stays silent at any
/// level; a change reaches the sources that are playing at once.
/// </summary>
public sealed class AudioMix
{
    readonly Runtime runtime;
    readonly List<AudioSource> playing = new(16);
    float master = 1f, music = 1f, effects = 1f;

    internal AudioMix(Runtime pRuntime) => runtime = pRuntime;

    public float masterVolume
    {
        get => master;
        set => Set(ref master, value);
    }

    public float musicVolume
    {
        get => music;
        set => Set(ref music, value);
    }

    public float effectsVolume
    {
        get => effects;
        set => Set(ref effects, value);
    }

    /// <summary>What a source of this group is multiplied by.</summary>
    public float Gain(AudioGroup pGroup) => master * (pGroup == AudioGroup.Music ? music : effects);

    void Set(ref float pLevel, float pValue)
    {
        // Not a number is no level at all: it reads as silence rather than reaching the device.
        float v = float.IsNaN(pValue) ? 0f : Math.Clamp(pValue, 0f, 1f);
        if (v == pLevel) return;
        pLevel = v;
        for (int i = 0; i < playing.Count; i++) runtime.Audio.Apply(playing[i]);
    }

    internal void Started(AudioSource pSource)
    {
        if (!playing.Contains(pSource)) playing.Add(pSource);
    }

    internal void Stopped(AudioSource pSource) => playing.Remove(pSource);
}
