using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

public static partial class RacetrackBuilder
{
    /// <summary>
    /// The per-vertex part of a warp, in one pass over the pristine vertices: template space, track z, the segment
    /// frame there (made once per distinct z), widening, the bent position, the normal and generated coordinates.
    /// Every value is worked out with the same operations in the same order as the matrix methods do it, so warped
    /// meshes come out bit for bit the same however the loop is arranged.
    /// </summary>
    private readonly struct VertexWarp
    {
        private readonly RacetrackPath _path;
        private readonly float _startZ;
        private readonly float _zScale;
        private readonly float _minZ;
        private readonly Matrix4 _templateFromMesh;
        private readonly WarpColumns _template;
        private readonly bool _templateIsAffine;
        private readonly Matrix4 _meshFromTrack;
        private readonly RacetrackTransformType _bankTransform;
        private readonly RacetrackWidenRanges.Ranges _ranges;
        private readonly WarpFrames _frames;

        public VertexWarp(RacetrackPathSection section, float zScale, float minZ, in Matrix4 templateFromMesh, in Matrix4 meshFromTrack,
            RacetrackTransformType bankTransform, RacetrackWidenRanges.Ranges ranges, WarpFrames frames)
        {
            _path = section.Path;
            _startZ = section.StartZ;
            _zScale = zScale;
            _minZ = minZ;
            _templateFromMesh = templateFromMesh;
            _template = new WarpColumns(templateFromMesh);
            _templateIsAffine = IsAffine(templateFromMesh);
            _meshFromTrack = meshFromTrack;
            _bankTransform = bankTransform;
            _ranges = ranges;
            _frames = frames;
        }

        /// <summary>
        /// Writes the bent position of every vertex of <paramref name="source"/> into <paramref name="positions"/>,
        /// and, when given, the carried normal and the texture coordinates; each output holds at least as many entries.
        /// </summary>
        public void Run(Vector3[] source, Vector3[] positions, Vector3[]? sourceNormals, Vector3[]? normals, GeneratedUVs uvs)
        {
            int count = source.Length;
            bool withNormals = normals is not null;
            // The loop indexes without bounds checks, so every array it reads or writes is checked against count here.
            if (positions.Length < count || (withNormals && (normals!.Length < count || sourceNormals is null || sourceNormals.Length < count)) || !uvs.Fits(count))
            {
                throw new ArgumentException("A warp's working arrays are shorter than the mesh.");
            }
            ref var sourceAt = ref MemoryMarshal.GetArrayDataReference(source);
            ref var positionAt = ref MemoryMarshal.GetArrayDataReference(positions);
            ref var sourceNormalAt = ref withNormals ? ref MemoryMarshal.GetArrayDataReference(sourceNormals!) : ref Unsafe.NullRef<Vector3>();
            ref var normalAt = ref withNormals ? ref MemoryMarshal.GetArrayDataReference(normals!) : ref Unsafe.NullRef<Vector3>();

            var frames = _frames;
            frames.Clear();
            float lastZ = float.NaN;
            int frameIndex = -1;
            var items = frames.Items;
            for (int i = 0; i < count; i++)
            {
                var p = _templateIsAffine ? _template.Point3x4(Unsafe.Add(ref sourceAt, i)) : _template.Point(Unsafe.Add(ref sourceAt, i));
                float z = _startZ + _zScale * (p.Z - _minZ);
                z = z > 0f ? z : 0f;
                // The vertices of one cross-section share a track z, so the frame usually is the last one.
                if (z != lastZ)
                {
                    if (!frames.TryGetIndex(z, out frameIndex))
                    {
                        frameIndex = MakeFrame(z);
                        items = frames.Items;
                    }
                    lastZ = z;
                }
                ref readonly var frame = ref items[frameIndex];
                float x = _ranges.Apply(p.X, frame.Widening);
                var local = new Vector3(x, p.Y, frame.SegZ);
                Unsafe.Add(ref positionAt, i) = frame.IsAffine ? frame.MeshFromSegment.Point3x4(local) : frame.MeshFromSegment.Point(local);
                if (withNormals)
                {
                    Unsafe.Add(ref normalAt, i) = MathUtil.SafeNormalize(frame.NormalMatrix.Direction(Unsafe.Add(ref sourceNormalAt, i)));
                }
                if (uvs.IsActive)
                {
                    uvs.Write(i, x, p.Y, z, in frame);
                }
            }
        }

        /// <summary>The frame at track z: the segment matrix there and the matrices derived from it.</summary>
        private int MakeFrame(float z)
        {
            float segmentLength = _path.Params.SegmentLength;
            int index = MathUtil.FloorToInt(z / segmentLength);
            float segZ = z - segmentLength * index;
            var segment = _path.GetSegment(index);
            var m = _bankTransform == RacetrackTransformType.Shear ? segment.GetShearSegmentToTrack(segZ) : segment.GetSegmentToTrack(segZ);
            var meshFromSegment = _meshFromTrack * m;
            return _frames.Add(z, new WarpFrame(m, meshFromSegment, meshFromSegment * _templateFromMesh, segment.GetWidening(segZ), segZ));
        }
    }

