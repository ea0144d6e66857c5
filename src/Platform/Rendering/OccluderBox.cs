using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A solid box of its object (local space) that nothing can be seen through, such as a building's walls up to the
/// roof line: what a scene's <see cref="VisibilityGrid"/> is worked out from.
/// </summary>
public sealed class OccluderBox : Core.Component
{
    public Vector3 Center;

    public Vector3 Size;

    /// <summary>
    /// The box in world space. False when the object is turned off the world's axes: the box round a turned box
    /// would hide more than the box does.
    /// </summary>
    public bool TryGetWorldBox(out Bounds box)
    {
        var m = Transform.LocalToWorldMatrix;
        box = new Bounds(Center, Size).Transformed(m);
        foreach (var axis in (ReadOnlySpan<Vector3>)[m.MultiplyVector(Vector3.UnitX), m.MultiplyVector(Vector3.UnitY), m.MultiplyVector(Vector3.UnitZ)])
        {
            var a = Vector3.Abs(axis);
            float largest = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
            if (largest <= 0f || a.X + a.Y + a.Z > largest * 1.001f)
            {
                return false;
            }
        }
        return true;
    }
}
