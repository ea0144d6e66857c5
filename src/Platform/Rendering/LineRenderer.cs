using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>
/// A flat strip through a list of points, turned to face the camera, with widths and colours blended from start to
/// end (pointer lines, skid marks). Points are in world space unless <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [CopyOnInstantiate] private List<Vector3> _positions = [];

    [field: CopyOnInstantiate]
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    [field: CopyOnInstantiate]
    public bool Loop { get; set; }

    /// <summary>Width in metres at the first point.</summary>
    [field: CopyOnInstantiate]
    public float StartWidth { get; set; } = 0.05f;

    [field: CopyOnInstantiate]
    public float EndWidth { get; set; } = 0.05f;

    [field: CopyOnInstantiate]
    public Color StartColor { get; set; } = Color.White;

    [field: CopyOnInstantiate]
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }
            if (_positions.Count > value)
            {
                _positions.RemoveRange(value, _positions.Count - value);
            }
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions = [.. positions];
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public override Mesh? CurrentMesh => null;

    /// <summary>The box around the points in world space, grown by the wider end.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_positions.Count == 0)
            {
                return new Bounds(Transform.Position, default);
            }
            var b = new Bounds(GetWorldPosition(0), default);
            for (int i = 1; i < _positions.Count; i++)
            {
                b.Encapsulate(GetWorldPosition(i));
            }
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }
}
