/*
 * Pins how fighter levels, coins and spins are keyed, defaulted, limited and saved. The values
 * under test are static members of GameContants, reached through the static using, so a test that
 * reads them first sets them up with ResetRunState or by opening a MenuFixture. Tests that need a
 * real file use prefs.json in a temporary directory; xUnit builds a new instance for each test
 * case, so the directory is not shared, and Dispose deletes it with its contents.
 */
using DojoDuel.Engine;
using DojoDuel.Game;
using static DojoDuel.Game.GameContants;

namespace DojoDuel.Tests.Game;

public sealed class GameContantsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-gc-").FullName;
    string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(PlayPrefNames.PLAYER_HEALTH, 0, "PLAYER_HEALTH0")]
    [InlineData(PlayPrefNames.PLAYER_WEAPON_STAMINA, 1, "PLAYER_WEAPON_STAMINA1")]
    [InlineData(PlayPrefNames.PLAYER_SKIL, 1, "PLAYER_SKIL1")]
    [InlineData(PlayPrefNames.PLAYER_DEFENCE, 7, "PLAYER_DEFENCE1")] // no key beyond slot 1 is ever formed
    [InlineData(PlayPrefNames.PLAYER_ATTACK, -1, "PLAYER_ATTACK1")]
    public void FighterLevelKeysAreTheStemAndTheSlot(PlayPrefNames stem, int slot, string key) =>
        Assert.Equal(key, Key(stem, slot));

    [Fact]
    public void CurrencyKeysAreTheMemberNames()
    {
        Assert.Equal("COINS_IN_HAND", Key(PlayPrefNames.COINS_IN_HAND));
        Assert.Equal("SPIN_IN_HAND", Key(PlayPrefNames.SPIN_IN_HAND));
    }

    [Fact]
    public void LevelsReadTheirDefaultsOnAnEmptyStore()
    {
        ResetRunState(new KeyValueStore(PrefsPath, new DebugLog()));
        float[] expected = { 0.5f, 0.4f, 0.3f, 0.4f, 0.5f, 0.3f };
        // Paired with expected by index, so both arrays must keep the same order: PLAYER_DEFENCE
        // at index 2 goes with 0.3. Both slots share one default.
        PlayPrefNames[] stems = { PlayPrefNames.PLAYER_HEALTH, PlayPrefNames.PLAYER_ATTACK, PlayPrefNames.PLAYER_DEFENCE,
            PlayPrefNames.PLAYER_SKIL, PlayPrefNames.PLAYER_WEAPON_ATTACK, PlayPrefNames.PLAYER_WEAPON_STAMINA };
        for (int i = 0; i < stems.Length; i++)
            for (int slot = 0; slot < 2; slot++) Assert.Equal(expected[i], GetLevel(stems[i], slot));
    }

    [Fact]
    public void SavedCoinsOrSpinsBelowZeroAndLevelsOutsideZeroToOneReadInRangeWithOneLineEach()
    {
        using var m = new MenuFixture(s =>
        {
            s.SetInt("SPIN_IN_HAND", -3);
            s.SetInt("COINS_IN_HAND", -40); // never written by the game (every spender checks the price first)
            s.SetFloat("PLAYER_HEALTH1", 1.7f);
            s.SetFloat("PLAYER_SKIL0", -0.5f);
        });
        Assert.Equal(0, spinInHand);
        Assert.Equal(0, currentCoinsInHand);
        Assert.All(m.Menu.coinsInHandTxt, t => Assert.Equal("0", t!.text)); // the coin boxes show 0, not -40
        Assert.Equal(1f, GetLevel(PlayPrefNames.PLAYER_HEALTH, 1));
        Assert.Equal(0f, GetLevel(PlayPrefNames.PLAYER_SKIL, 0));
        // Reading the same key twice matters: the Assert.Single below then proves the correction
        // is logged once, not on every read.
        Assert.Equal(0f, GetLevel(PlayPrefNames.PLAYER_SKIL, 0));
        // This key was not seeded, so it still gives its default.
        Assert.Equal(0.3f, GetLevel(PlayPrefNames.PLAYER_DEFENCE, 0));
        foreach (var key in new[] { "SPIN_IN_HAND", "COINS_IN_HAND", "PLAYER_HEALTH1", "PLAYER_SKIL0" })
            Assert.Single(m.rt.Log.Lines, l => l.StartsWith($"Saved preference \"{key}\"", StringComparison.Ordinal) && l.Contains("; reading ", StringComparison.Ordinal));
        Assert.Equal(0, AddedSpins(-1)); // and from there spins behave as they always do
    }

    [Fact]
    public void CoinsAndSpinsAreWrittenThroughAndOnDiskAtOnce()
    {
        ResetRunState(new KeyValueStore(PrefsPath, new DebugLog()));
        currentCoinsInHand = 300;
        Assert.Equal(50, UpdateCoins(-250));
        spinInHand = 2;
        // 2 - 5 would be -3; the count stops at 0.
        Assert.Equal(0, AddedSpins(-5));
        // A second store reads the file as a restarted game would.
        var reread = new KeyValueStore(PrefsPath, new DebugLog());
        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(50, reread.GetInt("COINS_IN_HAND", -1));
        Assert.Equal(0, reread.GetInt("SPIN_IN_HAND", -1));
        Assert.Equal(3, AddedSpins(3));
    }

    [Fact]
    public void HugeCoinPrizesSaturateInsteadOfWrapping()
    {
        ResetRunState(null);
        currentCoinsInHand = int.MaxValue - 10;
        // The sum would pass int.MaxValue by 365, and plain int addition would turn it negative.
        Assert.Equal(int.MaxValue, UpdateCoins(375));
        spinInHand = int.MaxValue;
        Assert.Equal(int.MaxValue, AddedSpins(1));
    }
}
