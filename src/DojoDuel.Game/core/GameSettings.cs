using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The player's settings: volumes, the keys and pad buttons of the match, the window, how hard the rivals fight and
/// the comfort of the fight.
/// They live in a file of their own, "settings.json" beside the saved progress, so the progress file keeps only the
/// keys the game has always saved. The file is replaced atomically on every change; a missing file gives the
/// defaults, an unreadable one is kept aside (one log line) and the defaults are used; what this build does not know
/// (a newer build's keys) is kept when the file is written again.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    /// <summary>Anything larger than this is not a settings file of ours.</summary>
    public const long MaxFileBytes = PlayerFile.MaxFileBytes;

    public const int MinUiScale = 70;
    public const int MaxUiScale = 100;

    /// <summary>The settings of the running game (its session's); the game's start-up sets them.</summary>
    public static GameSettings? current
    {
        get => GameSession.Current.settings;
        set => GameSession.Current.settings = value;
    }

    // ---- sound, percent, over the game's own volumes and switches
    public int masterVolume = 100;
    public int musicVolume = 100;
    public int effectsVolume = 100;

    // ---- display
    public bool fullscreen;
    public bool vsync = true;
    /// <summary>Off unless asked for: on a software renderer it doubles the cost of a frame.</summary>
    public bool multisampling;
    /// <summary>
    /// The detail the player chose; null until one is chosen, and then the machine decides (see <see cref="DetailFor"/>).
    /// </summary>
    public DetailLevel? detail;
    /// <summary>Percent of the window the interface takes, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public int uiScale = 100;
    public bool showFrameTime;
    /// <summary>When the match's on-screen controls show; written as one of <see cref="OnScreenControlsNames"/>.</summary>
    public OnScreenControlsMode onScreenControls = OnScreenControlsMode.Automatic;
    /// <summary>The file's names of the <see cref="OnScreenControlsMode"/> values, in their order.</summary>
    public static readonly string[] OnScreenControlsNames = { "automatic", "always", "never" };

    // ---- gameplay
    /// <summary>How hard the rivals fight; written as one of <see cref="DifficultyNames"/>.</summary>
    public Difficulty difficulty = Difficulty.Normal;
    /// <summary>The file's names of the <see cref="Difficulty"/> values, in their order.</summary>
    public static readonly string[] DifficultyNames = { "easy", "normal", "hard" };
    /// <summary>The main panel has offered the training room (it does so once, on a first start).</summary>
    public bool trainingOffered;
    /// <summary>There was no settings file when the game started: the player's first start.</summary>
    public bool isFirstStart { get; private set; }

    // ---- comfort, percent of the fight's own strength
    public int cameraShake = 100;
    public int hitStop = 100;
    public bool invertCameraY;

    readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> pads = new(StringComparer.Ordinal);
    readonly DebugLog log;
    // What the file held, unknown keys and all; ours are written into it.
    JsonObject document = new();

    GameSettings(DebugLog pLog)
    {
        log = pLog;
        ResetControls();
    }

    /// <summary>The file behind the settings; null for settings that live in memory only.</summary>
    public string? path => file?.path;

    public int failedSaves => file?.failedSaves ?? 0;

    /// <summary>Defaults that are never saved (a run without a save folder, the benchmark).</summary>
    public static GameSettings InMemory(DebugLog? pLog = null) => new(pLog ?? new DebugLog());

    /// <summary>Where the settings of a saved-progress file live: "settings.json" in its folder.</summary>
    public static string? PathBeside(string? pPrefsPath)
    {
        if (string.IsNullOrEmpty(pPrefsPath)) return null;
        var full = Path.GetFullPath(pPrefsPath);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", FileName);
    }

    /// <summary>Reads the settings of a saved-progress file (see <see cref="PathBeside"/>); never throws.</summary>
    /// <param name="pMakeFolder">the folder is the game's own: a save makes it when it is missing</param>
    public static GameSettings ForPrefs(string? pPrefsPath, DebugLog pLog, bool pMakeFolder = false)
    {
        var at = PathBeside(pPrefsPath);
        if (at != null && string.Equals(Path.GetFullPath(pPrefsPath!), at, StringComparison.OrdinalIgnoreCase))
        {
            // One file cannot be both: the progress keeps its name, the settings stay in memory.
            pLog.Warn($"Settings: the saved progress {pPrefsPath} is itself named {FileName}; settings are kept for this run only");
            return InMemory(pLog);
        }
        return Load(at, pLog, pMakeFolder);
    }

    /// <summary>Reads a settings file; a missing one gives the defaults. Never throws.</summary>
    public static GameSettings Load(string? pPath, DebugLog pLog, bool pMakeFolder = false)
    {
        var s = new GameSettings(pLog) { file = new PlayerFile(pPath, "Settings", "Setting", pLog, pMakeFolder) };
        s.Read();
        return s;
    }

    // The file's rules (atomic, kept aside, left alone, unknown keys kept) are the records' too.
    PlayerFile? file;
    // The file the settings were read from, for the lines about it.
    string source => file?.source ?? "";

    void Read()
    {
        if (file!.Read() is { } doc)
        {
            document = doc;
            Take();
        }
        isFirstStart = file.wasMissing;
    }

    // ------------------------------------------------------------------ reading the document

    /// <summary>Our values from the document; each that is missing, of the wrong kind or out of range keeps its default.</summary>
    void Take()
    {
        var sound = Section("sound");
        masterVolume = Percent(sound, "sound", "master", masterVolume, 0, 100);
        musicVolume = Percent(sound, "sound", "music", musicVolume, 0, 100);
        effectsVolume = Percent(sound, "sound", "effects", effectsVolume, 0, 100);

        var display = Section("display");
        fullscreen = Flag(display, "display", "fullscreen", fullscreen);
        vsync = Flag(display, "display", "vsync", vsync);
        multisampling = Flag(display, "display", "multisampling", multisampling);
        detail = Detail(display);
        uiScale = Percent(display, "display", "uiScale", uiScale, MinUiScale, MaxUiScale);
        showFrameTime = Flag(display, "display", "showFrameTime", showFrameTime);
        onScreenControls = (OnScreenControlsMode)Choice(display, "display", "onScreenControls", OnScreenControlsNames, (int)onScreenControls);

        var gameplay = Section("gameplay");
        difficulty = (Difficulty)Choice(gameplay, "gameplay", "difficulty", DifficultyNames, (int)difficulty);
        trainingOffered = Flag(gameplay, "gameplay", "trainingOffered", trainingOffered);
        var comfort = Section("comfort");
        cameraShake = Percent(comfort, "comfort", "cameraShake", cameraShake, 0, 100);
        hitStop = Percent(comfort, "comfort", "hitStop", hitStop, 0, 100);
        invertCameraY = Flag(comfort, "comfort", "invertCameraY", invertCameraY);

        var controls = Section("controls");
        if (controls == null) return;
        foreach (var a in GameControls.All)
        {
            if (!controls.TryGetPropertyValue(a.action, out var node) || node == null) continue;
            if (node is not JsonObject entry)
            {
                log.Warn($"Setting \"controls.{a.action}\" in {source} is not an object; using its defaults");
                continue;
            }
            if (Name(entry, a.action, "key") is { } key)
            {
                if (Acceptable(GameControls.KeyOf(key), key, out var k)) keys[a.action] = k;
                else log.Warn($"Setting \"controls.{a.action}.key\" in {source} \"{key}\" is not a key that can be given to an action; using {a.defaultKey}");
            }
            if (!a.padIsRebindable) continue;
            if (Name(entry, a.action, "pad") is { } pad)
            {
                if (Acceptable(GameControls.PadOf(pad), pad, out var p)) pads[a.action] = p;
                else log.Warn($"Setting \"controls.{a.action}.pad\" in {source} \"{pad}\" is not a pad button that can be given to an action; using {a.defaultPad}");
            }
        }
        Untangle(keys, a => a.defaultKey, GameControls.KeyOf, "key");
        Untangle(pads, a => a.defaultPad, GameControls.PadOf, "pad");
    }

    /// <summary>"" (no key at all), or a key no setting is kept from; the name as the binding spells it.</summary>
    static bool Acceptable(Key pKey, string pName, out string pSpelled)
    {
        pSpelled = "";
        if (pName.Length == 0) return true;
        if (pKey == Key.None || GameControls.Reserved(pKey) != null) return false;
        pSpelled = GameControls.IsPadButton(pKey) ? GameControls.PadName(pKey) : pKey.ToString();
        return true;
    }

    /// <summary>
    /// A file edited by hand may give one key to two actions: the first keeps it, the later one goes back to its
    /// default when that is free, and is left without a key otherwise.
    /// </summary>
    void Untangle(Dictionary<string, string> pNames, Func<ControlAction, string> pDefault, Func<string, Key> pParse, string pWhat)
    {
        var taken = new HashSet<Key>();
        foreach (var a in GameControls.All)
        {
            if (!pNames.TryGetValue(a.action, out var name)) continue;
            var k = pParse(name);
            if (k == Key.None || taken.Add(k)) continue;
            var fallback = pParse(pDefault(a));
            bool free = fallback != Key.None && !taken.Contains(fallback) && !Uses(pNames, pParse, fallback, a.action);
            pNames[a.action] = free ? pDefault(a) : "";
            if (free) taken.Add(fallback);
            log.Warn($"Setting \"controls.{a.action}.{pWhat}\" in {source} \"{name}\" is already another action's; {(free ? "using " + pDefault(a) : "left without one")}");
        }
    }

    static bool Uses(Dictionary<string, string> pNames, Func<string, Key> pParse, Key pKey, string pExcept)
    {
        foreach (var pair in pNames)
            if (pair.Key != pExcept && pParse(pair.Value) == pKey) return true;
        return false;
    }

    JsonObject? Section(string pName)
    {
        if (!document.TryGetPropertyValue(pName, out var node) || node == null) return null;
        if (node is JsonObject o) return o;
        log.Warn($"Setting \"{pName}\" in {source} is not an object; using its defaults");
        return null;
    }

    JsonValue? Value(JsonObject? pSection, string pSectionName, string pKey, string pWanted)
    {
        if (pSection == null || !pSection.TryGetPropertyValue(pKey, out var node) || node == null) return null;
        if (node is JsonValue v) return v;
        log.Warn($"Setting \"{pSectionName}.{pKey}\" in {source} is not {pWanted}; using its default");
        return null;
    }

    int Percent(JsonObject? pSection, string pSectionName, string pKey, int pDefault, int pMin, int pMax)
    {
        var v = Value(pSection, pSectionName, pKey, "a number");
        if (v == null) return pDefault;
        if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d) || !double.IsFinite(d))
        {
            log.Warn($"Setting \"{pSectionName}.{pKey}\" in {source} is not a number; using {pDefault.ToString(CultureInfo.InvariantCulture)}");
            return pDefault;
        }
        double held = Math.Clamp(Math.Round(d), pMin, pMax);
        if (held != Math.Round(d))
            log.Warn($"Setting \"{pSectionName}.{pKey}\" in {source} is {d.ToString(CultureInfo.InvariantCulture)}, outside {pMin} to {pMax}; reading {held.ToString(CultureInfo.InvariantCulture)}");
        return (int)held;
    }

    bool Flag(JsonObject? pSection, string pSectionName, string pKey, bool pDefault)
    {
        var v = Value(pSection, pSectionName, pKey, "true or false");
        if (v == null) return pDefault;
        var kind = v.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
        log.Warn($"Setting \"{pSectionName}.{pKey}\" in {source} is not true or false; using {(pDefault ? "true" : "false")}");
        return pDefault;
    }

    /// <summary>One of a few names, by its place in <paramref name="pNames"/> (any case).</summary>
    int Choice(JsonObject? pSection, string pSectionName, string pKey, string[] pNames, int pDefault)
    {
        var v = Value(pSection, pSectionName, pKey, "text");
        if (v == null) return pDefault;
        if (v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            for (int i = 0; i < pNames.Length; i++)
                if (string.Equals(pNames[i], text, StringComparison.OrdinalIgnoreCase)) return i;
        }
        log.Warn($"Setting \"{pSectionName}.{pKey}\" in {source} is not {string.Join(", ", pNames[..^1])} or {pNames[^1]}; using {pNames[pDefault]}");
        return pDefault;
    }

    DetailLevel? Detail(JsonObject? pSection)
    {
        var v = Value(pSection, "display", "detail", "text");
        if (v == null) return null;
        var level = v.GetValueKind() == JsonValueKind.String ? DetailPreset.Parse(v.GetValue<string>()) : null;
        if (level == null) log.Warn($"Setting \"display.detail\" in {source} is not \"high\", \"medium\" or \"low\"; the machine chooses");
        return level;
    }

    string? Name(JsonObject pEntry, string pAction, string pKey)
    {
        var v = Value(pEntry, "controls." + pAction, pKey, "text");
        if (v == null) return null;
        if (v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        log.Warn($"Setting \"controls.{pAction}.{pKey}\" in {source} is not text; using its default");
        return null;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>The keyboard key (or mouse button) of an action, by the binding's name; "" when it has none.</summary>
    public string KeyOf(string pAction) => keys.TryGetValue(pAction, out var k) ? k : GameControls.Find(pAction)?.defaultKey ?? "";

    /// <summary>The pad button of an action, by the binding's name; "" when it has none (or a stick does it).</summary>
    public string PadOf(string pAction) => pads.TryGetValue(pAction, out var p) ? p : "";

    /// <summary>
    /// Gives an action a key (or a pad button). When another action has it, the two swap: the other one takes the key
    /// this action had. Returns the action that gave the key up, or null.
    /// </summary>
    public ControlAction? Assign(string pAction, bool pPad, Key pKey)
    {
        var names = pPad ? pads : keys;
        string name = pPad ? GameControls.PadName(pKey) : pKey.ToString();
        string old = pPad ? PadOf(pAction) : KeyOf(pAction);
        ControlAction? other = null;
        foreach (var a in GameControls.All)
        {
            if (a.action == pAction || (pPad && !a.padIsRebindable)) continue;
            var theirs = pPad ? GameControls.PadOf(PadOf(a.action)) : GameControls.KeyOf(KeyOf(a.action));
            if (theirs != pKey) continue;
            other = a;
            names[a.action] = old;
        }
        names[pAction] = name;
        return other;
    }

    /// <summary>Every action back to its default key and pad button.</summary>
    public void ResetControls()
    {
        foreach (var a in GameControls.All)
        {
            keys[a.action] = a.defaultKey;
            pads[a.action] = a.padIsRebindable ? a.defaultPad : "";
        }
    }

    // ------------------------------------------------------------------ applying

    /// <summary>Puts everything into effect on a runtime: volumes, the window's wishes and the shared bindings.</summary>
    public void Apply(Runtime rt)
    {
        ApplySound(rt.Mix);
        ApplyDisplay(rt.Display);
        ApplyControls(rt.Input);
    }

    public void ApplySound(AudioMix pMix)
    {
        pMix.masterVolume = masterVolume / 100f;
        pMix.musicVolume = musicVolume / 100f;
        pMix.effectsVolume = effectsVolume / 100f;
    }

    public void ApplyDisplay(DisplaySettings pDisplay)
    {
        pDisplay.fullscreen = fullscreen;
        pDisplay.vsync = vsync;
        pDisplay.multisampling = multisampling;
        pDisplay.detail = DetailFor(pDisplay);
        var preset = DetailPreset.For(pDisplay.detail);
        pDisplay.farMeshReach = preset.farMeshReach;
        pDisplay.distantMeshReach = preset.distantMeshReach;
        pDisplay.uiScale = uiScale / 100f;
        pDisplay.showFrameTime = showFrameTime;
    }

    /// <summary>
    /// The detail to draw at: the player's choice when there is one; otherwise the full look, or Medium where the
    /// frames are drawn in software (there every triangle of the full look costs the frame its fixed share).
    /// </summary>
    public DetailLevel DetailFor(DisplaySettings pDisplay) =>
        detail ?? (pDisplay.softwareRenderer ? DetailLevel.Medium : DetailLevel.High);

    /// <summary>
    /// The one binding of each action takes its keys from the settings: made here with the defaults when no
    /// component has asked for it yet, so every reader that comes later shares it.
    /// </summary>
    public void ApplyControls(InputSystem pInput)
    {
        foreach (var a in GameControls.All)
        {
            var b = pInput.Share(a.MakeBinding());
            b.keyboard = KeyOf(a.action);
            if (!a.padIsRebindable) continue;
            b.controller = PadOf(a.action);
            b.controllerIsAxis = GameControls.IsTrigger(b.controller);
        }
    }

    // ------------------------------------------------------------------ writing

    static JsonObject Put(JsonObject pParent, string pName)
    {
        if (pParent[pName] is JsonObject o) return o;
        var made = new JsonObject();
        pParent[pName] = made;
        return made;
    }

    /// <summary>The file's text as it would be written now: what was read, with our values put in.</summary>
    public string ToJson()
    {
        var sound = Put(document, "sound");
        sound["master"] = masterVolume;
        sound["music"] = musicVolume;
        sound["effects"] = effectsVolume;
        var controls = Put(document, "controls");
        foreach (var a in GameControls.All)
        {
            var entry = Put(controls, a.action);
            entry["key"] = KeyOf(a.action);
            if (a.padIsRebindable) entry["pad"] = PadOf(a.action);
        }
        var display = Put(document, "display");
        display["fullscreen"] = fullscreen;
        display["vsync"] = vsync;
        display["multisampling"] = multisampling;
        // Written once chosen: until then each machine picks its own.
        if (detail is { } level) display["detail"] = DetailPreset.Name(level);
        else display.Remove("detail");
        display["uiScale"] = uiScale;
        display["showFrameTime"] = showFrameTime;
        display["onScreenControls"] = OnScreenControlsNames[(int)onScreenControls];
        var gameplay = Put(document, "gameplay");
        gameplay["difficulty"] = DifficultyNames[(int)difficulty];
        if (trainingOffered) gameplay["trainingOffered"] = true;
        var comfort = Put(document, "comfort");
        comfort["cameraShake"] = cameraShake;
        comfort["hitStop"] = hitStop;
        comfort["invertCameraY"] = invertCameraY;
        return document.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes the file now. False (and one log line) when it cannot be written; the settings hold for the run.</summary>
    public bool Save() => file == null || file.Save(ToJson());
}
