using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The training room, on the match's interface: the player's fighter and one sparring partner in the dojo, with the
/// match's camera, bars and effects but no countdown, no rewards and no ads. Nobody falls: when either runs out of
/// health, both are filled again. The partner stands, guards, strikes slowly (a telegraphed strike every few
/// seconds, to practise the guard and the roll) or spars (the Easy brain). A list of lessons ticks off as the player
/// does each for real, showing the keys and pad buttons as they are bound now; the last one done says the player is
/// ready for a real fight.
/// </summary>
public sealed class TrainingRoom : Component
{
    public enum Partner { Stand, Guard, Strike, Spar }

    /// <summary>The lessons, in the order they are listed.</summary>
    public enum Lesson { Move, Run, WeakStrike, Combo, StrongStrike, Block, Roll, LockOn, Throw, StarHit }

    public static readonly string[] PartnerNames = { "stand", "guard", "strike", "spar" };
    public const string LogPrefix = "Training: ";

    public HUD? mHUD;
    /// <summary>Per lesson: its line (what to do and with which keys) and the box ticked when it is done.</summary>
    public Text?[] lessonTexts = new Text?[LessonCount];
    public Image?[] lessonBoxes = new Image?[LessonCount];
    /// <summary>Per partner mode: its button's face, lit for the mode in force.</summary>
    public Image?[] partnerFaces = new Image?[PartnerNames.Length];
    /// <summary>What just happened ("Down! Both filled again"), for a moment.</summary>
    public Text? message;
    /// <summary>Shown once every lesson is done: the way to a real fight.</summary>
    public GameObject? readyPanel;

    public static readonly Rgba Done = new(70, 170, 96);
    public static readonly Rgba ToDo = new(40, 36, 52);
    public static readonly Rgba PartnerOn = new(186, 38, 44);
    public static readonly Rgba PartnerOff = new(52, 56, 128);

    public const int LessonCount = 10;
    /// <summary>Metres the fighter walks for the first lesson.</summary>
    public const float MoveDistance = 2f;
    /// <summary>Seconds of running for the second.</summary>
    public const float RunSeconds = 0.8f;

    public Partner partner { get; private set; } = Partner.Stand;
    readonly bool[] done = new bool[LessonCount];
    public bool IsDone(Lesson pLesson) => done[(int)pLesson];
    public int lessonsDone { get; private set; }

    PlayerCharacter? player;
    AIFighter? rival;
    LockOn? lockOn;
    Vector3 lastPosition;
    float walked, ran, messageLeft;
    MeleeAttack? lastStrike;
    bool rollWatch;
    int hitsAtRoll;

