using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// The frame-time readout at the middle of the window's bottom edge: the mean and the worst frame of the last half
/// second, and the frames per second they make. Its text changes twice a second, so showing it costs next to nothing.
/// There it covers nothing of the game's: the corners hold the match's portraits, its stick and its buttons.
/// </summary>
sealed unsafe class FrameReadout
{
    double sum, worst, since;
    int count;
    byte[] text = "\0"u8.ToArray();

    /// <summary>One frame's interval, in seconds of real time.</summary>
    public void Add(float pSeconds)
    {
        sum += pSeconds;
        worst = Math.Max(worst, pSeconds);
        count++;
        since += pSeconds;
        if (since < 0.5 || count == 0) return;
        double mean = sum / count * 1000.0;
        var inv = CultureInfo.InvariantCulture;
        var line = $"{mean.ToString("0.0", inv)} ms  (worst {(worst * 1000.0).ToString("0.0", inv)})  {(mean > 0 ? 1000.0 / mean : 0).ToString("0", inv)} fps";
        text = Encoding.UTF8.GetBytes(line + "\0");
        sum = worst = since = 0;
        count = 0;
    }

    public void Draw(FontSet pFonts, float pScale)
    {
        if (text.Length <= 1) return;
        float px = MathF.Max(12f, 26f * pScale);
        var font = pFonts.Get(px, out _);
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0f);
            int w = (int)size.X + 16, h = (int)size.Y + 8;
            int x = (Raylib.GetScreenWidth() - w) / 2, y = Raylib.GetScreenHeight() - h - 6;
            Raylib.DrawRectangle(x, y, w, h, new Color(0, 0, 0, 170));
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x + 8, y + 4), px, 0f, new Color(236, 240, 228, 255));
        }
    }
}
