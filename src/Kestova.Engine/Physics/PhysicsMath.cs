/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter2,
 * without normalising or changing axes.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Kestova.Engine.Physics;

/// <summary>Conversions between System.Numerics and the physics library's vector types.</summary>
internal static class PhysicsMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>
    /// Expects a unit quaternion: W is not looked at, so (0, 0, 0, -1), the same rotation as
    /// identity, passes too.
    /// </summary>
    public static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f && MathF.Abs(q.Z) < 1e-7f;
}
