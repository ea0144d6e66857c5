using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>A rectangle on the ground: x and z from the minimum to the maximum corner, metres.</summary>
public readonly record struct Bounds2D(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>Distance on the ground from <paramref name="point"/> (its x and z) to the rectangle; 0 inside.</summary>
    public float Distance(Vector3 point)
    {
        float dx = MathF.Max(0f, MathF.Max(MinX - point.X, point.X - MaxX));
        float dz = MathF.Max(0f, MathF.Max(MinZ - point.Z, point.Z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
