using System.Numerics;
using Jitter2.LinearMath;

namespace DojoDuel.Engine;

/// <summary>Conversions between the engine's vectors and the physics library's (the same layout, by value).</summary>
internal static class Jit
{
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
