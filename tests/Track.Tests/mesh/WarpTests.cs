/*
 * Checks where warped vertices end up, and how widening, banking, texture generators and end cap
 * removal change the mesh. Most tests build a template in a TrackScene, lay a StraightPath and
 * pass a section of it to Warp, which bends a clone and returns it. World and mesh matrices are
 * the identity, so results can be read directly as track coordinates. The last test leaves the
 * scene out and compares the warp's column arithmetic with the methods of Matrix4.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Track.Tests.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

public class WarpTests
{
    /// <summary>Warps a clone of the template's first mesh onto the section, with the track frame as world and mesh space.</summary>
    private static Mesh Warp(RacetrackMeshTemplate template, RacetrackPathSection section, float zScale = 1f, RacetrackWidenRanges.Ranges ranges = default,
        RacetrackTransformType bank = RacetrackTransformType.Rotate, RacetrackUVGenerator[]? generators = null, bool removeStart = false, bool removeEnd = false)
    {
        // A new cache for each call means that the template is measured as it stands now,
        // including changes a test made just before.
        var cache = new RacetrackMeshInfoCache();
        var filter = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!;
        var baseMesh = filter.SharedMesh!;
        var clone = RacetrackBuilder.CloneMesh(baseMesh);
        RacetrackBuilder.WarpMeshToCurves(clone, cache.GetTemplateInfo(template)!, cache.GetMeshVertexInfo(baseMesh)!, section, zScale,
            template.GetTemplateFromSubtreeMatrix(filter), Matrix4.Identity, Matrix4.Identity, ranges, false, bank, generators ?? [], removeStart, removeEnd, 0.001f);
        return clone;
    }

    /// <summary>
    /// Bank and widening are set on both the path's start and its curve, so they hold unchanged
    /// over the whole length and the expected values don't depend on z.
    /// </summary>
    private static RacetrackPath StraightPath(TrackScene scene, float length = 40f, float bank = 0f, RacetrackWidening widening = default)
    {
        var curve = scene.Curve(length: length, angles: new Vector3(0f, 0f, bank));
        curve.Widening = widening;
        var p = TrackScene.Params(startAngles: new Vector3(0f, 0f, bank));
        p.StartCurveWidening = widening;
        return new RacetrackPath([curve], p);
    }

    /// <summary>
    /// The lifted mesh spans template z 3 to 7, and MinZ is taken off before scaling. At a z scale
    /// of 0.5 its far end lands at 10 + (7 - 3) * 0.5 = 12, while x and y keep their size.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Straight_track_shifts_the_template_to_the_section_start_scaled_along_z(float zScale)
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        // Lift the mesh inside the template so MinZ is not 0.
        template.SceneObject.Transform.GetChild(0).LocalPosition = new Vector3(0f, 0.5f, 3f);
        var mesh = Warp(template, new RacetrackPathSection(StraightPath(scene), 10f, 14f), zScale);
        var source = MeshFixtures.Slab(length: 4f).Vertices;
        var warped = mesh.Vertices;
        for (int i = 0; i < source.Length; i++)
        {
            Approx.Equal(new Vector3(source[i].X, 0.5f, 10f + zScale * source[i].Z), warped[i]);
        }
        Approx.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
    }

    /// <summary>
    /// The slab has five rows of two vertices, which would land at z -2, -1, 0, 1 and 2. There is
    /// no road before 0, so the first two rows collapse onto the start.
    /// </summary>
    [Fact]
    public void Vertices_before_the_track_start_are_pinned_to_zero()
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f));
        var mesh = Warp(template, new RacetrackPathSection(StraightPath(scene), -2f, 2f));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 2f, 2f], mesh.Vertices.Select(v => MathF.Round(v.Z, 4)));
    }

    /// <summary>
    /// Only the left side is widened, by 1: the slab's left edge moves from -1 to -2 and its right
    /// edge stays at 1.
    /// </summary>
    [Fact]
    public void Widening_without_ranges_moves_only_the_widened_half()
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(width: 2f, length: 4f));
        var path = StraightPath(scene, widening: new RacetrackWidening(1f, 0f));
        var mesh = Warp(template, new RacetrackPathSection(path, 0f, 4f));
        Assert.All(mesh.Vertices, v => Assert.Equal(v.X < 0f ? -2f : 1f, v.X, 4));
    }

    [Fact]
    public void Shear_keeps_vertical_lines_vertical_where_rotate_tilts_them()
    {
        using var scene = new TrackScene();
        var wall = new Mesh("Wall");
        wall.SetVertices(new Vector3[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 1f) });
        wall.SetNormals(new Vector3[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX });
        wall.SetTriangles(new int[] { 0, 1, 2 }, 0);
        var template = MeshFixtures.Template(scene.Engine, wall);
        var section = new RacetrackPathSection(StraightPath(scene, bank: 30f), 0f, 1f);

        var sheared = Warp(template, section, bank: RacetrackTransformType.Shear).Vertices;
        float tan30 = MathF.Tan(30f * MathF.PI / 180f);
        // Shear raises a point by x * tan(bank) and leaves x alone, so both corners at x 1 stay
        // above each other.
        Approx.Equal(new Vector3(1f, tan30, 0f), sheared[0]);
        Approx.Equal(new Vector3(1f, 1f + tan30, 0f), sheared[1]);

        var rotated = Warp(template, section, bank: RacetrackTransformType.Rotate).Vertices;
        float c = MathF.Cos(30f * MathF.PI / 180f), s = MathF.Sin(30f * MathF.PI / 180f);
        Approx.Equal(new Vector3(c, s, 0f), rotated[0]);
        // Rotation turns the point (1, 1) about the track axis, so the upper corner also moves
        // sideways, from c to c - s.
        Approx.Equal(new Vector3(c - s, s + c, 0f), rotated[1]);
    }

    /// <summary>A single triangle tilted <paramref name="degrees"/> from facing up, drawn with one material.</summary>
    private static (RacetrackMeshTemplate Template, Material Material) TiltedTriangle(TrackScene scene, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var mesh = new Mesh("Tilted");
        // The face normal of (0,0,0), (0,0,1), (cos a, sin a, 0) is (−sin a, cos a, 0): a from up.
        mesh.SetVertices(new Vector3[] { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) });
        // The stored normals point straight up whatever the tilt. A claim judged by them would
        // accept each triangle, so the 31 degree case passes only if the angle comes from the
        // triangle's corners.
        mesh.SetNormals(new Vector3[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY });
        mesh.SetUVs(0, new Vector2[] { new Vector2(-1f), new Vector2(-1f), new Vector2(-1f) });
        mesh.SetTriangles(new int[] { 0, 1, 2 }, 0);
        var material = new Material("Lines");
        return (MeshFixtures.Template(scene.Engine, mesh, material: material), material);
    }

    /// <summary>
    /// Adds the component to the object that holds the first mesh and leaves side, angle and
    /// sources at their defaults. A second call adds another generator to the same object.
    /// </summary>
    private static RacetrackUVGenerator Generator(RacetrackMeshTemplate template, Material material)
    {
        var g = template.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SceneObject.AddComponent<RacetrackUVGenerator>();
        g.Materials = [material];
        return g;
    }

    /// <summary>
    /// The generator's default angle limit lies between the two tilts. An unclaimed triangle keeps
    /// its own coordinates.
    /// </summary>
    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void Top_generator_claims_triangles_within_its_angle(float tilt, bool claimed)
    {
        using var scene = new TrackScene();
        var (template, material) = TiltedTriangle(scene, tilt);
        var g = Generator(template, material);
        var uv = Warp(template, new RacetrackPathSection(StraightPath(scene), 5f, 6f), generators: [g]).UV;
        if (claimed)
        {
            // u = template x after widening, v = track z.
            Assert.Equal(new Vector2(0f, 5f), uv[0]);
            Assert.Equal(6f, uv[1].Y, 4);
        }
        else
        {
            Assert.All(uv, c => Assert.Equal(new Vector2(-1f), c));
        }
    }

    [Fact]
    public void Rotation_turns_the_pair_before_scale_and_offset_and_the_last_generator_wins()
    {
        using var scene = new TrackScene();
        var (template, material) = TiltedTriangle(scene, 0f);
        // Both generators claim the same triangle. Their order in the array given to Warp decides:
        // the first would leave (1, 8), and the last overwrites it.
        var first = Generator(template, material);
        var last = Generator(template, material);
        last.Rotation = 90f;
        last.Scale = new Vector2(2f, 4f);
        last.Offset = new Vector2(0.5f, 0f);
        var uv = Warp(template, new RacetrackPathSection(StraightPath(scene), 8f, 9f), generators: [first, last]).UV;
        // Vertex 2 has track x 1 and track z 8: (u, v) = (1, 8) turns into (8, −1), then (8 / 2 + 0.5, −1 / 4).
        Assert.Equal(4.5f, uv[2].X, 4);
        Assert.Equal(-0.25f, uv[2].Y, 4);
    }

    [Fact]
    public void End_caps_are_removed_only_when_all_corners_lie_at_the_end()
    {
        using var scene = new TrackScene();
        var template = MeshFixtures.Template(scene.Engine, MeshFixtures.Slab(length: 4f, caps: true));
        var section = new RacetrackPathSection(StraightPath(scene), 0f, 4f);
        int all = MeshFixtures.Slab(length: 4f, caps: true).GetTriangles(0).Length;
        // Each cap is two triangles, so six indices go for each end that is removed.
        Assert.Equal(all - 6, Warp(template, section, removeStart: true).GetTriangles(0).Length);
        Assert.Equal(all - 12, Warp(template, section, removeStart: true, removeEnd: true).GetTriangles(0).Length);

        // Calls the remover directly to try its limit. Two corners lie at z 0 and the third at
        // 0.002, just beyond 0.001, so the triangle stays, and with nothing to remove Apply hands
        // back the same array instead of a copy.
        var vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0.002f) };
        int[] triangles = [0, 1, 2];
        var remover = new RacetrackMeshInternalFaceRemover(vertices, Matrix4.Identity, true, true, 0.001f, 3.999f);
        Assert.Same(triangles, remover.Apply(triangles));
        // A corner exactly on the limit counts as lying at the end, so now the triangle goes.
        vertices[2].Z = 0.001f;
        Assert.Empty(new RacetrackMeshInternalFaceRemover(vertices, Matrix4.Identity, true, false, 0.001f, 3.999f).Apply(triangles));
    }

    /// <summary>
    /// A mesh with triangles but no normals cannot be lit, so the warp throws, and the mesh name in
    /// the message tells which asset to look at.
    /// </summary>
    [Fact]
    public void Visible_mesh_without_normals_fails_with_its_name()
    {
        using var scene = new TrackScene();
        var bare = new Mesh("Bare");
        bare.SetVertices(new Vector3[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX });
        bare.SetTriangles(new int[] { 0, 1, 2 }, 0);
        var template = MeshFixtures.Template(scene.Engine, bare);
        var e = Assert.Throws<InvalidOperationException>(() => Warp(template, new RacetrackPathSection(StraightPath(scene), 0f, 1f)));
        Assert.Contains("Bare", e.Message);
    }

    // The warp transforms with whole-column vector arithmetic; warped meshes must not move a bit from what the
    // matrix methods give, or equal shapes warped at different times would stop matching.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Column_transforms_give_the_matrix_methods_results_bit_for_bit(bool projective)
    {
        // Combines an inverted and a plain transform with uneven scale, so rounding differences
        // have many terms to show up in.
        var m = Matrix4.TRS(new Vector3(-3.7f, 2.1f, 7.3f), Rotations.Euler(13f, 201f, -7.5f), new Vector3(1.1f, 0.93f, 1.7f)).Inverse
            * Matrix4.TRS(new Vector3(0.31f, -0.2f, 5f), Rotations.Euler(-2f, 37f, 4f), Vector3.One);
        if (projective)
        {
            // Fills the bottom row so that points are divided by a w other than 1. With
            // coordinates within ±100, w stays at 1.03 ± 0.41, so it never comes near zero.
            m.m30 = 0.0013f;
            m.m31 = -0.0021f;
            m.m32 = 0.0007f;
            m.m33 = 1.03f;
        }
        var columns = new RacetrackBuilder.WarpColumns(m);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(Next(), Next(), Next());
            AssertBits(m.MultiplyPoint(p), columns.Point(p));
            AssertBits(m.MultiplyVector(p), columns.Direction(p));
            if (!projective)
            {
                AssertBits(m.MultiplyPoint3x4(p), columns.Point3x4(p));
            }
        }

        float Next() => (float)(random.NextDouble() * 200.0 - 100.0);

        // Compares bit patterns because float equality would let 0 and -0 pass as the same.
        static void AssertBits(Vector3 expected, Vector3 actual) => Assert.Equal(
            (BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(expected.Z)),
            (BitConverter.SingleToInt32Bits(actual.X), BitConverter.SingleToInt32Bits(actual.Y), BitConverter.SingleToInt32Bits(actual.Z)));
    }
}
