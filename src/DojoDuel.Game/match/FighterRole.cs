namespace DojoDuel.Game;

/// <summary>Who steers a fighter made from a template.</summary>
public enum FighterRole
{
    /// <summary>The player's own fighter (tag "Player").</summary>
    User,
    /// <summary>A computer-controlled friend on the player's side (tag "Friend").</summary>
    Friend,
    /// <summary>A computer-controlled opponent (tag "Enemy").</summary>
    Enemy,
}
