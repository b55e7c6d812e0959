using System.Numerics;
using System.Text.Json.Nodes;
using DojoDuel.AdNetworks;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Tests.Game;

/// <summary>
/// The training room: the dojo with a sparring partner, where nobody falls, nothing is paid or saved and no ad shows,
/// and the lessons tick off from what the player really presses.
/// </summary>
public sealed class TrainingTests
{
    /// <summary>The menu of a first start, ads on as a player would have them.</summary>
    static GameHarness Menu()
    {
        var f = new GameHarness(pAds: AdConfig.Defaults());
        f.Frames(2);
        return f;
    }

    static TrainingRoom Enter(GameHarness f)
    {
        f.Click(nameof(TrainingEntry.ShowTraining));
        f.Until(() => f.Find<TrainingRoom>() != null && f.Find<PlayerCharacter>() != null, "the room opened", 10);
        f.Wait(1.5); // the partner's first second, and the two linked
        return f.Find<TrainingRoom>()!;
    }

    static void Tap(GameHarness f, Key pKey)
    {
        f.rt.Input.SetKey(pKey, true);
        f.Frames(4);
        f.rt.Input.SetKey(pKey, false);
        f.Frame();
    }

    static Key KeyOf(GameHarness f, string pAction) => f.rt.Input.Actions[pAction].pressKey;

    [Fact]
    public void TheRoomRunsNoClockPaysAndSavesNothingShowsNoAdAndNobodyFalls()
    {
        using var f = Menu();
        var ads = f.Find<AdsManager>()!;
        bool prefsBefore = File.Exists(f.PrefsPath);
        string? before = prefsBefore ? File.ReadAllText(f.PrefsPath) : null;
        int coins = GameContants.currentCoinsInHand, counter = ads.currentAdCounter, completed = GameContants.gamePlayCounter;
        var room = Enter(f);
        var hud = f.Find<HUD>()!;
        Assert.True(hud.isTraining);
        Assert.Equal(HUD.TrainingTitle, hud.timmerTxt!.text);

        // Either falling fills both again: the fight goes on, no one is down, no result comes.
        var player = f.Find<PlayerCharacter>()!;
        var partner = f.Find<AIFighter>()!;
        player.TakeDamage(new Damage(100_000, "Test") { ignoreDefense = true }, true);
        f.Frame();
        Assert.False(player.isDead);
        Assert.Equal(player.maxHealth, player.currentHealth);
        partner.rollChance = 0f;
        partner.currentHealth = 5f;
        partner.TakeDamage(new Damage(100_000, "Test") { ignoreDefense = true }, true);
        Assert.False(partner.isDead);
        Assert.Equal(partner.maxHealth, partner.currentHealth);
        Assert.Equal(partner.maxHealth, hud.opponentSlider!.value);
        f.Wait(6);
        Assert.Equal(HUD.MatchSeconds, hud.TimeInHand);
        Assert.Equal(MatchResult.None, hud.result);
        Assert.False(AdNetworkHost.Current?.fullScreenUp ?? false);

        // Out again: no ad on the way, nothing paid, counted or saved.
        f.Back();
        f.Until(() => f.ActiveScene == "MainMenu", "back on the main panel", 15);
        f.Wait(2);
        Assert.Equal(counter, ads.currentAdCounter);
        Assert.False(AdNetworkHost.Current?.fullScreenUp ?? false);
        Assert.Equal((coins, completed), (GameContants.currentCoinsInHand, GameContants.gamePlayCounter));
        Assert.Equal(prefsBefore, File.Exists(f.PrefsPath));
        if (before != null) Assert.Equal(before, File.ReadAllText(f.PrefsPath));
        Assert.DoesNotContain(f.rt.Log.Lines, l => l.StartsWith("Match over", StringComparison.Ordinal));
    }

