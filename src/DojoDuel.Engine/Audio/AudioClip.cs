namespace DojoDuel.Engine;

/// <summary>Mono sound samples in the range -1..1, made by the game's own synthesizer.</summary>
public sealed class AudioClip(string pName, float[] pSamples, int pSampleRate)
{
    public readonly string name = pName;
    public readonly float[] samples = pSamples;
    public readonly int sampleRate = pSampleRate;

    public float length => sampleRate <= 0 ? 0f : samples.Length / (float)sampleRate;

    /// <summary>Whatever the audio backend keeps for this clip (uploaded buffer).</summary>
    public object? backendHandle;

    public override string ToString() => name;
}
