using System.Globalization;
using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The screens opened from the main panel: its four buttons, the fighter profile and weapon overlays with their
/// showcase models, and the fortune wheel. The upgrade overlays darken the whole screen except a window in the
/// middle, where the showcase stands in the dojo itself; the main panel keeps that part of the screen free.
/// </summary>
public static class UpgradeScreens
{
    /// <summary>The window's centre and size on the reference canvas (from its centre, y up).</summary>
    public static readonly Vector2 WindowCentre = new(0, -160);
    public static readonly Vector2 WindowSize = new(500, 640);

    /// <summary>Where the showcase pedestal stands: seen from the main panel's camera, in the middle of the window.</summary>
    static readonly Vector3 ShowcaseSpot = new(-0.29f, 0f, 3.74f);
    const float PedestalScale = 0.55f;
    const float FacingCamera = 189f;

    static readonly Rgba Veil = new(16, 14, 24, 244);
    static readonly Rgba Track = new(58, 52, 80, 255);
    static readonly Rgba Card = new(42, 38, 62, 240);
    static readonly Rgba Green = new(46, 120, 84);

    static readonly string[] profileNames = { "HEALTH", "ATTACK", "DEFENCE", "SKILL" };
    static readonly Rgba[] profileColors = { new(206, 48, 56), new(232, 132, 40), new(62, 120, 210), new(150, 82, 200) };
    static readonly string[] weaponNames = { "WEAPON ATTACK", "STAMINA" };
    static readonly Rgba[] weaponColors = { new(120, 146, 196), new(60, 178, 110) };

    /// <summary>Profile, weapon, free coins and wheel, in a column on the right of the main panel.</summary>
    public static void MainPanelButtons(Transform pMain, MainMenus pMenu)
    {
        Entry(pMain, nameof(MainMenus.ShowPlayerModificationMenu), pMenu.ShowPlayerModificationMenu, "PROFILE", UiArt.FighterIcon, 255, Ui.Indigo);
        Entry(pMain, nameof(MainMenus.ShowWeaponMenu), pMenu.ShowWeaponMenu, "WEAPON", UiArt.WeaponIcon, 125, Ui.Indigo);
        Entry(pMain, nameof(MainMenus.WatchVideoToGetFreeCoins), pMenu.WatchVideoToGetFreeCoins, "FREE COINS", UiArt.VideoIcon, -5, Green);
        Entry(pMain, nameof(MainMenus.ShowSpinMenu), pMenu.ShowSpinMenu, "WHEEL", WheelArt.Wheel, -135, Ui.Crimson);
    }

    static void Entry(Transform pParent, string pOperation, Action pAction, string pCaption, Texture pIcon, float pY, Rgba pColor)
    {
        var b = Ui.Button(pParent, pOperation, null, pAction, pCaption, new Vector2(800, pY), new Vector2(260, 104), pColor, 30);
        var caption = Ui.Caption(b)!;
        caption.transform.localPosition = new Vector3(38, 0, 0);
        caption.size = new Vector2(170, caption.size.Y);
        Ui.Picture(b.transform, "Icon", pIcon, new Vector2(-82, 0), new Vector2(72, 72));
    }

    /// <summary>Everything round the window dark and in the way of the pointer; the window itself lets nothing through either.</summary>
    static void Frame(Transform t, bool pWindow)
    {
        if (!pWindow)
        {
            Ui.Box(t, "Veil", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Veil, 0f, true);
            return;
        }
        float hw = Canvas.ReferenceWidth / 2f, hh = Canvas.ReferenceHeight / 2f;
        float x0 = WindowCentre.X - WindowSize.X / 2f, x1 = WindowCentre.X + WindowSize.X / 2f;
        float y0 = WindowCentre.Y - WindowSize.Y / 2f, y1 = WindowCentre.Y + WindowSize.Y / 2f;
        Ui.Box(t, "Veil", new Vector2(0, (y1 + hh) / 2f), new Vector2(2 * hw, hh - y1), Veil, 0f, true);
        Ui.Box(t, "Veil", new Vector2(0, (y0 - hh) / 2f), new Vector2(2 * hw, y0 + hh), Veil, 0f, true);
        Ui.Box(t, "Veil", new Vector2((x0 - hw) / 2f, WindowCentre.Y), new Vector2(x0 + hw, WindowSize.Y), Veil, 0f, true);
        Ui.Box(t, "Veil", new Vector2((x1 + hw) / 2f, WindowCentre.Y), new Vector2(hw - x1, WindowSize.Y), Veil, 0f, true);
        Ui.Box(t, "Window", WindowCentre, WindowSize, Rgba.Clear, 0f, true);
        const float edge = 6f;
        Ui.Box(t, "WindowEdge", WindowCentre + new Vector2(0, WindowSize.Y / 2f), new Vector2(WindowSize.X + edge, edge), Ui.Gold, 0f, false);
        Ui.Box(t, "WindowEdge", WindowCentre - new Vector2(0, WindowSize.Y / 2f), new Vector2(WindowSize.X + edge, edge), Ui.Gold, 0f, false);
        Ui.Box(t, "WindowEdge", WindowCentre + new Vector2(WindowSize.X / 2f, 0), new Vector2(edge, WindowSize.Y + edge), Ui.Gold, 0f, false);
        Ui.Box(t, "WindowEdge", WindowCentre - new Vector2(WindowSize.X / 2f, 0), new Vector2(edge, WindowSize.Y + edge), Ui.Gold, 0f, false);
    }

