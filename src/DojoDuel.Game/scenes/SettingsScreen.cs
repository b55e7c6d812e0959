/*
 * Builds the settings overlay from code and hands back the SettingsMenu its buttons drive. Build
 * makes the menu object first, as the button actions bind to its methods, then lays out the frame,
 * tabs and pages, and attaches the menu to the canvas last. The row helpers turn a setting's id
 * into its index in the menu's id arrays and store the images and texts they make at that index. A
 * click passes the menu an id, or an id and value as one string; no current value is read here.
 * MainPanelButton needs the menu that Build returns.
 */
using System.Globalization;
using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Lays out the settings overlay on a canvas of its own above a scene's panels and dialogs: a framed window with the
/// five tabs, the sound and comfort levels as rows of steps, the display switches, and the controls page's two
/// columns of actions with a key cell and a pad cell each. While it shows it takes every key and click.
/// </summary>
public static class SettingsScreen
{
    static readonly Rgba Veil = new(8, 6, 12, 215);
    static readonly Rgba Window = new(22, 18, 32, 248);
    /// <summary>
    /// Marks pad actions that cannot be rebound, so they look different from the cells that can.
    /// </summary>
    static readonly Rgba Grey = new(150, 142, 160);

    /// <summary>The overlay, hidden, and the component that runs it.</summary>
    public static SettingsMenu Build(Runtime rt)
    {
        var canvas = Ui.Canvas(rt, "SettingsCanvas", 20);
        canvas.GetComponent<Canvas>()!.modal = true;
        var menu = new SettingsMenu();
        var panel = Ui.Panel(rt, canvas.transform, "SettingsPanel", false);
        var t = panel.transform;
        Ui.Box(t, "Veil", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Veil, 0f, true);
        Ui.Box(t, "Window", new Vector2(0, -20), new Vector2(1720, 980), Window, 0.05f, true);
        Ui.Box(t, "Trim", new Vector2(0, 462), new Vector2(1680, 8), Ui.Gold, 0.5f, false);
        var band = Ui.Box(t, "Heading", new Vector2(0, 400), new Vector2(640, 96), Ui.Crimson, 0.3f, false);
        Ui.Label(band.transform, "SETTINGS", Vector2.Zero, 58, Ui.Paper, TextAnchor.Center, 600);
        Ui.Button(t, nameof(SettingsMenu.HideSettingsMenu), null, menu.HideSettingsMenu, "BACK", new Vector2(-740, 400), new Vector2(190, 76), new Rgba(70, 60, 70), 36);

        // The order here fixes the page indices, so it must agree with SettingsMenu's SoundPage,
        // ControlsPage and the other page constants used below to fetch the pages.
        string[] names = { "SOUND", "CONTROLS", "DISPLAY", "COMFORT", "GAMEPLAY" };
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for the closure: a for loop has one shared i, so without it every tab would
            // ask for page 5 once the loop had ended.
            int page = i;
            var tab = Ui.Button(t, nameof(SettingsMenu.ShowSettingsPage), Arg(page), () => menu.ShowSettingsPage(page), names[i],
                new Vector2(-640 + i * 320, 290), new Vector2(300, 80), SettingsMenu.TabOff, 36);
            menu.tabs[i] = tab.gameObject.GetComponent<Image>();
            var p = new GameObject(rt, names[i] + "Page", t);
            p.SetActive(i == 0);
            menu.pages[i] = p;
        }

        // The loop above has filled the pages, which is why the null-forgiving lookups from here
        // on hold.
        var sound = menu.pages[SettingsMenu.SoundPage]!.transform;
        Level(sound, menu, "MASTER VOLUME", "master", 150);
        Level(sound, menu, "MUSIC VOLUME", "music", 30);
        Level(sound, menu, "EFFECTS VOLUME", "effects", -90);
        menu.soundNote = Note(sound, -230);

        Controls(menu.pages[SettingsMenu.ControlsPage]!.transform, menu);

        var display = menu.pages[SettingsMenu.DisplayPage]!.transform;
        // Rows sit 85 apart to fit seven of them. The 80-tall buttons of UI SCALE leave 9 units to
        // the 72-tall ones above and below, so there is no room to close up further.
        Switch(display, menu, "FULL SCREEN", "fullscreen", 185);
        Switch(display, menu, "VERTICAL SYNC", "vsync", 100);
        Switch(display, menu, "MULTISAMPLING", "multisampling", 15);
        Choice(display, menu, "DETAIL", "detail", new[] { "LOW", "MEDIUM", "HIGH" }, -70);
        Level(display, menu, "UI SCALE", "uiScale", -155);
        Switch(display, menu, "SHOW FRAME TIME", "showFrameTime", -240);
        Choice(display, menu, "ON-SCREEN CONTROLS", "onScreenControls", new[] { "AUTOMATIC", "ALWAYS", "NEVER" }, -325);
        menu.displayNote = Note(display, -415);

