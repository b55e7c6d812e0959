/*
 * Drives MatchRules directly with falls and seconds and checks the single result that comes out.
 * Each test gets a fresh instance from Rules, together with a list of what its Ended event
 * announced, so it can check both which result stands and that it was announced no more than once.
 */
using DojoDuel.Game;

namespace DojoDuel.Tests.Match;

/// <summary>The rules that end a match, with no interface at all: falls and seconds in, one result out.</summary>
public sealed class MatchRulesTests
{
    /// <summary>
    /// Subscribes before anything is fed in, so the list holds each announcement from the start and
    /// stays empty while the match is open.
    /// </summary>
    static (MatchRules rules, List<MatchResult> heard) Rules(GameContants.FightType pType)
    {
        var rules = new MatchRules(pType);
        var heard = new List<MatchResult>();
        rules.Ended += heard.Add;
        return (rules, heard);
    }

    [Theory]
    [InlineData(GameContants.FightType.ONE_TO_ONE, 1, 0)] // a lone opponent is not counted
    [InlineData(GameContants.FightType.ONE_TO_MANY, 2, 2)]
    [InlineData(GameContants.FightType.MANAY_TO_MANY, 3, 3)]
    public void TheFightTypesNumberOfFallsCompletesTheMatchAndNotOneBefore(GameContants.FightType pType, int pNeeded, int pCounted)
    {
        var (rules, heard) = Rules(pType);
        Assert.Equal(pNeeded, rules.opponentsInMatch);
        // Starting at 1 gives one fall fewer than needed; a lone opponent gets none, and the next
        // fall must decide at once.
        for (int i = 1; i < pNeeded; i++) Assert.False(rules.OpponentDown());
        Assert.Equal(MatchResult.None, rules.result);
        Assert.True(rules.OpponentDown());
        Assert.Equal(MatchResult.Complete, rules.result);
        Assert.Equal(new[] { MatchResult.Complete }, heard);
        Assert.Equal(pNeeded, rules.opponentsDown);
        Assert.Equal(pCounted, rules.opponentDiedCounter);
    }

    [Fact]
    public void AValueThatIsNoFightTypeIsNeverCompletedByFalls()
    {
        // C# lets any number be cast to an enum. Such a match has 0 opponents, and that zero must
        // not be read as a number already reached.
        var (rules, heard) = Rules((GameContants.FightType)7);
        for (int i = 0; i < 5; i++) Assert.False(rules.OpponentDown());
        Assert.Equal(0, rules.opponentsInMatch);
        Assert.Empty(heard);
    }

    [Fact]
    public void AnOpponentJoiningStartsTheCountOfTheDeadAgain()
    {
        // Two falls are needed here. The first is wiped from the deciding count by the newcomer,
        // so two more must follow, while opponentsDown keeps all three.
        var (rules, _) = Rules(GameContants.FightType.ONE_TO_MANY);
        Assert.False(rules.OpponentDown());
        rules.OpponentRegistered();
        Assert.False(rules.OpponentDown());
        Assert.True(rules.OpponentDown());
        Assert.Equal(3, rules.opponentsDown); // the log counts every fall
    }

    [Theory]
    [InlineData("lost, then cleared", MatchResult.Failed)]
    [InlineData("cleared, then lost", MatchResult.Complete)]
    [InlineData("cleared, then time up", MatchResult.Complete)]
    [InlineData("time up, then cleared", MatchResult.TimeUp)]
    public void TheFirstEndStandsAndIsHeardOnce(string pOrder, MatchResult pStands)
    {
        var (rules, heard) = Rules(GameContants.FightType.ONE_TO_ONE);
        // One second left lets a single "time up" step run the countdown out.
        rules.secondsLeft = 1;
        foreach (var step in pOrder.Split(", then "))
            switch (step)
            {
                // The call returns true only when this fall decides the match, so the expected
                // value depends on whether Failed is the result that stands.
                case "lost": Assert.Equal(pStands == MatchResult.Failed, rules.FighterDown(false)); break;
                case "cleared": rules.OpponentDown(); break;
                // True even when the match was already completed: this return tells that the
                // seconds ran out, not that TimeUp became the result.
                case "time up": Assert.True(rules.SecondPassed()); break;
            }
        Assert.Equal(pStands, rules.result);
        Assert.Equal(new[] { pStands }, heard);
    }

    [Fact]
    public void AFriendsFallChangesNothing()
    {
        var (rules, heard) = Rules(GameContants.FightType.MANAY_TO_MANY);
        // The argument true marks a friend's fall; false, as in the other tests, is the user's own
        // and loses the match.
        Assert.False(rules.FighterDown(true));
        Assert.Equal(MatchResult.None, rules.result);
        Assert.Empty(heard);
    }

    [Fact]
    public void TheCountdownRunsOutOnItsThreeHundredthSecond()
    {
        var (rules, heard) = Rules(GameContants.FightType.ONE_TO_ONE);
        // Makes 299 calls, which leave one second; the 300th brings zero and the end.
        for (int i = 1; i < MatchRules.MatchSeconds; i++) Assert.False(rules.SecondPassed());
        Assert.Equal(1, rules.secondsLeft);
        Assert.Empty(heard);
        Assert.True(rules.SecondPassed());
        Assert.Equal(0, rules.secondsLeft);
        Assert.Equal(MatchResult.TimeUp, rules.result);
    }

    [Fact]
    public void TheRewardIsClaimedOnceAndOnlyForACompletedMatch()
    {
        var (lost, _) = Rules(GameContants.FightType.ONE_TO_ONE);
        lost.FighterDown(false);
        Assert.False(lost.ClaimReward());
        var (won, _) = Rules(GameContants.FightType.ONE_TO_ONE);
        // A claim made too early is refused without using up the reward, which the claim after the
        // win still gets.
        Assert.False(won.ClaimReward());
        won.OpponentDown();
        Assert.True(won.ClaimReward());
        Assert.False(won.ClaimReward());
    }

    [Fact]
    public void TheDungeonsOwnCountStandsInForTheFightTypesAndItDecidesWhenItIsCleared()
    {
        var (rules, heard) = Rules(GameContants.FightType.ONE_TO_MANY);
        rules.SetDungeonTally(2, 3);
        Assert.Equal(2, rules.opponentsDown);
        Assert.Equal(3, rules.opponentsInMatch);
        // A tally above its total is held at the total, so 5 of 3 reads as 3.
        rules.SetDungeonTally(5, 3);
        Assert.Equal(3, rules.opponentsDown);
        // A full tally has not ended the match by itself: Decide still returns true here, and the
        // later Failed is refused because the first result stands.
        Assert.True(rules.Decide(MatchResult.Complete));
        Assert.False(rules.Decide(MatchResult.Failed));
        Assert.Equal(new[] { MatchResult.Complete }, heard);
    }
}
