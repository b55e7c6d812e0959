namespace DojoDuel.Engine;

/// <summary>Plays what the audio sources ask for. The silent backend is used headless or without a device.</summary>
public interface IAudioBackend
{
    bool isSilent { get; }
    void Play(AudioSource pSource);
    void Stop(AudioSource pSource);
    /// <summary>Volume, pitch or mute changed on a playing source.</summary>
    void Apply(AudioSource pSource);
    /// <summary>Once per frame: restart loops that ran out, release what finished.</summary>
    void Update();
}
