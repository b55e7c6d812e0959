using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The menus' music loop and every interface sound, synthesized at start-up: the loop on a worker while this thread
/// makes the effects. The fights' loops are made later (<see cref="FightMusic"/>).
/// </summary>
public sealed class GameSounds
{
    public readonly AudioClip mainMenuMusic;
    public readonly AudioClip buttonSound;
    public readonly AudioClip levelCompleteSound;
    public readonly AudioClip levelFailSound;
    public readonly AudioClip itemCollectSound;
    public readonly AudioClip itemDropSound;
    public readonly AudioClip typingSound;
    public readonly AudioClip spinTableStartSound;
    public readonly AudioClip spinCheeringSound;
    public readonly AudioClip spinHopSound;
    public readonly AudioClip spinFailureSound;
    public readonly AudioClip spinCoinsCollectionSound;

    GameSounds(int pSampleRate)
    {
        int sr = pSampleRate;
        // The loop needs several full-length mixing buses; it becomes a 16-bit clip as soon as it is mixed.
        var music = Task.Run(() => new AudioClip(nameof(mainMenuMusic), MusicTracks.MainMenu(sr), sr));

        buttonSound = new AudioClip(nameof(buttonSound), SoundEffects.Button(sr), sr);
        levelCompleteSound = new AudioClip(nameof(levelCompleteSound), SoundEffects.LevelComplete(sr), sr);
        levelFailSound = new AudioClip(nameof(levelFailSound), SoundEffects.LevelFail(sr), sr);
        itemCollectSound = new AudioClip(nameof(itemCollectSound), SoundEffects.ItemCollect(sr), sr);
        itemDropSound = new AudioClip(nameof(itemDropSound), SoundEffects.ItemDrop(sr), sr);
        typingSound = new AudioClip(nameof(typingSound), SoundEffects.Typing(sr), sr);
        spinTableStartSound = new AudioClip(nameof(spinTableStartSound), SoundEffects.SpinTableStart(sr), sr);
        spinCheeringSound = new AudioClip(nameof(spinCheeringSound), SoundEffects.SpinCheering(sr), sr);
        spinHopSound = new AudioClip(nameof(spinHopSound), SoundEffects.SpinHop(sr), sr);
        spinFailureSound = new AudioClip(nameof(spinFailureSound), SoundEffects.SpinFailure(sr), sr);
        spinCoinsCollectionSound = new AudioClip(nameof(spinCoinsCollectionSound), SoundEffects.SpinCoins(sr), sr);

        mainMenuMusic = music.GetAwaiter().GetResult();
        // The mixing buses and float copies are garbage now: give their pages back before the window opens.
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    }

    public static GameSounds Create(int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        return new GameSounds(sampleRate);
    }
}
