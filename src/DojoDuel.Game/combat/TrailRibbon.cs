using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The fading ribbon a trail draws: quads between consecutive samples, each sample one edge pair per ribbon (the
/// flight trail crosses two), shown from either side on an unlit see-through piece of its own, hidden until filled.
/// </summary>
internal sealed class TrailRibbon
{
    /// <summary>The ribbon's mesh: the trail writes its vertices and colours every drawn frame.</summary>
    public readonly Mesh mesh;
    /// <summary>The piece that draws it; the trail shows it once it has two samples.</summary>
    public readonly MeshRenderer shape;
    readonly int samples;

    TrailRibbon(Mesh pMesh, MeshRenderer pShape, int pSamples)
    {
        mesh = pMesh;
        shape = pShape;
        samples = pSamples;
    }

    /// <summary>Makes the ribbon's object <paramref name="pObjectName"/> under <paramref name="pParent"/>.</summary>
    public static TrailRibbon Build(Runtime pRuntime, Transform pParent, string pObjectName, string pMeshName, int pSamples, int pRibbons)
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
        return new TrailRibbon(mesh, shape, pSamples);
    }

    /// <summary>How much of its colour sample <paramref name="i"/> keeps: fading with its age and towards the tail; none past the filled ones.</summary>
    public float Fade(int i, int pCount, float pAge, float pFadeSeconds) =>
        i < pCount ? Math.Clamp(1f - pAge / pFadeSeconds, 0f, 1f) * (1f - i / (float)samples) : 0f;
}
