/*
 * Box arithmetic for culling and distance tests, stored as centre and half-size so that overlap
 * and transform need no corner loops. Min, Max and Size are worked out from those two fields on
 * each read, and the growing methods go through Min and Max and back by way of SetMinMax. Nothing
 * checks that extents stay non-negative; Contains fails for every point if one is below zero. The
 * mutating methods change the struct in place, so calling them on a copy, such as a property's
 * value, leaves the source unchanged.
 */
using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>An axis-aligned box given by its centre and half-size (extents), in whatever space its owner says.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size and halves it: a size of 4 is stored as an extent of 2. Code that
    /// already has extents must set the fields instead.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>Grows the box to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// Growth starts from the present box, so a default one keeps the origin inside the result.
    /// Seed it with the first box when that is not wanted.
    /// </summary>
    public void Encapsulate(Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        SetMinMax(min, max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(2) moves every face out by
    /// 1. A negative amount shrinks the box.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Boxes overlap when their centres are no farther apart on each axis than the summed extents;
    /// touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(Center - other.Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Squared distance from <paramref name="point"/> to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point)
    {
        // An axis on which the point lies within the box gives a negative gap, clamped to 0 so
        // that it adds nothing.
        var d = Vector3.Max(Vector3.Abs(point - Center) - Extents, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>The box, in another space, that holds this box after <paramref name="matrix"/> (an affine transform).</summary>
    public readonly Bounds Transformed(in Matrix4 matrix)
    {
        var center = matrix.MultiplyPoint3x4(Center);
        var e = Extents;
        // Absolute values add up the farthest reach of any corner along each new axis, whatever
        // the signs. Extents (1, 2, 3) turned 90 degrees about y become (3, 2, 1); at other angles
        // the box grows looser, so repeated transforms inflate it.
        var extents = new Vector3(
            MathF.Abs(matrix.m00) * e.X + MathF.Abs(matrix.m01) * e.Y + MathF.Abs(matrix.m02) * e.Z,
            MathF.Abs(matrix.m10) * e.X + MathF.Abs(matrix.m11) * e.Y + MathF.Abs(matrix.m12) * e.Z,
            MathF.Abs(matrix.m20) * e.X + MathF.Abs(matrix.m21) * e.Y + MathF.Abs(matrix.m22) * e.Z);
        return new Bounds { Center = center, Extents = extents };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
