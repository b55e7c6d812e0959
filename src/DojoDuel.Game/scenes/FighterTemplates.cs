using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The fighter templates of a match: for each of the ten fighters a version the player steers, an AI friend and an
/// AI opponent. Each copy is complete: the drawn body following its state machine, the capsule it moves with, its
/// weapon's strikes and hit volume, and the controller of its role. The match's binding component goes on top.
/// </summary>
public static class FighterTemplates
{
    static readonly AnimatorController?[] controllers = new AnimatorController?[Enum.GetValues<WeaponKind>().Length * 2];

    /// <summary>
    /// The strikes of a weapon in a role's hands: an opponent's wind up longer than the player's, so each reads clearly
    /// and leaves a person the time to answer it.
    /// </summary>
    public static MeleeAttack[] WeakMoves(WeaponKind pKind, FighterRole pRole) => WeaponMoves.Weak(pKind, pRole == FighterRole.Enemy);

    public static MeleeAttack StrongMove(WeaponKind pKind, FighterRole pRole) => WeaponMoves.Strong(pKind, pRole == FighterRole.Enemy);

    /// <summary>The state machine of a weapon's fighters in a role, made once and shared by every copy.</summary>
    public static AnimatorController ControllerFor(WeaponKind pKind, FighterRole pRole = FighterRole.User)
    {
        int slot = (int)pKind * 2 + (pRole == FighterRole.Enemy ? 1 : 0);
        return controllers[slot] ??= CharacterStates.Build(pKind.ToString(), WeakMoves(pKind, pRole), StrongMove(pKind, pRole));
    }

    /// <param name="pCountsDeath">false: its death does not go to the HUD's count of the fallen (a dungeon's
    /// opponent, whose death the dungeon hears of instead)</param>
    public static ObjectTemplate Make(MatchRig pRig, int pTeam, int pId, FighterRole pRole, bool pCountsDeath = true)
    {
        var info = FighterCatalog.Get(pTeam, pId);
        return new ObjectTemplate($"{info.name}.{pRole}", rt => Build(rt, pRig, pTeam, pId, pRole, pCountsDeath));
    }

    /// <summary>The five templates of a clan in one role, indexed by fighter id.</summary>
    public static ObjectTemplate[] Clan(MatchRig pRig, int pTeam, FighterRole pRole)
    {
        var all = new ObjectTemplate[FighterCatalog.FightersPerTeam];
        for (int i = 0; i < all.Length; i++) all[i] = Make(pRig, pTeam, i, pRole);
        return all;
    }

    public static string TagOf(FighterRole pRole) => pRole switch
    {
        FighterRole.User => "Player",
        FighterRole.Friend => "Friend",
        _ => "Enemy",
    };

