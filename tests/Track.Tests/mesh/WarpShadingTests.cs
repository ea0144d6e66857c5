/*
 * Warps small template meshes onto straight roads and checks the normals and texture coordinates
 * that come out. Facing builds a one-triangle template whose coordinates start at -1, a generator
 * is set up on it, and Warp or WarpWith bends a clone along a section of a Road. Coordinates that
 * are still -1 afterwards were not claimed by the generator. Warp makes a new cache for each call,
 * while WarpWith takes the caller's cache, so that tests can check what carries over between
 * warps.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>What a warped mesh is lit and textured with: bent normals and generated texture coordinates.</summary>
public sealed class WarpShadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene is shared between
    /// cases, and Dispose ends it after the case.
    /// </summary>
    private readonly TrackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Warps a clone of the template's first mesh onto the section, with the track frame as world and mesh space.</summary>
    private static Mesh Warp(RacetrackMeshTemplate template, RacetrackPathSection section, RacetrackUVGenerator[]? generators = null)
    {
        var cache = new RacetrackMeshInfoCache();
        var filter = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!;
        var baseMesh = filter.SharedMesh!;
        // The warp writes into the clone and reads its source vertices from the info of the base
        // mesh, so the template's shared mesh stays as it was.
        var clone = RacetrackBuilder.CloneMesh(baseMesh);
        RacetrackBuilder.WarpMeshToCurves(clone, cache.GetTemplateInfo(template)!, cache.GetMeshVertexInfo(baseMesh)!, section, 1f,
            template.GetTemplateFromSubtreeMatrix(filter), Matrix4.Identity, Matrix4.Identity, default, false, RacetrackTransformType.Rotate,
            generators ?? [], false, false, 0.001f);
        return clone;
    }

    /// <summary>A straight road of 40 starting at <paramref name="start"/> with the given heading and bank.</summary>
    private RacetrackPath Road(Vector3 angles, Vector3 start = default)
    {
        // The bank goes to both the curve and the path's start, so it stays constant along the
        // road. Pitch and heading go only to the start; the curve adds no turn of its own.
        var curve = _scene.Curve(length: 40f, angles: new Vector3(0f, 0f, angles.Z));
        return new RacetrackPath([curve], TrackScene.Params(startAngles: angles, startPosition: start));
    }

    [Fact]
    public void Normals_turn_and_bank_with_the_road()
    {
        var slab = MeshFixtures.Slab(length: 4f, caps: true);
        var template = MeshFixtures.Template(_scene.Engine, slab);
        var angles = new Vector3(0f, 90f, 30f);

        // The section is as long as the template, 4, and the road has one orientation throughout,
        // so one rotation must explain each normal.
        var warped = Warp(template, new RacetrackPathSection(Road(angles), 2f, 6f));

        var turn = Rotations.Euler(angles);
        var source = slab.Normals;
        Assert.Equal(source.Length, warped.Normals.Length);
        for (int i = 0; i < source.Length; i++)
        {
            Approx.Equal(Rotations.Rotate(turn, source[i]), warped.Normals[i], 1e-4f);
        }
    }

    /// <summary>A template with one triangle facing <paramref name="normal"/>, lifted 0.5, drawn with one material; its coordinates are all −1.</summary>
    private (RacetrackMeshTemplate Template, RacetrackUVGenerator Generator) Facing(Vector3 normal)
    {
        // The helper must not be parallel to the normal, or the cross product below would be zero
        // and normalizing it would give NaN. Normals along y therefore use the x axis.
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var e1 = Vector3.Normalize(Vector3.Cross(helper, normal));
        // Since e1 and e2 are perpendicular unit vectors with e1 × e2 = normal, the corners taken
        // in order face along the normal. For +y, e1 is (0, 0, 1) and e2 is (1, 0, 0), which puts
        // corner 2 at (1, 0, 1) before the lift.
        var e2 = Vector3.Cross(normal, e1);
        var corner = new Vector3(0f, 0f, 1f);
        var mesh = new Mesh("Facing");
        mesh.SetVertices(new[] { corner, corner + e1, corner + e2 });
        mesh.SetNormals(new[] { normal, normal, normal });
        mesh.SetUVs(0, new[] { new Vector2(-1f), new Vector2(-1f), new Vector2(-1f) });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var material = new Material("Lines");
        var template = MeshFixtures.Template(_scene.Engine, mesh, material: material);
        var road = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SceneObject;
        road.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var generator = road.AddComponent<RacetrackUVGenerator>();
        generator.Materials = [material];
        return (template, generator);
    }

    /// <summary>
    /// Each row gives a side, a triangle normal and whether the side claims it. Single sides are
    /// tried with the opposite normal, paired sides with both of theirs and one perpendicular to
    /// them. The last row is a value that is no named side, which must claim nothing.
    /// </summary>
    public static TheoryData<RacetrackUVGenerationSide, Vector3, bool> Sides => new()
    {
        { RacetrackUVGenerationSide.Top, Vector3.UnitY, true },
        { RacetrackUVGenerationSide.Top, -Vector3.UnitY, false },
        { RacetrackUVGenerationSide.Bottom, -Vector3.UnitY, true },
        { RacetrackUVGenerationSide.Bottom, Vector3.UnitY, false },
        { RacetrackUVGenerationSide.TopAndBottom, Vector3.UnitY, true },
        { RacetrackUVGenerationSide.TopAndBottom, -Vector3.UnitY, true },
        { RacetrackUVGenerationSide.TopAndBottom, Vector3.UnitX, false },
        { RacetrackUVGenerationSide.Left, -Vector3.UnitX, true },
        { RacetrackUVGenerationSide.Left, Vector3.UnitX, false },
        { RacetrackUVGenerationSide.Right, Vector3.UnitX, true },
        { RacetrackUVGenerationSide.Right, -Vector3.UnitX, false },
        { RacetrackUVGenerationSide.LeftAndRight, Vector3.UnitX, true },
        { RacetrackUVGenerationSide.LeftAndRight, -Vector3.UnitX, true },
        { RacetrackUVGenerationSide.LeftAndRight, Vector3.UnitZ, false },
        { RacetrackUVGenerationSide.Front, Vector3.UnitZ, true },
        { RacetrackUVGenerationSide.Front, -Vector3.UnitZ, false },
        { RacetrackUVGenerationSide.Back, -Vector3.UnitZ, true },
        { RacetrackUVGenerationSide.Back, Vector3.UnitZ, false },
        { RacetrackUVGenerationSide.FrontAndBack, Vector3.UnitZ, true },
        { RacetrackUVGenerationSide.FrontAndBack, -Vector3.UnitZ, true },
        { RacetrackUVGenerationSide.FrontAndBack, Vector3.UnitY, false },
        { (RacetrackUVGenerationSide)9, Vector3.UnitY, false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Each_side_claims_the_triangles_facing_its_way(RacetrackUVGenerationSide side, Vector3 normal, bool claimed)
    {
        var (template, generator) = Facing(normal);
        generator.Side = side;

        var uv = Warp(template, new RacetrackPathSection(Road(Vector3.Zero), 5f, 6f), [generator]).UV;

        // A claim covers the whole triangle, so the three corners must agree; a mix of new and
        // untouched coordinates fails either way.
        Assert.All(uv, c => Assert.Equal(claimed, c != new Vector2(-1f)));
    }

    /// <summary>
    /// Corner 2 has track coordinates (1, 0.5, 8), which the turned and moved road puts at world
    /// (108, 7.5, -1). A value that is no named source gives 0.
    /// </summary>
    [Theory]
    [InlineData(RacetrackTexCoordSource.TrackX, 1f)]
    [InlineData(RacetrackTexCoordSource.TrackY, 0.5f)]
    [InlineData(RacetrackTexCoordSource.TrackZ, 8f)]
    [InlineData(RacetrackTexCoordSource.WorldX, 108f)]
    [InlineData(RacetrackTexCoordSource.WorldY, 7.5f)]
    [InlineData(RacetrackTexCoordSource.WorldZ, -1f)]
    [InlineData((RacetrackTexCoordSource)6, 0f)]
    public void Each_source_gives_its_own_coordinate(RacetrackTexCoordSource source, float expected)
    {
        var (template, generator) = Facing(Vector3.UnitY);
        // Both coordinates read the same source, so one that works for u but not for v shows up.
        generator.USource = source;
        generator.VSource = source;
        // Heading +x from (100, 7, 0): a point x to the left of the road and z along it lies at (100 + z, 7 + y, −x).
        var path = Road(new Vector3(0f, 90f, 0f), new Vector3(100f, 7f, 0f));

        var uv = Warp(template, new RacetrackPathSection(path, 8f, 9f), [generator]).UV;

        // Corner 2 lies at template (1, 0.5, 1), the template's front end, so at track z 8.
        Assert.Equal(expected, uv[2].X, 3);
        Assert.Equal(expected, uv[2].Y, 3);
    }

    /// <summary>
    /// The turn gives u' = u cos + v sin and v' = v cos - u sin. At 30 degrees (1, 8) becomes
    /// (4.86603, 6.42820), then 4.86603 / 2 + 0.5 = 2.93301 and 6.42820 / 4 - 2 = -0.39295.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(30f, 2.93301f, -0.39295f)]
    [InlineData(-120f, -3.21410f, -2.78349f)]
    public void Rotation_turns_the_pair_then_scale_divides_and_offset_adds(float rotation, float u, float v)
    {
        var (template, generator) = Facing(Vector3.UnitY);
        generator.Rotation = rotation;
        generator.Scale = new Vector2(2f, 4f);
        generator.Offset = new Vector2(0.5f, -2f);

        var uv = Warp(template, new RacetrackPathSection(Road(Vector3.Zero), 8f, 9f), [generator]).UV;

        // Corner 2 has track x 1 and track z 8 before turning.
        Assert.Equal(u, uv[2].X, 4);
        Assert.Equal(v, uv[2].Y, 4);
    }

    /// <summary>
    /// The warps share one cache, so a claim remembered from an earlier side or angle would give a
    /// wrong answer here. The upward triangle is 90 degrees away from the front direction: a limit
    /// of 30 rejects it and a limit of exactly 90 accepts it.
    /// </summary>
    [Fact]
    public void Claims_follow_a_generator_changed_between_warps_of_one_template_mesh()
    {
        var (template, generator) = Facing(Vector3.UnitY);
        var cache = new RacetrackMeshInfoCache();
        var section = new RacetrackPathSection(Road(Vector3.Zero), 5f, 6f);

        bool Claimed(RacetrackUVGenerationSide side, float maxAngle)
        {
            generator.Side = side;
            generator.MaxAngle = maxAngle;
            return WarpWith(template, cache, section, [generator]).UV.All(c => c != new Vector2(-1f));
        }

        Assert.True(Claimed(RacetrackUVGenerationSide.Top, 30f));
        Assert.False(Claimed(RacetrackUVGenerationSide.Bottom, 30f));
        Assert.True(Claimed(RacetrackUVGenerationSide.Top, 30f));
        Assert.False(Claimed(RacetrackUVGenerationSide.Front, 30f));
        Assert.True(Claimed(RacetrackUVGenerationSide.Front, 90f));
    }

    [Fact]
    public void Warping_a_visible_mesh_again_allocates_nothing()
    {
        var (template, generator) = Facing(Vector3.UnitY);
        var cache = new RacetrackMeshInfoCache();
        var section = new RacetrackPathSection(Road(new Vector3(0f, 20f, 10f)), 5f, 6f);
        var filter = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!;
        var baseMesh = filter.SharedMesh!;
        var clone = RacetrackBuilder.CloneMesh(baseMesh);
        var templateInfo = cache.GetTemplateInfo(template)!;
        var vertexInfo = cache.GetMeshVertexInfo(baseMesh)!;
        var templateFromMesh = template.GetTemplateFromSubtreeMatrix(filter);
        RacetrackUVGenerator[] generators = [generator];
        void WarpClone() => RacetrackBuilder.WarpMeshToCurves(clone, templateInfo, vertexInfo, section, 1f, templateFromMesh, Matrix4.Identity,
            Matrix4.Identity, default, false, RacetrackTransformType.Rotate, generators, false, false, 0.001f);
        // The first warp runs before the measurement, so only what a repeat allocates is counted.
        // Cache entries, matrix and generator array are made beforehand for the same reason. The
        // repeat writes into the same clone and must give equal results, which it could not if it
        // started from the already bent vertices.
        WarpClone();
        var (vertices, normals, tangents, uv) = (clone.Vertices, clone.Normals, clone.Tangents, clone.UV);

        long before = GC.GetAllocatedBytesForCurrentThread();
        WarpClone();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(vertices, clone.Vertices);
        Assert.Equal(normals, clone.Normals);
        Assert.Equal(tangents, clone.Tangents);
        Assert.Equal(uv, clone.UV);
        // Shows that the generator did write coordinates, so the zero above does not come from
        // skipping that work.
        Assert.NotEqual(new Vector2(-1f), uv[0]);
    }

    /// <summary>
    /// Clones the base mesh on each call, so the coordinates start at -1 again and a claim from the
    /// previous warp cannot leak into the next.
    /// </summary>
    private static Mesh WarpWith(RacetrackMeshTemplate template, RacetrackMeshInfoCache cache, RacetrackPathSection section, RacetrackUVGenerator[] generators)
    {
        var filter = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!;
        var baseMesh = filter.SharedMesh!;
        var clone = RacetrackBuilder.CloneMesh(baseMesh);
        RacetrackBuilder.WarpMeshToCurves(clone, cache.GetTemplateInfo(template)!, cache.GetMeshVertexInfo(baseMesh)!, section, 1f,
            template.GetTemplateFromSubtreeMatrix(filter), Matrix4.Identity, Matrix4.Identity, default, false, RacetrackTransformType.Rotate,
            generators, false, false, 0.001f);
        return clone;
    }
}
