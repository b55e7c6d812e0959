namespace DojoDuel.AdNetworks;

/// <summary>A banner size in device units.</summary>
public sealed class AdSize(int pWidth, int pHeight)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    public int Width { get; } = pWidth;
    public int Height { get; } = pHeight;
}
