using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>Stateless helpers of the track subsystem: angles, rounding, tolerance tests, matrices, searches.</summary>
public static class RacetrackUtil
{
    /// <summary>The grid all hashed floats are rounded to: 2^-13.</summary>
    public const float RoundingGranularity = 0.0001220703125f;

    /// <summary>The angle in degrees wrapped into (-180, 180].</summary>
    public static float LocalAngle(float angle)
    {
        angle -= MathF.Floor(angle / 360f) * 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Vector4 ToVector4(Vector3 v, float w) => new(v.X, v.Y, v.Z, w);

    /// <summary>The nearest multiple of <paramref name="granularity"/>, halves to the even multiple, in single precision.</summary>
    public static float RoundToNearest(float value, float granularity) =>
        MathF.Round(value / granularity, MidpointRounding.ToEven) * granularity;

    /// <summary>Same computation as <see cref="RoundToNearest"/>, for snapping edited values.</summary>
    public static float SnapToNearest(float value, float snap) => RoundToNearest(value, snap);

    public static float RoundedFloat(float value) => RoundToNearest(value, RoundingGranularity);

    /// <summary>True when |a - b| ≤ tolerance, the difference taken in single precision.</summary>
    public static bool AreSame(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static bool AreSame(Vector3 a, Vector3 b, float tolerance) =>
        AreSame(a.X, b.X, tolerance) && AreSame(a.Y, b.Y, tolerance) && AreSame(a.Z, b.Z, tolerance);

    /// <summary>
    /// The matrix with its y axis turned straight up and x and z rebuilt square to it, each axis keeping its
    /// length; the translation is kept.
    /// </summary>
    public static Matrix4 AlignYAxisToWorldY(Matrix4 matrix)
    {
        var x = ToVector3(matrix.GetColumn(0));
        var y = ToVector3(matrix.GetColumn(1));
        var z = ToVector3(matrix.GetColumn(2));
        float xLength = x.Length();
        float yLength = y.Length();
        float zLength = z.Length();

        var yAligned = new Vector3(0f, 1f, 0f) * yLength;
        Vector3 xAligned;
        Vector3 zAligned;
        var side = Vector3.Cross(yAligned, z);
        if (side.Length() > 0.001f)
        {
            xAligned = MathUtil.SafeNormalize(side) * xLength;
            zAligned = MathUtil.SafeNormalize(Vector3.Cross(xAligned, yAligned)) * zLength;
        }
        else
        {
            // z is vertical, so it cannot fix the heading: take it from x instead.
            zAligned = MathUtil.SafeNormalize(Vector3.Cross(x, yAligned)) * zLength;
            xAligned = MathUtil.SafeNormalize(Vector3.Cross(yAligned, zAligned)) * xLength;
        }

        matrix.SetColumn(0, ToVector4(xAligned, 0f));
        matrix.SetColumn(1, ToVector4(yAligned, 0f));
        matrix.SetColumn(2, ToVector4(zAligned, 0f));
        return matrix;
    }

    /// <summary>The matrix with its rotation removed: axes replaced by their (four-component) lengths, translation kept.</summary>
    public static Matrix4 ClearRotation(Matrix4 matrix)
    {
        float sx = matrix.GetColumn(0).Length();
        float sy = matrix.GetColumn(1).Length();
        float sz = matrix.GetColumn(2).Length();
        matrix.SetColumn(0, new Vector4(sx, 0f, 0f, 0f));
        matrix.SetColumn(1, new Vector4(0f, sy, 0f, 0f));
        matrix.SetColumn(2, new Vector4(0f, 0f, sz, 0f));
        return matrix;
    }

    /// <summary>The matrix from <paramref name="descendent"/>'s local space to <paramref name="ancestor"/>'s local space.</summary>
    public static Matrix4 GetAncestorFromDescendentMatrix(Component ancestor, Component descendent)
    {
        ArgumentNullException.ThrowIfNull(ancestor);
        ArgumentNullException.ThrowIfNull(descendent);
        return ancestor.Transform.LocalToWorldMatrix.Inverse * descendent.Transform.LocalToWorldMatrix;
    }

    /// <summary>
    /// The nearest T on <paramref name="searchFrom"/>'s object or its ancestors, searching no higher than
    /// <paramref name="searchTo"/>'s object (which is searched); null when there is none. Inactive objects count.
    /// </summary>
    public static T? FindEffectiveComponent<T>(Component searchFrom, Component? searchTo) where T : class
    {
        ArgumentNullException.ThrowIfNull(searchFrom);
        var stop = searchTo?.Transform;
        for (var node = searchFrom.Transform; node is not null; node = node.Parent)
        {
            var found = node.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
            if (ReferenceEquals(node, stop))
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Index of the first element that is the very same object as <paramref name="item"/>, else -1.</summary>
    public static int FindIndex<T>(IEnumerable<T> sequence, T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(sequence);
        int index = 0;
        foreach (var element in sequence)
        {
            if (ReferenceEquals(element, item))
            {
                return index;
            }
            index++;
        }
        return -1;
    }

    /// <summary>Index of the first element for which <paramref name="predicate"/> holds, else -1.</summary>
    public static int FindIndex<T>(IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(predicate);
        int index = 0;
        foreach (var element in sequence)
        {
            if (predicate(element))
            {
                return index;
            }
            index++;
        }
        return -1;
    }
}
