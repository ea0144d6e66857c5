using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Navigation;

/// <summary>
/// Queries over a <see cref="LaneGraph"/> that keep to the lanes' driving directions, as traffic does: the lane
/// nearest a point that runs a given way, and the shortest chain of lanes from one lane to another. Main thread only.
/// </summary>
public static class LanePaths
{
    /// <summary>
    /// The closest point on a lane of the mask whose direction is within 45 degrees of <paramref name="direction"/>
    /// (on the ground); false when no lane runs that way.
    /// </summary>
    public static bool TryFindLane(LaneGraph graph, Vector3 position, Vector3 direction, int areaMask, out GraphPoint nearest)
    {
        ArgumentNullException.ThrowIfNull(graph);
        nearest = default;
        var wanted = MathUtil.SafeNormalize(direction with { Y = 0f });
        float best = float.PositiveInfinity;
        var nodes = graph.Nodes;
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            var lane = graph.Lanes[i];
            if ((areaMask & (1 << lane.Area)) == 0)
            {
                continue;
            }
            var ab = nodes[lane.To] - nodes[lane.From];
            if (Vector3.Dot(MathUtil.SafeNormalize(ab with { Y = 0f }), wanted) < 0.7071f)
            {
                continue;
            }
            var point = graph.ClosestOnLane(i, position);
            if (point.Distance < best)
            {
                best = point.Distance;
                nearest = point;
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// Fills <paramref name="lanes"/> with the shortest chain of lanes, each leaving the node the one before ends at,
    /// from <paramref name="fromLane"/> to <paramref name="toLane"/> (both included; one lane when they are the same).
    /// Returns false, with the list empty, when the lanes of the mask do not lead there. Lanes for which
    /// <paramref name="usable"/> says false are never taken.
    /// </summary>
    public static bool TryFindPath(LaneGraph graph, int fromLane, int toLane, int areaMask, List<int> lanes, Func<int, bool>? usable = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(lanes);
        ArgumentOutOfRangeException.ThrowIfNegative(fromLane);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(fromLane, graph.Lanes.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(toLane);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(toLane, graph.Lanes.Count);
        lanes.Clear();
        if (fromLane == toLane)
        {
            lanes.Add(fromLane);
            return true;
        }
        var nodes = graph.Nodes;
        var goal = nodes[graph.Lanes[toLane].From];
        // Cost of a lane: the distance driven to reach its start, A* towards the start of the goal lane.
        var cost = new Dictionary<int, float> { [fromLane] = 0f };
        var previous = new Dictionary<int, int> { [fromLane] = -1 };
        var open = new PriorityQueue<int, float>();
        var closed = new HashSet<int>();
        open.Enqueue(fromLane, 0f);
        while (open.TryDequeue(out int lane, out _))
        {
            if (!closed.Add(lane))
            {
                continue;
            }
            if (lane == toLane)
            {
                for (int l = lane; l >= 0; l = previous[l])
                {
                    lanes.Add(l);
                }
                lanes.Reverse();
                return true;
            }
            float reached = cost[lane] + graph.LaneLength(lane);
            foreach (int next in graph.LanesFrom(graph.Lanes[lane].To))
            {
                if ((areaMask & (1 << graph.Lanes[next].Area)) == 0 || closed.Contains(next) || (usable is not null && !usable(next)))
                {
                    continue;
                }
                if (!cost.TryGetValue(next, out float known) || reached < known)
                {
                    cost[next] = reached;
                    previous[next] = lane;
                    open.Enqueue(next, reached + Vector3.Distance(nodes[graph.Lanes[next].From], goal));
                }
            }
        }
        return false;
    }
}
