using System.Runtime.CompilerServices;
using DojoDuel.Engine;
using Raylib_cs;
using EImage = DojoDuel.Engine.Image;

namespace DojoDuel.Desktop;

/// <summary>
/// The still part of the interface. While the menu's camera stands still its scenery is a picture copied into the
/// window each frame (see <see cref="BackdropCache"/>); the buttons and labels that neither change nor lie where
/// anything moves are drawn into that picture once, with the scenery, instead of every frame over it. A software
/// renderer pays for every pixel of every piece each frame, and the menu's interface is most of the menu's pixels.
/// </summary>
sealed partial class UiRenderer
{
    /// <summary>A piece that changed this recently is drawn over the picture, so an animation does not redraw it each frame.</summary>
    const double SettleSeconds = 0.3;
    /// <summary>Room left around the moving things, so a fighter's idle sway does not redraw the picture.</summary>
    const float MovingMargin = 24f;

    /// <summary>How each piece looked when last seen, and when that last changed.</summary>
    struct Seen
    {
        public ulong look;
        public double changedAt;
        public int seenAt;
    }

    sealed class PieceIdentity : IEqualityComparer<(Graphic, PieceKind)>
    {
        public static readonly PieceIdentity Instance = new();
        public bool Equals((Graphic, PieceKind) a, (Graphic, PieceKind) b) => ReferenceEquals(a.Item1, b.Item1) && a.Item2 == b.Item2;
        public int GetHashCode((Graphic, PieceKind) k) => RuntimeHelpers.GetHashCode(k.Item1) * 3 + (int)k.Item2;
    }

    readonly Dictionary<(Graphic, PieceKind), Seen> seen = new(128, PieceIdentity.Instance);
    readonly List<(Graphic, PieceKind)> forget = new(64);
    int plans;

    // The pieces in the picture as it was last drawn, in gathered order.
    Graphic[] pictured = new Graphic[64];
    PieceKind[] picturedKind = new PieceKind[64];
    ulong[] picturedLook = new ulong[64];
    int picturedCount;

    /// <summary>The pixels kept clear of still pieces: where things moved when the picture was planned, with room around.</summary>
    readonly List<Rectangle> movingArea = new(16);
    bool hasMovingArea;

