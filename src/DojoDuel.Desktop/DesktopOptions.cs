namespace DojoDuel.Desktop;

/// <summary>How the desktop window is opened.</summary>
public sealed class DesktopOptions
{
    public int width = 1280;
    public int height = 720;
    public string title = "Dojo Duel";
    /// <summary>Wait for the display's refresh; the benchmark turns it off.</summary>
    public bool vsync = true;
    /// <summary>
    /// Ask for 4× multisampling (falls back to none when the driver refuses). Off by default: on a software
    /// renderer it doubles the cost of a frame and adds about 30 MB, for edges that the soft lighting already hides.
    /// </summary>
    public bool msaa;
    /// <summary>Frame cap when vsync is off; 0 = uncapped.</summary>
    public int targetFps;
    /// <summary>Try to open an audio device; without one the engine's silent backend is used.</summary>
    public bool audio = true;
    /// <summary>Start in borderless full screen.</summary>
    public bool fullscreen;
    /// <summary>How much of the window the interface takes about its centre (0.7 to 1).</summary>
    public float uiScale = 1f;
    /// <summary>Soft round shadows on the ground plane under objects.</summary>
    public bool blobShadows = true;
    /// <summary>Height of the plane blob shadows fall on.</summary>
    public float shadowPlaneY;
    /// <summary>
    /// Where the frames are drawn in software (Mesa's llvmpipe on Linux), send the scenery from a second thread while
    /// the game's thread sends the rest: the frame is the same, about a millisecond sooner.
    /// </summary>
    public bool sceneryThread = true;
    /// <summary>TrueType font to use; null looks one up among the system fonts.</summary>
    public string? fontPath;
    /// <summary>
    /// The log the window writes its lines to; the program hands the runtime's own log here so both write one log
    /// from the first line. Without one the window keeps its own and copies it into the runtime at attach.
    /// </summary>
    public DojoDuel.Engine.DebugLog? log;
}
