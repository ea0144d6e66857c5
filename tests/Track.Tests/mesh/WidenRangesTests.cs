/*
 * Checks how widen ranges move an x coordinate when the road widens or narrows, using plain
 * numbers without a scene. Range is tried alone through AdjustLeft and AdjustRight, then Ranges
 * applies a left and a right widening together, and Transform carries ranges through a matrix.
 */
using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;
using Range = Streetline.Track.Mesh.RacetrackWidenRanges.Range;
using Ranges = Streetline.Track.Mesh.RacetrackWidenRanges.Ranges;

namespace Streetline.Track.Tests.Mesh;

public class WidenRangesTests
{
    /// <summary>
    /// The range is 2 wide, so widening by 1 stretches it by 3 / 2 and -3 goes to -2 - 1 * 1.5 =
    /// -3.5. Narrowing by 3 stops at width 0.5, so points further left move by only 1.5.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, -6f)] // left of the range: moves by the whole adjustment
    [InlineData(-3f, 1f, -3.5f)] // inside: stretched about X1
    [InlineData(0f, 1f, 0f)] // right of the range: stays
    [InlineData(-5f, -3f, -3.5f)] // narrowing clamped to the minimum width 0.5
    [InlineData(-2f, 1f, -2f)] // exactly at X1
    public void Left_range_stretches_about_its_right_end(float x, float adjustment, float expected)
    {
        var range = new Range(-4f, -2f, 0.5f);
        Assert.Equal(expected, range.AdjustLeft(x, adjustment), 5);
    }

    [Fact]
    public void Right_range_mirrors_the_left_one()
    {
        var range = new Range(2f, 4f, 0.5f);
        Assert.Equal(6f, range.AdjustRight(5f, 1f), 5);
        Assert.Equal(3.5f, range.AdjustRight(3f, 1f), 5);
        Assert.Equal(0f, range.AdjustRight(0f, 1f), 5);
        Assert.Equal(3.5f, range.AdjustRight(5f, -3f), 5);
    }

    /// <summary>
    /// Raising the width to the minimum of 3 would push points outwards while the road narrows, so
    /// they stay instead.
    /// </summary>
    [Fact]
    public void Range_whose_minimum_width_exceeds_its_width_never_narrows()
    {
        var range = new Range(-4f, -2f, 3f);
        Assert.Equal(-5f, range.AdjustLeft(-5f, -1f), 5);
        Assert.Equal(-3f, range.AdjustLeft(-3f, -1f), 5);
    }

    /// <summary>
    /// The stretch factor is new width over old width, which has no value at width 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1f, -2f)] // at the zero-width range: stays
    [InlineData(-3f, 1f, -4f)]
    [InlineData(-3f, -1f, -3f)] // cannot shrink a range of no width
    public void Zero_width_range_never_divides(float x, float adjustment, float expected)
    {
        var range = new Range(-2f, -2f, 0f);
        float result = range.AdjustLeft(x, adjustment);
        Assert.True(float.IsFinite(result));
        Assert.Equal(expected, result, 5);
    }

    [Theory]
    [InlineData(-1f, 2f, 3f, -3f)]
    [InlineData(1f, 2f, 3f, 4f)]
    [InlineData(0f, 2f, 3f, 0f)]
    [InlineData(-1f, -2f, -3f, -1f)] // narrowing does nothing without ranges
    public void Zero_ranges_move_the_halves_apart(float x, float left, float right, float expected)
    {
        Assert.Equal(expected, Ranges.zero.Apply(x, new RacetrackWidening(left, right)), 5);
    }

    /// <summary>
    /// In x the matrix doubles and adds 10, so -4 becomes 2. The minimum width only doubles, from
    /// 0.5 to 1, because a length has no position.
    /// </summary>
    [Fact]
    public void Transform_maps_ends_as_points_and_minimum_width_as_length()
    {
        var m = Matrix4.Translate(new Vector3(10f, 5f, 7f)) * Matrix4.Scale(new Vector3(2f, 3f, 4f));
        var moved = new Ranges(new Range(-4f, -2f, 0.5f), new Range(1f, 3f, 1f)).Transform(m);
        Assert.Equal(new Range(2f, 6f, 1f), moved.Left);
        Assert.Equal(new Range(12f, 16f, 2f), moved.Right);
    }
}