    static Text Heading(Transform t, string pText, Vector2 pPos, float pWidth, float pFontSize = 64f)
    {
        var band = Ui.Box(t, "Heading", pPos, new Vector2(pWidth, 120), Card, 0.5f, false);
        return Ui.Label(band.transform, pText, Vector2.Zero, pFontSize, Ui.Paper, TextAnchor.Center, pWidth - 40);
    }

    /// <summary>The coins in hand, where the main panel shows them; every overlay has its own label.</summary>
    static Text CoinBox(Transform t)
    {
        var box = Ui.Box(t, "CoinsBox", new Vector2(770, 385), new Vector2(300, 80), Card, 0.5f, false);
        Ui.Picture(box.transform, "CoinIcon", UiArt.Coin, new Vector2(-105, 0), new Vector2(60, 60));
        return Ui.Label(box.transform, "0", new Vector2(25, 0), 46, Ui.Gold, TextAnchor.Center, 200);
    }

    static void BackButton(Transform t, MainMenus pMenu) =>
        Ui.Button(t, nameof(MainMenus.ExistGame), null, pMenu.ExistGame, "BACK", new Vector2(-820, 385), new Vector2(200, 80), new Rgba(70, 60, 70), 36);

    /// <summary>
    /// One factor row: the row's own picture is the bar's track; its children are the bar (0), the percent (1)
    /// and the buy button (2), whose object is named after the row's index, then the row's name and price.
    /// </summary>
    static GameObject Row(Transform t, int pIndex, string pName, Rgba pColor, float pY, string pOperation, Action<object> pBuy)
    {
        var track = Ui.Box(t, pIndex.ToString(CultureInfo.InvariantCulture), new Vector2(540, pY), new Vector2(420, 44), Track, 0.5f, false);
        var rt = track.transform;
        var bar = Ui.Box(rt, "Bar", Vector2.Zero, new Vector2(420, 44), pColor, 0.5f, false);
        bar.fillMethod = FillMethod.Horizontal;
        Ui.Label(rt, "", Vector2.Zero, 32, Ui.Paper, TextAnchor.Center, 400);
        string id = pIndex.ToString(CultureInfo.InvariantCulture);
        GameObject? buyObject = null;
        var buy = Ui.Button(rt, pOperation, id, () => pBuy(buyObject!), "+10%", new Vector2(305, 0), new Vector2(150, 70), Ui.Crimson, 34);
        buyObject = buy.gameObject;
        buyObject.name = id;
        Ui.Label(rt, pName, new Vector2(0, 52), 32, Ui.Gold, TextAnchor.Left, 420);
        var price = Ui.Box(rt, "Price", new Vector2(305, 52), new Vector2(150, 40), Rgba.Clear, 0f, false);
        Ui.Picture(price.transform, "CoinIcon", UiArt.Coin, new Vector2(-38, 0), new Vector2(32, 32));
        Ui.Label(price.transform, GameContants.Default_Player_Profile_Increased_Price.ToString(CultureInfo.InvariantCulture),
            new Vector2(16, 0), 28, Ui.Paper, TextAnchor.Center, 90);
        return track.gameObject;
    }

