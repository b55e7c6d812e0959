using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The sky's shapes: a dome of directions (the sky shader colours it, with drifting cloud bands and the sun's glow)
/// and two rings of far hills. Made once per detail level and shared by every scene under the open sky.
/// </summary>
public static class SkyGeometry
{
    static readonly Mesh?[] domes = new Mesh?[3];
    static readonly Mesh?[] hills = new Mesh?[3];

    /// <summary>
    /// Rings of directions from a little below the horizon to the zenith, denser near the horizon; null at a level
    /// that leaves the dome to the haze.
    /// </summary>
    public static Mesh? Dome(DetailLevel pLevel) =>
        DetailPreset.For(pLevel).skyDome ? domes[(int)pLevel] ??= MakeDome(DetailPreset.For(pLevel)) : null;

    /// <summary>Two ridge lines of hills just inside the dome; colour red = layer (0 far, 1 near), green = ridge (0 foot, 1 top).</summary>
    public static Mesh Hills(DetailLevel pLevel) => hills[(int)pLevel] ??= MakeHills(DetailPreset.For(pLevel));

    /// <summary>The sky of a scene's look at a detail level.</summary>
    public static void Put(RenderSettings pLook, DetailLevel pLevel)
    {
        pLook.skyDome = Dome(pLevel);
        pLook.skyline = Hills(pLevel);
    }

    static Mesh MakeDome(DetailPreset pDetail)
    {
        int rings = pDetail.skyRings, segs = pDetail.skySegments;
        int n = (rings + 1) * (segs + 1);
        var v = new Vector3[n];
        var c = new Rgba[n];
        int k = 0;
        for (int r = 0; r <= rings; r++)
        {
            float f = r / (float)rings;
            float bottom = pDetail.skyBottom;
            float elev = (bottom + (90f - bottom) * MathF.Pow(f, 1.7f)) * MathUtil.Deg2Rad;
            for (int sg = 0; sg <= segs; sg++)
            {
                float az = MathF.Tau * sg / segs;
                v[k] = new Vector3(MathF.Cos(elev) * MathF.Cos(az), MathF.Sin(elev), MathF.Cos(elev) * MathF.Sin(az));
                c[k] = Rgba.White;
                k++;
            }
        }
        var idx = new ushort[rings * segs * 6];
        int ix = 0;
        for (int r = 0; r < rings; r++)
            for (int sg = 0; sg < segs; sg++)
            {
                int a = r * (segs + 1) + sg, b = a + segs + 1;
                idx[ix++] = (ushort)a; idx[ix++] = (ushort)b; idx[ix++] = (ushort)(a + 1);
                idx[ix++] = (ushort)(a + 1); idx[ix++] = (ushort)b; idx[ix++] = (ushort)(b + 1);
            }
        return new Mesh("Sky.Dome", v, v, c, idx);
    }

    static float Ridge(int layer, float az) => layer == 0
        ? 0.075f + 0.03f * MathF.Sin(az * 3f + 1.3f) + 0.018f * MathF.Sin(az * 7f + 0.4f) + 0.008f * MathF.Sin(az * 19f + 2f) + 0.003f * MathF.Sin(az * 47f)
        : 0.035f + 0.022f * MathF.Sin(az * 4f + 2.1f) + 0.012f * MathF.Sin(az * 11f + 0.7f) + 0.005f * MathF.Sin(az * 29f + 1.1f) + 0.002f * MathF.Sin(az * 71f);

    static Mesh MakeHills(DetailPreset pDetail)
    {
        int segs = pDetail.hillSegments;
        int n = 2 * 2 * (segs + 1);
        var v = new Vector3[n];
        var c = new Rgba[n];
        var idx = new ushort[2 * segs * 6];
        int k = 0, ix = 0;
        for (int layer = 0; layer < 2; layer++)
        {
            float radius = layer == 0 ? 0.97f : 0.94f;
            int first = k;
            for (int sg = 0; sg <= segs; sg++)
            {
                float az = MathF.Tau * sg / segs;
                float h = Ridge(layer, az);
                for (int top = 0; top < 2; top++)
                {
                    float y = top == 1 ? h : -0.06f;
                    float hor = MathF.Sqrt(1f - y * y) * radius;
                    v[k] = new Vector3(hor * MathF.Cos(az), y * radius, hor * MathF.Sin(az));
                    c[k] = new Rgba((byte)(layer * 255), (byte)(top * 255), 0);
                    k++;
                }
            }
            for (int sg = 0; sg < segs; sg++)
            {
                int a = first + sg * 2, b = a + 2;
                idx[ix++] = (ushort)a; idx[ix++] = (ushort)(a + 1); idx[ix++] = (ushort)b;
                idx[ix++] = (ushort)b; idx[ix++] = (ushort)(a + 1); idx[ix++] = (ushort)(b + 1);
            }
        }
        return new Mesh("Sky.Hills", v, v, c, idx);
    }
}
