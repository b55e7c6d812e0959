using System.Numerics;
using System.Text;
using DojoDuel.Engine;
using Raylib_cs;
using EImage = DojoDuel.Engine.Image;
using ETexture = DojoDuel.Engine.Texture;
using Transform = DojoDuel.Engine.Transform;

namespace DojoDuel.Desktop;

/// <summary>What the UI renderer keeps for a <see cref="Text"/> (in <see cref="Text.backendCache"/>).</summary>
sealed class TextLayout
{
    public int version = -1;
    public int generation = -1;
    public int bucket = -1;
    public float wrapWidth = -1f;
    public float fontSize = -1f;
    public byte[] utf8 = Array.Empty<byte>();
    /// <summary>Start offset of each line in <see cref="utf8"/>; every line ends with a NUL.</summary>
    public int[] lineStart = new int[1];
    /// <summary>Width of each line in pixels per pixel of font size.</summary>
    public float[] lineWidth = new float[1];
    public int lineCount;
    /// <summary>Earlier texts of this label, so a label that cycles through a few texts stops allocating.</summary>
    public Dictionary<string, TextLayout>? seen;
    /// <summary>This label's own buffers for a single line (a countdown changes every second), reused, never shared.</summary>
    public byte[]? ownBytes;
    public readonly int[] ownStart = new int[1];
    public readonly float[] ownWidth = new float[1];
}

/// <summary>
/// Draws <see cref="UISystem.DrawOrder"/> back to front: images (textures, nine-slices, rounded rectangles, fills)
/// and text, on the 1920×1080 reference canvas letterboxed into the window.
/// </summary>
sealed unsafe partial class UiRenderer : IDisposable
{
    readonly FontSet fonts;
    readonly List<ETexture> uploaded = new(SpareHolders);

    /// <summary>
    /// A picture's texture on the graphics side, kept on the picture. Holders are made ahead, so a picture shown for the
    /// first time mid-fight (a new rival's portrait) allocates nothing in that frame; past the spares, a new holder is
    /// made.
    /// </summary>
    internal sealed class UploadedTexture
    {
        public Texture2D tex;
    }

    const int SpareHolders = 96;
    readonly Stack<UploadedTexture> spareHolders = new(SpareHolders);
    readonly Vector2[] fan = new Vector2[8];
    float scale = 1f;
    Vector2 offset;
    double now;

    /// <summary>
    /// Raylib's own one white pixel, read without filtering, that plain shapes are drawn from. Shapes drawn from a
    /// font atlas's white corner would share the text's batches, but every one of their pixels would then be filtered
    /// from four texels: on a software renderer the interface's panels, bars and round buttons cost some 0.07 ms of a
    /// frame more that way than the draws saved.
    /// </summary>
    readonly Texture2D defaultShapes;

    public UiRenderer(FontSet pFonts)
    {
        fonts = pFonts;
        defaultShapes = Raylib.GetShapesTexture();
        for (int i = 0; i < SpareHolders; i++) spareHolders.Push(new UploadedTexture());
    }

    public float Scale => scale;
    public Vector2 Offset => offset;

    /// <summary>
    /// Window pixels per canvas unit and the letterbox offset for a window size; an interface scale below 1 draws the
    /// canvas that much smaller about the window's centre.
    /// </summary>
    public static void Fit(int w, int h, float pUiScale, out float s, out Vector2 off)
    {
        s = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        if (s <= 0f) s = 1f;
        if (pUiScale > 0f && pUiScale < 1f) s *= pUiScale;
        off = new Vector2((w - Canvas.ReferenceWidth * s) * 0.5f, (h - Canvas.ReferenceHeight * s) * 0.5f);
    }

    /// <summary>One piece of this frame's interface, as gathered before it is drawn in batch order.</summary>
    struct Piece
    {
        public Graphic graphic;
        public Rgba tint;
        public float zoom;
        public Vector2 zoomCentre;
        public PieceKind kind;
        public TextPlan text;
        public Rectangle bounds;
        /// <summary>Everything that decides how the piece looks, folded together (see <see cref="Look"/>).</summary>
        public ulong look;
        /// <summary>Whether the piece is in the still camera's picture this frame rather than drawn over it.</summary>
        public bool still;
    }

    enum PieceKind : byte { Image, FocusRing, Text }

