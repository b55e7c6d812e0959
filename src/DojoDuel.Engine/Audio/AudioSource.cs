namespace DojoDuel.Engine;

/// <summary>Plays one clip at a time. Starting it again cuts off what it was playing.</summary>
public sealed class AudioSource : Component
{
    float volume_ = 1f;
    float pitch_ = 1f;
    bool mute_;
    double startedAt = double.NegativeInfinity;
    bool playing;

    public AudioClip? clip;
    public bool loop;
    /// <summary>Which of the player's volumes this source answers to.</summary>
    public AudioGroup group;
    public int playCount { get; private set; }

    /// <summary>The effective volume the backend should use right now: the source's own, under the player's mix.</summary>
    public float effectiveVolume => mute_ ? 0f : volume_ * runtime.Mix.Gain(group);

    public object? backendVoice;

    protected internal override bool WantsUpdates => false;

    public float volume
    {
        get => volume_;
        set { volume_ = Math.Clamp(value, 0f, 1f); if (playing) runtime.Audio.Apply(this); }
    }

    public float pitch
    {
        get => pitch_;
        set { pitch_ = Math.Clamp(value, 0.05f, 4f); if (playing) runtime.Audio.Apply(this); }
    }

    public bool mute
    {
        get => mute_;
        set { mute_ = value; if (playing) runtime.Audio.Apply(this); }
    }

    public bool isPlaying
    {
        get
        {
            if (!playing || clip == null) return false;
            if (loop) return true;
            return runtime.Time.unscaledTime - startedAt < clip.length / pitch_;
        }
    }

    public void Play()
    {
        if (clip == null) return;
        playing = true;
        playCount++;
        startedAt = runtime.Time.unscaledTime;
        runtime.Mix.Started(this);
        runtime.Audio.Play(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        runtime.Mix.Stopped(this);
        runtime.Audio.Stop(this);
    }

    protected internal override void OnDestroy() => Stop();
}
