using System.Numerics;

namespace Streetline.Scenes.City;

/// <summary>A rectangle on the ground, world metres from <see cref="MinX"/>, <see cref="MinZ"/> to <see cref="MaxX"/>, <see cref="MaxZ"/>.</summary>
public readonly record struct CityArea(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>The rectangle centred on <paramref name="centre"/> (its y ignored), <paramref name="sizeX"/> by <paramref name="sizeZ"/> metres.</summary>
    public static CityArea Around(Vector3 centre, float sizeX, float sizeZ) =>
        new(centre.X - sizeX * 0.5f, centre.Z - sizeZ * 0.5f, centre.X + sizeX * 0.5f, centre.Z + sizeZ * 0.5f);

    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);

    public float SizeX => MaxX - MinX;

    public float SizeZ => MaxZ - MinZ;

    public bool Contains(Vector3 point) => point.X >= MinX && point.X <= MaxX && point.Z >= MinZ && point.Z <= MaxZ;

    public bool Overlaps(CityArea other) => MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    /// <summary>Whether a circle on the ground of <paramref name="radius"/> round <paramref name="point"/> reaches into the rectangle.</summary>
    public bool Touches(Vector3 point, float radius)
    {
        float dx = MathF.Max(0f, MathF.Max(MinX - point.X, point.X - MaxX));
        float dz = MathF.Max(0f, MathF.Max(MinZ - point.Z, point.Z - MaxZ));
        return dx * dx + dz * dz <= radius * radius;
    }
}
