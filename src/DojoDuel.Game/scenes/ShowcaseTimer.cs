using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>Asks the rival showcase for the next rival every few seconds while the main panel is up.</summary>
public sealed class ShowcaseTimer : Component
{
    public MenuEnemyController? showcase;
    public GameObject? mainPanel;
    public Text? namePlate;
    public string[] names = Array.Empty<string>();
    public float interval = 4f;
    float elapsed;
    int shownIndex = -2;

    protected override void Update()
    {
        var s = showcase;
        if (s == null) return;
        bool onMain = mainPanel == null || mainPanel.activeSelf;
        if (s.gameObject.activeSelf != onMain) s.gameObject.SetActive(onMain);
        if (!onMain) return;
        elapsed += runtime.Time.deltaTime;
        if (elapsed >= interval) Next();
        if (namePlate != null && shownIndex != s.currentIndex && s.currentIndex >= 0 && s.currentIndex < names.Length)
        {
            shownIndex = s.currentIndex;
            namePlate.text = names[shownIndex];
        }
    }

    /// <summary>The name plate's button: a click, and the next rival now.</summary>
    public void NextPressed()
    {
        runtime.session.soundManager?.PlayButtonClick();
        Next();
    }

    public void Next()
    {
        elapsed = 0f;
        showcase?.ActivateNextEnemy();
    }
}
