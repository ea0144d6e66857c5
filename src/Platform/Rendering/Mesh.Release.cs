using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

public sealed partial class Mesh
{
    // What a released mesh still says about itself: drawing, culling and counting need the shape, not the data.
    private int[]? _releasedIndexCounts;
    private int _releasedVertexCount;
    private bool _releasedNormals;
    private bool _releasedTangents;
    private bool _releasedColors;
    private int _releasedUVChannels;

    /// <summary>
    /// True once the vertex and triangle data were dropped from main memory after the renderer took its own copy:
    /// counts, bounds and which attributes are present stay, the data is gone (see <see cref="IsReadable"/>).
    /// </summary>
    public bool IsReleased => _releasedIndexCounts is not null;

    /// <summary>
    /// For a released mesh whose data can be made again (merged geometry): makes a readable mesh with the data,
    /// which the renderer uploads in its place and then drops. Null when the data is gone for good.
    /// </summary>
    internal Func<Mesh>? Restore { get; set; }

    /// <summary>Set on meshes that nothing reads back once drawn: the renderer releases the data after uploading it.</summary>
    internal bool ReleaseAfterUpload { get; set; }

    /// <summary>
    /// Drops the vertex and triangle arrays, keeping the vertex count, each sub-mesh's index count, the bounds and
    /// which attributes are present. The mesh becomes unreadable and can no longer be changed or copied.
    /// </summary>
    internal void ReleaseData()
    {
        if (IsReleased)
        {
            return;
        }
        var counts = new int[_subMeshes.Count];
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = _subMeshes[i].Length;
            _subMeshes[i] = [];
        }
        _releasedVertexCount = _vertices.Length;
        _releasedNormals = _normals.Length > 0;
        _releasedTangents = _tangents.Length > 0 || _tangentSource is not null;
        _tangentSource = null;
        _releasedColors = _colors.Length > 0;
        _releasedUVChannels = 0;
        for (int c = 0; c < UVChannelCount; c++)
        {
            if (_uvs[c].Length > 0)
            {
                _releasedUVChannels |= 1 << c;
            }
            _uvs[c] = [];
        }
        _vertices = [];
        _normals = [];
        _tangents = [];
        _colors = [];
        _boneWeights = [];
        _releasedIndexCounts = counts;
        IsReadable = false;
    }

    /// <summary>
    /// A mesh of one sub-mesh that is released from the start: the shape of geometry that is never drawn, counted
    /// and culled only, made without holding its data even for a moment. Bounds are those of the positions.
    /// </summary>
    internal static Mesh Released(string name, ReadOnlySpan<Vector3> positions, int indexCount, bool normals, bool colors, int uvChannels)
    {
        var mesh = new Mesh(name);
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = min;
            foreach (var v in positions)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            mesh._bounds = Bounds.FromMinMax(min, max);
        }
        mesh._indexFormat = positions.Length > 65536 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh._releasedVertexCount = positions.Length;
        mesh._releasedNormals = normals;
        mesh._releasedColors = colors;
        mesh._releasedUVChannels = uvChannels;
        mesh._releasedIndexCounts = [indexCount];
        mesh.IsReadable = false;
        mesh.Changed(layout: true);
        return mesh;
    }

    private void RequireNotReleased()
    {
        if (IsReleased)
        {
            throw new InvalidOperationException($"Mesh '{Name}' was released after upload: its data is no longer in main memory.");
        }
    }
}