    static UpgradeCaption SlotCard(Transform t, MainMenus pMenu, bool pWeapon, string pNextOperation, Action pNext, string pNextCaption)
    {
        var card = Ui.Box(t, "SlotCard", new Vector2(-600, -150), new Vector2(560, 620), Card, 0.08f, false);
        var ct = card.transform;
        var caption = card.gameObject.AddComponent<UpgradeCaption>();
        caption.menu = pMenu;
        caption.forWeapon = pWeapon;
        caption.clan = Ui.Label(ct, "", new Vector2(0, 220), 60, Ui.Paper, TextAnchor.Center, 520);
        caption.line = Ui.Label(ct, "", new Vector2(0, 150), 32, Ui.Gold, TextAnchor.Center, 520);
        caption.lines = pWeapon
            ? new[] { FighterCatalog.Get(0, 0).weapon.ToUpperInvariant() + "  ·  the clan's blades", FighterCatalog.Get(1, 0).weapon.ToUpperInvariant() + "  ·  the clan's blades" }
            : new[] { "Levels for every fighter of the clan", "Levels for every fighter of the clan" };
        Ui.Button(ct, pNextOperation, null, pNext, pNextCaption, new Vector2(0, 10), new Vector2(440, 110), Ui.Crimson, 44);
        Ui.Label(ct, "Each step adds 10% for 250 coins.", new Vector2(0, -120), 30, Ui.Paper, TextAnchor.Center, 520);
        if (!pWeapon) Ui.Label(ct, "Health counts in your next match.", new Vector2(0, -170), 30, Ui.Paper, TextAnchor.Center, 520);
        return caption;
    }

    public static GameObject Profile(Runtime rt, Transform pCanvas, MainMenus pMenu, List<Text> pCoinLabels)
    {
        var panel = Levels(rt, pCanvas, pMenu, pCoinLabels, false, out var rows);
        pMenu.playerProfileFactor = rows;
        pMenu.playerProfileMenu = panel;
        return panel;
    }

    public static GameObject Weapon(Runtime rt, Transform pCanvas, MainMenus pMenu, List<Text> pCoinLabels)
    {
        var panel = Levels(rt, pCanvas, pMenu, pCoinLabels, true, out var rows);
        pMenu.weaponPowersFactor = rows;
        pMenu.weaponMenu = panel;
        return panel;
    }

    /// <summary>
    /// The profile's panel or the weapon's: the heading, the coins, the way back, the clan's card with its next button,
    /// and a bar with its buy button for each level.
    /// </summary>
    static GameObject Levels(Runtime rt, Transform pCanvas, MainMenus pMenu, List<Text> pCoinLabels, bool pWeapon, out GameObject?[] pRows)
    {
        var panel = Ui.Panel(rt, pCanvas, pWeapon ? "WeaponPanel" : "PlayerProfilePanel", false);
        var t = panel.transform;
        Frame(t, true);
        Heading(t, pWeapon ? "WEAPON" : "FIGHTER PROFILE", new Vector2(0, 340), 900);
        pCoinLabels.Add(CoinBox(t));
        BackButton(t, pMenu);
        if (pWeapon) SlotCard(t, pMenu, true, nameof(MainMenus.ShowNextPlayerWeapon), () => pMenu.ShowNextPlayerWeapon(false), "NEXT CLAN  >");
        else SlotCard(t, pMenu, false, nameof(MainMenus.ShowNextPlayerProfile), () => pMenu.ShowNextPlayerProfile(false), "NEXT CLAN  >");
        var names = pWeapon ? weaponNames : profileNames;
        var colors = pWeapon ? weaponColors : profileColors;
        // The two weapon bars stand further apart than the profile's four.
        float top = pWeapon ? 60 : 130, step = pWeapon ? 200 : 150;
        string buy = pWeapon ? nameof(MainMenus.ModifyPlayerWeaponPower) : nameof(MainMenus.ModifyPlayerProfile);
        Action<object> onBuy = pWeapon ? pMenu.ModifyPlayerWeaponPower : pMenu.ModifyPlayerProfile;
        pRows = new GameObject?[names.Length];
        for (int i = 0; i < pRows.Length; i++) pRows[i] = Row(t, i, names[i], colors[i], top - i * step, buy, onBuy);
        return panel;
    }

