using System.Globalization;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The settings overlay, opened from the main panel and from the pause dialog: five pages (sound, controls, display,
/// comfort, gameplay) behind tabs. Every change takes effect at once and is written to the settings file. On the controls page
/// a key cell waits for the next key (or pad button) pressed and gives it to its action; when another action had that
/// key, the two swap. The back key closes the overlay, or first lets go of a key cell that is waiting.
/// </summary>
public sealed class SettingsMenu : Component, IOperationTarget
{
    public const int SoundPage = 0, ControlsPage = 1, DisplayPage = 2, ComfortPage = 3, GameplayPage = 4;

    /// <summary>The levels shown as a row of steps, by the argument their buttons carry.</summary>
    public static readonly string[] levels = { "master", "music", "effects", "uiScale", "cameraShake", "hitStop" };
    /// <summary>The on/off settings, by the argument their buttons carry.</summary>
    public static readonly string[] switches = { "fullscreen", "vsync", "multisampling", "showFrameTime", "invertCameraY" };
    /// <summary>The settings with a few named values, one button each ("onScreenControls:never").</summary>
    public static readonly string[] choices = { "detail", "onScreenControls", "difficulty" };

    public GameObject? settingsPanel;
    public GameObject?[] pages = new GameObject?[5];
    /// <summary>The tab buttons' faces, lit for the page that shows.</summary>
    public Image?[] tabs = new Image?[5];
    /// <summary>Per entry of <see cref="levels"/>: its step blocks, left to right, and its value label.</summary>
    public Image?[][] steps = new Image?[levels.Length][];
    public Text?[] levelValues = new Text?[levels.Length];
    /// <summary>Per entry of <see cref="switches"/>: the button's caption and face.</summary>
    public Text?[] switchCaptions = new Text?[switches.Length];
    public Image?[] switchFaces = new Image?[switches.Length];
    /// <summary>Per entry of <see cref="choices"/>: the faces of its buttons, in the order of its values.</summary>
    public Image?[][] choiceFaces = new Image?[choices.Length][];
    /// <summary>Per entry of <see cref="GameControls.All"/>: what its key cell and its pad cell show.</summary>
    public Text?[] keyCaptions = new Text?[GameControls.All.Length];
    public Text?[] padCaptions = new Text?[GameControls.All.Length];
    public Image?[] keyCells = new Image?[GameControls.All.Length];
    public Image?[] padCells = new Image?[GameControls.All.Length];
    /// <summary>One line under the pages: what just happened, or what to press.</summary>
    public Text? message;
    public Text? soundNote;
    public Text? displayNote;

    public static readonly Rgba TabOn = new(186, 38, 44);
    public static readonly Rgba TabOff = new(52, 56, 128);
    public static readonly Rgba StepOn = new(246, 196, 82);
    public static readonly Rgba StepOff = new(60, 54, 74);
    public static readonly Rgba SwitchOn = new(46, 120, 84);
    public static readonly Rgba SwitchOff = new(90, 84, 96);
    public static readonly Rgba Cell = new(44, 40, 60);
    public static readonly Rgba CellWaiting = new(186, 38, 44);

    public int currentPage { get; private set; }
    /// <summary>The action whose key cell waits for a key; null when none does.</summary>
    public ControlAction? waitingFor { get; private set; }
    public bool waitingForPad { get; private set; }
    int waitingSince;

    ThirdPersonCamera? view;
    CombatEffects? effects;
    bool foundMatch;

    public bool isOpen => settingsPanel != null && settingsPanel.activeSelf;

    /// <summary>The run's settings; defaults in memory when the game was started without any.</summary>
    public GameSettings settings => runtime.session.settings ??= GameSettings.InMemory(runtime.Log);

    protected override void Start()
    {
        ApplyComfort();
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    protected override void OnDestroy() => StopWaiting();

    void Click() => runtime.session.soundManager?.PlayButtonClick();

    // ------------------------------------------------------------------ opening, pages

    public void ShowSettingsMenu()
    {
        if (isOpen) return;
        Click();
        ShowSettingsPage(currentPage, false);
        settingsPanel?.SetActive(true);
    }

    public void HideSettingsMenu()
    {
        if (!isOpen) return;
        Click();
        StopWaiting();
        settingsPanel!.SetActive(false);
    }

    public void ShowSettingsPage(int pPage) => ShowSettingsPage(pPage, true);

    void ShowSettingsPage(int pPage, bool pClick)
    {
        if (pPage < 0 || pPage >= pages.Length) return;
        if (pClick) Click();
        StopWaiting();
        currentPage = pPage;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == pPage);
            if (i < tabs.Length && tabs[i] != null) tabs[i]!.color = i == pPage ? TabOn : TabOff;
        }
        if (message != null) message.text = pPage == ControlsPage ? ControlsHint : "";
        Refresh();
    }

    public const string ControlsHint = "Choose a cell, then press the new key or pad button. If another action has it, the two swap.";

    // ------------------------------------------------------------------ levels and switches

    static (int min, int max, int step) RangeOf(string pId) => pId == "uiScale"
        ? (GameSettings.MinUiScale, GameSettings.MaxUiScale, 5)
        : (0, 100, 10);

    int Level(string pId) => pId switch
    {
        "master" => settings.masterVolume,
        "music" => settings.musicVolume,
        "effects" => settings.effectsVolume,
        "uiScale" => settings.uiScale,
        "cameraShake" => settings.cameraShake,
        "hitStop" => settings.hitStop,
        _ => 0,
    };

    void SetLevel(string pId, int pValue)
    {
        var (min, max, _) = RangeOf(pId);
        int v = Math.Clamp(pValue, min, max);
        var s = settings;
        switch (pId)
        {
            case "master": s.masterVolume = v; break;
            case "music": s.musicVolume = v; break;
            case "effects": s.effectsVolume = v; break;
            case "uiScale": s.uiScale = v; break;
            case "cameraShake": s.cameraShake = v; break;
            case "hitStop": s.hitStop = v; break;
            default: return;
        }
        Changed();
    }

    /// <summary>One step down (a volume to 0 at the bottom).</summary>
    public void LowerSetting(string pId)
    {
        Click();
        SetLevel(pId, Level(pId) - RangeOf(pId).step);
    }

    public void RaiseSetting(string pId)
    {
        Click();
        SetLevel(pId, Level(pId) + RangeOf(pId).step);
    }

    /// <summary>
    /// A step block of a level ("master:60" sets the master volume to 60 %), or a choice's value by name
    /// ("detail:medium", "onScreenControls:always"). False for anything else.
    /// </summary>
    public bool SetSetting(string pIdAndValue)
    {
        int colon = pIdAndValue.IndexOf(':');
        if (colon <= 0) return false;
        string id = pIdAndValue[..colon], value = pIdAndValue[(colon + 1)..];
        if (id == "detail")
        {
            if (DetailPreset.Parse(value) is not { } level) return false;
            Click();
            // Nothing goes to the log: a seeded run logs the same at every detail.
            settings.detail = level;
            Changed();
            return true;
        }
        if (id is "onScreenControls" or "difficulty")
        {
            int chosen = Array.IndexOf(ChoiceNames(id), value);
            if (chosen < 0) return false;
            Click();
            if (id == "difficulty")
            {
                settings.difficulty = (Difficulty)chosen;
                // Chosen from the pause dialog: the rivals of this match fight the new way at once.
                Scenes.FighterTemplates.RetuneRivals(runtime, settings.difficulty);
            }
            else settings.onScreenControls = (OnScreenControlsMode)chosen;
            Changed();
            return true;
        }
        if (Array.IndexOf(levels, id) < 0 || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return false;
        Click();
        SetLevel(id, v);
        return true;
    }

    /// <summary>While the overlay shows, a script's SetSetting works whatever page is in view.</summary>
    public bool Operate(string pOperation, string? pArgument) =>
        isOpen && pOperation == nameof(SetSetting) && pArgument != null && SetSetting(pArgument);

    static readonly string[] detailNames = { DetailPreset.Name(DetailLevel.Low), DetailPreset.Name(DetailLevel.Medium), DetailPreset.Name(DetailLevel.High) };

    /// <summary>The values of a choice, as its buttons' arguments name them.</summary>
    public static string[] ChoiceNames(string pId) => pId switch
    {
        "onScreenControls" => GameSettings.OnScreenControlsNames,
        "detail" => detailNames,
        "difficulty" => GameSettings.DifficultyNames,
        _ => Array.Empty<string>(),
    };

    /// <summary>The value a choice shows lit: for the detail, the level drawn (the machine's own when none is saved).</summary>
    int Chosen(string pId) => pId switch
    {
        "onScreenControls" => (int)settings.onScreenControls,
        "detail" => (int)runtime.Display.detail,
        "difficulty" => (int)settings.difficulty,
        _ => -1,
    };

    public void ToggleSetting(string pId)
    {
        var s = settings;
        switch (pId)
        {
            case "fullscreen": s.fullscreen = !s.fullscreen; break;
            case "vsync": s.vsync = !s.vsync; break;
            case "multisampling": s.multisampling = !s.multisampling; break;
            case "showFrameTime": s.showFrameTime = !s.showFrameTime; break;
            case "invertCameraY": s.invertCameraY = !s.invertCameraY; break;
            default: return;
        }
        // After the change, so switching a sound on or off is heard at the new level.
        Changed();
        Click();
    }

    /// <summary>Puts the settings into effect and writes them.</summary>
    void Changed()
    {
        var s = settings;
        s.ApplySound(runtime.Mix);
        s.ApplyDisplay(runtime.Display);
        ApplyComfort();
        s.Save();
        Refresh();
    }

    /// <summary>The camera's shake and pitch and the blows' hold, on this match's camera and effects.</summary>
    void ApplyComfort()
    {
        if (!foundMatch)
        {
            foundMatch = true;
            var cams = runtime.Registry.cameras;
            for (int i = 0; i < cams.Count && view == null; i++) view = cams[i].gameObject.GetComponent<ThirdPersonCamera>();
            var scene = runtime.Scenes.activeScene;
            if (scene != null)
                for (int i = 0; i < scene.RootCount && effects == null; i++) effects = scene.GetRoot(i).GetComponentInChildren<CombatEffects>();
        }
        var s = settings;
        if (view != null && !view.isDestroyed)
        {
            view.shakeScale = s.cameraShake / 100f;
            view.invertY = s.invertCameraY;
        }
        if (effects != null && !effects.isDestroyed) effects.hitStopScale = s.hitStop / 100f;
    }

    // ------------------------------------------------------------------ controls

    public void RebindKey(string pAction) => Wait(pAction, false);

    public void RebindPad(string pAction) => Wait(pAction, true);

    void Wait(string pAction, bool pPad)
    {
        var a = GameControls.Find(pAction);
        if (a == null || (pPad && !a.padIsRebindable)) return;
        Click();
        StopWaiting();
        waitingFor = a;
        waitingForPad = pPad;
        // The press that chose the cell is not the key it waits for.
        waitingSince = runtime.Time.frameCount;
        // Nothing on the screen takes the pointer or the keys meanwhile: a click is the mouse button it waits for.
        runtime.UI.acceptInput = false;
        if (message != null)
            message.text = pPad
                ? $"Press the pad button for {a.caption.ToLowerInvariant()} (B or Escape keeps {GameControls.ShowPad(settings.PadOf(a.action))})"
                : $"Press the key or mouse button for {a.caption.ToLowerInvariant()} (Escape keeps {GameControls.ShowKey(settings.KeyOf(a.action))})";
        Refresh();
    }

    void StopWaiting()
    {
        if (waitingFor == null) return;
        waitingFor = null;
        if (!isDestroyed) runtime.UI.acceptInput = true;
        Refresh();
    }

    public void ResetControls()
    {
        Click();
        StopWaiting();
        settings.ResetControls();
        settings.ApplyControls(runtime.Input);
        settings.Save();
        runtime.Log.Log("Settings: controls back to their defaults");
        if (message != null) message.text = "Every action has its default key and pad button again.";
        Refresh();
    }

    void TakeKey(Key pKey)
    {
        var a = waitingFor!;
        bool pad = waitingForPad;
        string Show(string pName) => pad ? GameControls.ShowPad(pName) : GameControls.ShowKey(pName);
        var s = settings;
        string was = pad ? s.PadOf(a.action) : s.KeyOf(a.action);
        var other = s.Assign(a.action, pad, pKey);
        s.ApplyControls(runtime.Input);
        s.Save();
        string now = pad ? s.PadOf(a.action) : s.KeyOf(a.action);
        string what = pad ? "pad" : "key";
        runtime.Log.Log($"Settings: {a.action} {what} {now} (was {(was.Length == 0 ? "none" : was)})");
        if (message != null) message.text = $"{a.caption}: {Show(now)}.";
        if (other != null)
        {
            string theirs = pad ? s.PadOf(other.action) : s.KeyOf(other.action);
            runtime.Log.Log($"Settings: {other.action} {what} {(theirs.Length == 0 ? "none" : theirs)} (swapped with {a.action})");
            if (message != null) message.text = $"{a.caption}: {Show(now)}. It was {other.caption.ToLowerInvariant()}'s, which now has {Show(theirs)}.";
        }
        StopWaiting();
    }

    /// <summary>The key cell that waits: the first key (or pad button) that goes down, the back key to let go.</summary>
    void Listen(InputSystem pInput)
    {
        if (runtime.Time.frameCount == waitingSince) return;
        if (pInput.RawKeyDown(Key.Escape) || pInput.RawKeyDown(Key.PadEast))
        {
            if (message != null) message.text = "";
            StopWaiting();
            return;
        }
        Key first = waitingForPad ? Key.PadSouth : Key.None + 1;
        Key last = waitingForPad ? Key.Count : Key.PadSouth;
        for (var k = first; k < last; k++)
        {
            if (!pInput.RawKeyDown(k)) continue;
            if (GameControls.Reserved(k) is { } why)
            {
                string name = waitingForPad ? GameControls.ShowPad(GameControls.PadName(k)) : GameControls.ShowKey(k.ToString());
                if (message != null) message.text = $"{name} is {why}: press another.";
                return;
            }
            TakeKey(k);
            return;
        }
    }

    // ------------------------------------------------------------------ each frame

    protected override void Update()
    {
        // Full screen switched with F11 is remembered like the switch on the display page.
        var s = settings;
        if (runtime.Display.fullscreen != s.fullscreen)
        {
            s.fullscreen = runtime.Display.fullscreen;
            s.Save();
            Refresh();
        }
    }

    protected override void LateUpdate()
    {
        // After every other component's frame: the back key that closes the overlay is not also taken by the panel
        // or the dialog under it.
        if (!isOpen) return;
        if (runtime.session.adNetworks?.fullScreenUp == true)
        {
            // A full-screen ad over the overlay takes the keys and needs the pointer for its own buttons.
            StopWaiting();
            return;
        }
        var input = runtime.Input;
        if (waitingFor != null) Listen(input);
        else if (input.RawKeyDown(Key.Escape) || input.RawKeyDown(Key.PadEast)) HideSettingsMenu();
        else if (currentPage == SoundPage) RefreshSoundNote();
    }

    // ------------------------------------------------------------------ what the pages show

    static string Percent(int pValue) => pValue.ToString(CultureInfo.InvariantCulture) + " %";

    void Refresh()
    {
        var s = settings;
        for (int i = 0; i < levels.Length; i++)
        {
            int v = Level(levels[i]);
            if (levelValues[i] != null) levelValues[i]!.text = Percent(v);
            var blocks = steps[i];
            if (blocks == null) continue;
            for (int b = 0; b < blocks.Length; b++)
                if (blocks[b] != null) blocks[b]!.color = v >= StepValue(levels[i], b) ? StepOn : StepOff;
        }
        for (int i = 0; i < switches.Length; i++)
        {
            bool on = switches[i] switch
            {
                "fullscreen" => s.fullscreen,
                "vsync" => s.vsync,
                "multisampling" => s.multisampling,
                "showFrameTime" => s.showFrameTime,
                "invertCameraY" => s.invertCameraY,
                _ => false,
            };
            if (switchCaptions[i] != null) switchCaptions[i]!.text = on ? "ON" : "OFF";
            if (switchFaces[i] != null) switchFaces[i]!.color = on ? SwitchOn : SwitchOff;
        }
        for (int i = 0; i < choices.Length; i++)
        {
            var faces = choiceFaces[i];
            if (faces == null) continue;
            for (int v = 0; v < faces.Length; v++)
                if (faces[v] != null) faces[v]!.color = v == Chosen(choices[i]) ? SwitchOn : SwitchOff;
        }
        for (int i = 0; i < GameControls.All.Length; i++)
        {
            var a = GameControls.All[i];
            bool waitKey = waitingFor == a && !waitingForPad, waitPad = waitingFor == a && waitingForPad;
            if (keyCaptions[i] != null) keyCaptions[i]!.text = waitKey ? "press a key…" : GameControls.ShowKey(s.KeyOf(a.action));
            if (keyCells[i] != null) keyCells[i]!.color = waitKey ? CellWaiting : Cell;
            if (!a.padIsRebindable) continue;
            if (padCaptions[i] != null) padCaptions[i]!.text = waitPad ? "press…" : GameControls.ShowPad(s.PadOf(a.action));
            if (padCells[i] != null) padCells[i]!.color = waitPad ? CellWaiting : Cell;
        }
        RefreshSoundNote();
        if (displayNote != null) displayNote.text = DisplayNote();
    }

    /// <summary>The value the step block <paramref name="pIndex"/> of a level stands for.</summary>
    public static int StepValue(string pId, int pIndex)
    {
        var (min, _, step) = RangeOf(pId);
        return min > 0 ? min + pIndex * step : (pIndex + 1) * step;
    }

    /// <summary>How many step blocks a level has.</summary>
    public static int StepCount(string pId)
    {
        var (min, max, step) = RangeOf(pId);
        return min > 0 ? (max - min) / step + 1 : max / step;
    }

    void RefreshSoundNote()
    {
        if (soundNote == null) return;
        var sm = runtime.session.soundManager;
        bool music = sm == null || sm.isMusicOnOff(), sound = sm == null || sm.isSoundOnOff();
        soundNote.text = $"Music is switched {(music ? "on" : "off")}, sound {(sound ? "on" : "off")}. A sound switched off on the main panel stays off at any level.";
    }

    string DisplayNote()
    {
        var d = runtime.Display;
        if (!d.hasWindow) return "No window in this run: these take effect when the game plays in a window.";
        var line = "Multisampling is off unless you turn it on: on a software renderer it doubles the cost of every frame.";
        if (d.softwareRenderer)
            line = $"This machine draws in software ({d.renderer}): Medium or Low detail plays smoother, and multisampling would double the cost of every frame.";
        if (settings.multisampling != d.multisampled) line += " It changes at the next start.";
        return line;
    }
}
