using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>Assets made once per process and shared by every scene that needs them.</summary>
public static class GameAssets
{
    static readonly object gate = new();
    static GameSounds? sounds;
    static Task<GameSounds>? pending;
    static CombatSounds? combatSounds;
    static Task<CombatSounds>? pendingCombat;
    static FightMusic? fightMusic;

    /// <summary>
    /// Starts synthesizing the sounds on a worker so the window can come up meanwhile. The fight's sounds follow the
    /// menu's on the same worker, so the menu never waits for them. Games side by side (tests) share the one synthesis.
    /// </summary>
    public static void Prepare()
    {
        lock (gate)
        {
            pending ??= Task.Run(() => GameSounds.Create());
            pendingCombat ??= pending.ContinueWith(static _ => CombatSounds.Create(), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    public static GameSounds Sounds
    {
        get
        {
            if (sounds != null) return sounds;
            Prepare();
            sounds = pending!.GetAwaiter().GetResult();
            return sounds;
        }
    }

    public static CombatSounds CombatSounds
    {
        get
        {
            if (combatSounds != null) return combatSounds;
            Prepare();
            combatSounds = pendingCombat!.GetAwaiter().GetResult();
            return combatSounds;
        }
    }

    /// <summary>
    /// The fights' music, made the first time it is asked for (the loading screen before the first match asks),
    /// once per process.
    /// </summary>
    public static FightMusic FightMusic
    {
        get
        {
            lock (gate) return fightMusic ??= FightMusic.Create();
        }
    }

    /// <summary>The clip of a fight's music id, for the sound manager the first time the id is played.</summary>
    public static AudioClip? FightMusicClip(int pMusicId) => pMusicId switch
    {
        MusicIds.GamePlay => FightMusic.gamePlayMusic,
        MusicIds.CutScene => FightMusic.cutSceneMusic,
        _ => null,
    };
}
