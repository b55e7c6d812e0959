using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The fading ribbon a trail draws, and the ages of its samples (newest first): quads between consecutive samples,
/// each sample one edge pair per ribbon (the flight trail crosses two), shown from either side on an unlit
/// see-through piece of its own, hidden while it has fewer than two samples. The trail keeps the places.
/// </summary>
internal sealed class TrailRibbon
{
    /// <summary>The ribbon's mesh: the trail writes its vertices and colours every drawn frame.</summary>
    public readonly Mesh mesh;
    readonly MeshRenderer shape;
    readonly float[] ages;
    readonly float fadeSeconds;

    /// <summary>Samples kept, newest first; the ones past it repeat the oldest.</summary>
    public int count { get; private set; }
    /// <summary>How many samples the ribbon has room for.</summary>
    public int samples => ages.Length;

    TrailRibbon(Mesh pMesh, MeshRenderer pShape, int pSamples, float pFadeSeconds)
    {
        mesh = pMesh;
        shape = pShape;
        ages = new float[pSamples];
        fadeSeconds = pFadeSeconds;
    }

    /// <summary>Makes the ribbon's object <paramref name="pObjectName"/> under <paramref name="pParent"/>.</summary>
    public static TrailRibbon Build(Runtime pRuntime, Transform pParent, string pObjectName, string pMeshName, int pSamples, int pRibbons, float pFadeSeconds)
    {
        int stride = pRibbons * 2;
        int n = pSamples * stride;
        var v = new Vector3[n];
        var normals = new Vector3[n];
        var c = new Rgba[n];
        for (int i = 0; i < n; i++) normals[i] = MathUtil.Up;
        var idx = new ushort[(pSamples - 1) * pRibbons * 12];
        int k = 0;
        for (int i = 0; i < pSamples - 1; i++)
            for (int r = 0; r < pRibbons; r++)
            {
                ushort a = (ushort)(i * stride + r * 2), b = (ushort)(a + 1), d = (ushort)(a + stride), e = (ushort)(a + stride + 1);
                // Both windings, so the ribbon shows from either side.
                idx[k++] = a; idx[k++] = b; idx[k++] = d; idx[k++] = d; idx[k++] = b; idx[k++] = e;
                idx[k++] = a; idx[k++] = d; idx[k++] = b; idx[k++] = d; idx[k++] = e; idx[k++] = b;
            }
        var mesh = new Mesh(pMeshName, v, normals, c, idx);
        var go = new GameObject(pRuntime, pObjectName, pParent);
        var shape = go.AddComponent<MeshRenderer>();
        shape.mesh = mesh;
        shape.material = new Material(pMeshName, Rgba.White) { shading = ShadingModel.Unlit, emission = 0.5f };
        shape.castShadow = false;
        shape.transparent = true;
        shape.enabled = false;
        return new TrailRibbon(mesh, shape, pSamples, pFadeSeconds);
    }

    /// <summary>The samples grow older by <paramref name="pDt"/>; those faded out are forgotten.</summary>
    public void Age(float pDt)
    {
        for (int i = 0; i < count; i++) ages[i] += pDt;
        while (count > 0 && ages[count - 1] > fadeSeconds) count--;
    }

    /// <summary>Makes room for a new sample in front; returns how many older places the trail moves back one.</summary>
    public int Push()
    {
        int moved = Math.Min(count, samples - 1);
        for (int i = moved; i > 0; i--) ages[i] = ages[i - 1];
        ages[0] = 0f;
        count = Math.Min(count + 1, samples);
        return moved;
    }

    /// <summary>The kept sample that ribbon place <paramref name="i"/> shows (the oldest for the places past them).</summary>
    public int SampleAt(int i) => Math.Min(i, count - 1);

    /// <summary>How much of its colour ribbon place <paramref name="i"/> keeps: fading with age and towards the tail; none past the kept samples.</summary>
    public float Fade(int i) =>
        i < count ? Math.Clamp(1f - ages[SampleAt(i)] / fadeSeconds, 0f, 1f) * (1f - i / (float)samples) : 0f;

    /// <summary>
    /// Hides the ribbon while it has fewer than two samples (false); otherwise true, with the transform from the
    /// world into the ribbon's piece for the vertices about to be written.
    /// </summary>
    public bool Begin(out Matrix4x4 pToLocal)
    {
        pToLocal = default;
        if (count < 2)
        {
            shape.enabled = false;
            return false;
        }
        Matrix4x4.Invert(shape.transform.worldMatrix, out pToLocal);
        return true;
    }

    /// <summary>The vertices and colours are written: the ribbon shows.</summary>
    public void Show() => shape.enabled = true;
}
