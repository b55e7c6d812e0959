/*
 * Plays music through one audio source and interface sounds through another, and holds the volume
 * and on/off flag of each. Awake claims the session's slot or destroys the newcomer, then Start,
 * on the claimant alone, resets the volumes and starts the menu music. PlayMusic and PlaySound
 * turn an id into a clip; sounds then run as coroutines on this component, which outlives scene
 * loads. The two toggles change the stored volumes, which later plays pick up, and the sources'
 * volumes at once.
 */
using System.Collections;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Music and interface sounds by small integer ids. One instance lives for the whole run (it is its session's); a
/// second copy met in a later scene removes itself.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The single instance of the running game (its session's), none before the first is made.</summary>
    public static SoundManager? soundManager
    {
        get => GameSession.Current.soundManager;
        set => GameSession.Current.soundManager = value;
    }

    public static SoundManager? Instance => soundManager;

    public AudioClip? mainMenuMusic;
    public AudioClip? gamePlayMusic;
    public AudioClip? cutSceneMusic;
    public AudioClip? buttonSound;
    public AudioClip? levelCompleteSound;
    public AudioClip? levelFailSound;
    public AudioClip? itemCollectSound;
    public AudioClip? itemDropSound;
    public AudioClip? typingSound;
    public AudioClip? spinTableStartSound;
    public AudioClip? spinCheeringSound;
    public AudioClip? spinHopSound;
    public AudioClip? spinFailureSound;
    public AudioClip? spinCoinsCollectionSound;
    /// <summary>
    /// Gives the clip of a music id the manager was not handed, the first time that id is played: the fights' loops
    /// are made only once a match is on its way, so the menus never hold them.
    /// </summary>
    public Func<int, AudioClip?>? musicOnDemand;
    public AudioSource? musicAudioSource;
    public AudioSource? soundAudioSource;
    public float musicVol;
    public float soundVol;
    public bool isMusicON;
    public bool isSoundON;

    static readonly WaitSeconds noDelay = new(0f);

    protected override bool WantsUpdates => false;

    protected override void Awake()
    {
        var session = runtime.session;
        // A destroyed manager still sitting in the slot counts as none, so a new one can take its
        // place.
        if (session.soundManager == null || session.soundManager.isDestroyed) session.soundManager = this;
        else if (session.soundManager != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.KeepAcrossSceneLoads(gameObject);
    }

    protected override void OnDestroy()
    {
        var session = runtime.session;
        // Only the holder empties the slot: a rejected copy being destroyed must leave the
        // surviving manager registered.
        if (session.soundManager == this) session.soundManager = null;
    }

    protected override void Start()
    {
        if (runtime.session.soundManager != this) return;
        musicVol = 1f;
        soundVol = 1f;
        isMusicON = true;
        isSoundON = true;
        PlayMusic(MusicIds.MainMenu);
    }

    /// <summary>
    /// A clip made on demand is stored in its field, so the delegate runs once per id; if it gives
    /// null, it is asked again at the next play. The menu music has no such fallback.
    /// </summary>
    AudioClip? MusicClip(int pId) => pId switch
    {
        MusicIds.MainMenu => mainMenuMusic,
        MusicIds.GamePlay => gamePlayMusic ??= musicOnDemand?.Invoke(pId),
        MusicIds.CutScene => cutSceneMusic ??= musicOnDemand?.Invoke(pId),
        _ => null,
    };

    AudioClip? SoundClip(int pId) => pId switch
    {
        SoundIds.Button => buttonSound,
        SoundIds.LevelFail => levelFailSound,
        SoundIds.LevelComplete => levelCompleteSound,
        SoundIds.ItemCollect => itemCollectSound,
        SoundIds.ItemDrop => itemDropSound,
        SoundIds.Typing => typingSound,
        SoundIds.SpinTableStart => spinTableStartSound,
        SoundIds.SpinCheering => spinCheeringSound,
        SoundIds.SpinHop => spinHopSound,
        SoundIds.SpinFailure => spinFailureSound,
        SoundIds.SpinCoinsCollection => spinCoinsCollectionSound,
        _ => null,
    };

    static bool IsSoundId(int pId) => pId is >= SoundIds.Button and <= SoundIds.SpinCoinsCollection and not 6;

    public void PlayMusic(int musicID)
    {
        var source = musicAudioSource;
        if (source == null) return;
        // A known id also lifts the mute left by a level's end sound. Any other id keeps the
        // current clip, mute and volume, and merely restarts what is loaded.
        if (musicID is MusicIds.MainMenu or MusicIds.GamePlay or MusicIds.CutScene)
        {
            source.clip = MusicClip(musicID);
            source.mute = false;
            source.volume = musicVol;
        }
        source.Stop();
        source.Play();
    }

    public void PlaySound(int soundID)
    {
        if (!IsSoundId(soundID)) return;
        // Comes before the clip lookup, so the music goes silent even when the end sound has no
        // clip. It stays muted until PlayMusic gets a known id.
        if (soundID is SoundIds.LevelFail or SoundIds.LevelComplete && musicAudioSource != null) musicAudioSource.mute = true;
        var clip = SoundClip(soundID);
        if (clip == null) return;
        StartCoroutine(PlaySoundWithDelay(clip, 0f, 1f, soundVol));
    }

    /// <summary>The menus' click: started on the manager so it finishes even while their scene is replaced.</summary>
    public void PlayButtonClick()
    {
        if (buttonSound != null) StartCoroutine(PlaySoundWithDelay(buttonSound, 0f, 1f, soundVol));
    }

    /// <summary>
    /// The volume is the one passed when the coroutine was started, not the one in force after the
    /// wait.
    /// </summary>
    public IEnumerator PlaySoundWithDelay(AudioClip pAudioClip, float delay, float pitch, float vol)
    {
        // Even a zero delay yields once, with a shared wait object so that ordinary sounds don't
        // allocate a new one.
        yield return delay <= 0f ? noDelay : new WaitSeconds(delay);
        var source = soundAudioSource;
        if (source == null) yield break;
        // All sounds share this source, so a new one cuts off the one still playing.
        source.Stop();
        source.clip = pAudioClip;
        source.pitch = pitch;
        source.volume = vol;
        source.Play();
    }

    /// <summary>
    /// Switches between silent and full, and returns the new state as 0 or 1. A volume of 0.4 would
    /// go to 0, then to 1, not back to 0.4. The track is not stopped, only turned down.
    /// </summary>
    public int ToggleMusicVolum()
    {
        if (musicVol > 0f)
        {
            musicVol = 0f;
            isMusicON = false;
        }
        else
        {
            musicVol = 1f;
            isMusicON = true;
        }
        if (musicAudioSource != null) musicAudioSource.volume = musicVol;
        return (int)musicVol;
    }

    public int ToggleSoundVolum()
    {
        // Any volume above zero counts as on, so the result is exactly 0 or 1, which keeps the
        // equality test below exact.
        soundVol = soundVol > 0f ? 0f : 1f;
        isSoundON = soundVol == 1f;
        if (soundAudioSource != null) soundAudioSource.volume = soundVol;
        return (int)soundVol;
    }

    public bool isMusicOnOff() => isMusicON;
    public bool isSoundOnOff() => isSoundON;
}
