using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The touch layout of the match, clicked with the mouse on a desktop: a movement pad bottom left, the fighting
/// buttons bottom right (strike, strong strike, guard, roll and the throw "TR"), and along the top the pause, camera,
/// lock-on and friend-help buttons. The fighting buttons hold their on-screen inputs while pressed; the top row's
/// operations are bound by the match's HUD.
/// </summary>
public static class OnScreenControls
{
    public sealed class Layout
    {
        public GameObject movement = null!, actions = null!, topBar = null!;
        public Button pause = null!, camera = null!, lockOn = null!, friendHelp = null!;
        /// <summary>The groups the HUD shows and hides with its controls.</summary>
        public GameObject[] groups = Array.Empty<GameObject>();
    }

    static readonly Rgba Disc = new(16, 14, 24, 150);

    public static Layout Build(Transform pCanvas)
    {
        var l = new Layout();
        var rt = pCanvas.gameObject.runtime;

        // Movement pad.
        l.movement = new GameObject(rt, "MovementPad", pCanvas);
        var pad = UiBuilder.Box(l.movement.transform, "Pad", new Vector2(-700, -330), new Vector2(300, 300), Disc, 0.5f, true);
        var padButton = pad.gameObject.AddComponent<Button>();
        padButton.navigable = false;
        padButton.operation = "MovementPad";
        padButton.normalTint = padButton.hoverTint = padButton.pressedTint = Rgba.White;
        var knob = UiBuilder.Box(pad.transform, "Knob", Vector2.Zero, new Vector2(120, 120), Rgba.White, 0f, false);
        knob.sprite = ControlArt.Knob;
        pad.gameObject.AddComponent(new OnScreenStick { radius = 120f, knob = knob.transform });

        // Fighting buttons, in reach of the right thumb.
        l.actions = new GameObject(rt, "ActionButtons", pCanvas);
        var at = l.actions.transform;
        Hold(at, "WeakAttack", ControlArt.Cut, new Vector2(720, -360), 190, new Rgba(170, 36, 44, 200));
        Hold(at, "StrongAttack", ControlArt.Heavy, new Vector2(540, -420), 140, new Rgba(120, 30, 40, 200));
        Hold(at, "Block", ControlArt.Guard, new Vector2(800, -170), 140, new Rgba(44, 60, 120, 200));
        Hold(at, "Roll", ControlArt.Roll, new Vector2(610, -250), 130, new Rgba(40, 90, 70, 200));
        Hold(at, "TR", ControlArt.Shuriken, new Vector2(760, -10), 120, new Rgba(70, 60, 90, 200));
        Hold(at, "LockOn", ControlArt.LockOnIcon, new Vector2(590, -80), 100, new Rgba(70, 40, 40, 190));

        // The top row: pause, the camera and lock-on toggles, friend help.
        l.topBar = new GameObject(rt, "TopButtons", pCanvas);
        var tt = l.topBar.transform;
        l.pause = Top(tt, "showLevelPausedDialogWithDelay", ControlArt.Pause, new Vector2(870, 320));
        l.camera = Top(tt, "ToggleCameraState", ControlArt.CameraIcon, new Vector2(750, 320));
        l.lockOn = Top(tt, "LookAtTargetActivated", ControlArt.LockOnIcon, new Vector2(630, 320));
        l.friendHelp = Top(tt, "WatchVideoToGetFriendHelp", ControlArt.Friends, new Vector2(-870, 180));
        l.groups = new[] { l.movement, l.actions, l.topBar };
        return l;
    }

    /// <summary>A round button that holds the on-screen input <paramref name="pName"/> while pressed.</summary>
    static Button Hold(Transform pParent, string pName, Texture pIcon, Vector2 pAt, float pSize, Rgba pColour)
    {
        var disc = UiBuilder.Box(pParent, pName, pAt, new Vector2(pSize, pSize), pColour, 0.5f, true);
        var b = disc.gameObject.AddComponent<Button>();
        b.operation = pName;
        b.onScreenName = pName;
        b.navigable = false;
        var icon = UiBuilder.Box(disc.transform, "Icon", Vector2.Zero, new Vector2(pSize * 0.62f, pSize * 0.62f), Rgba.White, 0f, false);
        icon.sprite = pIcon;
        return b;
    }

    /// <summary>A small square button of the top row; its operation is bound by the HUD.</summary>
    static Button Top(Transform pParent, string pOperation, Texture pIcon, Vector2 pAt)
    {
        var face = UiBuilder.Box(pParent, pOperation, pAt, new Vector2(100, 100), Disc, 0.3f, true);
        var b = face.gameObject.AddComponent<Button>();
        b.operation = pOperation;
        b.navigable = false;
        var icon = UiBuilder.Box(face.transform, "Icon", Vector2.Zero, new Vector2(70, 70), Rgba.White, 0f, false);
        icon.sprite = pIcon;
        return b;
    }
}
