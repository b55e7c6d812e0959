/*
 * Builds the match HUD in one pass and hands the pieces to a HUD component that already exists.
 * Build expects the on-screen controls to be made already; it fills the HUD's fields with the
 * objects it creates and ties the buttons to the methods they run. Side makes one fighter's
 * portrait, bar and name. Dialog makes a hidden panel that Build then fills, and Title reaches
 * into such a panel for its heading, so it depends on the names and child order that Dialog uses.
 */
using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Lays out the match HUD and wires it: each side's portrait and health bar (the user's stamina under it), the
/// countdown, the dimming panel and the five dialogs with their buttons, on a canvas above the fight that takes all
/// input while a dialog is up.
/// </summary>
public static class MatchHud
{
    static readonly Rgba PlayerRed = new(212, 52, 52);
    static readonly Rgba RivalBlue = new(74, 92, 200);

    public static void Build(Runtime rt, HUD hud, Transform pControlsCanvas, OnScreenControls.Layout pControls)
    {
        var ct = pControlsCanvas;
        // Each side: a framed portrait and a long bar, the player's on the left and the rival's mirrored on the right.
        (hud.player, hud.playerSlider, hud.playerBarName) = Side(ct, -1, PlayerRed, HUD.YourBarName);
        (hud.opponent, hud.opponentSlider, _) = Side(ct, 1, RivalBlue, "RIVAL");
        // Centred at y 395 and 16 high, the bar reaches up to 403, which leaves 19 units below the
        // health bar, whose lower edge is at 445 - 23 = 422.
        var staminaBack = UiBuilder.Box(ct, "StaminaBar", new Vector2(-560, 395), new Vector2(420, 16), new Rgba(12, 10, 18, 200), 0.5f, false);
        // The fill is 6 units narrower and 4 lower than its back, which leaves a dark rim of 3
        // units at the ends and 2 above and below.
        var stamina = UiBuilder.Box(staminaBack.transform, "Fill", Vector2.Zero, new Vector2(414, 12), new Rgba(236, 196, 70), 0.5f, false);
        stamina.fillMethod = FillMethod.Horizontal;
        hud.gameObject.AddComponent(new StaminaGauge { hud = hud, fill = stamina });

        var clock = UiBuilder.Box(ct, "Timer", new Vector2(0, 460), new Vector2(190, 110), new Rgba(16, 14, 24, 210), 0.35f, false);
        // The clock reads 300 only until something writes to timmerTxt; no time is counted here.
        hud.timmerTxt = UiBuilder.Label(clock.transform, "300", new Vector2(0, -6), 70, Ui.Paper, 180, TextAnchor.Center);

        // Each Bind passes back the operation name the button got in OnScreenControls.Top, so the
        // name stays and the action is added. Pause needs a lambda because its method takes a
        // delay, here 0.
        pControls.pause.Bind(pControls.pause.operation, () => hud.showLevelPausedDialogWithDelay(0f));
        pControls.camera.Bind(pControls.camera.operation, hud.ToggleCameraState);
        pControls.lockOn.Bind(pControls.lockOn.operation, hud.LookAtTargetActivated);
        pControls.friendHelp.Bind(pControls.friendHelp.operation, hud.WatchVideoToGetFriendHelp);
        // The friend-help button is also a child of the top bar, one of the groups handed over
        // next, so switching that group off hides the button whatever its own state.
        hud.mFriendHelpBtn = pControls.friendHelp.gameObject;
        hud.userControls = pControls.groups;
        // How they look on top of that: while the pointer is on them, by the display setting.
        hud.gameObject.AddComponent(new OnScreenControlsVisibility { groups = pControls.groups, keep = pControls.friendHelp.gameObject });

        // Dialogs above everything; while one is up it takes every key and click.
        var dialogs = Ui.Canvas(rt, "DialogCanvas", 5);
        dialogs.GetComponent<Canvas>()!.modal = true;
        var dt = dialogs.transform;
        // The panel is created ahead of the dialogs, so it comes before them among the canvas's
        // children. An alpha of 170 out of 255 leaves the fight visible, dimmed by about two
        // thirds.
        hud.dialogPanel = UiBuilder.Box(dt, "DialogPanel", Vector2.Zero, new Vector2(1920, 1080), new Rgba(8, 6, 12, 170), 0f, true).gameObject;
        // A plain box starts switched on, unlike the panels from Dialog, so it has to be hidden
        // here or the match would open dimmed.
        hud.dialogPanel.SetActive(false);

        var objective = Dialog(rt, dt, "LevelObjectiveDialog", "OBJECTIVE");
        hud.levelObjectiveDialog = objective.gameObject;
        // The sentence is chosen once, from the fight type the session holds during the build. A
        // later change of type does not reach this label by itself.
        hud.objectiveTxt = UiBuilder.Label(objective, ObjectiveText(rt.session.currentFightType), new Vector2(0, 30), 40, Ui.Paper, 760, TextAnchor.Center);
        // The sentences are too long for one line at size 40, so the label gets a height of 130,
        // enough for about three lines, at the same width of 760.
        hud.objectiveTxt.size = new Vector2(760, 130);
        // Taking the operation name from nameof keeps it equal to the method's name through a
        // rename. The null stands where a button with an argument would pass it.
        Ui.Button(objective, nameof(HUD.HideObjectiveDialog), null, hud.HideObjectiveDialog, "FIGHT!", new Vector2(0, -150), new Vector2(360, 110), Ui.Crimson, 50);

        var paused = Dialog(rt, dt, "LevelPausedDialog", "PAUSED");
        hud.levelPausedDialog = paused.gameObject;
        Ui.Button(paused, nameof(HUD.gameResumed), null, hud.gameResumed, "RESUME", new Vector2(0, 40), new Vector2(400, 100), Ui.Crimson, 46);
        Ui.Button(paused, nameof(HUD.gameRestart), null, hud.gameRestart, "RESTART", new Vector2(-150, -110), new Vector2(280, 90), Ui.Indigo, 38);
        Ui.Button(paused, nameof(HUD.showHomeScreen), null, hud.showHomeScreen, "HOME", new Vector2(150, -110), new Vector2(280, 90), Ui.Indigo, 38);
        // The settings menu must be built before the button below, whose action binds to the
        // object that mSettings holds at that moment.
        hud.mSettings = SettingsScreen.Build(rt);
        Ui.Button(paused, nameof(SettingsMenu.ShowSettingsMenu), null, hud.mSettings.ShowSettingsMenu, "SETTINGS", new Vector2(0, -215), new Vector2(280, 70), Ui.Indigo, 32);

        var failed = Dialog(rt, dt, "LevelFailedDialog", "");
        hud.levelFailedDialog = failed.gameObject;
        // Dialog returns only the panel's transform, so the heading's Text is looked up and kept
        // in the HUD, where its wording can be changed later. The empty title passed above is
        // replaced on the next line.
        hud.levelFailTitleTxt = Title(failed);
        hud.levelFailTitleTxt.text = HUD.YouLost;
        UiBuilder.Label(failed, "The dojo will wait for your return.", new Vector2(0, 40), 36, Ui.Gold, 760, TextAnchor.Center);
        Ui.Button(failed, nameof(HUD.gameRestart), null, hud.gameRestart, "TRY AGAIN", new Vector2(-170, -120), new Vector2(320, 100), Ui.Crimson, 40);
        Ui.Button(failed, nameof(HUD.showHomeScreen), null, hud.showHomeScreen, "HOME", new Vector2(170, -120), new Vector2(320, 100), Ui.Indigo, 40);

        var complete = Dialog(rt, dt, "LevelCompleteDialog", "VICTORY!");
        hud.levelCompleteDialog = complete.gameObject;
        var reward = UiBuilder.Box(complete, "Reward", new Vector2(0, 50), new Vector2(420, 90), new Rgba(12, 10, 18, 200), 0.4f, false);
        Ui.Picture(reward.transform, "Coin", UiArt.Coin, new Vector2(-120, 0), new Vector2(64, 64));
        // The amount shown comes from the shared constant, so the label follows a change to it.
        // This only displays the reward and pays nothing out.
        UiBuilder.Label(reward.transform, "+" + GameContants.Level_Complete_Reward, new Vector2(40, 0), 54, Ui.Gold, 260, TextAnchor.Center);
        Ui.Button(complete, nameof(HUD.showNextLevel), null, hud.showNextLevel, "NEXT LEVEL", new Vector2(0, -80), new Vector2(400, 96), Ui.Crimson, 44);
        Ui.Button(complete, nameof(HUD.gameRestart), null, hud.gameRestart, "RESTART", new Vector2(-150, -200), new Vector2(260, 80), Ui.Indigo, 34);
        Ui.Button(complete, nameof(HUD.showHomeScreen), null, hud.showHomeScreen, "HOME", new Vector2(150, -200), new Vector2(260, 80), Ui.Indigo, 34);

        // This needs both end dialogs, so it comes after they have been built.
        ReplayActions.AddToEndDialogs(hud.gameObject, complete, failed);

        var rate = Dialog(rt, dt, "RateUsDialog", "ENJOYING THE DOJO?", new Vector2(760, 420));
        hud.rateUSDialog = rate.gameObject;
        hud.rateUsTxt = UiBuilder.Label(rate, GameContants.rateUsText, new Vector2(0, 20), 40, Ui.Paper, 700, TextAnchor.Center);
        // RateUs and CloseCurrentDialog take the dialog they act on as an argument, so both
        // lambdas below capture this one object.
        var rateGo = rate.gameObject;
        Ui.Button(rate, nameof(HUD.RateUs), null, () => hud.RateUs(rateGo), "RATE US", new Vector2(-150, -110), new Vector2(260, 90), Ui.Crimson, 38);
        Ui.Button(rate, nameof(HUD.CloseCurrentDialog), null, () => hud.CloseCurrentDialog(rateGo), "LATER", new Vector2(150, -110), new Vector2(260, 90), Ui.Indigo, 38);
    }

