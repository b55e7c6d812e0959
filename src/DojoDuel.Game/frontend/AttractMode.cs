using System.Globalization;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The game playing itself, as a player at the screen would: on its own (<c>--autoplay</c> with no script) it picks a
/// clan, a fight type and fighters, lets the fight play, dismisses the objective, the end dialogs and the ads a second
/// or two after they show, goes home and starts again; the first real key, click or pad press hands the game back
/// (that press does nothing else). Beside a script, which drives the menus, it only dismisses the objective, so a
/// fighter steered by the game is not left walking behind it.
/// It presses buttons by operation, before the frame, like a script's step; its picks and waits come from a random
/// source of its own seeded from the run's seed, and its time is the runtime's real clock (simulated when headless), so
/// the same seed gives the same run.
/// </summary>
public sealed class AttractMode
{
    public const string LogPrefix = "Attract mode: ";

    /// <summary>How long a step waits, in real seconds, once what it answers has shown.</summary>
    const float DialogMin = 1f, DialogMax = 2f;
    const float MenuMin = 0.7f, MenuMax = 1.4f;
    /// <summary>The main panel is shown a while before play starts, as a player looks around first.</summary>
    const float HomeMin = 2f, HomeMax = 3.5f;
    /// <summary>After a press nothing is pressed for a moment: what it opens is given time to come up.</summary>
    const double AfterPress = 0.3;

    // Operations and arguments, made once: the checks run every frame and allocate nothing.
    static readonly string[] digits = { "0", "1", "2", "3", "4" };
    const string CloseAd = "CloseAd";
    const string PlayGame = nameof(MainMenus.PlayGame);
    const string SelectTeam = nameof(MainMenus.SelectTeam);
    const string SelectFightingType = nameof(MainMenus.SelectFightingType);
    const string PlayDungeon = nameof(MainMenus.PlayDungeon);
    const string SelectPlayer = nameof(MainMenus.SelectPlayer);

    readonly Runtime runtime;
    readonly GameRandom random;
    readonly bool wholeGame;
    readonly int[] candidates = new int[5];
    // What shows (the screen's first operation), and the press chosen for it.
    string? pendingScreen;
    string pendingOp = "";
    string? pendingArg;
    double dueAt;
    double quietUntil;

    AttractMode(Runtime pRuntime, int pSeed, bool pWholeGame)
    {
        runtime = pRuntime;
        // Its own source: its picks do not shift the fights' random draws.
        random = new GameRandom(unchecked(pSeed * 31 + 7));
        wholeGame = pWholeGame;
    }

    /// <summary>Still playing: no one has taken over.</summary>
    public bool isPlaying { get; private set; } = true;

    /// <summary>Buttons it has pressed.</summary>
    public int presses { get; private set; }

    /// <summary>
    /// Starts it on a runtime that has booted the game. <paramref name="pWholeGame"/>: it plays everything (no script);
    /// otherwise it only dismisses the dungeon's objective.
    /// </summary>
    public static AttractMode Start(Runtime pRuntime, int pSeed, bool pWholeGame)
    {
        var a = new AttractMode(pRuntime, pSeed, pWholeGame);
        pRuntime.beforeStep += a.BeforeStep;
        if (pWholeGame) pRuntime.Log.Log(LogPrefix + "the game plays itself until a key, a click or a pad press");
        return a;
    }

    /// <summary>Whether a script leaves the objective to it: a script that dismisses it itself keeps that step.</summary>
    public static bool ScriptLeavesObjective(InputScript pScript)
    {
        foreach (var s in pScript.Steps)
            if (s.verb == "click" && s.operation == nameof(HUD.HideObjectiveDialog)) return false;
        return true;
    }

