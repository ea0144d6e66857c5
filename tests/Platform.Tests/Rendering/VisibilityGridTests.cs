/*
 * Checks which boxes a precomputed visibility grid reports as hidden. Street builds a grid 400 m
 * square from one viewpoint at the origin, a wall 20 to 30 m ahead and the content under test. The
 * tests then ask IsVisible for a camera position and a box. The rule behind them is that a box may
 * be called hidden only where the grid has an answer; otherwise it counts as visible.
 */
using System.Numerics;
using Streetline.Platform.Rendering;

namespace Streetline.Platform.Tests.Rendering;

public sealed class VisibilityGridTests
{
    private const float Eye = 6f;

    private static Bounds Box(float x0, float z0, float x1, float z1, float top) =>
        Bounds.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, top, z1));

    // A camera at the origin, a 10 m wall across the view 20 m ahead (with an optional gap in the middle).
    private static VisibilityGrid Street(float gap = 0f, params Bounds[] content)
    {
        var builder = new VisibilityGridBuilder(new Bounds2D(-200f, -200f, 200f, 200f), Eye, 300f);
        builder.AddViewpoint(Vector3.Zero);
        builder.AddOccluder(Box(-150f, 20f, -gap * 0.5f, 30f, 10f));
        builder.AddOccluder(Box(gap * 0.5f, 20f, 150f, 30f, 10f));
        builder.AddContent(Box(-150f, 20f, 150f, 30f, 10f));
        foreach (var box in content)
        {
            builder.AddContent(box);
        }
        return builder.Build();
    }

    private static readonly Bounds LowBehind = Box(-4f, 80f, 4f, 88f, 3f);
    /// <summary>
    /// From the eye height of 6, the line over the wall's near top edge has reached 6 + 80 × 4 / 20
    /// = 22 m at this depth, so a 60 m tower shows above it and a 3 m box does not.
    /// </summary>
    private static readonly Bounds TallBehind = Box(40f, 80f, 48f, 88f, 60f);
    private static readonly Bounds InFront = Box(-4f, -40f, 4f, -32f, 3f);

    [Fact]
    public void A_wall_hides_what_is_lower_behind_it_but_not_a_tower_rising_over_it_nor_what_stands_in_the_open()
    {
        var grid = Street(0f, LowBehind, TallBehind, InFront);
        var eye = new Vector3(0f, 2f, 0f);

        Assert.False(grid.IsVisible(eye, LowBehind));
        Assert.True(grid.IsVisible(eye, TallBehind));
        Assert.True(grid.IsVisible(eye, InFront));
        // This box reaches from 18 to 22 and so stands partly in front of the wall, which must
        // keep it visible though it was not added as content.
        Assert.True(grid.IsVisible(eye, Box(-20f, 18f, 20f, 22f, 10f)));
    }

    [Fact]
    public void Sight_passes_through_a_gap_between_occluders()
    {
        var grid = Street(12f, LowBehind);

        Assert.True(grid.IsVisible(new Vector3(0f, 2f, 0f), LowBehind));
    }

    /// <summary>
    /// The cases are a camera above the eye height, one inside the grid but far from the viewpoint,
    /// and one outside the grid. LowBehind is hidden from the origin, so a true result here comes
    /// from the fallback.
    /// </summary>
    [Theory]
    [InlineData(0f, Eye + 1f, 0f)]
    [InlineData(-190f, 2f, -190f)]
    [InlineData(500f, 2f, 0f)]
    public void Where_the_grid_knows_nothing_everything_counts_as_visible(float x, float y, float z)
    {
        var grid = Street(0f, LowBehind);

        Assert.True(grid.IsVisible(new Vector3(x, y, z), LowBehind));
        // Here the camera is at a known place, but the box runs past the grid's edge at 200.
        Assert.True(grid.IsVisible(new Vector3(0f, 2f, 0f), Box(180f, 180f, 260f, 260f, 1f)));
    }
}
