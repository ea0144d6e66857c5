using System.Numerics;
using Jitter2.LinearMath;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Physics;

/// <summary>
/// Conversions between the engine's System.Numerics values and Jitter2's. Jitter2's maths does not depend on
/// handedness, so coordinates and quaternion components pass through unchanged.
/// </summary>
internal static class PhysicsConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The upper 3x3 part of a matrix (rotation, scale and shear).</summary>
    public static JMatrix LinearPart(in Matrix4 m) => new(m.m00, m.m01, m.m02, m.m10, m.m11, m.m12, m.m20, m.m21, m.m22);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
