using System.Numerics;
using System.Runtime.CompilerServices;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Rendering;

/// <summary>
/// Triangle geometry: vertex positions with optional normals, tangents, colours, up to eight texture-coordinate
/// channels (0 to 7) and bone weights, and one or more sub-meshes, each its own triangle list drawn with its own
/// material. Array getters return copies; setters copy in. Every change raises <see cref="Version"/> so renderers
/// know to upload the mesh again. Vertex data may be read only while <see cref="IsReadable"/> is true.
/// Main thread only.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    /// <summary>Number of texture-coordinate channels (0 to 7).</summary>
    public const int UVChannelCount = 8;

    private string _name;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private TangentSource? _tangentSource;
    private Color[] _colors = [];
    private readonly Vector2[][] _uvs = new Vector2[UVChannelCount][];
    private BoneWeight[] _boneWeights = [];
    private Matrix4[] _bindPoses = [];
    private readonly List<int[]> _subMeshes = [[]];
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
    {
        _name = name;
        for (int i = 0; i < UVChannelCount; i++)
        {
            _uvs[i] = [];
        }
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public HideFlags HideFlags { get; set; }

    /// <summary>Grows by one with every change to the mesh's data.</summary>
    public int Version { get; private set; }

    /// <summary>Grows when the vertex count, the triangle lists or the set of present attributes change; data rewrites of the same shape leave it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>False once <see cref="UploadMeshData"/> released the data: vertex arrays can no longer be read or written.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>A hint that the mesh changes often (dented bodies); the renderer keeps it in updatable buffers.</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => IsReleased ? _releasedVertexCount : _vertices.Length;

    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    /// <summary>16-bit indices allow at most 65,536 vertices; set 32 bits before adding more.</summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && _vertices.Length > 65536)
            {
                throw new InvalidOperationException($"Mesh '{Name}' has {_vertices.Length} vertices, too many for 16-bit indices.");
            }
            _indexFormat = value;
            Changed(layout: true);
        }
    }

    public Vector3[] Vertices
    {
        get => Read(_vertices);
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => Read(_normals);
        set => SetNormals(value);
    }

    /// <summary>Tangents: xyz the direction of increasing u, w (+1 or -1) the side of the bitangent.</summary>
    public Vector4[] Tangents
    {
        get
        {
            RequireReadable();
            SettleTangents();
            return Read(_tangents);
        }
        set => SetTangents(value);
    }

    public Color[] Colors
    {
        get => Read(_colors);
        set => SetColors(value);
    }

    /// <summary>The same colour channel as <see cref="Colors"/>, in bytes.</summary>
    public Color32[] Colors32
    {
        get
        {
            RequireReadable();
            var result = new Color32[_colors.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = _colors[i];
            }
            return result;
        }
        set
        {
            var colors = new Color[value?.Length ?? 0];
            for (int i = 0; i < colors.Length; i++)
            {
                colors[i] = value![i];
            }
            SetColors(colors);
        }
    }

    /// <summary>Texture coordinates of channel 0.</summary>
    public Vector2[] UV { get => GetUVArray(0); set => SetUVs(0, value); }

    /// <summary>Channel 1, the secondary set (light maps).</summary>
    public Vector2[] UV2 { get => GetUVArray(1); set => SetUVs(1, value); }

    public Vector2[] UV3 { get => GetUVArray(2); set => SetUVs(2, value); }

    public Vector2[] UV4 { get => GetUVArray(3); set => SetUVs(3, value); }

    public Vector2[] UV5 { get => GetUVArray(4); set => SetUVs(4, value); }

    public Vector2[] UV6 { get => GetUVArray(5); set => SetUVs(5, value); }

    public Vector2[] UV7 { get => GetUVArray(6); set => SetUVs(6, value); }

    public Vector2[] UV8 { get => GetUVArray(7); set => SetUVs(7, value); }

    public BoneWeight[] BoneWeights
    {
        get => Read(_boneWeights);
        set
        {
            RequireReadable();
            _boneWeights = CheckLength(value, nameof(BoneWeights));
            Changed(layout: true);
        }
    }

    public Matrix4[] BindPoses
    {
        get => (Matrix4[])_bindPoses.Clone();
        set
        {
            _bindPoses = value is null ? [] : (Matrix4[])value.Clone();
            Changed(layout: false);
        }
    }

    /// <summary>Every sub-mesh's triangles, one after the other. Setting it makes the mesh one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            RequireReadable();
            var all = new int[_subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (var list in _subMeshes)
            {
                list.CopyTo(all, at);
                at += list.Length;
            }
            return all;
        }
        set
        {
            RequireReadable();
            var checkedList = CheckTriangles(value ?? [], nameof(Triangles));
            _subMeshes.Clear();
            _subMeshes.Add(checkedList);
            Changed(layout: true);
            RecalculateBounds();
        }
    }

    /// <summary>Number of sub-meshes (at least 1). Growing adds empty ones; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            RequireNotReleased();
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }
            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            Changed(layout: true);
        }
    }

    public void GetVertices(List<Vector3> into) => CopyInto(_vertices, into);

    public void GetNormals(List<Vector3> into) => CopyInto(_normals, into);

    public void GetTangents(List<Vector4> into)
    {
        RequireReadable();
        SettleTangents();
        CopyInto(_tangents, into);
    }

    public void GetColors(List<Color> into) => CopyInto(_colors, into);

    /// <summary>Copies channel <paramref name="channel"/> (0 to 7) into the list; an absent channel gives an empty list.</summary>
    public void GetUVs(int channel, List<Vector2> into) => CopyInto(_uvs[CheckChannel(channel)], into);

    public Vector2[] GetUVArray(int channel) => Read(_uvs[CheckChannel(channel)]);

    /// <summary>True when the channel holds one coordinate per vertex.</summary>
    public bool HasUVs(int channel) => IsReleased ? (_releasedUVChannels & (1 << CheckChannel(channel))) != 0 : _uvs[CheckChannel(channel)].Length > 0;

    public bool HasNormals => IsReleased ? _releasedNormals : _normals.Length > 0;

    /// <summary>Bytes of vertex and triangle data the mesh holds in main memory (none once released after upload).</summary>
    public long HeldBytes
    {
        get
        {
            long bytes = (long)_vertices.Length * 12 + (long)_normals.Length * 12 + (long)_tangents.Length * 16
                + (long)_colors.Length * 16 + (long)_boneWeights.Length * 32;
            foreach (var channel in _uvs)
            {
                bytes += (long)channel.Length * 8;
            }
            foreach (var list in _subMeshes)
            {
                bytes += (long)list.Length * 4;
            }
            return bytes;
        }
    }

    public bool HasTangents => IsReleased ? _releasedTangents : _tangents.Length > 0 || _tangentSource is not null;

    public bool HasColors => IsReleased ? _releasedColors : _colors.Length > 0;

    /// <summary>
    /// Replaces the positions. A new vertex count resizes every other present attribute (new entries are zero);
    /// triangles must still reference existing vertices.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        RequireReadable();
        int count = vertices.Length;
        if (count > 65536 && _indexFormat == IndexFormat.UInt16)
        {
            throw new InvalidOperationException($"Mesh '{Name}': {count} vertices need 32-bit indices; set IndexFormat to UInt32 first.");
        }
        bool resized = count != _vertices.Length;
        // Triangles were checked against the vertex count when they were set; only a new count needs them again.
        if (resized)
        {
            foreach (var list in _subMeshes)
            {
                foreach (int index in list)
                {
                    if (index >= count)
                    {
                        throw new ArgumentException($"Mesh '{Name}': the {count} vertices are fewer than the triangles reference.", nameof(vertices));
                    }
                }
            }
        }
        if (resized)
        {
            // Held-back tangents are resized as stored ones would be.
            SettleTangents();
            _vertices = new Vector3[count];
            _normals = Resize(_normals, count);
            _tangents = Resize(_tangents, count);
            _colors = Resize(_colors, count);
            _boneWeights = Resize(_boneWeights, count);
            for (int i = 0; i < UVChannelCount; i++)
            {
                _uvs[i] = Resize(_uvs[i], count);
            }
        }
        else if (_tangentSource is { } source && ReferenceEquals(_vertices, source.Vertices))
        {
            // Held-back tangents still come from these positions.
            _vertices = new Vector3[count];
        }
        vertices.CopyTo(_vertices);
        Changed(layout: resized);
    }

    public void SetVertices(List<Vector3> vertices) => SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices));

    public void SetVertices(Vector3[] vertices) => SetVertices(new ReadOnlySpan<Vector3>(vertices ?? []));

    /// <summary>One normal per vertex, or an empty list to remove them.</summary>
    [OverloadResolutionPriority(1)]
    public void SetNormals(ReadOnlySpan<Vector3> normals) => SetAttribute(ref _normals, normals, nameof(Normals));

    public void SetNormals(List<Vector3> normals) => SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));

    public void SetNormals(Vector3[] normals) => SetNormals(new ReadOnlySpan<Vector3>(normals ?? []));

    [OverloadResolutionPriority(1)]
    public void SetTangents(ReadOnlySpan<Vector4> tangents)
    {
        RequireReadable();
        SettleTangents();
        SetAttribute(ref _tangents, tangents, nameof(Tangents));
    }

    public void SetTangents(List<Vector4> tangents) => SetTangents(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tangents));

    public void SetTangents(Vector4[] tangents) => SetTangents(new ReadOnlySpan<Vector4>(tangents ?? []));

    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color> colors) => SetAttribute(ref _colors, colors, nameof(Colors));

    public void SetColors(List<Color> colors) => SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));

    public void SetColors(Color[] colors) => SetColors(new ReadOnlySpan<Color>(colors ?? []));

    /// <summary>Sets channel <paramref name="channel"/> (0 to 7): one coordinate per vertex, or none to remove it.</summary>
    [OverloadResolutionPriority(1)]
    public void SetUVs(int channel, ReadOnlySpan<Vector2> uvs) => SetAttribute(ref _uvs[CheckChannel(channel)], uvs, UVChannelNames[channel]);

    public void SetUVs(int channel, List<Vector2> uvs) => SetUVs(channel, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));

    public void SetUVs(int channel, Vector2[] uvs) => SetUVs(channel, new ReadOnlySpan<Vector2>(uvs ?? []));

    /// <summary>A copy of sub-mesh <paramref name="subMesh"/>'s triangle list (three vertex indices per triangle).</summary>
    public int[] GetTriangles(int subMesh)
    {
        RequireReadable();
        return (int[])_subMeshes[CheckSubMesh(subMesh)].Clone();
    }

    public void GetTriangles(List<int> into, int subMesh)
    {
        RequireReadable();
        into.Clear();
        into.AddRange(_subMeshes[CheckSubMesh(subMesh)]);
    }

    /// <summary>Number of indices in the sub-mesh (three per triangle); readable or not.</summary>
    public int GetIndexCount(int subMesh) => _releasedIndexCounts is { } counts ? counts[CheckSubMesh(subMesh)] : _subMeshes[CheckSubMesh(subMesh)].Length;

    /// <summary>
    /// Replaces sub-mesh <paramref name="subMesh"/>'s triangles. The list's length must be a multiple of three and
    /// every index must name an existing vertex. Bounds are recomputed unless <paramref name="calculateBounds"/> is false.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        RequireReadable();
        CheckSubMesh(subMesh);
        _subMeshes[subMesh] = CheckTriangles(triangles.ToArray(), nameof(triangles));
        Changed(layout: true);
        if (calculateBounds)
        {
            RecalculateBounds();
        }
    }

    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(new ReadOnlySpan<int>(triangles ?? []), subMesh, calculateBounds);

    public void SetTriangles(List<int> triangles, int subMesh, bool calculateBounds = true) =>
        SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), subMesh, calculateBounds);

    /// <summary>Removes all vertex data and triangles; the mesh becomes one empty sub-mesh.</summary>
    public void Clear()
    {
        RequireReadable();
        _vertices = [];
        _normals = [];
        _tangents = [];
        _tangentSource = null;
        _colors = [];
        _boneWeights = [];
        for (int i = 0; i < UVChannelCount; i++)
        {
            _uvs[i] = [];
        }
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _bounds = default;
        Changed(layout: true);
    }

    /// <summary>Marks the mesh as often changing, so the renderer updates its buffers in place.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells renderers the data changed, for code that edits it through other means.</summary>
    public void MarkModified()
    {
        RequireNotReleased();
        Changed(layout: false);
    }

    /// <summary>
    /// Hands the data to the renderer now; with <paramref name="markNoLongerReadable"/> the mesh becomes unreadable
    /// (the renderer keeps its own copy) and can no longer be read, written or deformed.
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        RequireNotReleased();
        Changed(layout: false);
        if (markNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>A full copy of this mesh under <paramref name="name"/> (default: the same name); the copy is readable.</summary>
    public Mesh Copy(string? name = null)
    {
        RequireNotReleased();
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindPoses = (Matrix4[])_bindPoses.Clone(),
            _indexFormat = _indexFormat,
            _bounds = _bounds,
            HideFlags = HideFlags,
            IsDynamic = IsDynamic,
        };
        for (int i = 0; i < UVChannelCount; i++)
        {
            copy._uvs[i] = (Vector2[])_uvs[i].Clone();
        }
        copy._subMeshes.Clear();
        foreach (var list in _subMeshes)
        {
            copy._subMeshes.Add((int[])list.Clone());
        }
        if (_tangentSource is { } source)
        {
            // Arrays this mesh may still write in place are swapped for the copy's own; the rest are never written.
            copy._tangentSource = new TangentSource(
                ReferenceEquals(source.Vertices, _vertices) ? copy._vertices : source.Vertices,
                ReferenceEquals(source.Normals, _normals) ? copy._normals : source.Normals,
                ReferenceEquals(source.UV, _uvs[0]) ? copy._uvs[0] : source.UV,
                source.SubMeshes);
        }
        return copy;
    }

    // Direct views for the renderer and the batcher, which must read unreadable meshes too.
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector3> NormalSpan => _normals;

    internal ReadOnlySpan<Vector4> TangentSpan
    {
        get
        {
            SettleTangents();
            return _tangents;
        }
    }

    internal ReadOnlySpan<Color> ColorSpan => _colors;

    internal ReadOnlySpan<Vector2> UVSpan(int channel) => _uvs[channel];

    internal ReadOnlySpan<int> TriangleSpan(int subMesh) => _subMeshes[subMesh];

    private void Changed(bool layout)
    {
        Version++;
        if (layout)
        {
            LayoutVersion++;
        }
    }

    // Named once, so setting texture coordinates makes no string.
    private static readonly string[] UVChannelNames = [.. Enumerable.Range(0, UVChannelCount).Select(c => $"UV channel {c}")];

    private void SetAttribute<T>(ref T[] field, ReadOnlySpan<T> values, string what)
    {
        RequireReadable();
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {what} has {values.Length} entries for {_vertices.Length} vertices.");
        }
        bool layout = values.Length != field.Length;
        // Arrays that held-back tangents still come from are replaced rather than rewritten.
        if (layout || (_tangentSource is { } source && (ReferenceEquals(field, source.Normals) || ReferenceEquals(field, source.UV))))
        {
            field = values.ToArray();
        }
        else
        {
            // Same length: rewritten in place. The arrays are never handed out (getters copy), so nothing else sees
            // them change, and a warp or deformation that rewrites a mesh every time allocates nothing.
            values.CopyTo(field);
        }
        Changed(layout);
    }

    private T[] CheckLength<T>(T[]? values, string what)
    {
        values ??= [];
        if (values.Length != 0 && values.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {what} has {values.Length} entries for {_vertices.Length} vertices.");
        }
        return (T[])values.Clone();
    }

    private int[] CheckTriangles(int[] triangles, string parameter)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': a triangle list needs a multiple of 3 indices, not {triangles.Length}.", parameter);
        }
        int count = _vertices.Length;
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(parameter, index, $"Mesh '{Name}': triangle index out of range of the {count} vertices.");
            }
        }
        return triangles;
    }

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
        }
        return subMesh;
    }

    private static int CheckChannel(int channel)
    {
        if ((uint)channel >= UVChannelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Texture-coordinate channels are 0 to 7.");
        }
        return channel;
    }

    private T[] Read<T>(T[] field)
    {
        RequireReadable();
        return (T[])field.Clone();
    }

    private void CopyInto<T>(T[] field, List<T> into)
    {
        RequireReadable();
        into.Clear();
        into.AddRange(field);
    }

    private void RequireReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is not readable: its data was released to the renderer.");
        }
    }

    private static T[] Resize<T>(T[] array, int count)
    {
        if (array.Length == 0)
        {
            return array;
        }
        var resized = new T[count];
        Array.Copy(array, resized, Math.Min(count, array.Length));
        return resized;
    }
}
