namespace DojoDuel.Engine;

/// <summary>Scene-wide look: the sky material, ambient light and fog.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky; its "_Rotation" float turns it around the vertical axis, in degrees.</summary>
    public Material skybox = new("Sky", new Rgba(120, 170, 230)) { shading = ShadingModel.Sky };
    public Rgba skyTop = new(58, 96, 170);
    public Rgba skyHorizon = new(246, 190, 140);
    public Rgba ambient = new(92, 88, 104);
    public Rgba fogColor = new(200, 170, 150);
    public float fogDensity = 0.012f;
}