    public static FortuneWheelManager Wheel(Runtime rt, Transform pCanvas, MainMenus pMenu, List<Text> pCoinLabels)
    {
        var panel = Ui.Panel(rt, pCanvas, "SpinPanel", false);
        var t = panel.transform;
        Frame(t, false);
        Heading(t, "FORTUNE WHEEL", new Vector2(380, 340), 470, 54);
        pCoinLabels.Add(CoinBox(t));
        BackButton(t, pMenu);

        var centre = new Vector2(-360, -50);
        var size = new Vector2(720, 720);
        // A soft shadow behind the wheel, then the still wheel and the turning one over each other, the pointer on top.
        Ui.Box(t, "WheelShadow", centre + new Vector2(10, -14), size + new Vector2(16, 16), new Rgba(0, 0, 0, 120), 0.5f, false);
        var still = Ui.Picture(t, "StillWheel", WheelArt.Wheel, centre, size);
        var turning = Ui.Picture(t, "Wheel", WheelArt.Wheel, centre, size);
        turning.gameObject.SetActive(false);
        Ui.Picture(t, "Pointer", WheelArt.Pointer, centre + new Vector2(0, size.Y / 2f + 8f), new Vector2(70, 90));

        var wheel = new FortuneWheelManager { Circle = turning.gameObject, fakeCircle = still.gameObject, mMainMenus = pMenu };
        var spins = Ui.Box(t, "SpinsBox", new Vector2(380, 180), new Vector2(470, 110), Card, 0.4f, false);
        Ui.Label(spins.transform, "SPINS", new Vector2(-90, 0), 44, Ui.Gold, TextAnchor.Center, 220);
        wheel.spinCounterTxt = Ui.Label(spins.transform, "0", new Vector2(110, 0), 72, Ui.Paper, TextAnchor.Center, 200);
        wheel.spinBtn = Ui.Button(t, nameof(FortuneWheelManager.StartSpin), null, wheel.StartSpin, "SPIN!", new Vector2(380, 20), new Vector2(470, 150), Ui.Crimson, 72).gameObject;
        wheel.extraChanceToGetFreeSpin = Ui.Label(t, "", new Vector2(380, -110), 56, Ui.Gold, TextAnchor.Center, 470);
        var watch = Ui.Button(t, nameof(FortuneWheelManager.WatchVideoToGetFreeSpin), null, wheel.WatchVideoToGetFreeSpin, "WATCH  +1 SPIN",
            new Vector2(380, -240), new Vector2(470, 110), Green, 40);
        Ui.Caption(watch)!.transform.localPosition = new Vector3(40, 0, 0);
        Ui.Picture(watch.transform, "Icon", UiArt.VideoIcon, new Vector2(-180, 0), new Vector2(76, 76));
        Ui.Label(t, "A video a spin, whenever you like.", new Vector2(380, -340), 30, Ui.Paper, TextAnchor.Center, 520);
        panel.AddComponent(wheel);
        pMenu.spinMenu = panel;
        return wheel;
    }

    /// <summary>
    /// The two showcases in the dojo, hidden until an overlay shows them: child n is slot n's piece (the clan
    /// leader, or the leader's weapon) on a small pedestal in the clan's colour.
    /// </summary>
    public static void Showcases(Runtime rt, MainMenus pMenu)
    {
        pMenu.players = Showcase(rt, "PlayerShowcase", (slot, parent) => FighterModelFactory.Build(rt, slot, 0, parent), true);
        pMenu.weapons = Showcase(rt, "WeaponShowcase", (slot, parent) =>
        {
            var w = FighterModelFactory.BuildWeapon(rt, slot, 0, parent);
            // Standing on its end, point up, about as tall as a fighter whatever its own length.
            float near = float.MinValue, far = float.MaxValue;
            foreach (var v in w.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.mesh!.vertices)
            {
                near = MathF.Max(near, v.Z);
                far = MathF.Min(far, v.Z);
            }
            float scale = Math.Clamp(1.6f / (near - far), 1.5f, 4f);
            w.transform.localScale = new Vector3(scale, scale, scale);
            w.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            w.transform.localPosition = new Vector3(0, near * scale + 0.02f, 0);
            return w;
        }, false);
    }

    static GameObject Showcase(Runtime rt, string pName, Func<int, Transform, GameObject> pPiece, bool pFighter)
    {
        var root = new GameObject(rt, pName);
        root.transform.localPosition = ShowcaseSpot;
        for (int slot = 0; slot < 2; slot++)
        {
            var holder = new GameObject(rt, pName + slot.ToString(CultureInfo.InvariantCulture), root.transform);
            var turn = holder.AddComponent<ShowcaseTurntable>();
            turn.baseYaw = FacingCamera;
            if (!pFighter) { turn.sway = 0f; turn.speed = 40f; }
            var pedestal = ArenaBuilder.BuildPedestal(rt, holder.transform, slot);
            pedestal.isStatic = false; // it comes and goes with its piece, so it cannot be baked into the scenery
            pedestal.transform.localScale = new Vector3(PedestalScale, PedestalScale, PedestalScale);
            var stand = new GameObject(rt, "Stand", holder.transform);
            stand.transform.localPosition = new Vector3(0, ArenaBuilder.PedestalTop * PedestalScale, 0);
            pPiece(slot, stand.transform);
            holder.SetActive(false);
        }
        root.SetActive(false);
        return root;
    }
}
