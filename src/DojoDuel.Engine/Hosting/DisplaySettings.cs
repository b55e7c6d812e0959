namespace DojoDuel.Engine;

/// <summary>
/// How the window should look, as the game asks for it, and what the host found out about the machine. The host reads
/// the wishes each frame and puts them into effect where it can (multisampling only when the window opens); without a
/// window nothing reads them.
/// </summary>
public sealed class DisplaySettings
{
    public const float MinUiScale = 0.7f;
    public const float MaxUiScale = 1f;

    public bool fullscreen;
    public bool vsync = true;
    /// <summary>4× multisampling; the window can only take it when it opens, so a change waits for the next start.</summary>
    public bool multisampling;
    /// <summary>A readout of the frame time in a corner of the window.</summary>
    public bool showFrameTime;
    /// <summary>How much the game draws; the scenes rebuild what a level changes when it changes.</summary>
    public DetailLevel detail = DetailLevel.High;
    /// <summary>
    /// How far a renderer's far distance reaches at this detail, as a share of its own: below 1 the lighter meshes take
    /// over nearer the camera.
    /// </summary>
    public float farMeshReach = 1f;
    /// <summary>The same for the distant meshes, lighter still; 0 draws none of them (the full look).</summary>
    public float distantMeshReach;

    float uiScale_ = 1f;

    /// <summary>
    /// How much of the window the interface takes, about its centre: 1 fills it as the layout was made, less keeps
    /// the interface nearer the middle of a large screen.
    /// </summary>
    public float uiScale
    {
        get => uiScale_;
        set => uiScale_ = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    /// <summary>
    /// Where the window looks from instead of the scene's main camera (a replay's free camera): the view only, so
    /// what the match's own camera decides stays as it was.
    /// </summary>
    public System.Numerics.Matrix4x4? viewOverride;
    /// <summary>A line drawn at the top of the window over everything (a replay's mark and its speed); null for none.</summary>
    public string? caption;

    // ---- what the host reports

    /// <summary>A window shows the game (false headless).</summary>
    public bool hasWindow;
    /// <summary>The window came up with multisampling.</summary>
    public bool multisampled;
    /// <summary>The graphics driver's name for its renderer, when the host could ask ("" otherwise).</summary>
    public string renderer = "";
    /// <summary>The frames are drawn by the processor, not a graphics card: multisampling costs dearly there.</summary>
    public bool softwareRenderer;
}
