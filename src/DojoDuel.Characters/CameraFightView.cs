using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>The fight as a camera shows it: a point is seen when it falls inside the inner part of its view.</summary>
public sealed class CameraFightView(Camera pCamera) : IFightView
{
    /// <summary>How much of the view's half-width and half-height counts as seen (the very edge does not).</summary>
    public float inner = 0.9f;

    public bool Sees(Vector3 pPoint)
    {
        if (pCamera.isDestroyed) return true;
        var m = pCamera.transform.worldMatrix;
        var fwd = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
        var up = Vector3.Normalize(Vector3.TransformNormal(MathUtil.Up, m));
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        up = Vector3.Cross(right, fwd);
        var d = pPoint - m.Translation;
        float z = Vector3.Dot(d, fwd);
        if (z <= pCamera.nearClip) return false;
        float t = MathF.Tan(Math.Clamp(pCamera.fieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad) * z * inner;
        float aspect = pCamera.viewAspect > 0.01f ? pCamera.viewAspect : 16f / 9f;
        return MathF.Abs(Vector3.Dot(d, right)) <= t * aspect && MathF.Abs(Vector3.Dot(d, up)) <= t;
    }

    public Vector3 lookDirection
    {
        get
        {
            var f = pCamera.transform.forward;
            f.Y = 0f;
            return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : -Vector3.UnitZ;
        }
    }
}
