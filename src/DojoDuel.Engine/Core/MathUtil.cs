/*
 * Rotation and easing helpers, with Euler angles in degrees and -Z as forward; Transform.LookAt
 * builds on LookRotation.
 */
using System.Numerics;

namespace DojoDuel.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>World up.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Rotation whose forward (-Z) points along <paramref name="pForward"/>.</summary>
    public static Quaternion LookRotation(Vector3 pForward, Vector3 pUp)
    {
        var f = Vector3.Normalize(pForward);
        var r = Vector3.Cross(pUp, -f);
        // Looking straight along pUp leaves no sideways direction, so X is taken instead of
        // normalising a near-zero vector.
        if (r.LengthSquared() < 1e-8f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, -f.X, -f.Y, -f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Euler(float pX, float pY, float pZ) =>
        Quaternion.CreateFromYawPitchRoll(pY * Deg2Rad, pX * Deg2Rad, pZ * Deg2Rad);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Flat at both ends: 0.25 gives 0.0625 * 2.5 = 0.15625, while 0.5 stays 0.5.
        return t * t * (3f - 2f * t);
    }
}
