using System.Numerics;
using Streetline.Platform.Navigation;

namespace Streetline.Platform.Tests.Navigation;

public class LanePathsTests
{
    /// <summary>
    /// A 100 m square of one-way lanes driven anticlockwise seen from above (0 -> 1 -> 2 -> 3 -> 0), with a two-way
    /// lane pair 3.5 m apart along its south side and a spur from corner 1 to a dead end.
    /// </summary>
    private static (LaneGraph Graph, int[] Ring, int West, int DeadEnd) Square()
    {
        var g = new LaneGraph();
        int a = g.AddNode(new Vector3(0, 0, 0)), b = g.AddNode(new Vector3(100, 0, 0));
        int c = g.AddNode(new Vector3(100, 0, 100)), d = g.AddNode(new Vector3(0, 0, 100));
        int[] ring = [g.AddLane(a, b), g.AddLane(b, c), g.AddLane(c, d), g.AddLane(d, a)];
        // Westbound beside the eastbound south side, joined to nothing.
        int west = g.AddLane(g.AddNode(new Vector3(100, 0, 3.5f)), g.AddNode(new Vector3(0, 0, 3.5f)));
        int deadEnd = g.AddLane(b, g.AddNode(new Vector3(200, 0, 0)));
        return (g, ring, west, deadEnd);
    }

    [Fact]
    public void APathKeepsToTheLanesDirectionsTheLongWayRound()
    {
        var (g, ring, _, _) = Square();
        var lanes = new List<int>();

        // From the west side to the south side: on round through the other three, never back down the west side.
        Assert.True(LanePaths.TryFindPath(g, ring[3], ring[2], NavigationSystem.AllAreas, lanes));
        Assert.Equal([ring[3], ring[0], ring[1], ring[2]], lanes);

        Assert.True(LanePaths.TryFindPath(g, ring[1], ring[1], NavigationSystem.AllAreas, lanes));
        Assert.Equal([ring[1]], lanes);
    }

    [Fact]
    public void NoPathLeadsOutOfADeadEndOrOntoAnUnjoinedLane()
    {
        var (g, ring, west, deadEnd) = Square();
        var lanes = new List<int> { 99 };

        Assert.False(LanePaths.TryFindPath(g, deadEnd, ring[0], NavigationSystem.AllAreas, lanes));
        Assert.Empty(lanes);
        Assert.False(LanePaths.TryFindPath(g, ring[0], west, NavigationSystem.AllAreas, lanes));
        Assert.Throws<ArgumentOutOfRangeException>(() => LanePaths.TryFindPath(g, ring[0], g.Lanes.Count, NavigationSystem.AllAreas, lanes));
    }

    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(-1f, 0f, 4)]
    [InlineData(0.8f, 0.3f, 0)]
    public void TheLaneFoundRunsTheWayAskedEvenWhenAnotherIsNearer(float dx, float dz, int expectedLane)
    {
        var (g, _, _, _) = Square();

        // Nearer the westbound lane (z 3.5) than the eastbound one (z 0).
        Assert.True(LanePaths.TryFindLane(g, new Vector3(50, 0, 3f), new Vector3(dx, 0, dz), NavigationSystem.AllAreas, out var point));

        Assert.Equal(expectedLane, point.Lane);
        Assert.Equal(50f, point.Position.X, 0.01f);
    }

    [Fact]
    public void NoLaneIsFoundOutsideTheAreaMask()
    {
        var (g, _, _, _) = Square();
        Assert.False(LanePaths.TryFindLane(g, new Vector3(50, 0, 3f), Vector3.UnitX, 1 << 5, out _));
    }
}
