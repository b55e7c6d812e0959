using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The difficulty on the fight-type panel: it shows the level the rivals will fight at, and a click moves it on to
/// the next (Easy, Normal, Hard, then Easy again), kept in the settings like a choice made on the Gameplay page.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public Text? value;
    static readonly string[] shownNames = { "EASY", "NORMAL", "HARD" };
    int shown = -1;

    GameSettings? settings => runtime.session.settings;

    public void ChangeDifficulty()
    {
        var s = settings;
        if (s == null) return;
        runtime.session.soundManager?.PlaySound(SoundIds.Button);
        s.difficulty = (Difficulty)(((int)s.difficulty + 1) % shownNames.Length);
        s.Save();
    }

    protected override void Update()
    {
        int level = (int)(settings?.difficulty ?? Difficulty.Normal);
        if (level == shown || value == null) return;
        shown = level;
        value.text = shownNames[level];
    }
}
