using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>
/// One TrueType face rasterised at a few pixel sizes ("buckets") matched to the window's UI scale, so text is drawn
/// at or slightly below the size it was rasterised at and stays crisp. Reloaded when the scale settles on a new value.
/// </summary>
sealed unsafe class FontSet : IDisposable
{
    /// <summary>Bucket sizes in reference-canvas units.</summary>
    static readonly float[] Buckets = { 20f, 36f, 64f, 112f, 180f };

    readonly string? path;
    readonly Font?[] fonts = new Font?[Buckets.Length];
    readonly int[] codepoints;
    // Headings and titles: plain ASCII is all they show, and a full set at that size needs an atlas four times larger.
    readonly int[] headingCodepoints;
    const int FirstHeadingBucket = 3;
    float scale = -1f;

    /// <summary>Increments whenever the fonts are reloaded; text layouts keyed on it are rebuilt.</summary>
    public int generation { get; private set; }
    public bool isTrueType => path != null;
    public string description => path ?? "raylib default font";

    public FontSet(string? pPath)
    {
        path = pPath;
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2665 })
            list.Add(c);
        codepoints = list.ToArray();
        var ascii = new List<int>(100);
        for (int c = 32; c < 127; c++) ascii.Add(c);
        ascii.Add(0x00B7);
        ascii.Add(0x2026);
        headingCodepoints = ascii.ToArray();
    }

    public static string? FindSystemFont()
    {
        string[] preferred = { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf", "Arial.ttf", "arial.ttf" };
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts" };
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) roots.Add(Path.Combine(home, ".fonts"));
        var win = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(win)) roots.Add(Path.Combine(win, "Fonts"));
        var all = new List<string>();
        foreach (var r in roots)
        {
            if (!Directory.Exists(r)) continue;
            try
            {
                all.AddRange(Directory.EnumerateFiles(r, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive }));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var name in preferred)
            foreach (var f in all)
                if (string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase)) return f;
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Sets the UI scale (window pixels per canvas unit); drops the fonts when it changed.</summary>
    public void SetScale(float pScale)
    {
        if (MathF.Abs(pScale - scale) < 0.001f) return;
        scale = pScale;
        Unload();
        generation++;
    }

    /// <summary>The font to draw text of this pixel size with, and which bucket it is.</summary>
    public Font Get(float pPixelSize, out int pBucket)
    {
        if (path == null) { pBucket = 0; return Raylib.GetFontDefault(); }
        int b = Buckets.Length - 1;
        for (int i = 0; i < Buckets.Length; i++)
            if (Buckets[i] * scale >= pPixelSize * 0.97f) { b = i; break; }
        pBucket = b;
        if (fonts[b] is Font f) return f;
        int px = Math.Max(8, (int)MathF.Ceiling(Buckets[b] * scale));
        Font loaded;
        var set = b >= FirstHeadingBucket ? headingCodepoints : codepoints;
        fixed (int* cps = set)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) loaded = Raylib.LoadFontEx((sbyte*)p, px, cps, set.Length);
        }
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == Rlgl.GetTextureIdDefault()) loaded = Raylib.GetFontDefault();
        else
        {
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            // Text is drawn from the atlas; the glyph bitmaps it was packed from are only weight in memory.
            for (int i = 0; i < loaded.GlyphCount; i++)
            {
                Raylib.UnloadImage(loaded.Glyphs[i].Image);
                loaded.Glyphs[i].Image = default;
            }
        }
        fonts[b] = loaded;
        return loaded;
    }

    void Unload()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is Font f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            fonts[i] = null;
        }
    }

    public void Dispose() => Unload();
}
