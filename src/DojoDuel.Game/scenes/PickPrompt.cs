/*
 * Polls the session and the menu every frame but writes to the widgets only when something differs
 * from what was last shown. The team drives the cards, while the pick index and fight type drive
 * the heading.
 */
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>Keeps the fighter-pick heading and the five fighter cards in step with the chosen team and picks.</summary>
public sealed class PickPrompt : Component
{
    public MainMenus? menu;
    public Text? heading;
    public Text?[] names = Array.Empty<Text?>();
    public Text?[] weapons = Array.Empty<Text?>();
    public Image?[] cards = Array.Empty<Image?>();
    public Image?[] portraits = Array.Empty<Image?>();

    /// <summary>
    /// Indexed by the number of the pick under way, from 0 to 3.
    /// </summary>
    static readonly string[] threeLeft = { "PICK THREE FIGHTERS", "PICK TWO MORE", "PICK ONE MORE", "TO THE DOJO!" };
    int shownTeam = -1;
    int shownIndex = -1;
    GameContants.FightType shownType;

    /// <summary>
    /// No team is ever -1, so the cards are filled again on the first update after the page is
    /// switched on.
    /// </summary>
    protected override void OnEnable() => shownTeam = -1;

    protected override void Update()
    {
        int team = runtime.session.currentTeam == 0 ? 0 : 1;
        if (team != shownTeam)
        {
            shownTeam = team;
            // weapons and cards must be at least as long as names; only portraits may be shorter.
            for (int i = 0; i < names.Length; i++)
            {
                var info = FighterCatalog.Get(team, i);
                if (names[i] != null) names[i]!.text = info.name;
                if (weapons[i] != null) weapons[i]!.text = info.weapon;
                if (cards[i] != null) cards[i]!.color = Rgba.Lerp(info.primary, Ui.Ink, 0.35f);
                if (i < portraits.Length && portraits[i] != null) portraits[i]!.sprite = PortraitPainter.Get(team, i);
            }
        }
        int idx = menu?.currentPlayerIndex ?? 0;
        var type = runtime.session.currentFightType;
        if (heading == null || (idx == shownIndex && type == shownType)) return;
        shownIndex = idx;
        shownType = type;
        // Clamping keeps an index beyond 3 on the last prompt.
        heading.text = type == GameContants.FightType.MANAY_TO_MANY ? threeLeft[Math.Clamp(idx, 0, 3)] : "PICK YOUR FIGHTER";
    }
}