    /// <summary>What this fight asks of the player, for the objective dialog.</summary>
    public static string ObjectiveText(GameContants.FightType pType) => pType switch
    {
        GameContants.FightType.ONE_TO_MANY => "Two rivals stand against you. Defeat them both before time runs out.",
        GameContants.FightType.MANAY_TO_MANY => "Lead your three into battle and defeat all three rivals before time runs out.",
        _ => "Face your rival in a duel of honour. Defeat them before time runs out.",
    };

    /// <summary>
    /// pSide must be -1 for the left or 1 for the right: it multiplies the x offsets, and its sign
    /// picks the object names, the mirroring and the label's alignment.
    /// </summary>
    static (Image portrait, Slider bar, Text name) Side(Transform pCanvas, int pSide, Rgba pColour, string pLabel)
    {
        // On the left the portrait is centred at -820 and its 150 width ends at -745, while the
        // bar, 420 wide around -530, begins at -740, so 5 units part them.
        float x = pSide * 820;
        var frame = UiBuilder.Box(pCanvas, pSide < 0 ? "PlayerPortrait" : "OpponentPortrait", new Vector2(x, 440), new Vector2(150, 150), pColour, 0.2f, false);
        var portrait = UiBuilder.Box(frame.transform, "Face", Vector2.Zero, new Vector2(136, 136), Rgba.White, 0.15f, false);
        var barBack = UiBuilder.Box(pCanvas, pSide < 0 ? "PlayerHealth" : "OpponentHealth", new Vector2(pSide * 530, 445), new Vector2(420, 46), new Rgba(12, 10, 18, 220), 0.35f, false);
        var fill = UiBuilder.Box(barBack.transform, "Fill", Vector2.Zero, new Vector2(410, 36), pColour, 0.35f, false);
        fill.fillMethod = FillMethod.Horizontal;
        // The rival's bar drains towards the centre of the screen, as the player's does.
        if (pSide > 0) barBack.transform.localScale = new Vector3(-1f, 1f, 1f);
        // The name hangs on the canvas and not on the bar, because the rival's bar is scaled by -1
        // in x and would mirror the letters too.
        var label = UiBuilder.Label(pCanvas, pLabel, new Vector2(pSide * 530, 492), 30, Ui.Paper, 420, pSide < 0 ? TextAnchor.Left : TextAnchor.Right);
        var slider = barBack.gameObject.AddComponent(new Slider { fill = fill, maxValue = 1f });
        // With maxValue at 1 the value is a fraction of full health, so both bars start full.
        slider.value = 1f;
        return (portrait, slider, label);
    }