    /// <summary>A text laid out for this frame: its font, size, lines and where the first line goes.</summary>
    struct TextPlan
    {
        public Font font;
        public float px;
        public TextLayout layout;
        public Rectangle box;
        public float top;
    }

    Piece[] pieces = new Piece[64];
    int[] drawOrder = new int[64];
    readonly DrawBatcher batcher = new();
    int pieceCount;
    float focusEmphasis;

    /// <summary>
    /// Lays out this frame's interface without drawing it: every piece with where it lands, the texture it is drawn
    /// from and how it looks, in the order it will be drawn. Until <see cref="PlanStill"/> says otherwise, every piece
    /// is drawn by <see cref="DrawOver"/>.
    /// </summary>
    public void Prepare(Runtime rt, int w, int h)
    {
        Fit(w, h, rt.Display.uiScale, out scale, out offset);
        windowSize = new Vector2(w, h);
        now = rt.Time.unscaledTime;
        var ui = rt.UI;
        var focused = ui.focusedButton;
        focusEmphasis = ui.focusEmphasis;
        var order = ui.DrawOrder;
        for (int i = 0; i < pieceCount; i++) { pieces[i].graphic = null!; pieces[i].text.layout = null!; }
        // Gather every piece with where it lands and the texture it is drawn from, then draw them in the batcher's
        // order. Plain shapes all come from the one white pixel, so they go out together where nothing lies between.
        batcher.Clear();
        int n = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var g = order[i];
            if (g.isDestroyed || !g.gameObject.activeInHierarchy) continue;
            var tint = Tint(g, out var button);
            if (tint.a == 0) continue;
            // Everything on the focused button grows about the button's centre.
            zoom = 1f;
            if (button != null && button == focused)
            {
                zoom = ui.FocusScale(button);
                var c = button.transform.position;
                zoomCentre = new Vector2(offset.X + c.X * scale, offset.Y + (Canvas.ReferenceHeight - c.Y) * scale);
            }
            if (g is EImage img)
            {
                n = AddPiece(n, g, tint, PieceKind.Image, default, ImageBounds(img), ImageKey(img, n));
                if (button != null && button == focused && img.gameObject == button.gameObject && ui.focusEmphasis > 0f)
                    n = AddPiece(n, g, tint, PieceKind.FocusRing, default, FocusRingBounds(img), ShapesKey);
            }
            else if (g is Text t && PlanText(t, out var plan))
            {
                n = AddPiece(n, g, tint, PieceKind.Text, plan, TextBounds(t, plan), plan.font.Texture.Id);
            }
        }
        pieceCount = n;
        zoom = 1f;
        batcher.ResolveKey(ShapesKey, defaultShapes.Id);
        if (drawOrder.Length < n) drawOrder = new int[pieces.Length];
        batcher.Order(drawOrder);
        for (int i = 0; i < n; i++) pieces[i].look = Look(pieces[i]);
    }

    /// <summary>Draws the pieces that go into the still camera's picture (see <see cref="PlanStill"/>).</summary>
    public void DrawStill() => DrawPieces(true);

    /// <summary>Draws the pieces that go over everything else this frame: all of them unless some are in the picture.</summary>
    public void DrawOver() => DrawPieces(false);

    void DrawPieces(bool pStill)
    {
        for (int k = 0; k < pieceCount; k++)
        {
            ref var piece = ref pieces[drawOrder[k]];
            if (piece.still != pStill) continue;
            zoom = piece.zoom;
            zoomCentre = piece.zoomCentre;
            switch (piece.kind)
            {
                case PieceKind.Image:
                    DrawImage((EImage)piece.graphic, piece.tint);
                    break;
                case PieceKind.FocusRing:
                    DrawFocusRing((EImage)piece.graphic, focusEmphasis);
                    break;
                default:
                    DrawText((Text)piece.graphic, piece.tint, piece.text);
                    break;
            }
        }
        zoom = 1f;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Stands for the texture plain shapes are drawn from.</summary>
    const long ShapesKey = long.MinValue;

    int AddPiece(int n, Graphic g, Rgba tint, PieceKind kind, TextPlan plan, Rectangle bounds, long key)
    {
        if (n == pieces.Length) Array.Resize(ref pieces, n * 2);
        pieces[n] = new Piece { graphic = g, tint = tint, zoom = zoom, zoomCentre = zoomCentre, kind = kind, text = plan, bounds = bounds };
        batcher.Add(bounds, key);
        return n + 1;
    }

    /// <summary>
    /// The texture an image is drawn from: its picture, or the shapes' texture; a piece cut by a scissor box has a
    /// key of its own (the box sends everything before it on its own).
    /// </summary>
    long ImageKey(EImage img, int pIndex)
    {
        Texture2D? tex = img.sprite != null ? Upload(img.sprite) : null;
        float fill = img.fillMethod == FillMethod.None ? 1f : Math.Clamp(img.fillAmount, 0f, 1f);
        bool partial = fill < 1f && img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical;
        bool scissored = partial && !(tex == null && img.roundness <= 0f) && !(tex != null && img.sprite!.border <= 0);
        if (scissored) return -1 - pIndex;
        return tex is Texture2D t ? t.Id : ShapesKey;
    }

    /// <summary>Where an image can draw: its rectangle, or the square a turned picture sweeps.</summary>
    Rectangle ImageBounds(EImage img)
    {
        var r = Grow(ScreenRect(img), 1f);
        if (img.sprite == null || Turn(img) == 0f) return r;
        float half = 0.5f * MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        return new Rectangle(r.X + r.Width * 0.5f - half, r.Y + r.Height * 0.5f - half, half * 2f, half * 2f);
    }

    static Rectangle Grow(Rectangle r, float pBy) => new(r.X - pBy, r.Y - pBy, r.Width + 2f * pBy, r.Height + 2f * pBy);

    static Color Mul(Rgba a, Rgba b) =>
        new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));

    /// <summary>The graphic's colour under its button's state tint; <paramref name="pButton"/> is the button it belongs to.</summary>
    static Rgba Tint(Graphic g, out Button? pButton)
    {
        var c = g.color;
        pButton = null;
        for (Transform? t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var b = go.GetComponent<Button>();
            if (b != null && b.enabled)
            {
                var k = b.CurrentTint;
                c = new Rgba((byte)(c.r * k.r / 255), (byte)(c.g * k.g / 255), (byte)(c.b * k.b / 255), (byte)(c.a * k.a / 255));
                pButton = b;
                break;
            }
            if (go.GetComponent<Canvas>() != null) break;
        }
        return c;
    }

    float zoom = 1f;
    Vector2 zoomCentre;

    Vector2 windowSize;

    Rectangle ScreenRect(Graphic g)
    {
        var c = g.canvasCentre;
        var sz = g.size * g.canvasScale;
        float w = MathF.Abs(sz.X) * scale, h = MathF.Abs(sz.Y) * scale;
        if (g is EImage { sprite: null } && MathF.Abs(sz.X) >= Canvas.ReferenceWidth - 0.5f && MathF.Abs(sz.Y) >= Canvas.ReferenceHeight - 0.5f)
        {
            // A plain box as large as the canvas (a veil, a dimming panel) covers the whole window, also where the
            // canvas does not reach: the bands of a window of another shape, the border of a smaller interface.
            float k = MathF.Max(1f, MathF.Max(windowSize.X / (Canvas.ReferenceWidth * scale), windowSize.Y / (Canvas.ReferenceHeight * scale)));
            w *= k;
            h *= k;
        }
        float cx = offset.X + c.X * scale, cy = offset.Y + (Canvas.ReferenceHeight - c.Y) * scale;
        if (zoom != 1f)
        {
            cx = zoomCentre.X + (cx - zoomCentre.X) * zoom;
            cy = zoomCentre.Y + (cy - zoomCentre.Y) * zoom;
            w *= zoom;
            h *= zoom;
        }
        return new Rectangle(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    static readonly Color FocusGold = new(255, 214, 92, 255);

    /// <summary>
    /// The keyboard and pad focus: a bright ring with a soft glow around the button, fading in as it grows, so it is
    /// plain which button Enter or the pad's A will press.
    /// </summary>
    void DrawFocusRing(EImage img, float pEmphasis)
    {
        if (pEmphasis <= 0f) return;
        var r = ScreenRect(img);
        float a = MathUtil.SmoothStep(pEmphasis);
        RingSizes(out float gap, out float thick);
        float shorter = MathF.Min(r.Width, r.Height);
        float round = MathF.Min(1f, MathF.Max(img.roundness, 0.15f) * 2f);
        for (int k = 2; k >= 0; k--)
        {
            float grow = gap + k * thick;
            var ring = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2f, r.Height + grow * 2f);
            float rr = round * shorter / MathF.Min(ring.Width, ring.Height);
            byte alpha = (byte)(a * (k == 0 ? 255 : k == 1 ? 90 : 40));
            Raylib.DrawRectangleRoundedLinesEx(ring, MathF.Min(1f, rr), 8, thick, new Color(FocusGold.R, FocusGold.G, FocusGold.B, alpha));
        }
    }

    void RingSizes(out float gap, out float thick)
    {
        gap = 5f * scale + 2f;
        thick = MathF.Max(2f, 6f * scale);
    }

    /// <summary>Where the focus ring can draw: its outermost ring's lines lie outside the ring's rectangle.</summary>
    Rectangle FocusRingBounds(EImage img)
    {
        RingSizes(out float gap, out float thick);
        return Grow(ScreenRect(img), gap + 3f * thick + 2f);
    }

    // ---------------------------------------------------------------- images

    Texture2D? Upload(ETexture t)
    {
        if (t.backendHandle is UploadedTexture ready) return ready.tex;
        if (t.backendHandle is Texture2D onMeshes) return onMeshes; // up already as a surface's texture
        if (t.width <= 0 || t.height <= 0 || t.pixels.Length < t.width * t.height) return null;
        Texture2D tex;
        fixed (Rgba* px = t.pixels)
        {
            var img = new Raylib_cs.Image { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var holder = spareHolders.Count > 0 ? spareHolders.Pop() : new UploadedTexture();
        holder.tex = tex;
        t.backendHandle = holder;
        uploaded.Add(t);
        return tex;
    }

    void DrawImage(EImage img, Rgba tint)
    {
        var r = ScreenRect(img);
        if (r.Width < 0.5f || r.Height < 0.5f) return;
        var col = new Color(tint.r, tint.g, tint.b, tint.a);
        float fill = img.fillMethod == FillMethod.None ? 1f : Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        Texture2D? tex = img.sprite != null ? Upload(img.sprite) : null;

        if (img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(r, fill, col, tex, img.roundness);
            return;
        }

        bool partial = fill < 1f && img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical;
        if (!partial && tex is Texture2D turned && img.sprite!.border <= 0 && Turn(img) is float degrees and not 0f)
        {
            // A picture turned about the axis facing the viewer (the fortune wheel): around its own centre.
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            Raylib.DrawTexturePro(turned, new Rectangle(0, 0, turned.Width, turned.Height),
                new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width * 0.5f, r.Height * 0.5f), degrees, col);
            return;
        }
        bool simpleRect = tex == null && img.roundness <= 0f;
        if (partial && simpleRect)
        {
            if (img.fillMethod == FillMethod.Horizontal) r.Width *= fill;
            else { float nh = r.Height * fill; r.Y += r.Height - nh; r.Height = nh; }
            Raylib.DrawRectangleRec(r, col);
            return;
        }
        if (partial && tex is Texture2D t0 && img.sprite!.border <= 0)
        {
            // A stretched picture: cut the source too, so nothing squashes.
            var src = new Rectangle(0, 0, t0.Width, t0.Height);
            var dst = r;
            if (img.fillMethod == FillMethod.Horizontal) { src.Width *= fill; dst.Width *= fill; }
            else
            {
                float sh = t0.Height * fill, dh = r.Height * fill;
                src.Y = t0.Height - sh; src.Height = sh;
                dst.Y += r.Height - dh; dst.Height = dh;
            }
            Raylib.DrawTexturePro(t0, src, dst, Vector2.Zero, 0f, col);
            return;
        }
        if (partial)
        {
            int sx = (int)MathF.Floor(r.X), sy = (int)MathF.Floor(r.Y);
            int sw = (int)MathF.Ceiling(r.Width), sh = (int)MathF.Ceiling(r.Height);
            if (img.fillMethod == FillMethod.Horizontal) sw = (int)MathF.Round(r.X + r.Width * fill) - sx;
            else { int top = (int)MathF.Round(r.Y + r.Height * (1f - fill)); sh = sy + sh - top; sy = top; }
            if (sw <= 0 || sh <= 0) return;
            Raylib.BeginScissorMode(sx, sy, sw, sh);
            DrawWhole(img, r, col, tex);
            Raylib.EndScissorMode();
            return;
        }
        DrawWhole(img, r, col, tex);
    }

    /// <summary>
    /// How far the graphic is turned on screen, in degrees clockwise (the canvas turns counter-clockwise with y
    /// up; the window's y runs down). 0 when it is not turned.
    /// </summary>
    static float Turn(Graphic g)
    {
        var q = g.transform.rotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return -MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    void DrawWhole(EImage img, Rectangle r, Color col, Texture2D? tex)
    {
        if (tex is Texture2D t)
        {
            int border = img.sprite!.border;
            if (border > 0) DrawNineSlice(t, border, r, col);
            else Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, col);
        }
        else if (img.roundness > 0f) Raylib.DrawRectangleRounded(r, MathF.Min(1f, img.roundness * 2f), 0, col);
        else Raylib.DrawRectangleRec(r, col);
    }

    void DrawNineSlice(Texture2D t, int border, Rectangle r, Color col)
    {
        float b = MathF.Min(border, MathF.Min(t.Width, t.Height) * 0.5f);
        float db = MathF.Min(b * scale, MathF.Min(r.Width, r.Height) * 0.5f);
        float sw = t.Width, sh = t.Height;
        Span<float> sxs = stackalloc float[] { 0, b, sw - b, sw };
        Span<float> sys = stackalloc float[] { 0, b, sh - b, sh };
        Span<float> dxs = stackalloc float[] { r.X, r.X + db, r.X + r.Width - db, r.X + r.Width };
        Span<float> dys = stackalloc float[] { r.Y, r.Y + db, r.Y + r.Height - db, r.Y + r.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float dw = dxs[i + 1] - dxs[i], dh = dys[j + 1] - dys[j];
                if (dw <= 0f || dh <= 0f) continue;
                Raylib.DrawTexturePro(t, new Rectangle(sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j]),
                    new Rectangle(dxs[i], dys[j], dw, dh), Vector2.Zero, 0f, col);
            }
    }

    /// <summary>A pie clockwise from twelve o'clock, clipped to the rectangle (or a circle when fully rounded).</summary>
    void DrawRadial(Rectangle r, float fill, Color col, Texture2D? tex, float roundness)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (tex == null && roundness >= 0.5f && MathF.Abs(r.Width - r.Height) < 1f)
        {
            Raylib.DrawCircleSector(centre, r.Width * 0.5f, -90f, -90f + 360f * fill, 0, col);
            return;
        }
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Angles on screen (y down), clockwise from +x. Start at -90 (top).
        float a0 = -MathF.PI * 0.5f, a1 = a0 + MathF.Tau * fill;
        int n = 0;
        fan[n++] = Edge(a0, hw, hh);
        float c0 = MathF.Atan2(-hh, hw), c1 = MathF.Atan2(hh, hw), c2 = MathF.Atan2(hh, -hw), c3 = MathF.Atan2(-hh, -hw) + MathF.Tau;
        Span<float> corners = stackalloc float[] { c0, c1, c2, c3 };
        for (int i = 0; i < 4; i++) if (corners[i] > a0 && corners[i] < a1) fan[n++] = Edge(corners[i], hw, hh);
        fan[n++] = Edge(a1, hw, hh);
        var shapes = tex ?? Raylib.GetShapesTexture();
        var srec = tex != null ? new Rectangle(0, 0, 1, 1) : Raylib.GetShapesTextureRectangle();
        float tw = tex != null ? 1f : shapes.Width, th = tex != null ? 1f : shapes.Height;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(0x0004);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(centre, Vector2.Zero, hw, hh, srec, tw, th, tex != null);
            Vertex(centre, fan[i + 1], hw, hh, srec, tw, th, tex != null);
            Vertex(centre, fan[i], hw, hh, srec, tw, th, tex != null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 Edge(float a, float hw, float hh)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float t = MathF.Min(MathF.Abs(c) > 1e-6f ? hw / MathF.Abs(c) : float.MaxValue, MathF.Abs(s) > 1e-6f ? hh / MathF.Abs(s) : float.MaxValue);
        return new Vector2(c * t, s * t);
    }

    static void Vertex(Vector2 centre, Vector2 local, float hw, float hh, Rectangle srec, float tw, float th, bool textured)
    {
        if (textured) Rlgl.TexCoord2f((local.X + hw) / (2f * hw), (local.Y + hh) / (2f * hh));
        else Rlgl.TexCoord2f((srec.X + srec.Width * 0.5f) / tw, (srec.Y + srec.Height * 0.5f) / th);
        Rlgl.Vertex2f(centre.X + local.X, centre.Y + local.Y);
    }

    // ---------------------------------------------------------------- text

    TextLayout Layout(Text t, Font font, int bucket, float wrapWidth)
    {
        var lay = t.backendCache as TextLayout;
        if (lay == null) { lay = new TextLayout(); t.backendCache = lay; }
        if (lay.version == t.version && lay.generation == fonts.generation && lay.bucket == bucket
            && lay.wrapWidth == wrapWidth && lay.fontSize == t.fontSize) return lay;
        bool sameShape = lay.generation == fonts.generation && lay.bucket == bucket && lay.wrapWidth == wrapWidth && lay.fontSize == t.fontSize;
        if (!sameShape) lay.seen?.Clear();
        lay.version = t.version;
        lay.generation = fonts.generation;
        lay.bucket = bucket;
        lay.wrapWidth = wrapWidth;
        lay.fontSize = t.fontSize;
        if (SingleLine(lay, t.text, font, wrapWidth)) return lay;
        if (lay.seen != null && lay.seen.TryGetValue(t.text, out var known))
        {
            lay.utf8 = known.utf8;
            lay.lineStart = known.lineStart;
            lay.lineWidth = known.lineWidth;
            lay.lineCount = known.lineCount;
            return lay;
        }

        // Lines: explicit breaks, then greedy word wrap to the text's width.
        var lines = new List<string>();
        var paragraphs = t.text.Replace("\r\n", "\n").Split('\n');
        float sizeCanvas = MathF.Max(1f, t.fontSize);
        foreach (var para in paragraphs)
        {
            if (wrapWidth <= 0f || Measure(font, para) * sizeCanvas <= wrapWidth) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var sb = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = sb.Length == 0 ? word : sb + " " + word;
                if (sb.Length > 0 && Measure(font, candidate) * sizeCanvas > wrapWidth)
                {
                    lines.Add(sb.ToString());
                    sb.Clear();
                    sb.Append(word);
                }
                else { sb.Clear(); sb.Append(candidate); }
            }
            lines.Add(sb.ToString());
        }
        var bytes = new List<byte>(t.text.Length + lines.Count + 4);
        lay.lineStart = new int[lines.Count];
        lay.lineWidth = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            lay.lineStart[i] = bytes.Count;
            bytes.AddRange(Encoding.UTF8.GetBytes(lines[i]));
            bytes.Add(0);
            lay.lineWidth[i] = Measure(font, lines[i]);
        }
        lay.utf8 = bytes.ToArray();
        lay.lineCount = lines.Count;
        lay.seen ??= new Dictionary<string, TextLayout>(StringComparer.Ordinal);
        if (lay.seen.Count < 32)
            lay.seen[t.text] = new TextLayout { utf8 = lay.utf8, lineStart = lay.lineStart, lineWidth = lay.lineWidth, lineCount = lay.lineCount };
        return lay;
    }

    /// <summary>
    /// A text of one line that fits is laid out in the label's own buffers, without allocating once they are big
    /// enough: a countdown or a health figure changes every second and would otherwise make garbage each time.
    /// </summary>
    static bool SingleLine(TextLayout lay, string pText, Font font, float wrapWidth)
    {
        if (pText.IndexOf('\n') >= 0 || pText.IndexOf('\r') >= 0) return false;
        int n = Encoding.UTF8.GetByteCount(pText);
        if (lay.ownBytes == null || lay.ownBytes.Length < n + 1) lay.ownBytes = new byte[Math.Max(16, n + 1)];
        var buf = lay.ownBytes;
        Encoding.UTF8.GetBytes(pText, buf);
        buf[n] = 0;
        float size = MathF.Max(1f, font.BaseSize);
        float width;
        fixed (byte* p = buf) width = n == 0 ? 0f : Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X / size;
        if (wrapWidth > 0f && width * MathF.Max(1f, lay.fontSize) > wrapWidth) return false;
        lay.utf8 = buf;
        lay.ownStart[0] = 0;
        lay.ownWidth[0] = width;
        lay.lineStart = lay.ownStart;
        lay.lineWidth = lay.ownWidth;
        lay.lineCount = 1;
        return true;
    }

    /// <summary>Width of a line in pixels per pixel of font size, with the given font.</summary>
    static float Measure(Font font, string s)
    {
        if (s.Length == 0) return 0f;
        var b = Encoding.UTF8.GetBytes(s + "\0");
        float size = MathF.Max(1f, font.BaseSize);
        fixed (byte* p = b) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X / size;
    }

    /// <summary>Chooses the font and lays the text out for this frame; false when there is nothing to draw.</summary>
    bool PlanText(Text t, out TextPlan plan)
    {
        plan = default;
        if (t.text.Length == 0) return false;
        var cs = t.canvasScale;
        float px = t.fontSize * MathF.Abs(cs.Y) * scale * zoom;
        if (px < 2f) return false;
        float age = (float)(now - t.enabledAt);
        if (age >= 0f && age < 0.18f)
        {
            float k = 1f - age / 0.18f;
            px *= 1f + 0.12f * k * k;
        }
        var font = fonts.Get(px, out int bucket);
        var r = ScreenRect(t);
        // A box tall enough for two lines wraps words to its width; a one-line box lets the line run over, centred.
        float wrap = t.size.X > 0f && t.size.Y >= t.fontSize * 1.8f ? t.size.X : 0f;
        var lay = Layout(t, font, bucket, wrap);
        float lineH = px * 1.05f;
        float blockH = lineH * (lay.lineCount - 1) + px;
        plan = new TextPlan { font = font, px = px, layout = lay, box = r, top = MathF.Round(r.Y + r.Height * 0.5f - blockH * 0.5f) };
        return true;
    }

    static float LineX(Text t, in TextPlan plan, int pLine)
    {
        float lw = plan.layout.lineWidth[pLine] * plan.px;
        var r = plan.box;
        return MathF.Round(t.alignment switch
        {
            TextAnchor.Left => r.X,
            TextAnchor.Right => r.X + r.Width - lw,
            _ => r.X + (r.Width - lw) * 0.5f,
        });
    }

    static float ShadowOffset(float px) => MathF.Max(1f, MathF.Round(px * 0.055f));

    /// <summary>Where the text's lines (and their shadow) land, which may run over its box, with room for the glyphs' edges.</summary>
    static Rectangle TextBounds(Text t, in TextPlan plan)
    {
        var lay = plan.layout;
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < lay.lineCount; i++)
        {
            float x = LineX(t, plan, i);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lay.lineWidth[i] * plan.px);
        }
        float bottom = plan.top + MathF.Round(plan.px * 1.05f) * (lay.lineCount - 1) + plan.px;
        float sh = t.shadow ? ShadowOffset(plan.px) : 0f;
        float margin = plan.px * 0.2f + 2f;
        return new Rectangle(left - margin, plan.top - margin, right - left + sh + 2f * margin, bottom - plan.top + sh + 2f * margin);
    }

    void DrawText(Text t, Rgba tint, in TextPlan plan)
    {
        var lay = plan.layout;
        var font = plan.font;
        float px = plan.px;
        float lineH = px * 1.05f;
        float y = plan.top;
        var col = new Color(tint.r, tint.g, tint.b, tint.a);
        var shadowCol = new Color((byte)0, (byte)0, (byte)0, (byte)(tint.a * 0.55f));
        float sh = ShadowOffset(px);
        fixed (byte* p = lay.utf8)
        {
            for (int i = 0; i < lay.lineCount; i++)
            {
                var pos = new Vector2(LineX(t, plan, i), y);
                var s = (sbyte*)(p + lay.lineStart[i]);
                if (t.shadow) Raylib.DrawTextEx(font, s, pos + new Vector2(sh * 0.6f, sh), px, 0f, shadowCol);
                Raylib.DrawTextEx(font, s, pos, px, 0f, col);
                y += MathF.Round(lineH);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < uploaded.Count; i++)
        {
            if (uploaded[i].backendHandle is UploadedTexture holder) Raylib.UnloadTexture(holder.tex);
            uploaded[i].backendHandle = null;
        }
        uploaded.Clear();
    }
}
