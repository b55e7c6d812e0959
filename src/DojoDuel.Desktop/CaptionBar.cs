using System.Numerics;
using System.Text;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>The game's one-line caption near the top of the window, under the bars (a replay's mark), over everything else.</summary>
sealed unsafe class CaptionBar
{
    string? shown;
    byte[] text = { 0 };

    public void Draw(FontSet pFonts, float pScale, string pLine)
    {
        // Encoded once per change: the caption stays the same for many frames.
        if (!ReferenceEquals(pLine, shown))
        {
            shown = pLine;
            text = Encoding.UTF8.GetBytes(pLine + "\0");
        }
        if (text.Length <= 1) return;
        float px = MathF.Max(14f, 34f * pScale);
        var font = pFonts.Get(px, out _);
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0f);
            int w = (int)size.X + 28, h = (int)size.Y + 12;
            int x = (Raylib.GetScreenWidth() - w) / 2, y = (int)(168 * pScale);
            Raylib.DrawRectangle(x, y, w, h, new Color(150, 24, 30, 220));
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x + 14, y + 6), px, 0f, new Color(250, 240, 220, 255));
        }
    }
}
