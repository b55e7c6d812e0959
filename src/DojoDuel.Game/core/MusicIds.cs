namespace DojoDuel.Game;

/// <summary>The sound manager's music ids, the small integers <see cref="SoundManager.PlayMusic"/> takes.</summary>
public static class MusicIds
{
    /// <summary>The menus' music, from the manager's start.</summary>
    public const int MainMenu = 0;
    /// <summary>The match's music, at its start and with its objective.</summary>
    public const int GamePlay = 1;
    public const int CutScene = 2;
}