    /// <summary>The heading text of a dialog made by <see cref="Dialog"/>.</summary>
    static Text Title(Transform pDialog) => pDialog.Find("Heading")!.GetChild(0).gameObject.GetComponent<Text>()!;

    /// <summary>A framed dialog that slides in when it is switched on; hidden until asked for.</summary>
    static Transform Dialog(Runtime rt, Transform pCanvas, string pName, string pTitle, Vector2? pSize = null)
    {
        // The false creates the panel switched off.
        var panel = Ui.Panel(rt, pCanvas, pName, false);
        var size = pSize ?? new Vector2(880, 560);
        Ui.Box(panel.transform, "Frame", Vector2.Zero, size, new Rgba(22, 18, 32, 240), 0.12f, true);
        // Positions are measured from the panel's centre. At the default height of 560 the trim
        // sits at 280 - 8 = 272, just inside the frame's top edge, and is 880 - 40 = 840 wide.
        Ui.Box(panel.transform, "Trim", new Vector2(0, size.Y * 0.5f - 8), new Vector2(size.X - 40, 8), Ui.Gold, 0.5f, false);
        // Title finds this box by the name "Heading" and takes its first child, so the name must
        // stay and the label must remain the first thing added to it.
        var band = Ui.Box(panel.transform, "Heading", new Vector2(0, size.Y * 0.5f - 80), new Vector2(size.X - 80, 100), Ui.Crimson, 0.3f, false);
        UiBuilder.Label(band.transform, pTitle, Vector2.Zero, 60, Ui.Paper, size.X - 120, TextAnchor.Center);
        // Callers add their content to the panel itself, beside the frame, so their offsets count
        // from the dialog's centre and their content follows the frame in child order.
        return panel.transform;
    }
}
