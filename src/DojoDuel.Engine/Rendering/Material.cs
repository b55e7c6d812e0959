namespace DojoDuel.Engine;

/// <summary>How a surface is shaded: a tint, a shading model and named float properties.</summary>
public sealed class Material(string pName, Rgba pColor)
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public readonly string name = pName;
    public Rgba color = pColor;
    public ShadingModel shading = ShadingModel.Lit;
    public float glossiness = 0.25f;
    public float emission;
    /// <summary>A picture over the surface (the mesh needs texture coordinates); null: colours only.</summary>
    public Texture? mainTexture;
    /// <summary>How far the main texture is shifted, in texture widths; moving it makes it flow.</summary>
    public System.Numerics.Vector2 mainTextureOffset;
    /// <summary>An optional second picture multiplied over the first (a ripple of light over cloth).</summary>
    public Texture? secondTexture;
    public System.Numerics.Vector2 secondTextureOffset;
    /// <summary>How many times the second texture repeats across the surface.</summary>
    public System.Numerics.Vector2 secondTextureScale = System.Numerics.Vector2.One;

    public void SetFloat(string pName, float pValue) => floats[pName] = pValue;

    public float GetFloat(string pName) => floats.TryGetValue(pName, out var v) ? v : 0f;

    public bool HasProperty(string pName) => floats.ContainsKey(pName);
}
