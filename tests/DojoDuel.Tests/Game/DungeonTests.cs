using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;
using DojoDuel.Game.Scenes;
using DojoDuel.Tests.App;

namespace DojoDuel.Tests.Game;

public sealed class DungeonTests
{
    /// <summary>
    /// The dungeon controller on its own: a HUD on the "PlayerUI" object, a wall, and a dungeon of bare AI fighters
    /// whose sensors' triggers are off.
    /// </summary>
    sealed class Bare : IDisposable
    {
        public readonly GameHarness g = new(pBoot: false, pAds: GameHarness.NoAds());
        public DungeonModeController dungeon = null!;
        public HUD hud = null!;
        public GameObject wall = null!;
        public readonly List<TargetSensor> sensors = new();

        public Bare(int pChildren)
        {
            g.rt.session.prefs = g.rt.Store;
            g.rt.Scenes.Add(SceneDefinition.Simple("Bare", rt =>
            {
                var ui = new GameObject(rt, "PlayerUI") { tag = "PlayerUI" };
                hud = ui.AddComponent<HUD>();
                hud.levelCompleteDialog = new GameObject(rt, "Complete");
                hud.levelCompleteDialog.SetActive(false);
                wall = new GameObject(rt, "Wall");
                var root = new GameObject(rt, "Dungeon");
                dungeon = root.AddComponent(new DungeonModeController { blockinkWall = wall });
                for (int i = 0; i < pChildren; i++)
                {
                    var c = new GameObject(rt, "Rival" + i, root.transform);
                    var eyes = c.AddComponent(new TargetSensor { tags = new[] { "Player" }, triggerEnabled = false });
                    c.AddComponent(new AIFighter { sensor = eyes, aiEnabled = false });
                    sensors.Add(eyes);
                }
            }));
            g.rt.Scenes.LoadSceneImmediate(g.rt.Scenes.Count - 1);
            g.Frames(2);
        }

        public int CompleteRequests => g.rt.Log.Lines.Count(l => l.EndsWith("-:::::::::", StringComparison.Ordinal));

        public void Dispose() => g.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ReleasesInChildOrderThenCompletesOnTheCallAfterTheLastAndPaysOnce(int pRivals)
    {
        using var b = new Bare(pRivals);
        Assert.Equal(pRivals, b.dungeon.totalEnemies);
        for (int k = 0; k < pRivals; k++)
        {
            b.dungeon.activateNextEnemy();
            // Exactly the first k + 1 are let out, in child order; the wall is open.
            Assert.Equal(Enumerable.Range(0, pRivals).Select(i => i <= k), b.sensors.Select(s => s.triggerEnabled));
            Assert.Equal(k + 1, b.dungeon.currentEnemyIndex);
            Assert.False(b.wall.activeSelf);
            Assert.Equal(0, b.CompleteRequests);
            b.g.Wait(1.6);
            Assert.True(b.wall.activeSelf);
        }
        b.dungeon.activateNextEnemy();
        Assert.Equal(1, b.CompleteRequests);
        Assert.True(b.wall.activeSelf); // the call that completes does not open the wall
        b.g.Wait(4);
        Assert.True(b.hud.levelCompleteDialog!.activeSelf);
        Assert.Equal(375, b.g.rt.Store.GetInt("COINS_IN_HAND", 0));

        // Every later call asks for the dialog again; the reward is not paid again.
        b.dungeon.activateNextEnemy();
        b.dungeon.activateNextEnemy();
        Assert.Equal(3, b.CompleteRequests);
        Assert.Equal(pRivals, b.dungeon.currentEnemyIndex);
        b.g.Wait(4);
        Assert.True(b.hud.levelCompleteDialog.activeSelf);
        Assert.Equal(375, b.g.rt.Store.GetInt("COINS_IN_HAND", 0));
        Assert.Equal(375, GameContants.currentCoinsInHand);
    }

