namespace DojoDuel.Game;

/// <summary>
/// What ends a match, apart from anything on screen: fed the fighters' falls and the game clock's seconds, it
/// decides the result once (the first end stands; a later one changes nothing) and tells <see cref="Ended"/>.
/// </summary>
public sealed class MatchRules
{
    public const int MatchSeconds = 300;

    int down;
    (int down, int of)? dungeonTally;

    /// <summary>The fight type whose number of opponents completes the match.</summary>
    public GameContants.FightType fightType;

    /// <summary>Seconds left on the countdown.</summary>
    public int secondsLeft = MatchSeconds;

    /// <summary>Opponents down since the last one registered, for the fight types with several of them.</summary>
    public int opponentDiedCounter;

    public MatchResult result { get; private set; }

    /// <summary>The level reward has been claimed: it is paid once a match, however many completions reach it.</summary>
    public bool isRewardClaimed { get; private set; }

    /// <summary>Raised once, when the match is decided, with its result.</summary>
    public event Action<MatchResult>? Ended;

    public MatchRules(GameContants.FightType pFightType = GameContants.FightType.ONE_TO_ONE) => fightType = pFightType;

    /// <summary>How many opponents a fight type brings; none for a value that is not a fight type.</summary>
    public static int OpponentsOf(GameContants.FightType pType) => pType switch
    {
        GameContants.FightType.ONE_TO_ONE => 1,
        GameContants.FightType.ONE_TO_MANY => 2,
        GameContants.FightType.MANAY_TO_MANY => 3,
        _ => 0,
    };

    /// <summary>Opponents in this match: the fight type's, or the dungeon's own count.</summary>
    public int opponentsInMatch => dungeonTally?.of ?? OpponentsOf(fightType);

    /// <summary>Opponents that fell in this match (the dungeon keeps its own count: its rivals do not report here).</summary>
    public int opponentsDown => dungeonTally?.down ?? down;

    /// <summary>
    /// The dungeon's count for <see cref="opponentsDown"/>: its rivals' falls are not fed here, so the duel's rule
    /// cannot end it early; the dungeon decides when it is cleared (<see cref="Decide"/>).
    /// </summary>
    public void SetDungeonTally(int pDown, int pOf) => dungeonTally = (Math.Clamp(pDown, 0, Math.Max(0, pOf)), Math.Max(0, pOf));

    /// <summary>An opponent joined the match: the count of the dead starts again.</summary>
    public void OpponentRegistered() => opponentDiedCounter = 0;

    /// <summary>
    /// An opponent fell. True when the fight type's number of them is down (and so on every later fall), the match
    /// then being complete unless it was decided before. A lone opponent completes it without being counted.
    /// </summary>
    public bool OpponentDown()
    {
        down++;
        int needed = OpponentsOf(fightType);
        if (needed == 0) return false;
        if (needed > 1 && ++opponentDiedCounter < needed) return false;
        Decide(MatchResult.Complete);
        return true;
    }

    /// <summary>A fighter of the user's side fell: a friend's fall changes nothing. True when it decided the match.</summary>
    public bool FighterDown(bool pIsFriend) => !pIsFriend && Decide(MatchResult.Failed);

    /// <summary>One second of game time went by. True when the countdown has run out (the match is then time up, unless decided before).</summary>
    public bool SecondPassed()
    {
        secondsLeft -= 1;
        if (secondsLeft > 0) return false;
        Decide(MatchResult.TimeUp);
        return true;
    }

    /// <summary>Ends the match with this result unless it has one already. True when this was the end that stands.</summary>
    public bool Decide(MatchResult pResult)
    {
        if (result != MatchResult.None || pResult == MatchResult.None) return false;
        result = pResult;
        Ended?.Invoke(pResult);
        return true;
    }

    /// <summary>True the first time it is asked after a completed match: the one time the level reward is paid.</summary>
    public bool ClaimReward()
    {
        if (result != MatchResult.Complete || isRewardClaimed) return false;
        isRewardClaimed = true;
        return true;
    }
}
