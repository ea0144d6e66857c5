/*
 * Checks the curve mathematics under the track path: the cubic Bezier with its distance lookup,
 * and the one-dimensional curves that carry the bank angle. The expected numbers are worked by
 * hand from the control values, and no engine or scene is needed.
 */
using System.Numerics;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests.Layout;

public class CurveMathsTests
{
    /// <summary>
    /// Control points at even thirds make z equal to the parameter, so distance along this curve
    /// can be read off directly.
    /// </summary>
    private static readonly Bezier Straight = new(Vector3.Zero, new Vector3(0, 0, 1f / 3f), new Vector3(0, 0, 2f / 3f), new Vector3(0, 0, 1));

    [Fact]
    public void Bezier_runs_from_its_first_to_its_last_control_point()
    {
        var bz = new Bezier(new Vector3(1, 2, 3), new Vector3(4, 0, 1), new Vector3(-2, 5, 7), new Vector3(9, -1, 4));
        Assert.Equal(bz.P0, bz.GetPt(0f));
        Assert.Equal(bz.P3, bz.GetPt(1f));
        Assert.Equal(3f * (bz.P1 - bz.P0), bz.GetDerivative(0f));
        Assert.Equal(3f * (bz.P3 - bz.P2), bz.GetDerivative(1f));
        Assert.Equal(1f, bz.GetTangent(0.4f).Length(), 5);
        // With all four points equal the derivative is zero and has no direction; the tangent must
        // come out as zero, not NaN.
        Assert.Equal(Vector3.Zero, new Bezier(Vector3.One, Vector3.One, Vector3.One, Vector3.One).GetTangent(0.5f));
    }

    [Fact]
    public void Distance_lookup_on_a_straight_unit_curve_scales_its_four_entries_to_end_at_four_fifths()
    {
        var table = Straight.BuildDistanceLookup(0.0001f, 0.25f);

        Assert.Equal(4, table.Count);
        Assert.Equal(0f, table[0]);
        // These entries are 0.25, 0.5 and 0.75 stretched by 0.8 / 0.75, which puts the last one on
        // 0.8.
        Assert.Equal(0.2667f, table[1], 3);
        Assert.Equal(0.5334f, table[2], 3);
        Assert.Equal(0.8f, table[3], 6);
    }

    [Fact]
    public void Distance_lookup_on_a_curve_shorter_than_one_interval_keeps_just_the_start()
    {
        var shortCurve = new Bezier(Vector3.Zero, new Vector3(0, 0, 0.03f), new Vector3(0, 0, 0.07f), new Vector3(0, 0, 0.1f));
        Assert.Equal([0f], shortCurve.BuildDistanceLookup(0.0001f, 0.25f));
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain test for a step
    /// of zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void Distance_lookup_refuses_a_step_that_would_never_reach_the_end(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Straight.BuildDistanceLookup(step, 0.25f));
    }

    /// <summary>
    /// The array holds the value before, the start, the end and the value after. Each inner control
    /// steps from its end by 0.16665 of the difference between the values on either side of it: for
    /// 5, 0, 10, 20 the first is 0 + (10 - 5) * 0.16665 = 0.83325 and the second 10 - (20 - 0) *
    /// 0.16665 = 6.667.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 10f, 10f }, 1.6665f, 8.3335f)] // slopes stay within the neighbours
    [InlineData(new[] { 0f, 10f, 10f, 0f }, 10f, 10f)]         // 11.6665 both, clamped: no bulge past 10
    [InlineData(new[] { 5f, 0f, 10f, 20f }, 0.83325f, 6.667f)]
    [InlineData(new[] { 20f, 0f, 10f, 10f }, 0f, 8.3335f)]     // -1.6665 clamped up to the lowest neighbour
    public void Bezier_bank_curve_controls_follow_the_neighbours_clamped(float[] z, float c1, float c2)
    {
        var curve = Assert.IsType<Bezier1D>(Curve1DUtils.GetCurve1D(z, Racetrack1DInterpolationType.Bezier));
        Assert.Equal(z[1], curve.p[0]);
        Assert.Equal(c1, curve.p[1], 4);
        Assert.Equal(c2, curve.p[2], 4);
        Assert.Equal(z[2], curve.p[3]);
        Assert.Equal(z[1], curve.GetPt(0f));
        Assert.Equal(z[2], curve.GetPt(1f));
    }

    [Fact]
    public void Flat_neighbours_keep_a_bezier_bank_curve_flat()
    {
        var curve = Curve1DUtils.GetCurve1D([0f, 10f, 10f, 0f], Racetrack1DInterpolationType.Bezier);
        // An eighth is exact in binary, so the loop does reach t = 1.
        for (float t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(10f, curve.GetPt(t), 5);
        }
    }

    [Fact]
    public void Linear_bank_curve_blends_start_to_end_and_ignores_neighbours()
    {
        var curve = Assert.IsType<Linear1D>(Curve1DUtils.GetCurve1D([100f, 2f, 6f, -100f], Racetrack1DInterpolationType.Linear));
        Assert.Equal(2f, curve.GetPt(0f));
        Assert.Equal(4f, curve.GetPt(0.5f));
        Assert.Equal(6f, curve.GetPt(1f));
    }

    [Fact]
    public void Bezier1D_keeps_the_array_it_was_given()
    {
        var values = new[] { 0f, 0f, 0f, 0f };
        var curve = new Bezier1D(values);
        // Changed after construction on purpose: the curve shares the array, so a caller that
        // reuses it alters the curve.
        values[3] = 8f;
        Assert.Equal(8f, curve.GetPt(1f));
    }
}