    [Fact]
    public void TwoReleasesWithinTheOpenTimeCloseTheWallOnceTheFirstTimeIsUp()
    {
        using var b = new Bare(3);
        b.dungeon.activateNextEnemy();
        b.g.Wait(1.0);
        b.dungeon.activateNextEnemy();
        b.g.Wait(0.4);
        Assert.False(b.wall.activeSelf);
        b.g.Wait(0.2); // 1.6 s after the first
        Assert.True(b.wall.activeSelf);
        b.g.Wait(1.2); // past the second one's time too: it stays shut
        Assert.True(b.wall.activeSelf);
        Assert.Equal(2, b.dungeon.currentEnemyIndex);
    }

    [Fact]
    public void AChildGoneSinceTheStartStillTakesItsTurnInsteadOfFailing()
    {
        using var b = new Bare(2);
        b.g.rt.Lifecycle.DestroyImmediate(b.dungeon.transform.GetChild(0).gameObject);
        b.dungeon.activateNextEnemy(); // the gone one's turn
        b.dungeon.activateNextEnemy(); // the second child, now first in the list
        Assert.True(b.sensors[1].triggerEnabled);
        Assert.Equal(0, b.CompleteRequests);
        b.dungeon.activateNextEnemy();
        Assert.Equal(1, b.CompleteRequests);
    }

    // ------------------------------------------------------------------ the dungeon in the game

    /// <summary>From the main menu through the dungeon button to the match, the objective read and dismissed.</summary>
    static GameHarness Enter(int pPick = 1, Action<KeyValueStore>? pSeed = null, bool pAutoplay = false)
    {
        var g = new GameHarness(pSeed, pAds: GameHarness.NoAds(), pAutoplay: pAutoplay);
        g.Frames(2);
        g.Click("PlayGame");
        g.Click("SelectTeam", "0");
        g.Wait(1.4);
        g.Click("PlayDungeon");
        g.Wait(1.4);
        g.Click("SelectPlayer", pPick.ToString());
        g.Until(() => g.ActiveScene == "GamePlay" && g.Find<HUD>()?.mPlayer != null, "the dungeon match");
        return g;
    }

    static void DismissObjective(GameHarness g)
    {
        var hud = g.Find<HUD>()!;
        g.Until(() => hud.levelObjectiveDialog!.activeSelf, "the objective dialog", 8);
        g.Click("HideObjectiveDialog");
    }

    static Character User(GameHarness g) => g.Find<HUD>()!.mPlayer!.gameObject.GetComponent<Character>()!;

    static AIFighter Rival(DungeonModeController d, int i) => d.transform.GetChild(i).gameObject.GetComponent<AIFighter>()!;

    static void Kill(GameHarness g, Character c)
    {
        // A roll lets a blow pass; the next one lands.
        g.Until(() =>
        {
            c.TakeDamage(new Damage { damageValue = 10000, ignoreDefense = true, attackName = "Test" });
            return c.isDead;
        }, "the fighter down", 3);
    }

    [Fact]
    public void TheDungeonButtonPicksOneFighterAndAnyFightTypeAfterItIsAnOrdinaryMatch()
    {
        using var f = new MenuFixture();
        f.Click("PlayGame");
        f.Click("SelectTeam", "1");
        f.Wait(1.4);
        f.Click("PlayDungeon");
        f.Wait(1.4);
        Assert.Equal("FighterPicks", f.State);
        Assert.True(GameContants.isDungeonMode);
        Assert.Equal(GameContants.FightType.ONE_TO_ONE, GameContants.currentFightType);
        Assert.Equal("PICK YOUR FIGHTER", f.Find<PickPrompt>()!.heading!.text);

        // Back to the fight types: each of the three stays what it was.
        f.Back();
        f.Wait(1.4);
        f.Click("SelectFightingType", "1");
        Assert.False(GameContants.isDungeonMode);
        Assert.Equal(GameContants.FightType.ONE_TO_MANY, GameContants.currentFightType);
        f.Wait(1.4);
        f.Back();
        f.Wait(1.4);
        f.Click("PlayDungeon");
        f.Wait(1.4);
        f.Click("SelectPlayer", "3");
        Assert.Equal(new[] { 3, -1, -1 }, GameContants.selectedPlayerIDs);
        Assert.Equal(GameContants.SceneNames.GamePlay, GameContants.currentScene);
        f.Frame();
        Assert.Equal("Loading", f.ActiveScene);
    }

