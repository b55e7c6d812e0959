namespace DojoDuel.Engine;

/// <summary>A picture (or a plain tinted rectangle without one), optionally filled only part way.</summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    public FillMethod fillMethod;
    public float fillAmount = 1f;
    /// <summary>Corner rounding for plain rectangles, as a fraction of the shorter side.</summary>
    public float roundness;
}
