using System.Numerics;

namespace Streetline.Platform.Navigation;

/// <summary>
/// Path queries over the scene's <see cref="LaneGraph"/>: shortest paths (A* over the graph, lanes driven either
/// way) from the road point nearest the start to the road point nearest the end. Main thread only.
/// </summary>
public sealed class NavigationSystem
{
    public const int AllAreas = -1;

    /// <summary>The road network; null until a scene provides one (then no path is ever found).</summary>
    public LaneGraph? Graph { get; set; }

    /// <summary>How far from a lane's centre line a point still counts as on the road, in metres beyond half the lane width.</summary>
    public float OnRoadTolerance { get; set; } = 1.5f;

    /// <summary>How far off the road a destination may be and still be reached completely.</summary>
    public float DestinationTolerance { get; set; } = 5f;

    /// <summary>True when the point stands on a lane of the mask (within its half width plus the tolerance).</summary>
    public bool IsOnRoad(Vector3 position, int areaMask = AllAreas)
    {
        if (Graph is null || !Graph.TryFindNearest(position, areaMask, out var nearest))
        {
            return false;
        }
        return nearest.Distance <= Graph.Lanes[nearest.Lane].Width * 0.5f + OnRoadTolerance;
    }

    /// <summary>Computes a path into <paramref name="path"/>; returns whether one was found.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavigationPath path)
    {
        path.ClearCorners();
        var graph = Graph;
        if (graph is null || !graph.TryFindNearest(from, areaMask, out var start) || !graph.TryFindNearest(to, areaMask, out var end))
        {
            return false;
        }
        path.Corners.Add(start.Position);
        if (start.Lane != end.Lane && !AddNodesBetween(graph, start, end, areaMask, path.Corners))
        {
            path.ClearCorners();
            return false;
        }
        path.Corners.Add(end.Position);
        path.Status = end.Distance <= DestinationTolerance ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
        return true;
    }

    private static bool AddNodesBetween(LaneGraph graph, GraphPoint start, GraphPoint end, int areaMask, List<Vector3> corners)
    {
        var startLane = graph.Lanes[start.Lane];
        var endLane = graph.Lanes[end.Lane];
        var nodes = graph.Nodes;
        var goal = end.Position;
        var cost = new Dictionary<int, float>();
        var previous = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();

        void Seed(int node, float distance)
        {
            if (!cost.TryGetValue(node, out float known) || distance < known)
            {
                cost[node] = distance;
                previous[node] = -1;
                open.Enqueue(node, distance + Vector3.Distance(nodes[node], goal));
            }
        }
        Seed(startLane.From, Vector3.Distance(start.Position, nodes[startLane.From]));
        Seed(startLane.To, Vector3.Distance(start.Position, nodes[startLane.To]));

        var finish = new Dictionary<int, float>
        {
            [endLane.From] = Vector3.Distance(nodes[endLane.From], goal),
            [endLane.To] = Vector3.Distance(nodes[endLane.To], goal),
        };
        int bestNode = -1;
        float bestTotal = float.PositiveInfinity;
        var closed = new HashSet<int>();
        while (open.TryDequeue(out int node, out float priority))
        {
            if (priority >= bestTotal)
            {
                break;
            }
            if (!closed.Add(node))
            {
                continue;
            }
            float here = cost[node];
            if (finish.TryGetValue(node, out float tail) && here + tail < bestTotal)
            {
                bestTotal = here + tail;
                bestNode = node;
            }
            foreach (var (next, length) in graph.Neighbours(node, areaMask))
            {
                float through = here + length;
                if (!cost.TryGetValue(next, out float known) || through < known)
                {
                    cost[next] = through;
                    previous[next] = node;
                    open.Enqueue(next, through + Vector3.Distance(nodes[next], goal));
                }
            }
        }
        if (bestNode < 0)
        {
            return false;
        }
        var chain = new List<Vector3>();
        for (int n = bestNode; n >= 0; n = previous[n])
        {
            chain.Add(nodes[n]);
        }
        chain.Reverse();
        corners.AddRange(chain);
        return true;
    }
}
