/*
 * Builds the records page once, switched off, and returns the RecordsMenu that runs it. Build
 * creates the menu object first so that buttons can bind to its methods, then stores the labels,
 * replay buttons and panel in its fields, and attaches it to the canvas last. MainPanelButton is
 * called separately with that menu, to give the main panel its way in.
 */
using System.Globalization;
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Lays out the records page on a canvas of its own above the main menu: the totals and bests on the left, the last
/// ten matches on the right, and the replays to watch along the bottom.
/// </summary>
public static class RecordsScreen
{
    static readonly Rgba Veil = new(8, 6, 12, 215);
    static readonly Rgba Window = new(22, 18, 32, 248);
    static readonly Rgba Inset = new(12, 10, 18, 200);

    public static RecordsMenu Build(Runtime rt)
    {
        var canvas = Ui.Canvas(rt, "RecordsCanvas", 19);
        canvas.GetComponent<Canvas>()!.modal = true;
        // The menu is made before it belongs to any object, because the button actions below need
        // an instance to call.
        var menu = new RecordsMenu();
        var panel = Ui.Panel(rt, canvas.transform, "RecordsPanel", false);
        var t = panel.transform;
        Ui.Box(t, "Veil", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Veil, 0f, true);
        Ui.Box(t, "Window", new Vector2(0, -20), new Vector2(1720, 980), Window, 0.05f, true);
        Ui.Box(t, "Trim", new Vector2(0, 462), new Vector2(1680, 8), Ui.Gold, 0.5f, false);
        var band = Ui.Box(t, "Heading", new Vector2(0, 400), new Vector2(640, 96), Ui.Crimson, 0.3f, false);
        Ui.Label(band.transform, "RECORDS", Vector2.Zero, 58, Ui.Paper, TextAnchor.Center, 600);
        Ui.Button(t, nameof(RecordsMenu.HideRecords), null, menu.HideRecords, "BACK", new Vector2(-740, 400), new Vector2(190, 76), new Rgba(70, 60, 70), 36);

        var left = Ui.Box(t, "Totals", new Vector2(-430, 60), new Vector2(780, 560), Inset, 0.05f, false);
        Ui.Label(left.transform, "MATCHES", new Vector2(0, 245), 36, Ui.Gold, TextAnchor.Center, 700);
        menu.totals = Ui.Label(left.transform, "", new Vector2(0, 95), 30, Ui.Paper, TextAnchor.Left, 720);
        // Centred at 95 and 250 high, the totals reach down to -30, exactly where the bests begin:
        // -145 + 115 = -30. Changing one height means moving the other label.
        menu.totals.size = new Vector2(720, 250);
        menu.bests = Ui.Label(left.transform, "", new Vector2(0, -145), 28, Ui.Paper, TextAnchor.Left, 720);
        menu.bests.size = new Vector2(720, 230);

        var right = Ui.Box(t, "LastMatches", new Vector2(430, 60), new Vector2(780, 560), Inset, 0.05f, false);
        Ui.Label(right.transform, "THE LAST TEN MATCHES", new Vector2(0, 245), 36, Ui.Gold, TextAnchor.Center, 700);
        menu.lastMatches = Ui.Label(right.transform, "", new Vector2(0, -25), 21, Ui.Paper, TextAnchor.Left, 740);
        menu.lastMatches.size = new Vector2(740, 480);

        Ui.Label(t, "REPLAYS", new Vector2(-735, -290), 34, Ui.Gold, TextAnchor.Center, 220);
        // Both kinds of replay button share one operation name and are told apart by the argument:
        // "last" here, the slot number for the kept ones.
        menu.watchLast = Ui.Button(t, nameof(RecordsMenu.WatchReplay), "last", () => menu.WatchReplay("last"), "WATCH LAST MATCH",
            new Vector2(-430, -290), new Vector2(400, 80), Ui.Crimson, 32).gameObject;
        for (int i = 0; i < RecordsMenu.KeptShown; i++)
        {
            int slot = i;
            // Declared inside the loop, so each button's lambda captures its own string. Capturing
            // i instead would leave all of them with the loop's final value.
            string arg = i.ToString(CultureInfo.InvariantCulture);
            // Slots lie 400 apart and are 380 wide, so 20 units part them: slot 0 is centred at
            // -600, slot 1 at -200.
            var b = Ui.Button(t, nameof(RecordsMenu.WatchReplay), arg, () => menu.WatchReplay(arg), "",
                new Vector2(-600 + slot * 400, -395), new Vector2(380, 72), Ui.Indigo, 26);
            menu.keptButtons[slot] = b.gameObject;
            // The caption starts empty and is kept so the menu can fill it in later.
            menu.keptCaptions[slot] = Ui.Caption(b);
        }
        menu.keptNote = Ui.Label(t, "", new Vector2(200, -290), 28, Ui.Paper, TextAnchor.Center, 900);
        menu.recordsPanel = panel;
        // The component is attached only now, when its fields are filled, so it never runs on a
        // half-built page.
        canvas.AddComponent(menu);
        return menu;
    }

    /// <summary>The main panel's records button, under the training room's.</summary>
    public static void MainPanelButton(Transform pMain, RecordsMenu pMenu) =>
        Ui.Button(pMain, nameof(RecordsMenu.ShowRecords), null, pMenu.ShowRecords, "RECORDS", new Vector2(-205, -75), new Vector2(230, 90), new Rgba(120, 82, 30), 32);
}
