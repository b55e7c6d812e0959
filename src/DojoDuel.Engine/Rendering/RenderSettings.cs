namespace DojoDuel.Engine;

/// <summary>
/// A scene's look: the sky material and geometry, ambient light and fog. Every scene has its own, set while it is
/// built, so a scene looks the same whichever scene came before it.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>
    /// The sky dome: vertices are directions on the unit sphere (sky space), drawn around the camera. None: no sky,
    /// only the camera's clear colour.
    /// </summary>
    public Mesh? skyDome;
    /// <summary>A ring of far hills inside the dome; each vertex colour carries (layer, ridge) for the sky shading.</summary>
    public Mesh? skyline;
    /// <summary>The sky; its "_Rotation" float turns it around the vertical axis, in degrees.</summary>
    public Material skybox = new("Sky", new Rgba(120, 170, 230)) { shading = ShadingModel.Sky };
    public Rgba skyTop = new(58, 96, 170);
    public Rgba skyHorizon = new(246, 190, 140);
    public Rgba ambient = new(92, 88, 104);
    public Rgba fogColor = new(200, 170, 150);
    public float fogDensity = 0.012f;
}
