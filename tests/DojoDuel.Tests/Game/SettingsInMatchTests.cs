using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

/// <summary>The settings as the match answers them: rebound keys, the new pause and camera keys, comfort, the pause dialog's way in.</summary>
public sealed class SettingsInMatchTests
{
    /// <summary>Rebinds the weak attack in the menu, then starts a duel: what a player would type, as a headless script.</summary>
    const string RebindThenFight = """
        0.3 click ShowSettingsMenu
        0.9 click ShowSettingsPage(1)
        1.1 click RebindKey(WeakAttack)
        1.3 key J
        1.6 key Escape
        2.0 click PlayGame
        2.4 click SelectTeam(0)
        3.9 click SelectFightingType(0)
        5.4 click SelectPlayer(0)
        """;

    static PlayerCharacter InMatch(GameHarness f)
    {
        f.Until(() => f.ActiveScene == "GamePlay" && f.Find<PlayerCharacter>() is { isDestroyed: false }, "the duel begins");
        f.Frames(2);
        return f.Find<PlayerCharacter>()!;
    }

    /// <summary>Presses a key for one frame and tells whether the player's fighter started a weak strike.</summary>
    static bool Strikes(GameHarness f, PlayerCharacter pPlayer, Key pKey)
    {
        Assert.False(pPlayer.isAttacking);
        f.Press(pKey);
        f.Frames(2);
        bool struck = pPlayer.isAttacking;
        f.Until(() => !pPlayer.isAttacking, "the strike ends", 3);
        return struck;
    }

    [Fact]
    public void AHeadlessScriptRebindsTheWeakAttackAndTheMatchAnswersOnlyTheNewKey()
    {
        using var f = new GameHarness(pAds: GameHarness.NoAds());
        Assert.Equal(0, f.driver.Run(new RunLimits(), InputScript.Parse(RebindThenFight)));
        var player = InMatch(f);
        Assert.Equal("J", f.rt.Input.Actions["WeakAttack"].keyboard);
        Assert.False(Strikes(f, player, Key.MouseLeft));
        Assert.True(Strikes(f, player, Key.J));
        // The on-screen strike button keeps working whatever the keys.
        Assert.True(f.rt.UI.Click("WeakAttack"));
        f.Frames(2);
        Assert.True(player.isAttacking);
    }

    [Fact]
    public void TheCameraAndPauseKeysWorkAndTheSettingsOpenFromThePauseDialog()
    {
        using var f = new GameHarness(pAds: GameHarness.NoAds());
        Assert.Equal(0, f.driver.Run(new RunLimits(), InputScript.Parse("0.2 click PlayGame\n0.6 click SelectTeam(1)\n2.1 click SelectFightingType(0)\n3.6 click SelectPlayer(2)")));
        var player = InMatch(f);
        var hud = f.Find<HUD>()!;
        var view = f.Find<ThirdPersonCamera>()!;
        bool fixedBefore = GameContants.isGPCameraFixed;
        f.Press(Key.C);
        Assert.NotEqual(fixedBefore, GameContants.isGPCameraFixed);
        Assert.Equal(GameContants.isGPCameraFixed, view.lockCamera);

        f.Press(Key.P);
        f.Until(() => hud.levelPausedDialog!.activeSelf, "the pause dialog shows", 10);
        f.Click("ShowSettingsMenu");
        var settings = hud.mSettings!;
        Assert.True(settings.isOpen);
        f.Click("ShowSettingsPage", "3");
        f.Click("SetSetting", "cameraShake:10");
        f.Click("LowerSetting", "cameraShake");
        f.Click("LowerSetting", "hitStop");
        Assert.Equal(0f, view.shakeScale);
        Assert.Equal(0.9f, f.Find<CombatEffects>()!.hitStopScale, 4);

        // The first back key closes the settings and leaves the game paused; the second resumes.
        f.Back();
        Assert.False(settings.isOpen);
        Assert.True(hud.levelPausedDialog!.activeSelf);
        Assert.Equal(0.001f, f.rt.Time.timeScale, 5);
        f.Press(Key.P);
        Assert.False(hud.levelPausedDialog.activeSelf);
        Assert.Equal(1f, f.rt.Time.timeScale);

        // With no hold at all a blow still lands and reads: the fighter staggers and nothing stands still.
        f.Find<CombatEffects>()!.hitStopScale = 0f;
        f.Until(() => player.animator!.speed > 0f, "no hold from an earlier blow", 3);
        player.HitStop(0.12f);
        Assert.NotEqual(0f, player.animator!.speed);
        player.TakeDamage(new Damage(1, "Test"));
        f.Frame();
        Assert.Equal(ActionKind.Hit, player.action);
    }
}
