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

    public void SetFloat(string pName, float pValue) => floats[pName] = pValue;

    public float GetFloat(string pName) => floats.TryGetValue(pName, out var v) ? v : 0f;

    public bool HasProperty(string pName) => floats.ContainsKey(pName);
}