    /// <summary>Each lesson ticks from the keys as the player presses them, and the last one leads to a real fight.</summary>
    [Fact]
    public void EachLessonTicksFromItsRealInputAndTheLastLeadsToTheFights()
    {
        using var f = Menu();
        var room = Enter(f);
        var player = f.Find<PlayerCharacter>()!;
        var partner = f.Find<AIFighter>()!;
        var input = f.rt.Input;
        Key forward = KeyOf(f, "MoveForward"), strafe = KeyOf(f, "MoveLeft");

        input.SetKey(forward, true);
        f.Wait(1.5);
        Assert.True(room.IsDone(TrainingRoom.Lesson.Move));
        Assert.False(room.IsDone(TrainingRoom.Lesson.Run));
        input.SetKey(KeyOf(f, "Run"), true);
        f.Wait(1.2);
        input.SetKey(KeyOf(f, "Run"), false);
        input.SetKey(forward, false);
        Assert.True(room.IsDone(TrainingRoom.Lesson.Run));

        f.Wait(0.5);
        var weak = KeyOf(f, "WeakAttack");
        for (int i = 0; i < 3; i++)
        {
            Tap(f, weak);
            f.Wait(0.28);
        }
        f.Wait(1.5);
        Assert.True(room.IsDone(TrainingRoom.Lesson.WeakStrike));
        Assert.True(room.IsDone(TrainingRoom.Lesson.Combo));
        Tap(f, KeyOf(f, "StrongAttack"));
        f.Wait(1.8);
        Assert.True(room.IsDone(TrainingRoom.Lesson.StrongStrike));

        // The partner strikes slowly: the guard held meets one, then a roll takes the fighter out of another.
        f.Click(nameof(TrainingRoom.SetPartner), "strike");
        input.SetKey(KeyOf(f, "Block"), true);
        f.Until(() => room.IsDone(TrainingRoom.Lesson.Block), "a strike met the guard", 20);
        input.SetKey(KeyOf(f, "Block"), false);
        var roll = KeyOf(f, "Roll");
        f.Until(() =>
        {
            if (partner.isAttacking && partner.animator!.stateTime > 0.15f && player.canAct)
            {
                input.SetKey(strafe, true);
                Tap(f, roll);
                input.SetKey(strafe, false);
            }
            return room.IsDone(TrainingRoom.Lesson.Roll);
        }, "a roll out of a strike", 30);

        Tap(f, KeyOf(f, "LockOn"));
        Assert.True(room.IsDone(TrainingRoom.Lesson.LockOn));

        // From a few steps away, facing the standing partner: a throw, and the star lands.
        f.Click(nameof(TrainingRoom.SetPartner), "stand");
        f.Wait(1.5);
        var from = partner.transform.position + new Vector3(0f, 0f, 8f);
        player.Teleport(from);
        var to = partner.transform.position - from;
        player.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.Atan2(-to.X, -to.Z));
        f.Wait(1.5);
        Tap(f, KeyOf(f, "Throw"));
        f.Until(() => room.IsDone(TrainingRoom.Lesson.StarHit), "the star landed", 5);
        Assert.True(room.IsDone(TrainingRoom.Lesson.Throw));

        Assert.Equal(TrainingRoom.LessonCount, room.lessonsDone);
        Assert.True(room.readyPanel!.activeSelf);
        f.Click(nameof(TrainingRoom.GoToFights));
        f.Until(() => f.ActiveScene == "MainMenu" && f.CanClick("SelectFightingType", "0"), "the choice of a fight", 15);
    }

    [Fact]
    public void ALessonShowsTheKeyAsItIsBoundNow()
    {
        using var f = Menu();
        f.Click("ShowSettingsMenu");
        f.Click("ShowSettingsPage", SettingsMenu.ControlsPage.ToString());
        f.Click("RebindKey", "WeakAttack");
        f.rt.Input.SetKey(Key.J, true);
        f.Frame();
        f.rt.Input.SetKey(Key.J, false);
        f.Frame();
        f.Back();
        var room = Enter(f);
        var line = room.lessonTexts[(int)TrainingRoom.Lesson.WeakStrike]!.text;
        Assert.StartsWith("Weak strike:", line);
        Assert.Contains("J", line);
        Assert.DoesNotContain("Left click", line);
    }

    /// <summary>A first start offers the room on the main panel once; the answer is kept in the settings.</summary>
    [Fact]
    public void AFirstStartOffersTheRoomOnce()
    {
        using var f = Menu();
        var entry = f.Find<TrainingEntry>()!;
        Assert.True(entry.offer!.activeSelf);
        Assert.True(f.CanClick(nameof(TrainingEntry.DismissTrainingOffer)));
        f.Click(nameof(TrainingEntry.DismissTrainingOffer));
        Assert.False(entry.offer.activeSelf);
        Assert.True((bool?)SettingsTests.SavedSettings(f)["gameplay"]!["trainingOffered"]);

        var again = new Runtime(new RuntimeOptions { prefsPath = f.PrefsPath, seed = 5, platform = new HeadlessPlatform() });
        var host = new HeadlessHost(again);
        GameScenes.Boot(again);
        host.Frames(2);
        var scene = again.Scenes.activeScene!;
        TrainingEntry? later = null;
        for (int i = 0; i < scene.RootCount && later == null; i++) later = scene.GetRoot(i).GetComponentInChildren<TrainingEntry>();
        Assert.False(later!.offer!.activeSelf);
    }
}
