using System.Numerics;
using System.Runtime.CompilerServices;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public static partial class RacetrackBuilder
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>
    /// Bends <paramref name="mesh"/> (a clone of a template mesh) onto a stretch of path, in place: drops its end
    /// caps if asked, carries every pristine vertex into template space, turns its z into track z (pinned at 0),
    /// widens it sideways, places it through the segment matrix there and brings it back into the mesh's own
    /// space. Normals follow unless it is a collision mesh; claimed triangles get generated texture coordinates.
    /// </summary>
    /// <exception cref="InvalidOperationException">A visible mesh lacks a normal, or a claimed vertex a texture coordinate.</exception>
    internal static void WarpMeshToCurves(
        Mesh mesh, RacetrackMeshInfoCache.TemplateInfo templateInfo, RacetrackMeshInfoCache.VertexInfo vertexInfo, RacetrackPathSection path,
        float zScale, Matrix4 templateFromMesh, Matrix4 meshFromWorld, Matrix4 worldFromTrack, RacetrackWidenRanges.Ranges horizontalExtRanges,
        bool isCollisionMesh, RacetrackTransformType bankTransform, RacetrackUVGenerator[] uvGenerators,
        bool removeStartInternalFaces, bool removeEndInternalFaces, float internalFaceZThreshold)
    {
        var source = vertexInfo.Vertices;
        int count = source.Length;

        if (removeStartInternalFaces || removeEndInternalFaces)
        {
            var remover = new RacetrackMeshInternalFaceRemover(
                source, templateFromMesh, removeStartInternalFaces, removeEndInternalFaces,
                templateInfo.MinZ + internalFaceZThreshold, templateInfo.MaxZ - internalFaceZThreshold);
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var triangles = mesh.GetTriangles(sub);
                var kept = remover.Apply(triangles);
                if (!ReferenceEquals(kept, triangles))
                {
                    mesh.SetTriangles(kept, sub, calculateBounds: false);
                }
            }
        }

        var scratch = WarpScratch.For(count);
        var v = scratch.TemplatePositions;
        if (IsAffine(templateFromMesh))
        {
            for (int i = 0; i < count; i++)
            {
                v[i] = templateFromMesh.MultiplyPoint3x4(source[i]);
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                v[i] = templateFromMesh.MultiplyPoint(source[i]);
            }
        }

        int[]? claims = null;
        if (uvGenerators.Length > 0 && vertexInfo.UV.Length > 0 && !isCollisionMesh)
        {
            claims = ClaimTriangles(mesh, vertexInfo, templateFromMesh, v.AsSpan(0, count), uvGenerators, scratch);
        }

        var sourceNormals = vertexInfo.Normals;
        Vector3[]? normals = null;
        if (!isCollisionMesh)
        {
            if (sourceNormals.Length < count)
            {
                throw new InvalidOperationException($"Mesh '{mesh.Name}' has {sourceNormals.Length} normals for {count} vertices; a warped mesh needs one per vertex.");
            }
            normals = scratch.Normals;
        }
        var sourceUV = vertexInfo.UV;
        Vector2[]? uv = null;
        if (claims is not null)
        {
            if (sourceUV.Length < count)
            {
                throw new InvalidOperationException($"Mesh '{mesh.Name}' has {sourceUV.Length} texture coordinates for {count} vertices; generated coordinates need one per vertex.");
            }
            uv = scratch.UV;
        }

        // Vertices of one cross-section share a track z, so each segment frame is worked out once per z; the
        // per-vertex passes below then only look their frame up.
        var frames = scratch.Frames;
        var frameOf = scratch.FrameOf;
        var trackZ = scratch.TrackZ;
        MakeFrames(path, zScale, templateInfo.MinZ, v.AsSpan(0, count), templateFromMesh, meshFromWorld * worldFromTrack, bankTransform, frames, frameOf, trackZ);

        var positions = scratch.Positions;
        var widened = scratch.WidenedX;
        var frameArray = frames.Items;
        for (int i = 0; i < count; i++)
        {
            ref readonly var frame = ref frameArray[frameOf[i]];
            var p = v[i];
            float x = horizontalExtRanges.Apply(p.X, frame.Widening);
            widened[i] = x;
            var local = new Vector3(x, p.Y, frame.SegZ);
            positions[i] = frame.IsAffine ? frame.MeshFromSegment.MultiplyPoint3x4(local) : frame.MeshFromSegment.MultiplyPoint(local);
        }
        if (normals is not null)
        {
            for (int i = 0; i < count; i++)
            {
                normals[i] = MathUtil.SafeNormalize(frameArray[frameOf[i]].NormalMatrix.MultiplyVector(sourceNormals[i]));
            }
        }
        if (uv is not null)
        {
            for (int i = 0; i < count; i++)
            {
                int claim = claims![i];
                if (claim < 0)
                {
                    uv[i] = sourceUV[i];
                    continue;
                }
                var g = uvGenerators[claim];
                var t = Vector3.Zero;
                if (UsesTrackFrame(g))
                {
                    ref readonly var frame = ref frameArray[frameOf[i]];
                    t = frame.SegmentToTrack.MultiplyPoint(new Vector3(widened[i], v[i].Y, frame.SegZ));
                }
                uv[i] = GeneratedUV(g, widened[i], v[i].Y, trackZ[i], t);
            }
        }

        mesh.SetVertices(positions.AsSpan(0, count));
        if (normals is not null)
        {
            mesh.SetNormals(normals.AsSpan(0, count));
        }
        if (uv is not null)
        {
            mesh.SetUVs(0, uv.AsSpan(0, count));
        }
        if (!isCollisionMesh)
        {
            mesh.RecalculateTangents();
        }
        mesh.RecalculateBounds();
    }

    /// <summary>For each vertex, the index of the generator that claimed it last, or −1; null when none was claimed.</summary>
    private static int[]? ClaimTriangles(Mesh mesh, RacetrackMeshInfoCache.VertexInfo vertexInfo, in Matrix4 templateFromMesh, ReadOnlySpan<Vector3> v,
        RacetrackUVGenerator[] generators, WarpScratch scratch)
    {
        // What the claims depend on besides the template-space positions: per generator its side, its angle and
        // the triangles of its sub-meshes. A template mesh is warped for copy after copy with all of these the
        // same, so the last answer for each template mesh is kept and used again when they match exactly.
        var key = scratch.ClaimKey;
        key.Clear();
        var subMeshes = scratch.SubMeshes;
        for (int k = 0; k < generators.Length; k++)
        {
            var g = generators[k];
            float cmax = MathF.Cos(g.MaxAngle * Deg2Rad);
            var renderer = g.GetComponent<Renderer>();
            if (renderer is null)
            {
                continue;
            }
            subMeshes.Clear();
            foreach (var material in g.Materials ?? [])
            {
                int slot = SlotOf(renderer, material);
                if (slot >= 0 && !subMeshes.Contains(slot))
                {
                    subMeshes.Add(slot);
                }
            }
            foreach (int sub in subMeshes)
            {
                if (sub >= mesh.SubMeshCount)
                {
                    // A material slot without a sub-mesh draws nothing to claim.
                    continue;
                }
                mesh.GetTriangles(scratch.Triangles, sub);
                key.Add(k);
                key.Add((int)g.Side);
                key.Add(BitConverter.SingleToInt32Bits(cmax));
                key.Add(scratch.Triangles.Count);
                key.AddRange(scratch.Triangles);
            }
        }

        var keySpan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(key);
        if (s_claimCache.TryGetValue(vertexInfo, out var cached) && cached.Claims.Length == v.Length
            && SameBits(cached.TemplateFromMesh, templateFromMesh) && keySpan.SequenceEqual(cached.Key))
        {
            return cached.Any ? cached.Claims : null;
        }

        var claims = scratch.Claims;
        Array.Fill(claims, -1, 0, v.Length);
        bool any = false;
        for (int at = 0; at < keySpan.Length;)
        {
            int k = keySpan[at];
            var side = (RacetrackUVGenerationSide)keySpan[at + 1];
            float cmax = BitConverter.Int32BitsToSingle(keySpan[at + 2]);
            var triangles = keySpan.Slice(at + 4, keySpan[at + 3]);
            at += 4 + triangles.Length;
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                int i0 = triangles[i], i1 = triangles[i + 1], i2 = triangles[i + 2];
                if (FacesSide(side, FaceNormal(v[i0], v[i1], v[i2]), cmax))
                {
                    claims[i0] = k;
                    claims[i1] = k;
                    claims[i2] = k;
                    any = true;
                }
            }
        }
        s_claimCache.AddOrUpdate(vertexInfo, new ClaimCacheEntry(keySpan.ToArray(), templateFromMesh, claims.AsSpan(0, v.Length).ToArray(), any));
        return any ? claims : null;
    }

    // Per template mesh's vertex data, the inputs and result of its last claim; an entry goes with its vertex data.
    private static readonly ConditionalWeakTable<RacetrackMeshInfoCache.VertexInfo, ClaimCacheEntry> s_claimCache = new();

    private static bool SameBits(in Matrix4 a, in Matrix4 b)
    {
        for (int i = 0; i < 16; i++)
        {
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One claim's inputs and result, never changed once made (builds on other threads may read it).</summary>
    private sealed record ClaimCacheEntry(int[] Key, Matrix4 TemplateFromMesh, int[] Claims, bool Any);

    /// <summary>The first position holding that very material, or −1.</summary>
    private static int SlotOf(Renderer renderer, Material? material)
    {
        for (int i = 0; i < renderer.MaterialCount; i++)
        {
            if (ReferenceEquals(renderer.GetSharedMaterial(i), material))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The unit normal of a triangle, (b − a) × (c − a) normalised; zero for a degenerate one, as the engine normalises.</summary>
    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        return length > 1E-05f ? n * (1f / length) : Vector3.Zero;
    }

    private static bool FacesSide(RacetrackUVGenerationSide side, Vector3 n, float cmax) => side switch
    {
        RacetrackUVGenerationSide.Top => n.Y >= cmax,
        RacetrackUVGenerationSide.Bottom => -n.Y >= cmax,
        RacetrackUVGenerationSide.TopAndBottom => n.Y >= cmax || -n.Y >= cmax,
        RacetrackUVGenerationSide.Left => -n.X >= cmax,
        RacetrackUVGenerationSide.Right => n.X >= cmax,
        RacetrackUVGenerationSide.LeftAndRight => n.X >= cmax || -n.X >= cmax,
        RacetrackUVGenerationSide.Front => n.Z >= cmax,
        RacetrackUVGenerationSide.Back => -n.Z >= cmax,
        RacetrackUVGenerationSide.FrontAndBack => n.Z >= cmax || -n.Z >= cmax,
        _ => false,
    };

    /// <summary>Whether either coordinate comes from the bent point in the track's frame, which then has to be worked out.</summary>
    private static bool UsesTrackFrame(RacetrackUVGenerator g) => IsTrackFrameSource(g.USource) || IsTrackFrameSource(g.VSource);

    private static bool IsTrackFrameSource(RacetrackTexCoordSource source) =>
        source is RacetrackTexCoordSource.WorldX or RacetrackTexCoordSource.WorldY or RacetrackTexCoordSource.WorldZ;

    /// <summary>A claimed vertex's coordinates: sources picked, turned, scaled and offset.</summary>
    private static Vector2 GeneratedUV(RacetrackUVGenerator g, float trackX, float trackY, float trackZ, Vector3 t)
    {
        float u = TexCoordSource(g.USource, trackX, trackY, trackZ, t);
        float w = TexCoordSource(g.VSource, trackX, trackY, trackZ, t);
        if (g.Rotation != 0f)
        {
            float a = g.Rotation * Deg2Rad;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            (u, w) = (cos * u + sin * w, cos * w - sin * u);
        }
        return new Vector2(u / g.Scale.X + g.Offset.X, w / g.Scale.Y + g.Offset.Y);
    }

    private static float TexCoordSource(RacetrackTexCoordSource source, float trackX, float trackY, float trackZ, Vector3 t) => source switch
    {
        RacetrackTexCoordSource.TrackX => trackX,
        RacetrackTexCoordSource.TrackZ => trackZ,
        RacetrackTexCoordSource.WorldX => t.X,
        RacetrackTexCoordSource.WorldZ => t.Z,
        RacetrackTexCoordSource.TrackY => trackY,
        RacetrackTexCoordSource.WorldY => t.Y,
        _ => 0f,
    };

    /// <summary>
    /// Finds each vertex's track z (pinned at 0) and frame, making one frame per distinct z: the segment matrix
    /// there and the matrices from segment space and from template mesh space into the warped mesh's space.
    /// </summary>
    private static void MakeFrames(RacetrackPathSection section, float zScale, float minZ, ReadOnlySpan<Vector3> v, Matrix4 templateFromMesh,
        Matrix4 meshFromTrack, RacetrackTransformType bankTransform, WarpFrames frames, int[] frameOf, float[] trackZ)
    {
        var trackPath = section.Path;
        float segmentLength = trackPath.Params.SegmentLength;
        frames.Clear();
        float lastZ = float.NaN;
        int lastFrame = -1;
        for (int i = 0; i < v.Length; i++)
        {
            float z = section.StartZ + zScale * (v[i].Z - minZ);
            z = z > 0f ? z : 0f;
            trackZ[i] = z;
            if (z != lastZ && !frames.TryGetIndex(z, out lastFrame))
            {
                int index = MathUtil.FloorToInt(z / segmentLength);
                float segZ = z - segmentLength * index;
                var segment = trackPath.GetSegment(index);
                var m = bankTransform == RacetrackTransformType.Shear ? segment.GetShearSegmentToTrack(segZ) : segment.GetSegmentToTrack(segZ);
                var meshFromSegment = meshFromTrack * m;
                lastFrame = frames.Add(z, new WarpFrame(m, meshFromSegment, meshFromSegment * templateFromMesh, segment.GetWidening(segZ), segZ));
            }
            lastZ = z;
            frameOf[i] = lastFrame;
        }
    }

    /// <summary>The segment frame at one track z, with the matrices derived from it.</summary>
    private readonly struct WarpFrame(Matrix4 segmentToTrack, Matrix4 meshFromSegment, Matrix4 normalMatrix, RacetrackWidening widening, float segZ)
    {
        /// <summary>Segment space to the track's frame.</summary>
        public readonly Matrix4 SegmentToTrack = segmentToTrack;

        /// <summary>Segment space to the warped mesh's space: the track's frame, the world, then the mesh's object.</summary>
        public readonly Matrix4 MeshFromSegment = meshFromSegment;

        /// <summary>Template mesh space to the warped mesh's space, for directions.</summary>
        public readonly Matrix4 NormalMatrix = normalMatrix;

        public readonly RacetrackWidening Widening = widening;

        public readonly float SegZ = segZ;

        /// <summary>The bottom row is (0, 0, 0, 1), so points need no divide by w.</summary>
        public readonly bool IsAffine = IsAffine(meshFromSegment);
    }

    // The full product with its divide by w gives the very same result for such a matrix, only slower.
    private static bool IsAffine(in Matrix4 m) => m.m30 == 0f && m.m31 == 0f && m.m32 == 0f && m.m33 == 1f;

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

    /// <summary>Working arrays of the warp, kept between meshes (builds run on the main thread only).</summary>
    private sealed class WarpScratch
    {
        [ThreadStatic]
        private static WarpScratch? s_instance;

        public Vector3[] TemplatePositions = [];
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] UV = [];
        public int[] Claims = [];
        public int[] FrameOf = [];

        /// <summary>A sub-mesh's triangle list, read into a list kept between meshes rather than a new array each time.</summary>
        public readonly List<int> Triangles = [];

        /// <summary>The inputs of a claim: per generator and sub-mesh its index, side, angle and triangles.</summary>
        public readonly List<int> ClaimKey = [];

        /// <summary>The sub-meshes one generator claims from.</summary>
        public readonly List<int> SubMeshes = [];
        public float[] TrackZ = [];
        public float[] WidenedX = [];
        public readonly WarpFrames Frames = new();

        public static WarpScratch For(int count)
        {
            var scratch = s_instance ??= new WarpScratch();
            if (scratch.Positions.Length < count)
            {
                int size = Math.Max(count, scratch.Positions.Length * 2);
                scratch.TemplatePositions = new Vector3[size];
                scratch.Positions = new Vector3[size];
                scratch.Normals = new Vector3[size];
                scratch.UV = new Vector2[size];
                scratch.Claims = new int[size];
                scratch.FrameOf = new int[size];
                scratch.TrackZ = new float[size];
                scratch.WidenedX = new float[size];
            }
            return scratch;
        }
    }
}
