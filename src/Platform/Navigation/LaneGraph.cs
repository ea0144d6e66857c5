using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Navigation;

/// <summary>
/// The drivable network of a scene: nodes at lane ends and junctions, joined by directed lanes. Traffic follows the
/// lanes' directions; navigation treats every lane as road that can be driven either way. Positions are world
/// metres. Built once by the scene, then read; main thread only.
/// </summary>
public sealed class LaneGraph
{
    private readonly List<Vector3> _nodes = [];
    private readonly List<Lane> _lanes = [];
    private readonly List<List<int>> _outgoing = [];
    private readonly List<List<int>> _touching = [];

    public IReadOnlyList<Vector3> Nodes => _nodes;

    public IReadOnlyList<Lane> Lanes => _lanes;

    public int AddNode(Vector3 position)
    {
        _nodes.Add(position);
        _outgoing.Add([]);
        _touching.Add([]);
        return _nodes.Count - 1;
    }

    /// <summary>Adds a lane from one node to another and returns its index.</summary>
    public int AddLane(int from, int to, float width = 3.5f, float speedLimit = 50f, int area = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(from, _nodes.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(to);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(to, _nodes.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(area);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, 31);
        if (from == to)
        {
            throw new ArgumentException("A lane must join two different nodes.", nameof(to));
        }
        _lanes.Add(new Lane(from, to, width, speedLimit, area));
        int index = _lanes.Count - 1;
        _outgoing[from].Add(index);
        _touching[from].Add(index);
        _touching[to].Add(index);
        return index;
    }

    /// <summary>Lanes that leave a node in their driving direction (the turns a car can take there).</summary>
    public IReadOnlyList<int> LanesFrom(int node) => _outgoing[node];

    public Vector3 PointOnLane(int lane, float t)
    {
        var l = _lanes[lane];
        return Vector3.Lerp(_nodes[l.From], _nodes[l.To], Math.Clamp(t, 0f, 1f));
    }

    public float LaneLength(int lane) => Vector3.Distance(_nodes[_lanes[lane].From], _nodes[_lanes[lane].To]);

    /// <summary>The closest point on any lane in <paramref name="areaMask"/>; false when the graph has none.</summary>
    public bool TryFindNearest(Vector3 position, int areaMask, out GraphPoint nearest)
    {
        nearest = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _lanes.Count; i++)
        {
            var lane = _lanes[i];
            if ((areaMask & (1 << lane.Area)) == 0)
            {
                continue;
            }
            var point = ClosestOnLane(i, position);
            if (point.Distance < best)
            {
                best = point.Distance;
                nearest = point;
            }
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>The point of lane <paramref name="lane"/> closest to <paramref name="position"/>.</summary>
    public GraphPoint ClosestOnLane(int lane, Vector3 position)
    {
        var l = _lanes[lane];
        var a = _nodes[l.From];
        var ab = _nodes[l.To] - a;
        float t = MathUtil.ClosestOnSegment(position, a, ab);
        var point = a + ab * t;
        return new GraphPoint(lane, t, point, Vector3.Distance(point, position));
    }

    /// <summary>Nodes joined to <paramref name="node"/> by any lane in the mask, in either direction, with the lane's length.</summary>
    internal IEnumerable<(int Node, float Length)> Neighbours(int node, int areaMask)
    {
        foreach (int i in _touching[node])
        {
            var lane = _lanes[i];
            if ((areaMask & (1 << lane.Area)) == 0)
            {
                continue;
            }
            int other = lane.From == node ? lane.To : lane.From;
            yield return (other, Vector3.Distance(_nodes[node], _nodes[other]));
        }
    }
}
