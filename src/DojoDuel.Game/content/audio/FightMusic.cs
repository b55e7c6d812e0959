using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The fights' two music loops. They are made the first time a match is on its way rather than at start-up, so the
/// menus never hold them: together they are about 3 MB of samples.
/// </summary>
public sealed class FightMusic
{
    public readonly AudioClip gamePlayMusic;
    public readonly AudioClip cutSceneMusic;

    FightMusic(int pSampleRate)
    {
        // One after the other: a loop's mixing buses come to about 11 MB. Each is given back to the system before
        // the next loop (and then the match) asks for its own, or the heap would keep both loops' worth on top of
        // what the match needs.
        gamePlayMusic = new AudioClip(nameof(gamePlayMusic), MusicTracks.Match(pSampleRate), pSampleRate);
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        cutSceneMusic = new AudioClip(nameof(cutSceneMusic), MusicTracks.CutScene(pSampleRate), pSampleRate);
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    }

    public static FightMusic Create(int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        return new FightMusic(sampleRate);
    }
}
