namespace DojoDuel.Engine;

/// <summary>A picture made in code: RGBA pixels, row 0 at the top. Used for sprites, splashes and portraits.</summary>
public sealed class Texture(string pName, int pWidth, int pHeight, Rgba[] pPixels)
{
    public readonly string name = pName;
    public readonly int width = pWidth;
    public readonly int height = pHeight;
    public readonly Rgba[] pixels = pPixels;
    public object? backendHandle;
    /// <summary>Nine-slice border in pixels for panels and buttons that stretch; 0 draws the picture stretched whole.</summary>
    public int border;

    public override string ToString() => name;
}
