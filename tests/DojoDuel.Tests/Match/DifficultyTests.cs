using System.Text.Json.Nodes;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;
using DojoDuel.Game.Scenes;
using DojoDuel.Tests.Game;

namespace DojoDuel.Tests.Match;

/// <summary>How hard the rivals fight: their brain, and nothing else.</summary>
public sealed class DifficultyTests
{
    /// <summary>
    /// At every level the rivals take that level's brain, while the fighters' health, the reward of a win, the saved
    /// progress and the player's own fighter stay exactly as they are.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void ADifficultyReachesTheRivalsBrainAndNothingElse(Difficulty pLevel)
    {
        using var m = new MatchFixture(pType: GameContants.FightType.ONE_TO_MANY, pDifficulty: pLevel);
        var want = FighterTemplates.RivalBrain(pLevel);
        foreach (var rival in m.Opponents)
        {
            var b = rival.brain;
            Assert.Equal((want.aggression, want.blockChance, want.reactionTime, want.comboChance, want.recoilGuard), (b.aggression, b.blockChance, b.reactionTime, b.comboChance, b.recoilGuard));
            Assert.Equal(FighterTemplates.TemplateHealth(rival.GetComponentInChildrenOf<FighterRig>().info, FighterRole.Enemy, GameContants.FightType.ONE_TO_MANY), rival.maxHealth);
        }
        var player = m.Player!;
        Assert.Equal(FighterTemplates.TemplateHealth(player.GetComponentInChildrenOf<FighterRig>().info, FighterRole.User, GameContants.FightType.ONE_TO_MANY) * 0.5f, player.maxHealth, 2);
        Assert.Equal(1, player.maxAttackers);
        int coins = GameContants.currentCoinsInHand;
        foreach (var rival in m.Opponents) rival.TakeDamage(new Damage(1_000_000, "Test") { ignoreDefense = true }, true);
        // The win is paid as its dialog shows.
        m.Until(() => m.Hud.result == MatchResult.Complete && m.Hud.levelCompleteDialog!.activeSelf, "the match was won", 10);
        Assert.Equal(coins + GameContants.Level_Complete_Reward, GameContants.currentCoinsInHand);
        var saved = JsonNode.Parse(File.ReadAllText(m.PrefsPath))!.AsObject();
        Assert.DoesNotContain(saved, kv => kv.Key.Contains("ifficult", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The levels are ordered as measured: over sixteen seeded duels the player-like bot wins most on Easy and least on
    /// Hard (the full table, 20 seeds a fighter, comes from scripts/balance.sh).
    /// </summary>
    [Fact]
    public void ThePlayerLikeBotWinsMoreOnEasyThanOnNormalAndMoreOnNormalThanOnHard()
    {
        const int Seeds = 16;
        int Wins(Difficulty pLevel)
        {
            int won = 0;
            for (int seed = 1; seed <= Seeds; seed++)
            {
                using var m = new MatchFixture(pTeam: seed % 2, pPicks: new[] { seed % 5, -1, -1 }, pSeed: seed, pAutoplay: true, pKeys: true, pDifficulty: pLevel);
                if (m.PlayOut(300) == MatchResult.Complete) won++;
            }
            return won;
        }
        int easy = Wins(Difficulty.Easy), normal = Wins(Difficulty.Normal), hard = Wins(Difficulty.Hard);
        // The full table is the measure (20 seeds for each fighter); over this handful Normal may draw level with a
        // neighbour, but never passes it, and Easy is well clear of Hard.
        Assert.True(easy >= normal && normal >= hard && easy >= hard + Seeds / 4, $"wins of {Seeds}: easy {easy}, normal {normal}, hard {hard}");
    }

    /// <summary>
    /// The choice is the Gameplay page's, kept in settings.json (never in the progress file), reachable by script
    /// from any page, and the fight-type panel shows it and moves it on with a click.
    /// </summary>
    [Fact]
    public void TheDifficultyIsChosenOnTheGameplayPageOrTheFightPanelAndKeptInTheSettings()
    {
        using var f = SettingsTests.Menu();
        Assert.Equal(Difficulty.Normal, GameSettings.current!.difficulty);
        f.Click("ShowSettingsMenu");
        f.Click("ShowSettingsPage", SettingsMenu.GameplayPage.ToString());
        f.Click("SetSetting", "difficulty:hard");
        Assert.Equal(Difficulty.Hard, GameSettings.current.difficulty);
        f.Click("ShowSettingsPage", SettingsMenu.SoundPage.ToString());
        f.Click("SetSetting", "difficulty:easy");
        Assert.Equal("easy", (string?)SettingsTests.SavedSettings(f)["gameplay"]!["difficulty"]);
        Assert.False(f.rt.UI.Click("SetSetting", "difficulty:impossible"));
        f.Back();

        f.Click("PlayGame");
        f.Until(() => f.CanClick("SelectTeam", "0"), "the clans show");
        f.Click("SelectTeam", "0");
        f.Until(() => f.CanClick(nameof(DifficultyChoice.ChangeDifficulty)), "the fight types show");
        var shown = f.Find<DifficultyChoice>()!.value!;
        f.Frame();
        Assert.Equal("EASY", shown.text);
        f.Click(nameof(DifficultyChoice.ChangeDifficulty));
        f.Frame();
        Assert.Equal("NORMAL", shown.text);
        Assert.Equal("normal", (string?)SettingsTests.SavedSettings(f)["gameplay"]!["difficulty"]);
    }
}
