using Streetline.Track.Layout;
using Range = Streetline.Track.Mesh.RacetrackWidenRanges.Range;
using Ranges = Streetline.Track.Mesh.RacetrackWidenRanges.Ranges;

namespace Streetline.Track.Tests.Mesh;

/// <summary>
/// Widen ranges at points off their middles and with adjustments other than 1, where a point measured from the
/// wrong end or a stretch by the wrong factor shows.
/// </summary>
public class WidenAdjustmentTests
{
    [Theory]
    // Left range [-4, -2], narrowest 0.5.
    [InlineData(-3.5f, 1f, -4.25f)] // a quarter in: 1.5 from X1 stretched by 3/2
    [InlineData(-2.5f, 1f, -2.75f)]
    [InlineData(-3.5f, 2f, -5f)]
    [InlineData(-4f, 0.5f, -4.5f)] // the far end moves by the whole adjustment
    [InlineData(-3.5f, -1f, -2.75f)] // narrowing to width 1
    [InlineData(-3.5f, -3f, -2.375f)] // narrowing clamped to 0.5: the stretch is 1/4
    [InlineData(-6f, -3f, -4.5f)]
    public void Left_range_stretches_from_its_inner_end(float x, float adjustment, float expected)
    {
        Assert.Equal(expected, new Range(-4f, -2f, 0.5f).AdjustLeft(x, adjustment), 4);
    }

    [Theory]
    // Right range [2, 4], narrowest 0.5.
    [InlineData(2.5f, 1f, 2.75f)]
    [InlineData(3.5f, 1f, 4.25f)]
    [InlineData(3.5f, 2f, 5f)]
    [InlineData(4f, 0.5f, 4.5f)]
    [InlineData(3.5f, -1f, 2.75f)]
    [InlineData(3.5f, -3f, 2.375f)]
    [InlineData(6f, -3f, 4.5f)]
    [InlineData(1f, 5f, 1f)] // inside the road: stays
    public void Right_range_stretches_from_its_inner_end(float x, float adjustment, float expected)
    {
        Assert.Equal(expected, new Range(2f, 4f, 0.5f).AdjustRight(x, adjustment), 4);
    }

    [Theory]
    [InlineData(3.5f, -1f, 3.5f)]
    [InlineData(5f, -1f, 5f)]
    [InlineData(5f, 1f, 6f)]
    public void Right_range_wider_than_its_minimum_never_narrows(float x, float adjustment, float expected)
    {
        Assert.Equal(expected, new Range(2f, 4f, 3f).AdjustRight(x, adjustment), 4);
    }

    [Theory]
    [InlineData(-3.5f, 1f, 2f, -4.25f)] // left range only
    [InlineData(3.5f, 1f, 2f, 5f)] // right range only: 1.5 from X0 stretched by 2
    [InlineData(-5f, -1f, 3f, -4f)] // each side by its own widening
    [InlineData(5f, -1f, 3f, 8f)]
    [InlineData(0f, 4f, 4f, 0f)] // the middle of the road stays
    public void Both_ranges_move_each_side_by_its_own_widening(float x, float left, float right, float expected)
    {
        var ranges = new Ranges(new Range(-4f, -2f, 0.5f), new Range(2f, 4f, 0.5f));
        Assert.Equal(expected, ranges.Apply(x, new RacetrackWidening(left, right)), 4);
    }
}