    void BeforeStep()
    {
        if (!isPlaying) return;
        if (wholeGame && runtime.Input.AnyDevicePressed())
        {
            HandBack();
            return;
        }
        double now = runtime.Time.unscaledTime;
        if (now < quietUntil) return;
        if (!Wanted(out var screen, out float min, out float max))
        {
            pendingScreen = null;
            return;
        }
        if (screen != pendingScreen)
        {
            // Something new is up: the press is chosen now, once, and made when the wait is over.
            pendingScreen = screen;
            pendingOp = screen;
            pendingArg = Choose(screen);
            dueAt = now + random.Range(min, max);
            return;
        }
        if (now < dueAt) return;
        if (runtime.UI.Click(pendingOp, pendingArg))
        {
            presses++;
            runtime.Log.Log(LogPrefix + (pendingArg == null ? pendingOp : pendingOp + "(" + pendingArg + ")"));
            quietUntil = now + AfterPress;
        }
        pendingScreen = null;
    }

    bool Shows(string pOperation, string? pArgument = null) => runtime.UI.FindButton(pOperation, pArgument) != null;

    /// <summary>What a player would press next on what shows now, and how long they would look at it first.</summary>
    bool Wanted(out string pOperation, out float pMin, out float pMax)
    {
        (pMin, pMax) = (DialogMin, DialogMax);
        pOperation = CloseAd;
        if (wholeGame && Shows(CloseAd)) return true;
        pOperation = nameof(HUD.CloseCurrentDialog); // the rate-us dialog: later
        if (wholeGame && Shows(pOperation)) return true;
        pOperation = nameof(HUD.HideObjectiveDialog);
        if (Shows(pOperation)) return true;
        if (!wholeGame) return false;
        pOperation = nameof(HUD.gameResumed);
        if (Shows(pOperation)) return true;
        pOperation = nameof(HUD.showHomeScreen); // the end of a match: home, and round again
        if (Shows(pOperation)) return true;
        (pMin, pMax) = (HomeMin, HomeMax);
        pOperation = PlayGame;
        if (Shows(pOperation)) return true;
        (pMin, pMax) = (MenuMin, MenuMax);
        pOperation = SelectTeam;
        if (Shows(SelectTeam, digits[0]) || Shows(SelectTeam, digits[1])) return true;
        pOperation = SelectFightingType;
        if (Shows(SelectFightingType, digits[0]) || Shows(PlayDungeon)) return true;
        pOperation = SelectPlayer;
        return Count(SelectPlayer) > 0;
    }

    /// <summary>How many of the five fighter buttons can be pressed now, listed in <see cref="candidates"/>.</summary>
    int Count(string pOperation)
    {
        int n = 0;
        for (int i = 0; i < digits.Length; i++)
            if (Shows(pOperation, digits[i])) candidates[n++] = i;
        return n;
    }

    /// <summary>The argument of a press: a clan, a fight type (the dungeon among them) or a fighter not picked yet.</summary>
    string? Choose(string pOperation)
    {
        switch (pOperation)
        {
            case SelectTeam:
                return digits[random.Range(0, 2)];
            case SelectFightingType:
                // The three fight types and the dungeon, alike.
                int kind = random.Range(0, 4);
                if (kind == 3 && Shows(PlayDungeon))
                {
                    pendingOp = PlayDungeon;
                    return null;
                }
                return digits[Math.Min(kind, 2)];
            case SelectPlayer:
                int n = Count(SelectPlayer);
                return n > 0 ? digits[candidates[random.Range(0, n)]] : null;
            default:
                return null;
        }
    }

    /// <summary>A person pressed something: the game is theirs from this frame, and that press does nothing else.</summary>
    void HandBack()
    {
        isPlaying = false;
        runtime.beforeStep -= BeforeStep;
        runtime.Input.SwallowPresses();
        runtime.UI.SwallowPress();
        runtime.autoplay = false;
        // A match under way: the fighter is theirs at once (the next matches bring no pilot at all).
        var fighter = runtime.Scenes.FindWithTag("Player");
        if (fighter?.GetComponent<AutoPilot>() is { } pilot) pilot.enabled = false;
        if (fighter?.GetComponent<KeyPilot>() is { } bot) bot.enabled = false;
        runtime.autoplayKeys = false;
        runtime.Log.Log(LogPrefix + "a player took over at " + runtime.Time.unscaledTime.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }
}