    [Fact]
    public void TheMatchIsLaidOutAsTheDungeonWithItsObjectiveAndOnlyTheUsersFighterFromSetUp()
    {
        using var g = Enter(pPick: 4);
        var d = g.Find<DungeonModeController>()!;
        var hud = g.Find<HUD>()!;
        Assert.Equal(DungeonLayout.Opponents, d.totalEnemies);
        Assert.Equal(0, d.currentEnemyIndex);
        Assert.True(d.blockinkWall!.activeSelf);
        var names = new HashSet<string>();
        for (int i = 0; i < d.totalEnemies; i++)
        {
            var r = Rival(d, i);
            Assert.True(r.isWaiting);
            Assert.Equal(GameLayers.Waiting, r.gameObject.layer);
            Assert.Equal("Enemy", r.gameObject.tag);
            Assert.Equal(1, r.team);
            Assert.True(DungeonColliders.InPen(r.transform.position));
            names.Add(r.gameObject.name);
        }
        Assert.Equal(d.totalEnemies, names.Count); // three different rivals of the other clan
        // Set-up brought in the user's fighter alone: every other fighter is the dungeon's or its companion.
        var all = new List<Character>();
        for (int i = 0; i < g.rt.Scenes.activeScene!.RootCount; i++) g.rt.Scenes.activeScene.GetRoot(i).GetComponentsInChildren(all);
        Assert.Equal(d.totalEnemies + 2, all.Count);
        Assert.Single(all, c => c.gameObject.CompareTag("Player"));
        Assert.Equal(4, hud.mPlayer!.gameObject.GetComponent<MyPlayerController>()!.PlayerID);
        Assert.Equal(CompanionState.Stay, g.Find<CompanionAI>()!.companionState);

        g.Until(() => hud.levelObjectiveDialog!.activeSelf, "the objective dialog", 8);
        Assert.Equal(DungeonLayout.Objective, hud.objectiveTxt!.text);
        // The objective never brings an interstitial, and asks for nothing else: the one dialog request so far.
        Assert.Single(g.rt.Log.Lines, l => l.EndsWith("-:::::::::", StringComparison.Ordinal));
    }

    [Fact]
    public void AWaitingRivalSeesNoOneEvenBesideTheUsersFighterAndNoStrikeOrLockFindsIt()
    {
        using var g = Enter();
        DismissObjective(g);
        var d = g.Find<DungeonModeController>()!;
        var user = User(g);
        var first = Rival(d, 0);
        float health = user.currentHealth, itsHealth = first.currentHealth;
        // Brought out of the pen to stand right in front of the user's fighter, still kept out of the fight.
        first.Teleport(user.transform.position + user.transform.forward * 1.1f);
        g.Wait(1.5);
        Assert.Empty(first.sensor!.targetsInArea);
        Assert.Null(first.currentTarget);
        Assert.Equal(health, user.currentHealth);
        Assert.Null(user.gameObject.GetComponent<LockOn>()!.FindTarget(null));
        // The user's strikes pass through it: no strike meets a fighter kept out of the fight.
        bool struck = false;
        for (int i = 0; i < 6; i++)
        {
            g.rt.Input.SetOnScreen("WeakAttack", true);
            g.Frame();
            g.rt.Input.SetOnScreen("WeakAttack", false);
            for (int k = 0; k < 30; k++)
            {
                g.Frame();
                struck |= user.isAttacking;
            }
        }
        Assert.True(struck);
        Assert.Equal(itsHealth, first.currentHealth);

        // Let out, it sees the user's fighter at once.
        g.Find<DungeonDirector>()!.OpenTheGate();
        g.Until(() => first.sensor.targetsInArea.Contains(user), "the rival sees the user's fighter", 1);
        Assert.Equal(GameLayers.Fighters, first.gameObject.layer);
    }