    /// <summary>
    /// A 4×4 matrix held as its four columns, so that a point is transformed with whole-vector products and sums.
    /// Each lane adds its products in the order the matrix methods do, and nothing is fused, so the results are theirs.
    /// </summary>
    internal readonly struct WarpColumns
    {
        private readonly Vector4 _c0;
        private readonly Vector4 _c1;
        private readonly Vector4 _c2;
        private readonly Vector4 _c3;

        public WarpColumns(in Matrix4 m)
        {
            _c0 = new Vector4(m.m00, m.m10, m.m20, m.m30);
            _c1 = new Vector4(m.m01, m.m11, m.m21, m.m31);
            _c2 = new Vector4(m.m02, m.m12, m.m22, m.m32);
            _c3 = new Vector4(m.m03, m.m13, m.m23, m.m33);
        }

        /// <summary>As <see cref="Matrix4.MultiplyPoint3x4"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Point3x4(Vector3 p) => (_c0 * p.X + _c1 * p.Y + _c2 * p.Z + _c3).AsVector3();

        /// <summary>As <see cref="Matrix4.MultiplyPoint"/>: the full product, divided by w.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Point(Vector3 p)
        {
            var r = _c0 * p.X + _c1 * p.Y + _c2 * p.Z + _c3;
            float w = 1f / r.W;
            return r.AsVector3() * w;
        }

        /// <summary>As <see cref="Matrix4.MultiplyVector"/>: the upper 3×3 part only.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Direction(Vector3 v) => (_c0 * v.X + _c1 * v.Y + _c2 * v.Z).AsVector3();

        public void TransformPoints(ReadOnlySpan<Vector3> from, Span<Vector3> to, bool affine)
        {
            to = to[..from.Length];
            if (affine)
            {
                for (int i = 0; i < from.Length; i++)
                {
                    to[i] = Point3x4(from[i]);
                }
            }
            else
            {
                for (int i = 0; i < from.Length; i++)
                {
                    to[i] = Point(from[i]);
                }
            }
        }
    }

    /// <summary>The segment frame at one track z, with the matrices derived from it.</summary>
    private readonly struct WarpFrame(Matrix4 segmentToTrack, Matrix4 meshFromSegment, Matrix4 normalMatrix, RacetrackWidening widening, float segZ)
    {
        /// <summary>Segment space to the track's frame.</summary>
        public readonly Matrix4 SegmentToTrack = segmentToTrack;

        /// <summary>Segment space to the warped mesh's space: the track's frame, the world, then the mesh's object.</summary>
        public readonly WarpColumns MeshFromSegment = new(meshFromSegment);

        /// <summary>Template mesh space to the warped mesh's space, for directions.</summary>
        public readonly WarpColumns NormalMatrix = new(normalMatrix);

        public readonly RacetrackWidening Widening = widening;

        public readonly float SegZ = segZ;

        /// <summary>The bottom row is (0, 0, 0, 1), so points need no divide by w.</summary>
        public readonly bool IsAffine = IsAffine(meshFromSegment);
    }

