using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The menu's camera moves: the six selection flags on the menu animator start a glide to the next stage's
/// view, and the open panel settles it. Each glide takes about the length of one selection step.
/// </summary>
public sealed class MenuCameraRig : Component
{
    public enum Stage { Main, TeamChoice, FightA, FightB, PicksA, PicksB }

    public Animator? animator;
    public MainMenus? menu;
    public float glideSeconds = 1.1f;

    public Stage stage { get; private set; } = Stage.Main;

    static readonly Vector3[] positions =
    {
        new(0.6f, 2.1f, 9.2f),   // main: the rival on the right, the dojo behind
        new(0f, 2.4f, 8.4f),     // team choice: both clans face to face
        new(-1.2f, 2.0f, 6.4f),  // fight type, crane dojo
        new(1.2f, 2.0f, 6.4f),   // fight type, shadow clan
        new(0f, 1.9f, 7.6f),     // picks, crane dojo
        new(0f, 1.9f, 7.6f),     // picks, shadow clan
    };

    static readonly Vector3[] targets =
    {
        new(-0.9f, 1.3f, 0f),
        new(0f, 1.1f, 0f),
        new(-0.2f, 1.2f, 0f),
        new(0.2f, 1.2f, 0f),
        new(0f, 1.25f, 0f),
        new(0f, 1.25f, 0f),
    };

    Vector3 fromPos, fromTarget, curTarget;
    float t = 1f;

    protected override void Start()
    {
        transform.localPosition = positions[0];
        curTarget = targets[0];
        transform.LookAt(curTarget);
    }

    void GoTo(Stage pStage)
    {
        if (pStage == stage) return;
        stage = pStage;
        fromPos = transform.localPosition;
        fromTarget = curTarget;
        t = 0f;
    }

    Stage Wanted()
    {
        var a = animator;
        if (a != null)
        {
            if (a.GetBool(MainMenus.isPlayerSelectionA)) return Stage.PicksA;
            if (a.GetBool(MainMenus.isPlayerSelectionB)) return Stage.PicksB;
            if (a.GetBool(MainMenus.isFightTypeSelA)) return Stage.FightA;
            if (a.GetBool(MainMenus.isFightTypeSelB)) return Stage.FightB;
            if (a.GetBool(MainMenus.isBackToFightSel)) return runtime.session.currentTeam == 0 ? Stage.FightA : Stage.FightB;
            if (a.GetBool(MainMenus.isBackToTeamSel)) return Stage.TeamChoice;
        }
        var m = menu;
        if (m == null) return stage;
        if (m.mainMenu != null && m.mainMenu.activeSelf) return Stage.Main;
        if (m.teamSelectionMenu != null && m.teamSelectionMenu.activeSelf) return Stage.TeamChoice;
        return stage;
    }

    protected override void LateUpdate()
    {
        GoTo(Wanted());
        if (t >= 1f) return;
        t = MathF.Min(1f, t + runtime.Time.deltaTime / glideSeconds);
        float k = MathUtil.SmoothStep(t);
        int i = (int)stage;
        transform.localPosition = Vector3.Lerp(fromPos, positions[i], k);
        curTarget = Vector3.Lerp(fromTarget, targets[i], k);
        transform.LookAt(curTarget);
    }
}
