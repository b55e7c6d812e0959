namespace DojoDuel.Characters;

/// <summary>What a fighter did in its fight, counted as it happens: for the summary at a match's end.</summary>
public struct FightTally
{
    /// <summary>Blows of this fighter (strikes and thrown weapons) that took health off a rival.</summary>
    public int hitsLanded;
    /// <summary>Blows that took health off this fighter.</summary>
    public int hitsTaken;
    /// <summary>Blows this fighter took on its guard.</summary>
    public int blocked;
    /// <summary>Strikes of this fighter whose blade met no one.</summary>
    public int strikesMissed;
}