    /// <summary>Frames by track z, in the order they were made.</summary>
    private sealed class WarpFrames
    {
        private readonly Dictionary<float, int> byZ = [];
        private int count;

        public WarpFrame[] Items { get; private set; } = new WarpFrame[64];

        public void Clear()
        {
            byZ.Clear();
            count = 0;
        }

        public bool TryGetIndex(float z, out int index) => byZ.TryGetValue(z, out index);

        public int Add(float z, in WarpFrame frame)
        {
            if (count == Items.Length)
            {
                var grown = Items;
                Array.Resize(ref grown, count * 2);
                Items = grown;
            }
            Items[count] = frame;
            byZ[z] = count;
            return count++;
        }
    }

    /// <summary>What a texture-coordinate generator's coordinates are made of, read once per warp.</summary>
    private readonly struct UVGeneratorSettings
    {
        public readonly RacetrackTexCoordSource USource;
        public readonly RacetrackTexCoordSource VSource;

        /// <summary>Either coordinate comes from the bent point in the track's frame, which then has to be worked out.</summary>
        public readonly bool UsesTrackFrame;

        public readonly bool IsTurned;
        public readonly float Cos;
        public readonly float Sin;
        public readonly Vector2 Scale;
        public readonly Vector2 Offset;

        public UVGeneratorSettings(RacetrackUVGenerator g)
        {
            USource = g.USource;
            VSource = g.VSource;
            UsesTrackFrame = IsTrackFrameSource(USource) || IsTrackFrameSource(VSource);
            IsTurned = g.Rotation != 0f;
            float a = g.Rotation * Deg2Rad;
            Cos = MathF.Cos(a);
            Sin = MathF.Sin(a);
            Scale = g.Scale;
            Offset = g.Offset;
        }

        /// <summary>A claimed vertex's coordinates: sources picked, turned, scaled and offset.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector2 Coordinates(float trackX, float trackY, float trackZ, Vector3 t)
        {
            float u = TexCoordSource(USource, trackX, trackY, trackZ, t);
            float w = TexCoordSource(VSource, trackX, trackY, trackZ, t);
            if (IsTurned)
            {
                (u, w) = (Cos * u + Sin * w, Cos * w - Sin * u);
            }
            return new Vector2(u / Scale.X + Offset.X, w / Scale.Y + Offset.Y);
        }
    }

    /// <summary>The texture coordinates of a warp: generated for claimed vertices, copied for the rest. Inactive when default.</summary>
    private readonly struct GeneratedUVs(int[] claims, UVGeneratorSettings[] generators, Vector2[] sourceUV, Vector2[] uv)
    {
        private readonly int[] _claims = claims;
        private readonly UVGeneratorSettings[] _generators = generators;
        private readonly Vector2[] _sourceUV = sourceUV;
        private readonly Vector2[] _uv = uv;

        public bool IsActive => _uv is not null;

        public bool Fits(int count) => !IsActive || (_claims.Length >= count && _sourceUV.Length >= count && _uv.Length >= count);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(int i, float trackX, float trackY, float trackZ, in WarpFrame frame)
        {
            int claim = _claims[i];
            if (claim < 0)
            {
                _uv[i] = _sourceUV[i];
                return;
            }
            ref readonly var g = ref _generators[claim];
            var t = g.UsesTrackFrame ? frame.SegmentToTrack.MultiplyPoint(new Vector3(trackX, trackY, frame.SegZ)) : Vector3.Zero;
            _uv[i] = g.Coordinates(trackX, trackY, trackZ, t);
        }
    }
}
