namespace DojoDuel.Game;

/// <summary>How hard the rivals fight: only their brain changes, never what a match pays or the fighters' health.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}
