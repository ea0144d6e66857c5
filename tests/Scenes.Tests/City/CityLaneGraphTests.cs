/*
 * Checks the lane graph that CityLayout builds, with no engine or scene loaded. One test follows
 * the one-way lanes from the spawn to see that every node can be reached; the other measures each
 * lane outside the turns against the nearest road with traffic. Both only read the shared layout.
 */
using System.Numerics;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

public sealed class CityLaneGraphTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test; a static field builds
    /// the layout once for both.
    /// </summary>
    private static readonly CityLayout Layout = new();

    [Fact]
    public void Every_node_is_reachable_driving_on_from_the_spawn_lane()
    {
        var graph = Layout.Graph;
        Assert.True(graph.TryFindNearest(CityLayout.SpawnPosition, -1, out var spawn));
        Assert.True(spawn.Distance < 0.5f);
        // The search starts at the far end of the spawn lane, as a car can only drive on; the
        // lane's first node must be reached by coming round again.
        var seen = new HashSet<int> { graph.Lanes[spawn.Lane].To };
        var open = new Stack<int>(seen);
        while (open.TryPop(out int node))
        {
            foreach (int lane in graph.LanesFrom(node))
            {
                // Add returns false for a node already seen, so each node is pushed once and the
                // search ends although the lanes form loops.
                if (seen.Add(graph.Lanes[lane].To))
                {
                    open.Push(graph.Lanes[lane].To);
                }
            }
        }
        var missed = Enumerable.Range(0, graph.Nodes.Count).Where(n => !seen.Contains(n)).Take(5).Select(n => graph.Nodes[n]).ToList();
        Assert.True(missed.Count == 0, $"unreachable nodes, e.g. {string.Join(", ", missed)}");
    }

    [Fact]
    public void Lanes_keep_to_the_right_at_each_road_speed_limit_and_cover_the_ring()
    {
        var graph = Layout.Graph;
        var roads = CityLayout.Roads.Where(r => r.Traffic).ToList();
        var kinds = new HashSet<float>();
        // Lanes at turn speed are left out, as they have no single road to be compared with.
        foreach (var lane in graph.Lanes.Where(l => l.SpeedLimit != CityLayout.TurnSpeed))
        {
            var a = graph.Nodes[lane.From];
            var b = graph.Nodes[lane.To];
            var mid = (a + b) * 0.5f;
            var road = roads.MinBy(r => { r.Nearest(mid, out float d); return d; })!;
            var centre = road.Centre[road.Nearest(mid, out float distance)];
            // Up crossed with the heading gives the right-hand side: a lane heading along +Z gets
            // +X. The dot product below is then the metres to the right of the centre line.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, (b - a) with { Y = 0f }));
            var side = (mid - centre) with { Y = 0f };
            Assert.True(Vector3.Dot(side, right) > 1f, $"the lane at {mid} on {road.Name} keeps left of the centre line");
            Assert.True(distance < 7f, $"the lane at {mid} is {distance:F1} m off {road.Name}");
            Assert.Equal(road.SpeedLimit, lane.SpeedLimit);
            Assert.InRange(mid.Y, centre.Y - 0.6f, centre.Y + 0.6f);
            kinds.Add(lane.SpeedLimit);
        }
        Assert.Equal([CityLayout.StreetSpeed, CityLayout.AvenueSpeed, CityLayout.RingSpeed], kinds.Order());
        // The bridge's lanes rise with it, so traffic sliding along them stays on the deck.
        Assert.Contains(graph.Nodes, n => n.Y > CityLayout.BridgeHeight - 0.5f);
    }
}
