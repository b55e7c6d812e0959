namespace DojoDuel.Engine;

/// <summary>A perspective camera looking down its object's forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 45f;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Rgba clearColor = new(30, 34, 48);
    /// <summary>
    /// While this camera stands still, its static scenery and sky may be drawn once and reused, with the moving
    /// things drawn over them. Only for views where no static object stands in front of a moving one (the menus).
    /// </summary>
    public bool backdrop;
    /// <summary>Width over height of the view it draws; the host keeps it up to date (16:9 without a window).</summary>
    public float viewAspect = 16f / 9f;
    /// <summary>
    /// The part of the window it draws into, as fractions of the window's width and height from its top-left corner.
    /// The whole window by default: the first such camera is the main view. A camera with a smaller rectangle is drawn
    /// over the main view as a picture-in-picture (a thrown weapon's own view).
    /// </summary>
    public System.Drawing.RectangleF viewport = FullWindow;

    public static readonly System.Drawing.RectangleF FullWindow = new(0f, 0f, 1f, 1f);

    /// <summary>Drawn into a part of the window, over the main view.</summary>
    public bool isInset => viewport != FullWindow;

    /// <summary>
    /// Where a point of the world appears in this camera's view, from -1 to 1 across its width (left to right) and its
    /// height (bottom to top); a point in the picture lies within both. False when the point is at or behind the near
    /// plane.
    /// </summary>
    public bool WorldToView(System.Numerics.Vector3 pWorld, out System.Numerics.Vector2 pView)
    {
        var m = transform.worldMatrix;
        var eye = m.Translation;
        var fwd = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(-System.Numerics.Vector3.UnitZ, m));
        var up = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(MathUtil.Up, m));
        var right = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(fwd, up));
        up = System.Numerics.Vector3.Cross(right, fwd);
        var d = pWorld - eye;
        float z = System.Numerics.Vector3.Dot(d, fwd);
        pView = default;
        if (!(z > nearClip)) return false;
        float t = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
        pView = new System.Numerics.Vector2(System.Numerics.Vector3.Dot(d, right) / (z * t * aspect), System.Numerics.Vector3.Dot(d, up) / (z * t));
        return true;
    }

    float aspect => viewAspect > 0.01f ? viewAspect : 16f / 9f;

    /// <summary>
    /// Where a point of the world appears on the 1920×1080 reference canvas (x from the left, y up from the bottom),
    /// given that the canvas is fitted inside the view. False when the point is behind the camera.
    /// </summary>
    public bool WorldToCanvas(System.Numerics.Vector3 pWorld, out System.Numerics.Vector2 pCanvas)
    {
        pCanvas = default;
        if (!WorldToView(pWorld, out var ndc)) return false;
        const float canvasAspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        // The canvas is letterboxed into the view: it spans the full height of a wide view, the full width of a tall one.
        float sx = aspect > canvasAspect ? aspect / canvasAspect : 1f;
        float sy = aspect > canvasAspect ? 1f : canvasAspect / aspect;
        // An interface drawn smaller than the window (the player's interface scale) spreads the same view over more canvas.
        float ui = runtime.Display.uiScale;
        sx /= ui;
        sy /= ui;
        pCanvas = new System.Numerics.Vector2(Canvas.ReferenceWidth * 0.5f * (1f + ndc.X * sx), Canvas.ReferenceHeight * 0.5f * (1f + ndc.Y * sy));
        return true;
    }

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries)
    {
        pRegistries.cameras.Add(this);
    }

    internal override void Unregister(Registries pRegistries) => pRegistries.cameras.Remove(this);
}
