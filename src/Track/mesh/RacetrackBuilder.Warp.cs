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
        int[]? claims = null;
        if (uvGenerators.Length > 0 && vertexInfo.UV.Length > 0 && !isCollisionMesh)
        {
            claims = ClaimTriangles(mesh, vertexInfo, templateFromMesh, uvGenerators, scratch);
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

        var positions = scratch.Positions;
        var warp = new VertexWarp(path, zScale, templateInfo.MinZ, templateFromMesh, meshFromWorld * worldFromTrack, bankTransform, horizontalExtRanges, scratch.Frames);
        warp.Run(source, positions, normals is null ? null : sourceNormals, normals,
            uv is null ? default : new GeneratedUVs(claims!, scratch.Generators(uvGenerators), sourceUV, uv));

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
    private static int[]? ClaimTriangles(Mesh mesh, RacetrackMeshInfoCache.VertexInfo vertexInfo, in Matrix4 templateFromMesh,
        RacetrackUVGenerator[] generators, WarpScratch scratch)
    {
        // What the claims depend on besides the template-space positions: per generator its side, its angle and
        // the triangles of its sub-meshes. A template mesh is warped for copy after copy with all of these the
        // same, so the last answer for each template mesh is kept and used again when they match exactly. The
        // triangles are compared with the kept ones as they are read; the key is only put together on a miss.
        var sources = scratch.ClaimSources;
        FindClaimSources(mesh, generators, sources);
        int count = vertexInfo.Vertices.Length;
        if (s_claimCache.TryGetValue(vertexInfo, out var cached) && cached.Claims.Length == count
            && SameBits(cached.TemplateFromMesh, templateFromMesh) && MatchesKey(mesh, sources, cached.Key, scratch.Triangles))
        {
            return cached.Any ? cached.Claims : null;
        }

        var key = scratch.ClaimKey;
        key.Clear();
        foreach (var source in sources)
        {
            mesh.GetTriangles(scratch.Triangles, source.SubMesh);
            key.Add(source.Generator);
            key.Add(source.Side);
            key.Add(source.CosBits);
            key.Add(scratch.Triangles.Count);
            key.AddRange(scratch.Triangles);
        }

        // Template-space positions, for the face normals.
        var v = scratch.TemplatePositions.AsSpan(0, count);
        new WarpColumns(templateFromMesh).TransformPoints(vertexInfo.Vertices, v, IsAffine(templateFromMesh));

        var keySpan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(key);
        var claims = scratch.Claims;
        Array.Fill(claims, -1, 0, count);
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
        s_claimCache.AddOrUpdate(vertexInfo, new ClaimCacheEntry(keySpan.ToArray(), templateFromMesh, claims.AsSpan(0, count).ToArray(), any));
        return any ? claims : null;
    }

    /// <summary>One sub-mesh a generator claims from, with the generator's index, side and angle cosine (as bits).</summary>
    private readonly record struct ClaimSource(int Generator, int Side, int CosBits, int SubMesh);

    /// <summary>Per generator in order, the sub-meshes drawn with its materials, each once, in material order.</summary>
    private static void FindClaimSources(Mesh mesh, RacetrackUVGenerator[] generators, List<ClaimSource> into)
    {
        into.Clear();
        for (int k = 0; k < generators.Length; k++)
        {
            var g = generators[k];
            float cmax = MathF.Cos(g.MaxAngle * Deg2Rad);
            var renderer = g.GetComponent<Renderer>();
            if (renderer is null)
            {
                continue;
            }
            int first = into.Count;
            foreach (var material in g.Materials ?? [])
            {
                int slot = SlotOf(renderer, material);
                // A material slot without a sub-mesh draws nothing to claim.
                if (slot >= 0 && slot < mesh.SubMeshCount && !HasSubMesh(into, first, slot))
                {
                    into.Add(new ClaimSource(k, (int)g.Side, BitConverter.SingleToInt32Bits(cmax), slot));
                }
            }
        }
    }

    private static bool HasSubMesh(List<ClaimSource> sources, int from, int subMesh)
    {
        for (int i = from; i < sources.Count; i++)
        {
            if (sources[i].SubMesh == subMesh)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the sources with their triangles, as the mesh holds them now, make up exactly <paramref name="key"/>.</summary>
    private static bool MatchesKey(Mesh mesh, List<ClaimSource> sources, int[] key, List<int> triangles)
    {
        int at = 0;
        foreach (var source in sources)
        {
            int length = mesh.GetIndexCount(source.SubMesh);
            if (key.Length - at < 4 + length || key[at] != source.Generator || key[at + 1] != source.Side
                || key[at + 2] != source.CosBits || key[at + 3] != length)
            {
                return false;
            }
            mesh.GetTriangles(triangles, source.SubMesh);
            if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles).SequenceEqual(key.AsSpan(at + 4, length)))
            {
                return false;
            }
            at += 4 + length;
        }
        return at == key.Length;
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

    private static bool IsTrackFrameSource(RacetrackTexCoordSource source) =>
        source is RacetrackTexCoordSource.WorldX or RacetrackTexCoordSource.WorldY or RacetrackTexCoordSource.WorldZ;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    // The full product with its divide by w gives the very same result for such a matrix, only slower.
    private static bool IsAffine(in Matrix4 m) => m.m30 == 0f && m.m31 == 0f && m.m32 == 0f && m.m33 == 1f;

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

        /// <summary>A sub-mesh's triangle list, read into a list kept between meshes rather than a new array each time.</summary>
        public readonly List<int> Triangles = [];

        /// <summary>The inputs of a claim: per generator and sub-mesh its index, side, angle and triangles.</summary>
        public readonly List<int> ClaimKey = [];

        /// <summary>The sub-meshes the generators claim from.</summary>
        public readonly List<ClaimSource> ClaimSources = [];

        public readonly WarpFrames Frames = new();

        private UVGeneratorSettings[] _generators = [];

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
            }
            return scratch;
        }

        /// <summary>The generators' settings, read once for the whole mesh; as long as the generators or longer.</summary>
        public UVGeneratorSettings[] Generators(RacetrackUVGenerator[] generators)
        {
            if (_generators.Length < generators.Length)
            {
                _generators = new UVGeneratorSettings[Math.Max(generators.Length, 4)];
            }
            for (int k = 0; k < generators.Length; k++)
            {
                _generators[k] = new UVGeneratorSettings(generators[k]);
            }
            return _generators;
        }
    }
}
