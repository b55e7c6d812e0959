using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Tests.App;

namespace DojoDuel.Tests.Game;

/// <summary>
/// --autoplay on its own: the game plays itself through the menus, match after match, the same way for the same seed,
/// until a person presses something; beside a script it only dismisses the objective the script leaves.
/// </summary>
public sealed class AttractModeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-attract-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Prefs => Path.Combine(dir, "prefs.json");

    [Fact]
    public void AloneItPlaysMatchAfterMatchHeadlessAndTheSameSeedPlaysTheSameRun()
    {
        string[] Run()
        {
            File.Delete(Prefs);
            var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "420", "--prefs", Prefs }, dir, pTimeoutMs: 120_000);
            Assert.Equal(0, r.code);
            Assert.Single(r.OutLines); // the start line: the run is as calm as any
            return r.LogLines;
        }
        var log = Run();
        // Two whole rounds at least: picked, fought, ended and home again.
        Assert.True(log.Count(l => l.StartsWith("Match over: ", StringComparison.Ordinal)) >= 2, string.Join('\n', log.Where(l => l.StartsWith("Attract", StringComparison.Ordinal) || l.StartsWith("Match", StringComparison.Ordinal))));
        Assert.True(log.Count(l => l == "Attract mode: showHomeScreen") >= 2);
        Assert.True(log.Count(l => l.StartsWith("Scene loaded: 1 GamePlay", StringComparison.Ordinal)) >= 2);
        foreach (var step in new[] { "Attract mode: PlayGame", "Attract mode: SelectTeam(", "Attract mode: SelectPlayer(" })
            Assert.Contains(log, l => l.StartsWith(step, StringComparison.Ordinal));
        Assert.Equal(log, Run());
    }

    [Fact]
    public void ADungeonScriptThatLeavesTheObjectiveHasItDismissedAndTheFightGoesOn()
    {
        var script = Path.Combine(dir, "dungeon.txt");
        File.WriteAllLines(script, new[] { "0.5 click PlayGame", "1.0 click SelectTeam(0)", "3.0 click PlayDungeon", "4.6 click SelectPlayer(2)" });
        File.WriteAllText(Prefs, "{ \"PLAYER_HEALTH0\": 1.0 }");
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "2", "--prefs", Prefs, "--script", script, "--seconds", "150" }, dir);
        Assert.Equal(0, r.code);
        var log = r.LogLines;
        Assert.Equal(new[] { "Attract mode: HideObjectiveDialog" }, log.Where(l => l.StartsWith("Attract mode: ", StringComparison.Ordinal)));
        Assert.Contains(log, l => l.StartsWith("Fighter down: ", StringComparison.Ordinal) && l.Contains("(Enemy)", StringComparison.Ordinal));
    }

    [Fact]
    public void APressHandsTheGameBackAndDoesNothingElse()
    {
        using var g = new GameHarness(pAutoplay: true);
        var attract = AttractMode.Start(g.rt, 5, true);
        // On the main panel Escape would quit: taken as the hand-back, it does not.
        g.Wait(0.5);
        g.rt.Input.SetKey(Key.Escape, true);
        g.Frame();
        g.rt.Input.SetKey(Key.Escape, false);
        g.Wait(10);
        Assert.False(attract.isPlaying);
        Assert.False(g.rt.quitRequested);
        Assert.Equal(0, attract.presses);
        Assert.False(g.rt.autoplay);
        Assert.Contains(g.rt.Log.Lines, l => l.StartsWith("Attract mode: a player took over", StringComparison.Ordinal));
    }

    [Fact]
    public void InAMatchThePressGivesTheFighterBackToThePlayer()
    {
        using var g = new GameHarness(pAutoplay: true, pAds: GameHarness.NoAds());
        var attract = AttractMode.Start(g.rt, 11, true);
        g.Until(() => g.ActiveScene == "GamePlay" && g.rt.Scenes.FindWithTag("Player")?.GetComponent<AutoPilot>() is { enabled: true }, "a match steered by the game", 60);
        int presses = attract.presses;
        g.rt.Input.SetKey(Key.PadSouth, true);
        g.Frame();
        g.rt.Input.SetKey(Key.PadSouth, false);
        var pilot = g.rt.Scenes.FindWithTag("Player")!.GetComponent<AutoPilot>()!;
        Assert.False(pilot.enabled);
        Assert.Equal(System.Numerics.Vector2.Zero, g.rt.Input.virtualMove);
        // Whatever comes up from here is the player's to answer.
        g.Wait(200);
        Assert.Equal(presses, attract.presses);
    }
}
