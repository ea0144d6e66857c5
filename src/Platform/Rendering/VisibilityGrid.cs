using System.Numerics;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Which parts of the ground can be seen from where, worked out once when a scene loads: for every viewer cell
/// (a square of <see cref="VisibilityGridBuilder.ViewerCellSize"/> metres where the camera may be) a set of the
/// target cells (squares of <see cref="VisibilityGridBuilder.TargetCellSize"/> metres) that any sight line from
/// it reaches past the occluders, heights included. The renderer skips merged static geometry that lies wholly in
/// cells hidden from the camera's cell. It answers "visible" whenever it knows nothing: a camera above
/// <see cref="MaxEyeHeight"/>, in a cell without a set, or geometry outside the grid. Read-only once built, so it
/// may be built on a worker thread.
/// </summary>
public sealed class VisibilityGrid
{
    private readonly float _minX, _minZ, _viewerSize, _targetSize;
    private readonly int _viewerColumns, _viewerRows, _targetColumns, _targetRows;
    private readonly ulong[]?[] _sets;

    internal VisibilityGrid(float minX, float minZ, float viewerSize, int viewerColumns, int viewerRows, float targetSize, int targetColumns, int targetRows, ulong[]?[] sets, float maxEyeHeight)
    {
        _minX = minX;
        _minZ = minZ;
        _viewerSize = viewerSize;
        _viewerColumns = viewerColumns;
        _viewerRows = viewerRows;
        _targetSize = targetSize;
        _targetColumns = targetColumns;
        _targetRows = targetRows;
        _sets = sets;
        MaxEyeHeight = maxEyeHeight;
    }

    /// <summary>Highest camera (world y, metres) the sets hold for; above it everything counts as visible.</summary>
    public float MaxEyeHeight { get; }

    /// <summary>Viewer cells that have a set.</summary>
    public int ViewerCellCount => _sets.Count(s => s is not null);

    /// <summary>The set of the camera's viewer cell; null (everything visible) when there is none or the camera is too high.</summary>
    public ulong[]? SetAt(Vector3 eye)
    {
        if (eye.Y > MaxEyeHeight)
        {
            return null;
        }
        int vx = (int)MathF.Floor((eye.X - _minX) / _viewerSize);
        int vz = (int)MathF.Floor((eye.Z - _minZ) / _viewerSize);
        if (vx < 0 || vz < 0 || vx >= _viewerColumns || vz >= _viewerRows)
        {
            return null;
        }
        return _sets[vz * _viewerColumns + vx];
    }

    /// <summary>Whether anything of <paramref name="bounds"/> may be seen by a camera whose set is <paramref name="set"/> (null: yes).</summary>
    public bool IsVisible(ulong[]? set, in Bounds bounds)
    {
        if (set is null)
        {
            return true;
        }
        var min = bounds.Min;
        var max = bounds.Max;
        int x0 = (int)MathF.Floor((min.X - _minX) / _targetSize);
        int z0 = (int)MathF.Floor((min.Z - _minZ) / _targetSize);
        int x1 = (int)MathF.Floor((max.X - _minX) / _targetSize);
        int z1 = (int)MathF.Floor((max.Z - _minZ) / _targetSize);
        if (x0 < 0 || z0 < 0 || x1 >= _targetColumns || z1 >= _targetRows)
        {
            return true;
        }
        for (int z = z0; z <= z1; z++)
        {
            int row = z * _targetColumns;
            for (int x = x0; x <= x1; x++)
            {
                int bit = row + x;
                if ((set[bit >> 6] & (1UL << (bit & 63))) != 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a camera at <paramref name="eye"/> may see anything of <paramref name="bounds"/>.</summary>
    public bool IsVisible(Vector3 eye, in Bounds bounds) => IsVisible(SetAt(eye), bounds);
}
