using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>Assets made once per process and shared by every scene that needs them.</summary>
public static class GameAssets
{
    static GameSounds? sounds;
    static Task<GameSounds>? pending;

    /// <summary>Starts synthesizing the sounds on a worker so the window can come up meanwhile.</summary>
    public static void Prepare() => pending ??= Task.Run(() => GameSounds.Create());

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
}
