using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>The menu's music and effect switches: a caption that shows the switch state.</summary>
public sealed class SoundSwitch : Component
{
    public bool forMusic;
    public Text? caption;
    public Image? face;
    int shown = -1;

    public void Toggle()
    {
        var sm = runtime.session.soundManager;
        if (sm == null) return;
        if (forMusic) sm.ToggleMusicVolum(); else sm.ToggleSoundVolum();
        sm.PlayButtonClick(); // at the new effect volume, so switching sound off is silent
    }

    protected override void Update()
    {
        var sm = runtime.session.soundManager;
        int on = sm == null ? 1 : (forMusic ? sm.isMusicOnOff() : sm.isSoundOnOff()) ? 1 : 0;
        if (on == shown) return;
        shown = on;
        if (caption != null) caption.text = forMusic ? (on == 1 ? "MUSIC ON" : "MUSIC OFF") : (on == 1 ? "SOUND ON" : "SOUND OFF");
        if (face != null) face.color = on == 1 ? new Rgba(46, 120, 84) : new Rgba(90, 84, 96);
    }
}