    [Fact]
    public void TheWayInRecruitsTheCompanionClearsTheCheckPointsAndTheEntranceLetsTheFirstRivalOut()
    {
        using var g = Enter();
        DismissObjective(g);
        var d = g.Find<DungeonModeController>()!;
        var companion = g.Find<CompanionAI>()!;
        var volume = g.Find<MakeFriendWithYou>()!.gameObject;
        var entrance = g.Find<DungeonEntrance>()!.gameObject;
        var user = User(g);

        // An AI fighter walking through the volumes changes nothing.
        var third = Rival(d, 2);
        foreach (var spot in new[] { DungeonLayout.FriendVolume, DungeonLayout.Entrance, DungeonLayout.CheckPoints[0] })
        {
            third.Teleport(spot + new Vector3(0, 0.05f, 0));
            g.Wait(0.3);
        }
        Assert.False(volume.isDestroyed);
        Assert.False(entrance.isDestroyed);
        Assert.Equal(CompanionState.Stay, companion.companionState);
        Assert.Equal(0, d.currentEnemyIndex);
        Assert.Equal(3, CheckPoints(g));

        // The user's fighter: each check point goes as it is reached, the companion follows once it is recruited.
        for (int i = 0; i < DungeonLayout.CheckPoints.Length; i++)
        {
            user.Teleport(DungeonLayout.CheckPoints[i] + new Vector3(0, 0.05f, 0));
            g.Wait(0.2);
            Assert.Equal(2 - i, CheckPoints(g));
        }
        Assert.Equal(CompanionState.Stay, companion.companionState);
        float apart = Vector3.Distance(companion.transform.position, DungeonLayout.CheckPoints[2]);
        user.Teleport(DungeonLayout.FriendVolume + new Vector3(0, 0.05f, 0));
        g.Wait(0.2);
        Assert.True(volume.isDestroyed);
        Assert.Equal(CompanionState.Follow, companion.companionState);
        Assert.Same(user, companion.leader);
        user.Teleport(DungeonLayout.CheckPoints[2] + new Vector3(0, 0.05f, 0));
        g.Wait(3);
        Assert.True(Vector3.Distance(companion.transform.position, user.transform.position) < apart - 3f, "the companion came after the user's fighter");

        // The entrance opens the gate for the first rival: led out into the yard before the wall shuts again, the
        // next one stepping up to the front of the queue.
        user.Teleport(DungeonLayout.Entrance + new Vector3(0, 0.05f, 0));
        g.Until(() => !d.blockinkWall!.activeSelf, "the gate opens", 1);
        Assert.True(entrance.isDestroyed);
        Assert.Equal(1, d.currentEnemyIndex);
        Assert.True(g.rt.Log.Contains("Dungeon: the gate opens for " + Rival(d, 0).gameObject.name + " (1 of 3)"));
        var doors = g.Find<GateDoors>()!;
        g.Wait(0.6);
        Assert.Equal(1f, doors.openness);
        g.Until(() => d.blockinkWall!.activeSelf, "the gate shuts", 1.5);
        Assert.True(Rival(d, 0).transform.position.Z < DungeonBuilder.GateZ - 0.5f, "the first rival is out in the yard");
        g.Wait(0.4);
        Assert.Equal(0f, doors.openness);
        Assert.True(Vector3.Distance(Rival(d, 1).transform.position, DungeonLayout.Queue[0]) < 0.5f);
    }

    static int CheckPoints(GameHarness g)
    {
        var all = new List<CheckPointCollection>();
        var scene = g.rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(all);
        return all.Count;
    }