    static GameObject Build(Runtime rt, MatchRig rig, int team, int id, FighterRole role, bool countsDeath)
    {
        var info = FighterCatalog.Get(team, id);
        var stats = FighterStats.For(info.build);
        var root = new GameObject(rt, info.name) { tag = TagOf(role), layer = GameLayers.Fighters };
        var motor = root.AddComponent(new CharacterController
        {
            radius = stats.radius,
            height = stats.height,
            center = new Vector3(0f, stats.height * 0.5f, 0f),
            // The ring stands a step above the yard: a fighter walks up and down it.
            stepOffset = 0.36f,
        });
        var animator = root.AddComponent(new Animator { controller = ControllerFor(info.weaponKind, role) });

        var model = FighterModelFactory.Build(rt, team, id, root.transform, pFarCut: true);
        var body = model.GetComponent<FighterRig>()!;
        model.GetComponent<FighterAnimator>()!.source = animator;

        var blade = new GameObject(rt, "HitVolume", root.transform) { layer = GameLayers.Weapons };
        var weapon = blade.AddComponent(new MeleeWeapon
        {
            weaponName = info.weapon,
            weakAttacks = WeakMoves(info.weaponKind, role),
            strongAttack = StrongMove(info.weaponKind, role),
        });
        var volume = blade.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.6f, center = new Vector3(0, 1f, 0), isTrigger = true, enabled = false });
        blade.AddComponent(new HitBox { attackObject = weapon, trigger = volume });
        var melee = root.AddComponent(new MeleeManager { rightWeapon = weapon, hitVolume = blade.transform });

        Character fighter;
        switch (role)
        {
            case FighterRole.User:
                fighter = root.AddComponent(Stats(new PlayerCharacter { cameraTransform = rig.view?.transform }, stats, 0, HealthScale(team, id, role, rt.session.currentFightType)));
                var start = new GameObject(rt, "ShurikenStart", root.transform);
                // Where the throwing hand lets go: in front of the right shoulder.
                start.transform.localPosition = new Vector3(0.22f, stats.height * 0.78f, -0.45f);
                var input = root.AddComponent(new MeleeCombatInput { shuriken = rig.shuriken, shurikenStartPosition = start.transform });
                root.AddComponent<ItemManager>();
                root.AddComponent(new LockOn { viewCamera = rig.camera, markerParent = rig.markerCanvas, markerSprite = rig.markerSprite });
                // Attract mode and whole matches headless: the game's own brain presses the player's buttons.
                // Or the player-like bot, which presses the player's own keys and buttons.
                if (rt.autoplayKeys) root.AddComponent<KeyPilot>();
                else if (rt.autoplay) root.AddComponent(new AutoPilot { throwReady = () => input.shurikenTimeDelay >= MeleeCombatInput.ShurikenCooldown });
                break;
            case FighterRole.Friend:
                root.AddComponent(new TargetSensor { tags = new[] { "Enemy" }, layerMask = GameLayers.FighterMask });
                fighter = root.AddComponent(Stats(new CompanionAI
                {
                    brain = new FighterBrain { aggression = 0.55f, blockChance = 0.4f, dodgeChance = 0.1f, comboChance = 0.5f, strongChance = 0.25f, reactionTime = 0.2f },
                    rollChance = 0.1f,
                }, stats, 0, HealthScale(team, id, role, rt.session.currentFightType)));
                break;
            default:
                root.AddComponent(new TargetSensor { tags = new[] { "Player", "Friend" }, layerMask = GameLayers.FighterMask });
                fighter = root.AddComponent(Stats(new AIFighter
                {
                    brain = RivalBrain(rt.session.settings?.difficulty ?? Difficulty.Normal),
                    rollChance = 0.1f,
                }, stats, 1, HealthScale(team, id, role, rt.session.currentFightType)));
                break;
        }
        fighter.effects = rig.effects;
        // Rivals take turns: one strikes at a fighter at a time, two in the crowd fight (one there too when they fight
        // easy).
        fighter.maxAttackers = AtOnce(rt.session.currentFightType, role == FighterRole.Enemy ? Difficulty.Normal : rt.session.settings?.difficulty ?? Difficulty.Normal);
        // The player sees the fight through the match camera: no rival strikes from off the screen.
        if (role == FighterRole.User && rig.camera != null) fighter.watchedBy = new CameraFightView(rig.camera);
        Bind(root, fighter, team, id, role, countsDeath);
        root.AddComponent(new VisualSmoothing { body = model.transform });
        var trail = root.AddComponent(new SwingTrail { melee = melee, root = body.weapon, tip = body.weaponTip, color = TrailColour(info) });
        trail.Build(root.transform);
        return root;
    }

    /// <summary>
    /// The match binding: the player's side reports to the HUD with its clan's portraits, an opponent with its own;
    /// each blow's new health and the death go through it.
    /// </summary>
    static void Bind(GameObject root, Character fighter, int team, int id, FighterRole role, bool countsDeath)
    {
        if (role == FighterRole.Enemy)
        {
            var enemy = root.AddComponent(new MyEnemyController { EnemyID = id, opponentImages = Portraits(team) });
            fighter.onReceiveDamage += _ => enemy.DamageHealthController();
            if (countsDeath) fighter.onDead += _ => enemy.DeathController();
            return;
        }
        var side = root.AddComponent(new MyPlayerController { PlayerID = id, isFriend = role == FighterRole.Friend, playerImages = Portraits(team) });
        fighter.onReceiveDamage += _ => side.DamageHealthController();
        fighter.onDead += _ => side.DeathController();
    }

    static Texture?[] Portraits(int team)
    {
        var all = new Texture?[FighterCatalog.FightersPerTeam];
        for (int i = 0; i < all.Length; i++) all[i] = PortraitPainter.Get(team, i);
        return all;
    }

    /// <summary>
    /// The rivals' brain at each difficulty: how soon they read a wind-up, how often they guard and roll, how hard
    /// they press and how long their chains run. Nothing else changes with the difficulty.
    /// </summary>
    public static FighterBrain RivalBrain(Difficulty pLevel) => pLevel switch
    {
        Difficulty.Easy => new FighterBrain { aggression = 0.52f, blockChance = 0.72f, dodgeChance = 0.15f, comboChance = 0.48f, strongChance = 0.22f, reactionTime = 0.19f, recoilGuard = 0.42f, guardRespect = 0.2f },
        Difficulty.Hard => new FighterBrain { aggression = 0.66f, blockChance = 0.81f, dodgeChance = 0.2f, comboChance = 0.67f, strongChance = 0.35f, reactionTime = 0.11f, recoilGuard = 0.64f, guardRespect = 0.85f },
        _ => new FighterBrain { aggression = 0.6f, blockChance = 0.75f, dodgeChance = 0.2f, comboChance = 0.6f, strongChance = 0.3f, reactionTime = 0.15f, recoilGuard = 0.55f, guardRespect = 0.6f },
    };

    /// <summary>The rivals of the scene under way take the brain of a difficulty (chosen from the pause dialog).</summary>
    public static void RetuneRivals(Runtime pRuntime, Difficulty pLevel)
    {
        var scene = pRuntime.Scenes.activeScene;
        if (scene == null) return;
        var rivals = new List<AIFighter>();
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(rivals);
        foreach (var r in rivals)
            if (r.gameObject.CompareTag(TagOf(FighterRole.Enemy))) r.brain.TakeNumbersOf(RivalBrain(pLevel));
    }

    /// <summary>
    /// How many rivals may wind up or strike at one fighter of the player's side at once, by fight type and difficulty
    /// (the player's friends keep the Normal rule against the rivals).
    /// </summary>
    public static int AtOnce(GameContants.FightType pType, Difficulty pLevel) =>
        pType == GameContants.FightType.MANAY_TO_MANY && pLevel != Difficulty.Easy ? 2 : 1;

    /// <summary>
    /// How much health the player's own template carries against the same build in a rival's hands: the saved health
    /// level scales it (a fresh install's half gives the player about a rival's health).
    /// </summary>
    public const float UserHealthScale = 1.5f;

    /// <summary>
    /// How much of its build's health a rival brings to a fight type: against one alone it is lighter, so two of them
    /// are a fight a person can win.
    /// </summary>
    public static float RivalHealthScale(GameContants.FightType pType) => pType switch
    {
        GameContants.FightType.ONE_TO_MANY => 0.6f,
        GameContants.FightType.MANAY_TO_MANY => 1.15f,
        _ => 1.6f,
    };

    /// <summary>
    /// Each fighter's own weight in each role, by clan and fighter id: a weapon that is easy to win with in the
    /// player's hands, or hard to beat in a rival's, carries a little less health there, so every pick is a fair fight.
    /// Measured with the player-like bot (scripts/balance.sh).
    /// </summary>
    static readonly (float user, float rival)[,] tuning =
    {
        { (0.88f, 1f), (0.85f, 0.72f), (0.9f, 1f), (1f, 1.15f), (0.92f, 1f) },
        { (1.1f, 1f), (0.9f, 0.85f), (1f, 1f), (1.2f, 1.15f), (1.1f, 1f) },
    };

    /// <summary>
    /// Fighters whose weapons carry a crowd fight (the iron club sweeping through two at once, the long blade's reach)
    /// are a little lighter in the player's hands there, where the duel's weight would make that fight a walk-over.
    /// </summary>
    static float CrowdUser(int pTeam, int pId) => pTeam != 0 ? 1f : pId switch { 0 => 0.9f, 1 => 0.7f, _ => 1f };

    /// <summary>The health of a fighter's template in a role and a fight type, against its build's own.</summary>
    public static float HealthScale(int pTeam, int pId, FighterRole pRole, GameContants.FightType pType)
    {
        (float user, float rival) t = pTeam is >= 0 and < 2 && pId is >= 0 and < 5 ? tuning[pTeam, pId] : (1f, 1f);
        return pRole switch
        {
            FighterRole.User => UserHealthScale * t.user * (pType == GameContants.FightType.MANAY_TO_MANY ? CrowdUser(pTeam, pId) : 1f),
            FighterRole.Enemy => RivalHealthScale(pType) * t.rival,
            // The clans' companions are evened out: the Crane Dojo's long blades carry a crowd fight further.
            _ => pTeam == 0 ? 0.85f : 1.1f,
        };
    }

    /// <summary>The maximum health of a fighter's template in a role, in a fight type.</summary>
    public static float TemplateHealth(FighterInfo pInfo, FighterRole pRole, GameContants.FightType pType) =>
        FighterStats.For(pInfo.build).health * HealthScale(pInfo.team, pInfo.id, pRole, pType);

    static T Stats<T>(T c, FighterStats s, int side, float pHealthScale = 1f) where T : Character
    {
        c.maxHealth = s.health * pHealthScale;
        c.walkSpeed = s.walkSpeed;
        c.runSpeed = s.runSpeed;
        c.defense = s.defense;
        c.team = side;
        return c;
    }

    /// <summary>Steel leaves a cold white arc; wood and cord a warmer one in the weapon's own colour.</summary>
    static Rgba TrailColour(FighterInfo info) => info.weaponKind switch
    {
        WeaponKind.Katana or WeaponKind.Naginata or WeaponKind.TwinSai or WeaponKind.TwinKama or WeaponKind.Kusarigama => new Rgba(230, 240, 255, 200),
        _ => Rgba.Lerp(info.weaponColor, Rgba.White, 0.55f).WithAlpha(170),
    };
}
