using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Every sound and music loop in the game, synthesized at start-up. The three music loops render on their own
/// threads while this one makes the effects.
/// </summary>
public sealed class GameSounds
{
    public readonly AudioClip mainMenuMusic;
    public readonly AudioClip gamePlayMusic;
    public readonly AudioClip cutSceneMusic;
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
        // The three loops are made one after another on a worker while the effects are made here: each loop
        // needs several full-length mixing buses, and making them side by side would triple the memory peak.
        // Each loop becomes a 16-bit clip as soon as it is mixed, so its float buses are garbage before the next starts.
        var music = Task.Run(() =>
        {
            var menu = new AudioClip(nameof(mainMenuMusic), MusicTracks.MainMenu(sr), sr);
            GC.Collect(); // hand the last loop's buses back before the next loop asks for its own
            var match = new AudioClip(nameof(gamePlayMusic), MusicTracks.Match(sr), sr);
            GC.Collect();
            var cut = new AudioClip(nameof(cutSceneMusic), MusicTracks.CutScene(sr), sr);
            return (menu, match, cut);
        });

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

        (mainMenuMusic, gamePlayMusic, cutSceneMusic) = music.GetAwaiter().GetResult();
        // The mixing buses and float copies are garbage now: give their pages back before the window opens.
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    }

    public static GameSounds Create(int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        return new GameSounds(sampleRate);
    }
}
