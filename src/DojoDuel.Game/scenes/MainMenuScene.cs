/*
 * Builds the main menu in two halves split by a yield: first the sound and ads managers and the 3D
 * dojo with its fighters, then the canvas with its panels and buttons. BuildWorld hands its camera
 * rig, line-up groups, rivals and rival names to BuildMenu, which wires them into the menu, the
 * rival showcase and its timer. One MainMenus object ties the screens together: the buttons bind
 * to its methods early on, and it is attached to its host only after its panel references are
 * filled. Layout is in plain numbers throughout, with fighters in world units and controls placed
 * relative to their parent.
 */
using System.Numerics;
using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>Builds the main-menu scene: dojo, showcase line-ups, rival showcase, camera, the menu's panels.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Being an iterator, this runs nothing until it is enumerated, and each yield hands control
    /// back to the caller. The world stands complete before the first yield, because BuildMenu
    /// reads the out values, rivals[0] among them.
    /// </summary>
    public static IEnumerable<float> Build(Runtime rt)
    {
        BuildSoundManager(rt);
        BuildAdsManager(rt);
        BuildWorld(rt, out var camRig, out var groupsA, out var groupsB, out var rivals, out var rivalNames);
        yield return 0.5f;
        BuildMenu(rt, camRig, groupsA, groupsB, rivals, rivalNames);
        yield return 1f;
    }

    /// <summary>
    /// Puts the manager and its two audio sources on one object: a looping source in the music
    /// group, and a second one for effects, which stays out of that group here. Both sources exist
    /// before the manager, which receives them in its initializer.
    /// </summary>
    static void BuildSoundManager(Runtime rt)
    {
        // This getter blocks until the worker has finished the menu's sounds, so the build can
        // wait here. The fight music is not forced: musicOnDemand gets the method FightMusicClip
        // itself, and the music is made only if that method is called with a fight's music id
        // while none exists yet.
        var sounds = GameAssets.Sounds;
        var go = new GameObject(rt, "SoundManager");
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.group = AudioGroup.Music;
        var effects = go.AddComponent<AudioSource>();
        go.AddComponent(new SoundManager
        {
            mainMenuMusic = sounds.mainMenuMusic,
            musicOnDemand = GameAssets.FightMusicClip,
            buttonSound = sounds.buttonSound,
            levelCompleteSound = sounds.levelCompleteSound,
            levelFailSound = sounds.levelFailSound,
            itemCollectSound = sounds.itemCollectSound,
            itemDropSound = sounds.itemDropSound,
            typingSound = sounds.typingSound,
            spinTableStartSound = sounds.spinTableStartSound,
            spinCheeringSound = sounds.spinCheeringSound,
            spinHopSound = sounds.spinHopSound,
            spinFailureSound = sounds.spinFailureSound,
            spinCoinsCollectionSound = sounds.spinCoinsCollectionSound,
            musicAudioSource = music,
            soundAudioSource = effects,
        });
    }

    // A second copy, met when the menu is entered again, removes itself and starts nothing.
    static void BuildAdsManager(Runtime rt) =>
        new GameObject(rt, "AdsManager").AddComponent(AdsManager.Configured(rt.session.adConfig ?? AdConfig.Defaults()));

    /// <summary>
    /// Makes an empty parent that starts switched off, so a line-up filled under it stays hidden
    /// until its group is switched on.
    /// </summary>
    static GameObject Group(Runtime rt, string pName)
    {
        var g = new GameObject(rt, pName);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// Position and yaw are local to the parent, with yaw in degrees. Since models face -Z, a yaw
    /// of 180 turns a fighter to +Z, towards the camera.
    /// </summary>
    static void Place(Runtime rt, int team, int id, Transform parent, Vector3 pos, float yaw)
    {
        var f = FighterModelFactory.Build(rt, team, id, parent);
        f.transform.localPosition = pos;
        f.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// The out arrays are read by index and must keep their order. groupsA and groupsB hold team
    /// choice at 0, fight type at 1 and fighter picks at 2; rivals and rivalNames match entry for
    /// entry.
    /// </summary>
    static void BuildWorld(Runtime rt, out MenuCameraRig camRig, out GameObject?[] groupsA, out GameObject?[] groupsB,
        out GameObject?[] rivals, out string[] rivalNames)
    {
        DojoLook.Apply(rt, new Vector3(-0.5f, -0.8f, -0.45f));
        var camGo = new GameObject(rt, "Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.clearColor = DojoLook.Haze;
        cam.backdrop = true; // the menu's fighters stand in the open, never behind the scenery
        camRig = camGo.AddComponent<MenuCameraRig>();
        ArenaBuilder.BuildDojo(rt, null);
        ArenaBuilder.BuildFlags(rt, null);

        // Models face -Z; the camera looks from +Z. Team choice: both clans face each other, turned a little to
        // the camera (team B's first group is only ever hidden).
        var versus = Group(rt, "TeamA_Choice");
        // Each step moves a pair 0.75 outwards and 0.9 back from the camera. Team 0 runs from x
        // -1.4, z 0.6 for i = 0 to x -4.4, z -3.0 for i = 4, and team 1 mirrors it in x with the
        // opposite yaw.
        for (int i = 0; i < 5; i++)
        {
            Place(rt, 0, i, versus.transform, new Vector3(-1.4f - i * 0.75f, 0, -0.9f * i + 0.6f), -125f);
            Place(rt, 1, i, versus.transform, new Vector3(1.4f + i * 0.75f, 0, -0.9f * i + 0.6f), 125f);
        }
        // Stays empty, since both clans already stand in versus. It fills slot 0 of groupsB so
        // that the two group arrays share the same indexes.
        var versusB = Group(rt, "TeamB_Choice");

        // Fight type: the chosen clan in a wedge, its leader in front.
        GameObject Wedge(int team)
        {
            var g = Group(rt, team == 0 ? "TeamA_FightType" : "TeamB_FightType");
            // xs and zs are read together by fighter id, and a larger z is nearer the camera.
            // Fighter 0 leads at (0, 1.0), 1 and 2 flank him at z -0.8 + 0.9 = 0.1, and 3 and 4
            // close the wedge at z -0.8.
            float[] xs = { 0f, -1.1f, 1.1f, -2.2f, 2.2f };
            float[] zs = { 1.0f, 0.1f, 0.1f, -0.8f, -0.8f };
            for (int i = 0; i < 5; i++) Place(rt, team, i, g.transform, new Vector3(xs[i], 0, zs[i]), 180f);
            return g;
        }

        // Fighter picks: the five in fighter-id order, one above each pick card.
        GameObject LineUp(int team)
        {
            var g = Group(rt, team == 0 ? "TeamA_Picks" : "TeamB_Picks");
            // The x positions run -2.9, -1.45, 0, 1.45 and 2.9, so the line is centred and fighter
            // 2 stands in the middle.
            for (int i = 0; i < 5; i++) Place(rt, team, i, g.transform, new Vector3(-2.9f + i * 1.45f, 0, 0), 180f);
            return g;
        }

        groupsA = new GameObject?[] { versus, Wedge(0), LineUp(0) };
        groupsB = new GameObject?[] { versusB, Wedge(1), LineUp(1) };

        // The rival showcase on the main panel: every fighter of both clans in turn.
        var stage = new GameObject(rt, "RivalShowcase");
        stage.transform.localPosition = new Vector3(1.9f, 0, 1.2f);
        // 165 degrees is 15 short of facing the camera squarely, which turns the rivals slightly
        // inwards from their place on the right. They inherit it from the stage, so none sets a
        // rotation of its own.
        stage.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, 165f * MathUtil.Deg2Rad);
        ArenaBuilder.BuildPedestal(rt, stage.transform, 1);
        rivals = new GameObject?[10];
        rivalNames = new string[10];
        for (int k = 0; k < 10; k++)
        {
            // Splits k into clan and fighter so that the clans alternate: k = 6 gives team 0, id
            // 3, and k = 7 gives team 1, id 3. The ten values cover both clans' five fighters once
            // each.
            int team = k % 2, id = k / 2;
            var f = FighterModelFactory.Build(rt, team, id, stage.transform);
            f.transform.localPosition = new Vector3(0, ArenaBuilder.PedestalTop, 0);
            // All ten rivals share one spot on the pedestal, so each starts switched off; two
            // active at once would stand inside each other.
            f.SetActive(false);
            rivals[k] = f;
            var info = FighterCatalog.Get(team, id);
            rivalNames[k] = $"{info.name.ToUpperInvariant()}  ·  {info.weapon}";
        }
    }

    /// <summary>
    /// Order matters here: components whose methods the buttons call are created before those
    /// buttons, and references to controls are filled in once the controls exist.
    /// </summary>
    static void BuildMenu(Runtime rt, MenuCameraRig camRig, GameObject?[] groupsA, GameObject?[] groupsB,
        GameObject?[] rivals, string[] rivalNames)
    {
        var canvas = Ui.Canvas(rt, "MenuCanvas", 0);
        var ct = canvas.transform;
        var host = new GameObject(rt, "MainMenus");
        var animator = host.AddComponent<Animator>();
        // Created now but attached to its host near the end, so that buttons can bind to its
        // methods while its panels are still being built. The camera rig gets the same animator
        // and menu, so both work from one state.
        var menu = new MainMenus { mAnimator = animator, teamA = groupsA, teamB = groupsB };
        camRig.animator = animator;
        camRig.menu = menu;

        // Coins, always in the top-right corner, under the banner strip's place at the top.
        var coinBox = Ui.Box(ct, "CoinsBox", new Vector2(770, 385), new Vector2(300, 80), Ui.PanelDark, 0.5f, false);
        Ui.Picture(coinBox.transform, "CoinIcon", UiArt.Coin, new Vector2(-105, 0), new Vector2(60, 60));
        var coins = Ui.Label(coinBox.transform, "0", new Vector2(25, 0), 46, Ui.Gold, TextAnchor.Center, 200);

        // Main panel.
        var main = Ui.Panel(rt, ct, "MainPanel", true);
        var mt = main.transform;
        Ui.Picture(mt, "TitleBanner", UiArt.TitleBanner, new Vector2(-430, 290), new Vector2(900, 260));
        Ui.Label(mt, "DOJO DUEL", new Vector2(-430, 315), 128, Ui.Paper, TextAnchor.Center, 900);
        Ui.Label(mt, "THE WAY OF THE BLADE", new Vector2(-430, 215), 40, Ui.Gold, TextAnchor.Center, 900);
        // The handler's name goes in beside the delegate, and the null stands where a handler with
        // a parameter has its value as text, as in ClanCard. Using nameof keeps the string in step
        // when a method is renamed.
        Ui.Button(mt, nameof(MainMenus.PlayGame), null, menu.PlayGame, "PLAY", new Vector2(-560, 40), new Vector2(460, 130), Ui.Crimson, 70);
        // The training room, beside the way into a fight; a first start offers it once.
        var training = main.AddComponent(new TrainingEntry { menu = menu });
        Ui.Button(mt, nameof(TrainingEntry.ShowTraining), null, training.ShowTraining, "TRAINING", new Vector2(-205, 40), new Vector2(230, 110), new Rgba(46, 120, 84), 34);
        var offer = Ui.Box(mt, "TrainingOffer", new Vector2(-90, -245), new Vector2(540, 210), new Rgba(16, 14, 24, 225), 0.12f, true);
        var offerText = Ui.Label(offer.transform, TrainingEntry.OfferText, new Vector2(0, 45), 32, Ui.Paper, TextAnchor.Center, 500);
        offerText.size = new Vector2(500, 90);
        Ui.Button(offer.transform, nameof(TrainingEntry.ShowTraining), null, training.ShowTraining, "TRAIN", new Vector2(-120, -55), new Vector2(200, 72), new Rgba(46, 120, 84), 30);
        Ui.Button(offer.transform, nameof(TrainingEntry.DismissTrainingOffer), null, training.DismissTrainingOffer, "NOT NOW", new Vector2(120, -55), new Vector2(200, 72), new Rgba(70, 60, 70), 30);
        training.offer = offer.gameObject;
        // The offer starts hidden. The training component keeps the reference set just above,
        // which is its way to reach the box later.
        offer.gameObject.SetActive(false);
        var rate = Ui.Button(mt, nameof(MainMenus.RateUs), null, menu.RateUs, "RATE US", new Vector2(-560, -100), new Vector2(380, 90), Ui.Indigo, 40);
        Ui.Button(mt, nameof(MainMenus.MoreGames), null, menu.MoreGames, "MORE GAMES", new Vector2(-560, -210), new Vector2(380, 90), Ui.Indigo, 40);
        Ui.Button(mt, nameof(MainMenus.PrivacyPolice), null, menu.PrivacyPolice, "PRIVACY", new Vector2(-560, -320), new Vector2(380, 90), Ui.Indigo, 40);
        Ui.Button(mt, nameof(MainMenus.ExistGame), null, menu.ExistGame, "EXIT", new Vector2(-840, -480), new Vector2(180, 70), new Rgba(70, 60, 70), 34);
        var musicSwitch = main.AddComponent<SoundSwitch>();
        // Two SoundSwitch components sit on the main panel, and this flag is what sets the music
        // one apart. Each needs its own caption and face, taken from its own button.
        musicSwitch.forMusic = true;
        // The button is named after SoundManager's method, but a click runs the switch's Toggle.
        var mb = Ui.Button(mt, nameof(SoundManager.ToggleMusicVolum), null, musicSwitch.Toggle, "MUSIC ON", new Vector2(-560, -440), new Vector2(185, 64), new Rgba(46, 120, 84), 28);
        musicSwitch.caption = Ui.Caption(mb);
        musicSwitch.face = mb.gameObject.GetComponent<Image>();
        var soundSwitch = main.AddComponent<SoundSwitch>();
        var sb = Ui.Button(mt, nameof(SoundManager.ToggleSoundVolum), null, soundSwitch.Toggle, "SOUND ON", new Vector2(-363, -440), new Vector2(185, 64), new Rgba(46, 120, 84), 28);
        soundSwitch.caption = Ui.Caption(sb);
        soundSwitch.face = sb.gameObject.GetComponent<Image>();

        // Rival showcase name plate.
        var plate = Ui.Box(mt, "RivalPlate", new Vector2(560, -400), new Vector2(620, 120), Ui.PanelDark, 0.4f, false);
        Ui.Label(plate.transform, "TODAY'S RIVAL", new Vector2(-60, 30), 28, Ui.Gold, TextAnchor.Center, 400);
        var rivalName = Ui.Label(plate.transform, "", new Vector2(-60, -18), 40, Ui.Paper, TextAnchor.Center, 460);
        var showcaseHost = new GameObject(rt, "ShowcaseDirector");
        // The timer comes before the NEXT button because the button binds to its NextPressed. Its
        // showcase, panel, name plate and names are only filled in at the end of this method.
        var timer = showcaseHost.AddComponent<ShowcaseTimer>();
        Ui.Button(plate.transform, "NextRival", null, timer.NextPressed, "NEXT", new Vector2(225, 0), new Vector2(140, 80), Ui.Crimson, 32);

        // Team choice.
        var team = Ui.Panel(rt, ct, "TeamSelectionPanel", false);
        var tt = team.transform;
        Heading(rt, tt, "CHOOSE YOUR CLAN");
        ClanCard(rt, tt, menu, 0, "CRANE DOJO", "Honour, steel and the rising sun", new Vector2(-470, -330), new Rgba(168, 40, 46));
        ClanCard(rt, tt, menu, 1, "SHADOW CLAN", "Silent blades from the night", new Vector2(470, -330), new Rgba(54, 52, 124));
        BackButton(rt, tt, menu);

        // Fight type.
        var fight = Ui.Panel(rt, ct, "FightTypePanel", false);
        var ft = fight.transform;
        Heading(rt, ft, "CHOOSE YOUR FIGHT");
        FightCard(rt, ft, menu, 0, "ONE VS ONE", "A duel of honour", new Vector2(-600, -360));
        FightCard(rt, ft, menu, 1, "ONE VS MANY", "Stand alone against a gang", new Vector2(0, -360));
        FightCard(rt, ft, menu, 2, "MANY VS MANY", "Lead three into battle", new Vector2(600, -360));
        var dungeon = Ui.Button(ft, nameof(MainMenus.PlayDungeon), null, menu.PlayDungeon, "DUNGEON", new Vector2(735, 165), new Vector2(400, 170), new Rgba(58, 48, 40), 50);
        // Moves the caption up from the middle to make room for the second line at y -42. The
        // caption is taken to exist: if Ui.Caption returned null, this would throw.
        Ui.Caption(dungeon)!.transform.localPosition = new Vector3(0, 24, 0);
        Ui.Label(dungeon.transform, "Through the gatehouse", new Vector2(0, -42), 28, Ui.Gold, TextAnchor.Center, 380);
        // How hard the rivals fight, on the way into every fight; a click moves it on.
        var level = ft.gameObject.AddComponent<DifficultyChoice>();
        var difficulty = Ui.Button(ft, nameof(DifficultyChoice.ChangeDifficulty), null, level.ChangeDifficulty, "RIVALS FIGHT", new Vector2(-735, 165), new Vector2(400, 170), new Rgba(40, 48, 58), 34);
        Ui.Caption(difficulty)!.transform.localPosition = new Vector3(0, 36, 0);
        // The label starts empty, and nothing in this class writes to it; the DifficultyChoice
        // component is given it to show the level.
        level.value = Ui.Label(difficulty.transform, "", new Vector2(0, -30), 50, Ui.Gold, TextAnchor.Center, 380);
        BackButton(rt, ft, menu);

        // Fighter picks.
        var picks = Ui.Panel(rt, ct, "PlayerSelectionPanel", false);
        var pt = picks.transform;
        var prompt = picks.AddComponent<PickPrompt>();
        prompt.menu = menu;
        prompt.heading = Heading(rt, pt, "PICK YOUR FIGHTER");
        // This array and the four on the prompt are indexed by fighter id, so entry i in each
        // belongs to the same card.
        var buttons = new Button?[5];
        prompt.names = new Text?[5];
        prompt.weapons = new Text?[5];
        prompt.cards = new Image?[5];
        prompt.portraits = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            // The click handler must capture a copy of its own. A for loop has a single i shared
            // by all its lambdas, so capturing i would make every card pick 5, the value left
            // after the loop.
            int id = i;
            // Card centres run from -700 to 700 in steps of 350; at 330 wide, that leaves a gap of
            // 20 between neighbours. The caption starts empty and is handed to the prompt as the
            // name label.
            var b = Ui.Button(pt, nameof(MainMenus.SelectPlayer), id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                () => menu.SelectPlayer(id), "", new Vector2(-700 + i * 350, -400), new Vector2(330, 170), Ui.Crimson, 38);
            buttons[i] = b;
            prompt.names[i] = Ui.Caption(b);
            prompt.names[i]!.transform.localPosition = new Vector3(68, 26, 0);
            prompt.names[i]!.size = new Vector2(190, 50);
            prompt.weapons[i] = Ui.Label(b.transform, "", new Vector2(68, -30), 26, Ui.Gold, TextAnchor.Center, 190);
            prompt.cards[i] = b.gameObject.GetComponent<Image>();
            // The fighter's face; it ignores the pointer so the whole card stays one button.
            var face = Ui.Picture(b.transform, "Portrait", PortraitPainter.Get(0, i), new Vector2(-88, 0), new Vector2(140, 140));
            prompt.portraits[i] = face;
            PortraitPainter.Get(1, i); // painted now, so the shadow clan's picks open without a stall
        }
        BackButton(rt, pt, menu);

        // The overlays opened from the main panel, and their showcases in the dojo.
        UpgradeScreens.MainPanelButtons(mt, menu);
        // One list goes through the three screens below and is copied into the menu's array
        // afterwards. A coin label added to the list after that ToArray call would not reach the
        // menu.
        var coinLabels = new List<Text> { coins };
        UpgradeScreens.Profile(rt, ct, menu, coinLabels);
        UpgradeScreens.Weapon(rt, ct, menu, coinLabels);
        UpgradeScreens.Wheel(rt, ct, menu, coinLabels);
        UpgradeScreens.Showcases(rt, menu);
        SettingsScreen.MainPanelButton(mt, SettingsScreen.Build(rt));
        RecordsScreen.MainPanelButton(mt, RecordsScreen.Build(rt));

        // Notification bar: hidden until a message comes; above the overlays, which it speaks for.
        var bar = Ui.Box(ct, "NotificationBar", new Vector2(0, 220), new Vector2(1100, 96), new Rgba(150, 30, 36, 235), 0.5f, false);
        Ui.Label(bar.transform, "", Vector2.Zero, 40, Ui.Paper, TextAnchor.Center, 1060);
        bar.gameObject.SetActive(false);

        menu.mainMenu = main;
        menu.teamSelectionMenu = team;
        menu.fightTypeSelectionMenu = fight;
        menu.playerSelectionMenu = picks;
        menu.rateUsBtn = rate.gameObject;
        menu.notificationBar = bar.gameObject;
        menu.playerSelectionBtn = buttons;
        menu.coinsInHandTxt = coinLabels.ToArray();
        // Attached only now, with its panels, buttons and coin labels already assigned. Anything
        // new the menu refers to should be set above this line.
        host.AddComponent(menu);

        var showcase = new MenuEnemyController { enemies = rivals };
        // The pedestal stage was not passed out of BuildWorld, so it is found again as the rivals'
        // parent. Taking a rival off the stage earlier would put the controller on the wrong
        // object.
        var showcaseRoot = rivals[0]!.transform.parent!.gameObject;
        showcaseRoot.AddComponent(showcase);
        timer.showcase = showcase;
        timer.mainPanel = main;
        timer.namePlate = rivalName;
        // The names must keep the order of the rivals given to the showcase, because only the
        // shared index links a name to its fighter.
        timer.names = rivalNames;
    }

    /// <summary>
    /// Returns the label so that a caller can change the text later. The pick panel keeps it for
    /// its prompt, while the other panels drop it.
    /// </summary>
    static Text Heading(Runtime rt, Transform parent, string text)
    {
        var band = Ui.Box(parent, "Heading", new Vector2(0, 340), new Vector2(980, 120), Ui.PanelDark, 0.5f, false);
        return Ui.Label(band.transform, text, Vector2.Zero, 64, Ui.Paper, TextAnchor.Center, 940);
    }

    /// <summary>
    /// Calls the same handler as the main panel's EXIT button and passes nothing to say which panel
    /// it was pressed on.
    /// </summary>
    static void BackButton(Runtime rt, Transform parent, MainMenus menu) =>
        Ui.Button(parent, nameof(MainMenus.ExistGame), null, menu.ExistGame, "BACK", new Vector2(-820, 385), new Vector2(200, 80), new Rgba(70, 60, 70), 36);

    static void ClanCard(Runtime rt, Transform parent, MainMenus menu, int team, string title, string motto, Vector2 pos, Rgba color)
    {
        // The lambda can capture team directly, as each call of this method has its own parameter.
        // The same value also goes in as text, in the invariant culture.
        var b = Ui.Button(parent, nameof(MainMenus.SelectTeam), team.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => menu.SelectTeam(team), title, pos, new Vector2(600, 210), color, 60);
        Ui.Caption(b)!.transform.localPosition = new Vector3(0, 30, 0);
        Ui.Label(b.transform, motto, new Vector2(0, -50), 30, Ui.Gold, TextAnchor.Center, 580);
    }

    static void FightCard(Runtime rt, Transform parent, MainMenus menu, int type, string title, string line, Vector2 pos)
    {
        // Only type 2, many against many, gets the crimson card; types 0 and 1 are indigo.
        var b = Ui.Button(parent, nameof(MainMenus.SelectFightingType), type.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => menu.SelectFightingType(type), title, pos, new Vector2(520, 200), type == 2 ? Ui.Crimson : Ui.Indigo, 52);
        Ui.Caption(b)!.transform.localPosition = new Vector3(0, 28, 0);
        Ui.Label(b.transform, line, new Vector2(0, -48), 30, Ui.Gold, TextAnchor.Center, 500);
    }
}
