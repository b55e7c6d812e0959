namespace DojoDuel.Engine;

/// <summary>No device: everything "plays" silently, and sources still report their state.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool isSilent => true;
    public int playCount { get; private set; }
    public void Play(AudioSource pSource) => playCount++;
    public void Stop(AudioSource pSource) { }
    public void Apply(AudioSource pSource) { }
    public void Update() { }
}
