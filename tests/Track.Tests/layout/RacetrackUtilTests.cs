/*
 * Checks RacetrackUtil's helpers for angles, rounding, tolerance, matrices, and searches through
 * object hierarchies and lists. The tests share no mutable state and can run in any order; the
 * hierarchy test alone opens a TrackScene, because it needs real objects with parents and
 * components. Matrix axes and elements are compared to a few decimals, since rotations bring
 * rounding errors.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public class RacetrackUtilTests
{
    /// <summary>
    /// The result lies in (-180, 180], so -180 has to come back as 180 while 180 stays. 540 loses
    /// one full turn to reach 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(360f, 0f)]
    [InlineData(-10f, -10f)]
    public void LocalAngle_wraps_into_the_half_open_range_up_to_180(float angle, float expected)
    {
        Assert.Equal(expected, RacetrackUtil.LocalAngle(angle));
    }

    /// <summary>
    /// In units of the granularity, 0.7 / 0.25 = 2.8 goes to 3, giving 0.75. Ties go to the even
    /// count, so 2.5 gives 2 but 3.5 gives 4. Both methods must agree.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(0.7f, 0.25f, 0.75f)]
    public void RoundToNearest_takes_halves_to_the_even_multiple(float value, float granularity, float expected)
    {
        Assert.Equal(expected, RacetrackUtil.RoundToNearest(value, granularity));
        Assert.Equal(expected, RacetrackUtil.SnapToNearest(value, granularity));
    }

    [Fact]
    public void RoundedFloat_lands_on_the_hash_grid()
    {
        float rounded = RacetrackUtil.RoundedFloat(0.123456f);
        Assert.Equal(0.0001220703125f, RacetrackUtil.RoundingGranularity);
        // The step is 1/8192, a power of two, so the multiplication is exact and a grid value
        // gives a whole number: 0.123456 is about 1011.35 steps and lands on 1011.
        Assert.Equal(MathF.Round(rounded * 8192f), rounded * 8192f);
        Assert.True(MathF.Abs(rounded - 0.123456f) <= RacetrackUtil.RoundingGranularity / 2f);
    }

    [Theory]
    [InlineData(1f, 1.1f, 0.1f, false)] // 1.1f - 1f is 0.100000024, just over the single-precision 0.1
    [InlineData(1f, 1.25f, 0.25f, true)]
    [InlineData(-3f, -3f, 0f, true)]
    public void AreSame_compares_the_single_precision_difference_inclusively(float a, float b, float tolerance, bool expected)
    {
        Assert.Equal(expected, RacetrackUtil.AreSame(a, b, tolerance));
        // Y alone differs, so the vector overload faces the same difference as the scalar one and
        // must also accept a difference equal to the tolerance.
        Assert.Equal(expected, RacetrackUtil.AreSame(new Vector3(0, a, 0), new Vector3(0, b, 0), tolerance));
    }

    public static TheoryData<Vector3> AlignCases => new()
    {
        new Vector3(30f, 40f, 15f),  // ordinary tilt: z gives the heading
        new Vector3(90f, 25f, 0f),   // z straight down: the heading comes from x
        new Vector3(-90f, 0f, 40f),  // z straight up
    };

    [Theory]
    [MemberData(nameof(AlignCases))]
    public void AlignYAxisToWorldY_stands_y_up_and_keeps_axis_lengths_and_translation(Vector3 euler)
    {
        var scale = new Vector3(2f, 3f, 4f);
        var translation = new Vector3(5f, -6f, 7f);
        var m = RacetrackUtil.AlignYAxisToWorldY(Matrix4.TRS(translation, Rotations.Euler(euler), scale));

        var x = RacetrackUtil.ToVector3(m.GetColumn(0));
        var y = RacetrackUtil.ToVector3(m.GetColumn(1));
        var z = RacetrackUtil.ToVector3(m.GetColumn(2));
        // The columns are the scaled axes, so their lengths must still be 2, 3 and 4, with y
        // upright and x and z level and at right angles.
        Approx.Equal(new Vector3(0f, 3f, 0f), y);
        Assert.Equal(2f, x.Length(), 4);
        Assert.Equal(4f, z.Length(), 4);
        Assert.Equal(0f, x.Y, 4);
        Assert.Equal(0f, z.Y, 4);
        Assert.Equal(0f, Vector3.Dot(x, z), 3);
        Assert.Equal(translation, m.Translation);
        Assert.Equal(new Vector4(0, 0, 0, 1), m.GetRow(3));
    }

    [Fact]
    public void ClearRotation_keeps_scale_and_translation_only()
    {
        var m = RacetrackUtil.ClearRotation(Matrix4.TRS(new Vector3(1, 2, 3), Rotations.Euler(20, 50, 70), new Vector3(2, 3, 4)));
        var expected = Matrix4.TRS(new Vector3(1, 2, 3), Quaternion.Identity, new Vector3(2, 3, 4));
        // Without the turn, the axis lengths 2, 3 and 4 sit on the diagonal and the other rotation
        // terms are zero.
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(expected[i], m[i], 5);
        }
    }

    [Fact]
    public void Ancestor_matrix_and_effective_component_search_follow_the_hierarchy()
    {
        using var scene = new TrackScene();
        var root = scene.Engine.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        root.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var mid = scene.Engine.CreateObject("mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 2, 0);
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        var leaf = scene.Engine.CreateObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 3);
        var rootGroup = root.AddComponent<RacetrackGroup>();
        var midSurface = mid.AddComponent<RacetrackSurface>();
        var leafCurve = leaf.AddComponent<RacetrackCurve>();

        var p = new Vector3(0.5f, -1f, 2f);
        var rootFromLeaf = RacetrackUtil.GetAncestorFromDescendentMatrix(rootGroup, leafCurve);
        // The expected value goes through world space, so the root's own position and turn must
        // cancel out. Here p becomes (1.5, -1, 5) under mid, then (3, 0, 10) in root space after
        // mid's scale and offset.
        Approx.Equal(root.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(p)), rootFromLeaf.MultiplyPoint(p));

        // The search climbs from the curve's own object and ends at the second argument's object,
        // which is included; null lets it reach the root. Ending at mid therefore hides the group
        // on root.
        Assert.Same(rootGroup, RacetrackUtil.FindEffectiveComponent<RacetrackGroup>(leafCurve, null));
        Assert.Null(RacetrackUtil.FindEffectiveComponent<RacetrackGroup>(leafCurve, midSurface));
        Assert.Same(midSurface, RacetrackUtil.FindEffectiveComponent<RacetrackSurface>(leafCurve, midSurface));
        Assert.Same(leafCurve, RacetrackUtil.FindEffectiveComponent<RacetrackCurve>(leafCurve, leafCurve));
    }

    [Fact]
    public void FindIndex_matches_by_identity_or_predicate_first_match_wins()
    {
        var a = new List<int> { 1 };
        var b = new List<int> { 1 };
        var items = new List<List<int>> { a, b, a };
        // Both lists hold the same contents, so getting 1 instead of 0 shows that references are
        // compared, not elements.
        Assert.Equal(1, RacetrackUtil.FindIndex(items, b));
        Assert.Equal(-1, RacetrackUtil.FindIndex(items, new List<int> { 1 }));
        Assert.Equal(0, RacetrackUtil.FindIndex(items, x => x.Count == 1));
        Assert.Equal(-1, RacetrackUtil.FindIndex(items, x => x.Count == 2));
    }
}