    protected override void Update()
    {
        if (player == null && !Link()) return;
        var input = runtime.Input;
        // Escape leaves the room (there is nothing to pause: no clock runs).
        if (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.PadEast))
        {
            HideTraining();
            return;
        }
        Watch();
        Refresh();
        if (messageLeft > 0f)
        {
            messageLeft -= runtime.Time.unscaledDeltaTime;
            if (messageLeft <= 0f && message != null) message.text = "";
        }
    }

    /// <summary>Finds the two fighters once both are in the room, and makes them sparring partners.</summary>
    bool Link()
    {
        var user = mHUD?.mPlayer;
        if (user == null || user.gameObject.isDestroyed) return false;
        var p = user.gameObject.GetComponent<PlayerCharacter>();
        AIFighter? r = null;
        var scene = runtime.Scenes.activeScene;
        if (scene != null)
            for (int i = 0; i < scene.RootCount && r == null; i++)
                if (scene.GetRoot(i) is { isDestroyed: false } go && go.CompareTag("Enemy")) r = go.GetComponent<AIFighter>();
        if (p == null || r == null) return false;
        player = p;
        rival = r;
        lockOn = p.gameObject.GetComponent<LockOn>();
        lastPosition = p.transform.position;
        p.sparring = true;
        r.sparring = true;
        p.onSparringFall += Fell;
        r.onSparringFall += Fell;
        r.onReceiveDamage += RivalHurt;
        ApplyPartner();
        runtime.Log.Log($"{LogPrefix}{p.gameObject.name} spars with {r.gameObject.name}");
        return true;
    }

    /// <summary>One of the two ran out of health: both are filled again, and the bars say so.</summary>
    void Fell(Character pWho)
    {
        if (player == null || rival == null) return;
        player.currentHealth = player.maxHealth;
        rival.currentHealth = rival.maxHealth;
        player.gameObject.GetComponent<MyPlayerController>()?.DamageHealthController();
        rival.gameObject.GetComponent<MyEnemyController>()?.DamageHealthController();
        Say(pWho == player ? "Down! Both fighters are fresh again" : "Your partner is down! Both fighters are fresh again");
    }

    void RivalHurt(Damage pDamage)
    {
        if (string.Equals(pDamage.attackName, AIFighter.ShurikenAttackName, StringComparison.Ordinal)) Tick(Lesson.StarHit);
    }

    /// <summary>What the player did this frame, lesson by lesson, from the fighter itself.</summary>
    void Watch()
    {
        var p = player!;
        float dt = runtime.Time.deltaTime;
        var at = p.transform.position;
        var step = at - lastPosition;
        step.Y = 0f;
        lastPosition = at;
        if (p.action == ActionKind.Locomotion && p.moveDirection.LengthSquared() > 0.01f) walked += step.Length();
        if (walked >= MoveDistance) Tick(Lesson.Move);
        if (p.velocity.Length() > p.walkSpeed * 1.3f && p.action == ActionKind.Locomotion) ran += dt;
        if (ran >= RunSeconds) Tick(Lesson.Run);

        var strike = p.isAttacking ? p.meleeManager?.currentAttack : null;
        if (strike != null && strike != lastStrike)
        {
            if (strike.heavy) Tick(Lesson.StrongStrike);
            else Tick(Lesson.WeakStrike);
            if (strike.name == "WeakCut3") Tick(Lesson.Combo);
        }
        lastStrike = strike;

        if (p.tally.blocked > 0) Tick(Lesson.Block);
        // Rolled while the partner's strike was on its way, and it missed.
        var r = rival!;
        float apart = Vector3.Distance(at, r.transform.position);
        if (!rollWatch && p.isRolling && r.isAttacking && apart < 3.5f)
        {
            rollWatch = true;
            hitsAtRoll = p.tally.hitsTaken;
        }
        if (rollWatch && !r.isAttacking)
        {
            rollWatch = false;
            if (p.tally.hitsTaken == hitsAtRoll) Tick(Lesson.Roll);
        }
        if (lockOn != null && lockOn.isLockingOn) Tick(Lesson.LockOn);
        if (p.action == ActionKind.Throw) Tick(Lesson.Throw);
    }

    void Tick(Lesson pLesson)
    {
        int i = (int)pLesson;
        if (done[i]) return;
        done[i] = true;
        lessonsDone++;
        if (lessonBoxes[i] != null) lessonBoxes[i]!.color = Done;
        runtime.Log.Log($"{LogPrefix}lesson done: {Caption(pLesson)}");
        if (lessonsDone == LessonCount)
        {
            readyPanel?.SetActive(true);
            Say("");
        }
        else if (partner == Partner.Stand && done[(int)Lesson.StrongStrike] && !done[(int)Lesson.Block])
            Say(Caption(pLesson) + ": done. Now set the partner to strike slowly, and block it");
        else Say(Caption(pLesson) + ": done");
    }

    void Say(string pText)
    {
        if (message != null) message.text = pText;
        messageLeft = 2.5f;
    }

    // ------------------------------------------------------------------ the partner

    /// <summary>The partner's way of sparring: stand, guard, strike (slowly) or spar.</summary>
    public void SetPartner(string pMode)
    {
        int i = Array.IndexOf(PartnerNames, pMode);
        if (i < 0) return;
        runtime.session.soundManager?.PlaySound(SoundIds.Button);
        partner = (Partner)i;
        ApplyPartner();
        runtime.Log.Log($"{LogPrefix}the partner {pMode}s");
    }

    void ApplyPartner()
    {
        for (int i = 0; i < partnerFaces.Length; i++)
            if (partnerFaces[i] != null) partnerFaces[i]!.color = i == (int)partner ? PartnerOn : PartnerOff;
        var r = rival;
        if (r == null) return;
        r.aiEnabled = partner != Partner.Stand;
        r.rollChance = partner == Partner.Spar ? 0.1f : 0f;
        r.brain.TakeNumbersOf(PartnerBrain(partner));
    }

    /// <summary>The partner's brain in each mode (standing still needs none).</summary>
    public static FighterBrain PartnerBrain(Partner pMode) => pMode switch
    {
        // Every strike it can meet, it meets with the guard, and it never strikes back.
        Partner.Guard => new FighterBrain { strikes = false, blockChance = 1f, recoilGuard = 1f, dodgeChance = 0f, reactionTime = 0.1f, feintRate = 0f },
        // One plain, telegraphed strike every few seconds; nothing into an opening, no guard, no chain.
        Partner.Strike => new FighterBrain { punishes = false, fixedCooldown = 3.5f, comboChance = 0f, strongChance = 0f, blockChance = 0f, recoilGuard = 0f, dodgeChance = 0f, feintRate = 0f, guardRespect = 0f },
        Partner.Spar => Scenes.FighterTemplates.RivalBrain(Difficulty.Easy),
        _ => new FighterBrain { strikes = false, blockChance = 0f, dodgeChance = 0f, feintRate = 0f },
    };

    // ------------------------------------------------------------------ leaving

    /// <summary>Back to the main panel.</summary>
    public void HideTraining()
    {
        runtime.Log.Log($"{LogPrefix}left after {lessonsDone} of {LessonCount} lessons");
        mHUD?.showHomeScreen();
    }

    /// <summary>Every lesson done: on to the choice of a real fight.</summary>
    public void GoToFights()
    {
        runtime.session.openFightTypesOnReturn = true;
        HideTraining();
    }

    // ------------------------------------------------------------------ the lesson list

    public static string Caption(Lesson pLesson) => pLesson switch
    {
        Lesson.Move => "Move",
        Lesson.Run => "Run",
        Lesson.WeakStrike => "Weak strike",
        Lesson.Combo => "The three-cut combo",
        Lesson.StrongStrike => "Strong strike",
        Lesson.Block => "Block a strike",
        Lesson.Roll => "Roll out of a strike",
        Lesson.LockOn => "Lock on",
        Lesson.Throw => "Throw a shuriken",
        _ => "Hit with one",
    };

    /// <summary>The keys and pad buttons of a lesson as they are bound now, and how to use them.</summary>
    public string HowTo(Lesson pLesson)
    {
        switch (pLesson)
        {
            case Lesson.Move:
                return $"{KeyName("MoveForward")} {KeyName("MoveLeft")} {KeyName("MoveBack")} {KeyName("MoveRight")}  ·  {GameControls.LeftStick.ToLowerInvariant()}";
            case Lesson.Run: return $"{Both("Run")}, held while moving";
            case Lesson.WeakStrike: return Both("WeakAttack");
            case Lesson.Combo: return $"{Both("WeakAttack")} ×3, in rhythm";
            case Lesson.StrongStrike: return Both("StrongAttack");
            case Lesson.Block: return $"{Both("Block")}, held on a wind-up";
            case Lesson.Roll: return $"{Both("Roll")} + direction, on a wind-up";
            case Lesson.LockOn: return Both("LockOn");
            case Lesson.Throw: return Both("Throw");
            default: return $"{Both("Throw")}, from a few steps away";
        }
    }

    string KeyName(string pAction) => runtime.Input.Actions.TryGetValue(pAction, out var b) ? GameControls.ShowKey(b.keyboard) : "—";

    string Both(string pAction)
    {
        if (!runtime.Input.Actions.TryGetValue(pAction, out var b)) return "—";
        var pad = b.controller.Length > 0 ? " · " + GameControls.ShowPad(b.controller) : "";
        return GameControls.ShowKey(b.keyboard) + pad;
    }

    /// <summary>The actions the lessons name.</summary>
    static readonly string[] lessonActions = { "MoveForward", "MoveLeft", "MoveBack", "MoveRight", "Run", "WeakAttack", "StrongAttack", "Block", "Roll", "LockOn", "Throw" };
    readonly string?[] seenKeys = new string?[lessonActions.Length * 2];
    bool written;

    /// <summary>
    /// Each lesson's line shows the keys as they are bound now: a rebound key shows its new name. The lines are written
    /// again only when a binding changed (a rebinding puts a new name in it), so a steady frame makes nothing.
    /// </summary>
    void Refresh()
    {
        var actions = runtime.Input.Actions;
        bool changed = !written;
        for (int i = 0; i < lessonActions.Length; i++)
        {
            if (!actions.TryGetValue(lessonActions[i], out var b)) continue;
            if (!ReferenceEquals(seenKeys[i * 2], b.keyboard) || !ReferenceEquals(seenKeys[i * 2 + 1], b.controller)) changed = true;
            seenKeys[i * 2] = b.keyboard;
            seenKeys[i * 2 + 1] = b.controller;
        }
        if (!changed) return;
        written = true;
        for (int i = 0; i < LessonCount; i++)
            if (lessonTexts[i] is { } t) t.text = $"{Caption((Lesson)i)}:  {HowTo((Lesson)i)}";
    }
}
