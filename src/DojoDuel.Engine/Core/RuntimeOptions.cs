namespace DojoDuel.Engine;

public sealed class RuntimeOptions
{
    public string? prefsPath;
    /// <summary>The save file's folder is the game's own (the default config folder): a save may make it.</summary>
    public bool prefsFolderIsOurs;
    public int seed = Environment.TickCount;
    public DebugLog? log;
    public IAudioBackend? audio;
    public IPlatform? platform;
    /// <summary>The game plays itself: the player's fighter is steered by the game's own brain.</summary>
    public bool autoplay;
    /// <summary>With <see cref="autoplay"/>: the player's fighter is played by the player-like bot, through the bindings.</summary>
    public bool autoplayKeys;
}