        var comfort = menu.pages[SettingsMenu.ComfortPage]!.transform;
        Level(comfort, menu, "CAMERA SHAKE", "cameraShake", 150);
        Level(comfort, menu, "HIT-STOP", "hitStop", 30);
        Switch(comfort, menu, "INVERT CAMERA Y", "invertCameraY", -90);
        // This text is fixed, so the menu gets no reference to it, unlike the sound and display
        // notes.
        Note(comfort, -230).text = "At 0 % the fight still reads: blows still spark, sound and stagger the fighter they land on; only the shake and the pause on impact go.";

        var gameplay = menu.pages[SettingsMenu.GameplayPage]!.transform;
        Choice(gameplay, menu, "DIFFICULTY", "difficulty", new[] { "EASY", "NORMAL", "HARD" }, 150);
        Note(gameplay, 10).text = "Only how the rivals fight changes: how soon they read you, how often they guard and how hard they press. A win pays the same at every level.";

        menu.message = Ui.Label(t, "", new Vector2(0, -462), 30, Ui.Gold, TextAnchor.Center, 1600);
        menu.settingsPanel = panel;
        // The menu goes on the canvas object, which stays active, and not on the panel, which
        // starts switched off. By now its arrays and fields are filled.
        canvas.AddComponent(menu);
        return menu;
    }

    /// <summary>The main panel's settings button, under the wheel in the right-hand column.</summary>
    public static void MainPanelButton(Transform pMain, SettingsMenu pMenu)
    {
        var b = Ui.Button(pMain, nameof(SettingsMenu.ShowSettingsMenu), null, pMenu.ShowSettingsMenu, "SETTINGS", new Vector2(800, -265), new Vector2(260, 104), Ui.Indigo, 30);
        // Ui.Caption takes the button's first child, so the label has to stay ahead of the icon.
        // The icon covers -118 to -46 across the button and the caption is moved and narrowed to
        // start at -47, beside it.
        var caption = Ui.Caption(b)!;
        caption.transform.localPosition = new Vector3(38, 0, 0);
        caption.size = new Vector2(170, caption.size.Y);
        Ui.Picture(b.transform, "Icon", SettingsArt.Gear, new Vector2(-82, 0), new Vector2(72, 72));
    }

    /// <summary>
    /// Invariant culture keeps the argument strings the same on every system locale.
    /// </summary>
    static string Arg(int pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    static Text Caption(Transform pRow, string pText, float pY) =>
        Ui.Label(pRow, pText, new Vector2(-520, pY), 38, Ui.Paper, TextAnchor.Left, 420);

    static Text Note(Transform pPage, float pY)
    {
        var note = Ui.Label(pPage, "", new Vector2(0, pY), 30, Ui.Paper, TextAnchor.Center, 1400);
        note.size = new Vector2(1400, 90);
        return note;
    }

    /// <summary>A level: its name, a step down, a row of step blocks (each sets its value), a step up and the value.</summary>
    static void Level(Transform pPage, SettingsMenu pMenu, string pCaption, string pId, float pY)
    {
        // The id must be listed in SettingsMenu.levels: an unknown one gives -1, and storing the
        // blocks below would throw.
        int index = Array.IndexOf(SettingsMenu.levels, pId);
        Caption(pPage, pCaption, pY);
        Ui.Button(pPage, nameof(SettingsMenu.LowerSetting), pId, () => pMenu.LowerSetting(pId), "–", new Vector2(-240, pY), new Vector2(90, 80), Ui.Indigo, 52);
        int n = SettingsMenu.StepCount(pId);
        const float width = 560f, gap = 6f, centre = 110f;
        // The blocks share 560 units less the gaps between them. With 11 steps, w is (560 - 60) /
        // 11, about 45.5; the row always spans -170 to 390, leaving 25 units to the step buttons
        // on either side.
        float w = (width - (n - 1) * gap) / n;
        var blocks = new Image?[n];
        for (int b = 0; b < n; b++)
        {
            // Id and value travel as one string, so a step value of 50 for "master" gives
            // "master:50". Declared inside the loop, it is a separate variable for each block's
            // closure.
            string arg = pId + ":" + Arg(SettingsMenu.StepValue(pId, b));
            float x = centre - width / 2f + w / 2f + b * (w + gap);
            var step = UiBuilder.Box(pPage, $"{nameof(SettingsMenu.SetSetting)}({arg})", new Vector2(x, pY), new Vector2(w, 56), SettingsMenu.StepOff, 0.2f, true);
            step.gameObject.AddComponent<Button>().Bind(nameof(SettingsMenu.SetSetting), () => pMenu.SetSetting(arg), arg);
            blocks[b] = step;
        }
        pMenu.steps[index] = blocks;
        Ui.Button(pPage, nameof(SettingsMenu.RaiseSetting), pId, () => pMenu.RaiseSetting(pId), "+", new Vector2(460, pY), new Vector2(90, 80), Ui.Indigo, 52);
        pMenu.levelValues[index] = Ui.Label(pPage, "", new Vector2(610, pY), 40, Ui.Gold, TextAnchor.Center, 180);
    }

    /// <summary>
    /// Builds the button as OFF whatever the setting is; the caption and face are handed to the
    /// menu at the id's place in SettingsMenu.switches, which must contain it.
    /// </summary>
    static void Switch(Transform pPage, SettingsMenu pMenu, string pCaption, string pId, float pY)
    {
        int index = Array.IndexOf(SettingsMenu.switches, pId);
        Caption(pPage, pCaption, pY);
        var b = Ui.Button(pPage, nameof(SettingsMenu.ToggleSetting), pId, () => pMenu.ToggleSetting(pId), "OFF", new Vector2(110, pY), new Vector2(240, 72), SettingsMenu.SwitchOff, 38);
        pMenu.switchCaptions[index] = Ui.Caption(b);
        pMenu.switchFaces[index] = b.gameObject.GetComponent<Image>();
    }

    /// <summary>A setting with a few values: its name and one button per value, the chosen one lit.</summary>
    static void Choice(Transform pPage, SettingsMenu pMenu, string pCaption, string pId, string[] pLabels, float pY)
    {
        int index = Array.IndexOf(SettingsMenu.choices, pId);
        // These names set the number of buttons and go into the argument, while pLabels is only
        // what the player sees. The labels must follow the same order and be no fewer, or the
        // lookup by v throws.
        var names = SettingsMenu.ChoiceNames(pId);
        Caption(pPage, pCaption, pY);
        var faces = new Image?[names.Length];
        for (int v = 0; v < names.Length; v++)
        {
            string arg = pId + ":" + names[v];
            var b = Ui.Button(pPage, nameof(SettingsMenu.SetSetting), arg, () => pMenu.SetSetting(arg), pLabels[v], new Vector2(-130 + v * 240, pY), new Vector2(220, 72), SettingsMenu.SwitchOff, 32);
            faces[v] = b.gameObject.GetComponent<Image>();
        }
        pMenu.choiceFaces[index] = faces;
    }

    /// <summary>Two columns of eight actions: the name, the key cell, the pad cell (or what the pad always does).</summary>
    static void Controls(Transform pPage, SettingsMenu pMenu)
    {
        var all = GameControls.All;
        // Rounds up, so an odd count puts the extra action on the left: 15 actions give 8 and 7.
        int perColumn = (all.Length + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            float cx = c == 0 ? -420f : 420f;
            Ui.Label(pPage, "ACTION", new Vector2(cx - 235, 215), 28, Ui.Gold, TextAnchor.Left, 300);
            Ui.Label(pPage, "KEY / MOUSE", new Vector2(cx + 75, 215), 28, Ui.Gold, TextAnchor.Center, 250);
            Ui.Label(pPage, "PAD", new Vector2(cx + 305, 215), 28, Ui.Gold, TextAnchor.Center, 170);
        }
        for (int i = 0; i < all.Length; i++)
        {
            var a = all[i];
            float cx = i < perColumn ? -420f : 420f;
            // Eight rows run from 155 down to -293, where the cells end at -320, just above the
            // reset button's top edge at -342. A ninth row would run into it.
            float y = 155 - (i % perColumn) * 64;
            Ui.Label(pPage, a.caption, new Vector2(cx - 235, y), 32, Ui.Paper, TextAnchor.Left, 300);
            var key = Ui.Button(pPage, nameof(SettingsMenu.RebindKey), a.action, () => pMenu.RebindKey(a.action), "", new Vector2(cx + 75, y), new Vector2(250, 54), SettingsMenu.Cell, 30);
            // Cells are stored by the action's index in GameControls.All, not by column and row,
            // so the menu's arrays must be at least that long.
            pMenu.keyCaptions[i] = Ui.Caption(key);
            pMenu.keyCells[i] = key.gameObject.GetComponent<Image>();
            // For an action with a fixed pad control the pad caption and cell at this index stay
            // unset, and fixedPad must hold the text to show.
            if (a.padIsRebindable)
            {
                var pad = Ui.Button(pPage, nameof(SettingsMenu.RebindPad), a.action, () => pMenu.RebindPad(a.action), "", new Vector2(cx + 305, y), new Vector2(170, 54), SettingsMenu.Cell, 30);
                pMenu.padCaptions[i] = Ui.Caption(pad);
                pMenu.padCells[i] = pad.gameObject.GetComponent<Image>();
            }
            else Ui.Label(pPage, a.fixedPad!, new Vector2(cx + 305, y), 26, Grey, TextAnchor.Center, 170);
        }
        Ui.Button(pPage, nameof(SettingsMenu.ResetControls), null, pMenu.ResetControls, "RESET TO DEFAULTS", new Vector2(0, -375), new Vector2(440, 66), Ui.Crimson, 32);
    }
}