    /// <summary>
    /// Decides which pieces go into the still picture this frame: those that have not changed lately, lie clear of
    /// <paramref name="pMoving"/> (the pixels anything moving may cover; everywhere when <paramref name="pBounded"/>
    /// is false) and lie under no piece drawn over the picture. True when the picture as last drawn holds exactly those
    /// pieces as they look now; false when it must be drawn again (then <see cref="DrawStill"/> and <see cref="Pictured"/>).
    /// </summary>
    public bool PlanStill(bool pBounded, List<Rectangle> pMoving)
    {
        plans++;
        if (!pBounded) hasMovingArea = false;
        else if (!hasMovingArea || !Covered(pMoving, movingArea))
        {
            movingArea.Clear();
            for (int i = 0; i < pMoving.Count; i++)
            {
                var m = pMoving[i];
                movingArea.Add(new Rectangle(m.X - MovingMargin, m.Y - MovingMargin, m.Width + 2f * MovingMargin, m.Height + 2f * MovingMargin));
            }
            hasMovingArea = true;
        }
        int n = pieceCount;
        int over = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref pieces[i];
            bool changing = Changing(p);
            bool overPicture = changing || !hasMovingArea || Overlaps(p.bounds, movingArea);
            // A piece that overlaps an earlier piece drawn over the picture must be drawn after it, so over it too.
            for (int j = 0; j < i && !overPicture && over > 0; j++)
                if (!pieces[j].still && Overlap(p.bounds, pieces[j].bounds)) overPicture = true;
            p.still = !overPicture;
            if (overPicture) over++;
        }
        if (plans % 600 == 0) Forget();
        // The picture holds the right pieces when the still ones, in order, are the ones it was drawn with.
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref pieces[i];
            if (!p.still) continue;
            if (k >= picturedCount || !ReferenceEquals(pictured[k], p.graphic) || picturedKind[k] != p.kind || picturedLook[k] != p.look) return false;
            k++;
        }
        return k == picturedCount;
    }

    internal bool InStillPicture(Graphic pGraphic)
    {
        for (int i = 0; i < pieceCount; i++)
            if (ReferenceEquals(pieces[i].graphic, pGraphic)) return pieces[i].still;
        return false;
    }

    /// <summary>The picture has just been drawn with this frame's still pieces.</summary>
    public void Pictured()
    {
        int n = pieceCount;
        if (pictured.Length < n)
        {
            Array.Resize(ref pictured, pieces.Length);
            Array.Resize(ref picturedKind, pieces.Length);
            Array.Resize(ref picturedLook, pieces.Length);
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (!pieces[i].still) continue;
            pictured[k] = pieces[i].graphic;
            picturedKind[k] = pieces[i].kind;
            picturedLook[k] = pieces[i].look;
            k++;
        }
        for (int i = k; i < picturedCount; i++) pictured[i] = null!;
        picturedCount = k;
    }

    /// <summary>Whether the piece looks different from how it looked lately (a new piece counts as changed).</summary>
    bool Changing(in Piece p)
    {
        var key = (p.graphic, p.kind);
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(seen, key, out bool known);
        if (!known || s.look != p.look)
        {
            s.look = p.look;
            s.changedAt = now;
        }
        s.seenAt = plans;
        return now - s.changedAt < SettleSeconds;
    }

    /// <summary>Drops what is remembered of pieces not seen for a while (closed dialogs, destroyed labels).</summary>
    void Forget()
    {
        foreach (var kv in seen)
            if (plans - kv.Value.seenAt > 300) forget.Add(kv.Key);
        for (int i = 0; i < forget.Count; i++) seen.Remove(forget[i]);
        forget.Clear();
    }

    static bool Overlap(in Rectangle a, in Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    static bool Overlaps(in Rectangle a, List<Rectangle> pAreas)
    {
        for (int i = 0; i < pAreas.Count; i++) if (Overlap(a, pAreas[i])) return true;
        return false;
    }

    /// <summary>Whether every rectangle of <paramref name="pInner"/> lies inside one of <paramref name="pOuter"/>.</summary>
    static bool Covered(List<Rectangle> pInner, List<Rectangle> pOuter)
    {
        for (int i = 0; i < pInner.Count; i++)
        {
            bool inside = false;
            for (int j = 0; j < pOuter.Count && !inside; j++) inside = Inside(pInner[i], pOuter[j]);
            if (!inside) return false;
        }
        return true;
    }

    static bool Inside(in Rectangle a, in Rectangle b) =>
        a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height;

    /// <summary>Everything that decides what a piece draws, folded into one number.</summary>
    ulong Look(in Piece p)
    {
        ulong h = 0xCBF29CE484222325UL;
        h = Mix(h, (uint)p.kind);
        h = Mix(h, p.tint.r | (uint)p.tint.g << 8 | (uint)p.tint.b << 16 | (uint)p.tint.a << 24);
        h = Mix(h, p.bounds);
        h = Mix(h, p.zoom);
        h = Mix(h, p.zoomCentre.X);
        h = Mix(h, p.zoomCentre.Y);
        h = Mix(h, scale);
        h = Mix(h, offset.X);
        h = Mix(h, offset.Y);
        switch (p.kind)
        {
            case PieceKind.Image:
            case PieceKind.FocusRing:
                {
                    var img = (EImage)p.graphic;
                    h = Mix(h, ScreenRect(img, p.zoom, p.zoomCentre));
                    h = Mix(h, (uint)img.fillMethod);
                    h = Mix(h, img.fillAmount);
                    h = Mix(h, img.roundness);
                    h = Mix(h, Turn(img));
                    h = Mix(h, img.sprite == null ? 0u : (uint)RuntimeHelpers.GetHashCode(img.sprite));
                    h = Mix(h, img.sprite == null ? 0u : (uint)img.sprite.border);
                    h = Mix(h, img.sprite?.backendHandle switch
                    {
                        UiRenderer.UploadedTexture held => held.tex.Id,
                        Texture2D onMeshes => onMeshes.Id,
                        _ => 0u,
                    });
                    if (p.kind == PieceKind.FocusRing) h = Mix(h, focusEmphasis);
                    break;
                }
            default:
                {
                    var t = (Text)p.graphic;
                    h = Mix(h, (uint)t.version);
                    h = Mix(h, (uint)RuntimeHelpers.GetHashCode(t.text));
                    h = Mix(h, (uint)fonts.generation);
                    h = Mix(h, p.text.font.Texture.Id);
                    h = Mix(h, p.text.px);
                    h = Mix(h, p.text.top);
                    h = Mix(h, p.text.box);
                    h = Mix(h, (uint)t.alignment | (t.shadow ? 16u : 0u));
                    break;
                }
        }
        return h;
    }

    Rectangle ScreenRect(Graphic g, float pZoom, System.Numerics.Vector2 pCentre)
    {
        float z = zoom;
        var c = zoomCentre;
        zoom = pZoom;
        zoomCentre = pCentre;
        var r = ScreenRect(g);
        zoom = z;
        zoomCentre = c;
        return r;
    }

    static ulong Mix(ulong h, uint v)
    {
        h ^= v;
        h *= 0x100000001B3UL;
        return h ^ (h >> 31);
    }

    static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    static ulong Mix(ulong h, in Rectangle r) => Mix(Mix(Mix(Mix(h, r.X), r.Y), r.Width), r.Height);
}
