using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// The cameras that draw into a part of the window (a thrown weapon's own view): each is drawn into a picture of its
/// rectangle's size, which then goes over the main view with a thin frame. Of several cameras on the same rectangle
/// only the newest is drawn, so a volley of throws costs one extra view, not one per weapon.
/// </summary>
sealed class InsetViews : IDisposable
{
    const int Border = 3;
    static readonly Color Ink = new(16, 14, 24, 230);
    static readonly Color Rim = new(236, 228, 210, 220);

    readonly List<Camera> shown = new(2);
    readonly List<RenderTexture2D> pictures = new(2);

    public void Draw(SceneRenderer pScene, Runtime rt, int pWidth, int pHeight)
    {
        var cameras = rt.Registry.cameras;
        shown.Clear();
        for (int i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i].isInset && !Taken(cameras[i].viewport)) shown.Add(cameras[i]);
        // Oldest first, so the newest lies on top where rectangles overlap.
        for (int k = shown.Count - 1; k >= 0; k--) DrawOne(pScene, rt, shown[k], k, pWidth, pHeight);
        shown.Clear();
    }

    bool Taken(System.Drawing.RectangleF pRect)
    {
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].viewport == pRect) return true;
        return false;
    }

    void DrawOne(SceneRenderer pScene, Runtime rt, Camera pCamera, int pSlot, int pWidth, int pHeight)
    {
        var r = pCamera.viewport;
        int x = (int)MathF.Round(r.X * pWidth), y = (int)MathF.Round(r.Y * pHeight);
        int w = (int)MathF.Round(r.Width * pWidth), h = (int)MathF.Round(r.Height * pHeight);
        if (w < 8 || h < 8) return;
        var picture = Picture(pSlot, w, h);
        Raylib.BeginTextureMode(picture);
        var clear = pCamera.clearColor;
        Raylib.ClearBackground(new Color(clear.r, clear.g, clear.b, (byte)255));
        pScene.DrawView(rt, pCamera, w, h, false);
        Raylib.EndTextureMode();
        Raylib.DrawRectangle(x - Border - 1, y - Border - 1, w + 2 * Border + 2, h + 2 * Border + 2, Ink);
        Raylib.DrawRectangleLinesEx(new Rectangle(x - Border, y - Border, w + 2 * Border, h + 2 * Border), 1f, Rim);
        // Pictures drawn offscreen come out upside down.
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>The picture of an inset, made again only when the window's size changes it.</summary>
    RenderTexture2D Picture(int pSlot, int pWidth, int pHeight)
    {
        while (pictures.Count <= pSlot) pictures.Add(default);
        var p = pictures[pSlot];
        if (p.Id != 0 && p.Texture.Width == pWidth && p.Texture.Height == pHeight) return p;
        if (p.Id != 0) Raylib.UnloadRenderTexture(p);
        p = Raylib.LoadRenderTexture(pWidth, pHeight);
        pictures[pSlot] = p;
        return p;
    }

    public void Dispose()
    {
        for (int i = 0; i < pictures.Count; i++)
            if (pictures[i].Id != 0) Raylib.UnloadRenderTexture(pictures[i]);
        pictures.Clear();
    }
}
