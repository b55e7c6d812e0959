using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Makes a surface flow: every frame it moves the texture offset of its renderer's material on by a rate per second
/// (water, drifting cloud, cloth in the wind), and, if asked, the material's second texture by a rate of its own.
/// </summary>
public sealed class TextureScroller : Component
{
    /// <summary>Texture widths per second.</summary>
    public Vector2 rate = new(0f, 0.1f);
    public bool scrollSecondTexture;
    public Vector2 secondRate = new(0.05f, 0f);

    MeshRenderer? shown;

    protected internal override void Awake() => shown = GetComponent<MeshRenderer>();

    protected internal override void Update()
    {
        var m = shown?.material;
        if (m == null) return;
        float dt = runtime.Time.deltaTime;
        m.mainTextureOffset = Wrap(m.mainTextureOffset + rate * dt);
        if (scrollSecondTexture) m.secondTextureOffset = Wrap(m.secondTextureOffset + secondRate * dt);
    }

    // Kept within a turn of the texture, so the numbers stay small and exact over a long match.
    static Vector2 Wrap(Vector2 v) => new(v.X - MathF.Floor(v.X), v.Y - MathF.Floor(v.Y));
}
