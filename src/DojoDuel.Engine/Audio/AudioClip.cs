namespace DojoDuel.Engine;

/// <summary>
/// Mono sound made by the game's own synthesizer, kept as 16-bit samples: what the sound device plays anyway, and half
/// the memory of the floats it was mixed in.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>The samples, full scale at ±32767.</summary>
    public readonly short[] pcm;
    public readonly int sampleRate;

    /// <summary>Makes a clip from mixed samples in the range -1..1 (clipped beyond it; a NaN becomes silence).</summary>
    public AudioClip(string pName, float[] pSamples, int pSampleRate) : this(pName, (ReadOnlySpan<float>)pSamples, pSampleRate)
    {
    }

    /// <inheritdoc cref="AudioClip(string, float[], int)"/>
    public AudioClip(string pName, ReadOnlySpan<float> pSamples, int pSampleRate)
    {
        name = pName;
        sampleRate = pSampleRate;
        pcm = new short[pSamples.Length];
        for (int i = 0; i < pSamples.Length; i++)
        {
            float v = pSamples[i];
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
        }
    }

    public int sampleCount => pcm.Length;

    /// <summary>Sample <paramref name="pIndex"/> in the range -1..1.</summary>
    public float this[int pIndex] => pcm[pIndex] / 32767f;

    public float length => sampleRate <= 0 ? 0f : pcm.Length / (float)sampleRate;

    /// <summary>Whatever the audio backend keeps for this clip (uploaded buffer).</summary>
    public object? backendHandle;

    public override string ToString() => name;
}