    [Fact]
    public void EachRivalsFallOpensTheGateForTheNextAndTheLastCompletesTheLevelOnce()
    {
        using var g = Enter();
        DismissObjective(g);
        var d = g.Find<DungeonModeController>()!;
        var hud = g.Find<HUD>()!;
        var director = g.Find<DungeonDirector>()!;
        int coins = GameContants.currentCoinsInHand;
        director.OpenTheGate();
        for (int i = 0; i < d.totalEnemies; i++)
        {
            var rival = Rival(d, i);
            g.Wait(0.2);
            // The HUD shows the rival that is out.
            Assert.Same(rival.gameObject, hud.mCurrentOpponent);
            Kill(g, rival);
            // The duel's rule of the HUD does not end the dungeon at its first fall.
            g.Wait(0.9);
            Assert.Equal(MatchResult.None, hud.result);
            Assert.Equal(i + 1, d.currentEnemyIndex);
            if (i + 1 < d.totalEnemies) g.Until(() => d.currentEnemyIndex == i + 2, "the gate opens for the next", 1);
        }
        g.Until(() => hud.levelCompleteDialog!.activeSelf, "the complete dialog", 6);
        Assert.Equal(MatchResult.Complete, hud.result);
        Assert.Equal(coins + 375, GameContants.currentCoinsInHand);
        Assert.Equal(coins + 375, g.rt.Store.GetInt("COINS_IN_HAND", 0));
        // Asked again after the clearing, the complete dialog comes again and pays nothing more.
        d.activateNextEnemy();
        g.Wait(4);
        Assert.True(hud.levelCompleteDialog!.activeSelf);
        Assert.Equal(coins + 375, g.rt.Store.GetInt("COINS_IN_HAND", 0));
        // Restart plays the dungeon again.
        g.Click("gameRestart");
        g.Until(() => g.ActiveScene == "GamePlay" && g.Find<DungeonModeController>() is { currentEnemyIndex: 0 }, "the dungeon again");
    }

    [Fact]
    public void TheUsersFighterCannotSlipIntoThePenWhileTheGateIsOpen()
    {
        using var g = Enter();
        DismissObjective(g);
        var user = User(g);
        g.Find<DungeonDirector>()!.OpenTheGate();
        user.Teleport(new Vector3(0, ArenaBuilder.FloorLevel + 0.05f, DungeonBuilder.GateZ + 1.5f));
        g.Wait(0.4);
        Assert.True(user.transform.position.Z <= ArenaColliders.Inside, "put back in the courtyard");
    }

    [Fact]
    public void AHeadlessAutoplayScriptClearsTheDungeonAndTheSavedCoinsRiseByExactly375()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-dungeon-").FullName;
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            // A fighter whose health has been bought up, so the run does not hang on one unlucky exchange.
            File.WriteAllText(prefs, "{ \"COINS_IN_HAND\": 1200, \"PLAYER_HEALTH0\": 1.0 }");
            var ads = Path.Combine(dir, "no-ads.json");
            File.WriteAllText(ads, "{ \"isDaySkipped\": false }");
            var script = Path.Combine(dir, "dungeon.txt");
            File.WriteAllLines(script, new[]
            {
                "0.5 click PlayGame",
                "1.0 click SelectTeam(0)",
                "3.0 click PlayDungeon",
                "4.6 click SelectPlayer(2)",
                "12.5 click HideObjectiveDialog",
            });
            var log = Path.Combine(dir, "game.log");
            var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seed", "2", "--prefs", prefs, "--ads", ads, "--script", script, "--seconds", "300", "--log", log });
            Assert.Equal(0, r.code);
            var lines = File.ReadAllLines(log);
            Assert.Contains("Dungeon: the gate opens", string.Join('\n', lines));
            Assert.Equal(3, lines.Count(l => l.StartsWith("Dungeon: the gate opens for ", StringComparison.Ordinal)));
            Assert.Contains(lines, l => l.StartsWith("Match over: Complete", StringComparison.Ordinal) && l.EndsWith("opponents down 3 of 3", StringComparison.Ordinal));
            Assert.Contains("\"COINS_IN_HAND\": 1575", File.ReadAllText(prefs));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
