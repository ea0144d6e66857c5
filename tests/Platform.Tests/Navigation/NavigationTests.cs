/*
 * Checks route finding, the on-road test and a walking agent on a small street grid. Grid builds a
 * fresh graph for each use, which is handed to a NavigationSystem directly or to the one inside a
 * headless engine. Path queries fill a NavigationPath supplied by the caller, so one object serves
 * several queries and its status and corners describe the latest one.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Navigation;

namespace Streetline.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 2x2 block grid of 100 m streets (3x3 nodes), plus one island lane not joined to it.</summary>
    private static LaneGraph Grid()
    {
        var g = new LaneGraph();
        var ids = new int[3, 3];
        for (int x = 0; x < 3; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                ids[x, z] = g.AddNode(new Vector3(x * 100, 0, z * 100));
            }
        }
        for (int x = 0; x < 3; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                if (x < 2)
                {
                    g.AddLane(ids[x, z], ids[x + 1, z]);
                }
                // The streets along z at x = 100 get area 1 and the rest area 0, so a mask can
                // close the middle street alone.
                if (z < 2)
                {
                    g.AddLane(ids[x, z], ids[x, z + 1], area: x == 1 ? 1 : 0);
                }
            }
        }
        // The island has nodes of its own, so a point on it is on a road yet cannot be reached
        // from the grid.
        g.AddLane(g.AddNode(new Vector3(1000, 0, 0)), g.AddNode(new Vector3(1100, 0, 0)));
        return g;
    }

    [Fact]
    public void ShortestPathFollowsTheStreetsAndRespectsTheAreaMask()
    {
        var nav = new NavigationSystem { Graph = Grid() };
        var path = new NavigationPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, 50), new Vector3(200, 0, 150), NavigationSystem.AllAreas, path));
        Assert.Equal(NavigationPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(0, 0, 50), path.Corners[0]);
        Assert.Equal(new Vector3(200, 0, 150), path.Corners[^1]);
        // A direct route covers 200 m along x and 100 m along z, whichever corners it turns at.
        Assert.Equal(300f, path.Length, 2);

        // Without area 1 (the middle north-south street) the route still exists but may not use it.
        Assert.True(nav.CalculatePath(new Vector3(100, 0, 10), new Vector3(100, 0, 190), 1 << 0, path));
        // A detour by x = 0 or x = 200 takes one street against the order its nodes were given in,
        // so this search cannot treat lanes as one-way.
        Assert.DoesNotContain(path.Corners, c => c.X == 100 && c.Z is > 0 and < 200);
    }

    [Fact]
    public void DisconnectedOrMissingRoadsGiveNoPath()
    {
        var path = new NavigationPath();
        // Without a graph the query returns false and does not throw.
        Assert.False(new NavigationSystem().CalculatePath(Vector3.Zero, Vector3.One, NavigationSystem.AllAreas, path));
        var nav = new NavigationSystem { Graph = Grid() };
        Assert.False(nav.CalculatePath(new Vector3(0, 0, 50), new Vector3(1050, 0, 0), NavigationSystem.AllAreas, path));
        Assert.Empty(path.Corners);
        Assert.Equal(NavigationPathStatus.Invalid, path.Status);

        // The target lies inside a block, 40 m from the nearest street at z = 100, so the call
        // succeeds but the path is only Partial.
        Assert.True(nav.CalculatePath(new Vector3(0, 0, 50), new Vector3(50, 0, 60), NavigationSystem.AllAreas, path));
        Assert.Equal(NavigationPathStatus.Partial, path.Status);
    }

    /// <summary>
    /// The limit for a point beside the street at z = 0 lies between 3 m and 4 m.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, true)]
    [InlineData(50f, 0f, 3f, true)]
    [InlineData(50f, 0f, 4f, false)]
    [InlineData(50f, 0f, 50f, false)]
    public void OnRoadMeansWithinHalfALaneAndTolerance(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, new NavigationSystem { Graph = Grid() }.IsOnRoad(new Vector3(x, y, z)));

    [Fact]
    public void AnAgentWalksItsPathToTheDestination()
    {
        using var host = new HeadlessHost();
        host.Engine.Navigation.Graph = Grid();
        var obj = host.Engine.CreateObject("agent");
        obj.Transform.Position = new Vector3(0, 0, 90);
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = 20f;
        agent.Acceleration = 100f;
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(100, 0, 100)));
        Assert.True(agent.HasPath);
        // The walk is 10 m + 100 m = 110 m, about 5.5 s at 20 m/s plus a short run-up, so 7 s
        // leaves time to arrive and drop the path.
        host.RunSeconds(7f);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(100, 0, 100), obj.Transform.Position) < 0.1f);
    }
}
