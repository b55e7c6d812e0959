namespace DojoDuel.Game;

/// <summary>How a match ended; <see cref="None"/> while it is being fought.</summary>
public enum MatchResult
{
    None,
    /// <summary>Every opponent of the fight type is down, or the dungeon is cleared.</summary>
    Complete,
    /// <summary>The user's own fighter is down.</summary>
    Failed,
    /// <summary>The countdown ran out first.</summary>
    TimeUp,
}
