/*
 * Gathers the renderers that should cast a shadow and draws a soft dark quad on the ground plane
 * for those near enough to it, all in one batch. Consider fills the list and Draw reads it without
 * emptying it, so Clear must run before the next set is gathered. planeY is read at draw time.
 */
using System.Numerics;
using DojoDuel.Engine;
using Raylib_cs;

namespace DojoDuel.Desktop;

/// <summary>Soft round shadows on the ground plane under the renderers that cast one (feet and hips of a fighter).</summary>
sealed class BlobShadows : IDisposable
{
    readonly Texture2D blob;
    readonly List<MeshRenderer> casters = new(64);

    public float planeY;
    public int drawCalls;

    public BlobShadows()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        blob = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    public void Clear() => casters.Clear();

    public void Consider(MeshRenderer mr, GpuMesh gpu)
    {
        // The height is measured in mesh space, before the transform's scale, so flat meshes of
        // 0.05 or less cast nothing.
        if (mr.castShadow && gpu.boundsMax.Y - gpu.boundsMin.Y > 0.05f) casters.Add(mr);
    }

    public void Draw()
    {
        if (casters.Count == 0) return;
        // Geometry already queued must go out before the state changes, or it would be drawn
        // without depth writes and culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(0x0007);
        // Lifted slightly so the quads do not flicker against a floor at planeY.
        float y = planeY + 0.015f;
        for (int i = 0; i < casters.Count; i++)
        {
            var mr = casters[i];
            var gpu = (GpuMesh)mr.mesh!.backendHandle!;
            var w = mr.transform.worldMatrix;
            var centre = Vector3.Transform((gpu.boundsMin + gpu.boundsMax) * 0.5f, w);
            var lowest = Vector3.Transform(gpu.boundsMin, w).Y;
            float height = MathF.Max(0f, lowest - planeY);
            if (centre.Y < planeY || height > 4f) continue;
            var ext = (gpu.boundsMax - gpu.boundsMin) * 0.5f;
            float sx = new Vector3(w.M11, w.M12, w.M13).Length() * ext.X;
            float sz = new Vector3(w.M31, w.M32, w.M33).Length() * ext.Z;
            // Half extents of 0.2 and 0.3 at scale 1 give 0.3 * 1.35 + 0.1 = 0.505.
            float r = MathF.Max(sx, sz) * 1.35f + 0.1f;
            if (r > 6f) continue;
            // Fades with height: 150 on the ground, 75 at 2 units, and 3 at 3.9, which the next
            // line skips.
            byte a = (byte)(150 * Math.Clamp(1f - height / 4f, 0f, 1f));
            if (a < 4) continue;
            Rlgl.Color4ub(255, 255, 255, a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - r, y, centre.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - r, y, centre.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + r, y, centre.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + r, y, centre.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed while depth writes and culling are still off, since the quads are only queued
        // until then.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    public void Dispose() => Raylib.UnloadTexture(blob);
}
