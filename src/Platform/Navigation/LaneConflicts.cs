using System.Numerics;

namespace Streetline.Platform.Navigation;

/// <summary>
/// Which lanes of a <see cref="LaneGraph"/> get in each other's way: two lanes conflict where their centre lines
/// cross on the ground (come closer than <see cref="Clearance"/>) or merge into one node, unless one simply
/// leads on from the other or both leave the same node (cars there already queue on the lane they come from).
/// Only lanes up to <see cref="MaxLength"/> long can conflict: the lanes of a crossing are short chords between
/// the roads' ends, and a car waits for its turn on the road before it, never inside the crossing. Traffic takes
/// turns on conflicting lanes. A snapshot of the graph as built; main thread only.
/// </summary>
public sealed class LaneConflicts
{
    private static readonly int[] None = [];
    private readonly int[][] _conflicts;

    /// <summary>
    /// Works out the conflicts of every lane of <paramref name="graph"/> up to <paramref name="maxLength"/> long;
    /// <paramref name="clearance"/> and <paramref name="maxLength"/> in metres.
    /// </summary>
    public LaneConflicts(LaneGraph graph, float clearance = 1f, float maxLength = 30f, LaneIndex? index = null)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentOutOfRangeException.ThrowIfNegative(clearance);
        Graph = graph;
        Clearance = clearance;
        MaxLength = maxLength;
        index ??= new LaneIndex(graph);
        var found = new List<int>[graph.Lanes.Count];
        var near = new List<int>();
        for (int i = 0; i < graph.Lanes.Count; i++)
        {
            var lane = graph.Lanes[i];
            var a = graph.Nodes[lane.From];
            var b = graph.Nodes[lane.To];
            if (Vector3.Distance(a, b) > maxLength)
            {
                continue;
            }
            index.LanesNear((a + b) * 0.5f, Vector3.Distance(a, b) * 0.5f + clearance, near);
            foreach (int j in near)
            {
                if (j <= i || graph.LaneLength(j) > maxLength || !InTheWay(graph, i, j, clearance))
                {
                    continue;
                }
                (found[i] ??= []).Add(j);
                (found[j] ??= []).Add(i);
            }
        }
        _conflicts = new int[graph.Lanes.Count][];
        for (int i = 0; i < _conflicts.Length; i++)
        {
            _conflicts[i] = found[i] is { } list ? [.. list] : None;
        }
    }

    /// <summary>The graph these conflicts belong to.</summary>
    public LaneGraph Graph { get; }

    /// <summary>Centre lines closer than this on the ground cross, metres.</summary>
    public float Clearance { get; }

    /// <summary>Longest lane that can belong to a crossing, metres.</summary>
    public float MaxLength { get; }

    /// <summary>Lanes the graph had when the conflicts were worked out.</summary>
    public int LaneCount => _conflicts.Length;

    /// <summary>The lanes that conflict with <paramref name="lane"/>.</summary>
    public IReadOnlyList<int> Of(int lane) => _conflicts[lane];

    /// <summary>Whether any lane conflicts with <paramref name="lane"/>: it belongs to a crossing.</summary>
    public bool HasConflicts(int lane) => _conflicts[lane].Length > 0;

    /// <summary>Whether lanes <paramref name="a"/> and <paramref name="b"/> conflict.</summary>
    public bool Conflict(int a, int b) => Array.IndexOf(_conflicts[a], b) >= 0;

    private static bool InTheWay(LaneGraph graph, int i, int j, float clearance)
    {
        var p = graph.Lanes[i];
        var q = graph.Lanes[j];
        if (p.To == q.From || q.To == p.From || p.From == q.From)
        {
            return false;
        }
        if (p.To == q.To)
        {
            return true;
        }
        var n = graph.Nodes;
        return SegmentDistance(Flat(n[p.From]), Flat(n[p.To]), Flat(n[q.From]), Flat(n[q.To])) < clearance;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Shortest distance between two segments of the plane.</summary>
    internal static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c), d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return 0f;
        }
        return MathF.Min(MathF.Min(PointDistance(a, c, d), PointDistance(b, c, d)), MathF.Min(PointDistance(c, a, b), PointDistance(d, a, b)));
    }

    /// <summary>Distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static float PointDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
