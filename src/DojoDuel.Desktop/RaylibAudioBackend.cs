using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// Plays audio sources through raylib. Each clip is uploaded once as a <see cref="Sound"/>; each source gets its own
/// voice (a sound alias of the clip it plays), so two sources can play the same clip at once and a source playing
/// again cuts off only its own previous sound.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class ClipSound { public Sound sound; }

    sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip? clip;
        public Sound alias;
        public bool hasAlias;
        public bool active;
    }

    readonly List<AudioClip> clips = new(32);
    readonly List<Voice> voices = new(16);
    readonly List<Voice> playing = new(16);
    bool disposed;

    public bool isSilent => false;
    public int voiceCount => voices.Count;
    public int clipCount => clips.Count;

    /// <summary>Opens the default audio device; null (and nothing left open) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!MightHaveAudio()) return null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        return null;
    }

    RaylibAudioBackend() { }

    /// <summary>
    /// On Linux, false when there is no sound card and no sound server to reach, so the device probe (and the
    /// ALSA library's complaints on stderr) are skipped.
    /// </summary>
    static bool MightHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        return File.Exists("/run/pulse/native") || File.Exists("/var/run/pulse/native");
    }

    Sound? SoundOf(AudioClip clip)
    {
        if (clip.backendHandle is ClipSound ready) return ready.sound;
        if (clip.sampleCount == 0 || clip.sampleRate <= 0) return null;
        Sound sound;
        fixed (short* pcm = clip.pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.sampleCount, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return null;
        clip.backendHandle = new ClipSound { sound = sound };
        clips.Add(clip);
        return sound;
    }

    Voice VoiceOf(AudioSource s)
    {
        if (s.backendVoice is Voice v) return v;
        v = new Voice { source = s };
        s.backendVoice = v;
        voices.Add(v);
        return v;
    }

    public void Play(AudioSource pSource)
    {
        if (disposed || pSource.clip == null) return;
        var sound = SoundOf(pSource.clip);
        if (sound == null) return;
        var v = VoiceOf(pSource);
        if (v.hasAlias && v.clip != pSource.clip)
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
            v.hasAlias = false;
        }
        if (!v.hasAlias)
        {
            v.alias = Raylib.LoadSoundAlias(sound.Value);
            v.hasAlias = true;
            v.clip = pSource.clip;
        }
        Raylib.StopSound(v.alias);
        Raylib.SetSoundVolume(v.alias, pSource.effectiveVolume);
        Raylib.SetSoundPitch(v.alias, pSource.pitch);
        Raylib.PlaySound(v.alias);
        if (!v.active) { v.active = true; playing.Add(v); }
    }

    public void Stop(AudioSource pSource)
    {
        if (disposed || pSource.backendVoice is not Voice v) return;
        if (v.hasAlias) Raylib.StopSound(v.alias);
        v.active = false;
        playing.Remove(v);
    }

    public void Apply(AudioSource pSource)
    {
        if (disposed || pSource.backendVoice is not Voice v || !v.hasAlias) return;
        Raylib.SetSoundVolume(v.alias, pSource.effectiveVolume);
        Raylib.SetSoundPitch(v.alias, pSource.pitch);
    }

    int sweep;

    public void Update()
    {
        if (disposed) return;
        if (++sweep >= 120)
        {
            // Release the voices of destroyed sources now and then.
            sweep = 0;
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (!v.source.isDestroyed) continue;
                if (v.hasAlias) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); v.hasAlias = false; }
                if (v.active) { v.active = false; playing.Remove(v); }
                if (v.source.backendVoice == v) v.source.backendVoice = null;
                voices.RemoveAt(i);
            }
        }
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (!v.hasAlias || Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.source.loop && !v.source.isDestroyed && v.source.clip == v.clip) Raylib.PlaySound(v.alias);
            else { v.active = false; playing.RemoveAt(i); }
        }
    }

    /// <summary>Unloads every voice and clip sound and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices)
        {
            if (v.hasAlias) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); }
            v.hasAlias = false;
            if (v.source.backendVoice == v) v.source.backendVoice = null;
        }
        voices.Clear();
        playing.Clear();
        foreach (var c in clips)
        {
            if (c.backendHandle is ClipSound cs) Raylib.UnloadSound(cs.sound);
            c.backendHandle = null;
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
