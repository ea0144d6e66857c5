using System.Numerics;
using Streetline.Platform.Navigation;

namespace Streetline.Scenes.Drive;

/// <summary>
/// The drive scene's roads: a rounded-rectangle loop driven clockwise on its inner lane, crossed north to south
/// by a street that meets it in a junction at the middle of each long side. Lanes run 2.5 m either side of the
/// centre lines; traffic keeps to the right.
/// </summary>
public sealed class DriveTrack
{
    public const float HalfWidth = 120f;
    public const float HalfDepth = 80f;
    public const float CornerRadius = 32f;
    public const float RoadWidth = 11f;
    public const float LaneOffset = 2.5f;

    public DriveTrack()
    {
        Loop = BuildLoop();
        TopJunction = Loop.FindIndex(p => MathF.Abs(p.X) < 0.01f && p.Z > 0f);
        BottomJunction = Loop.FindIndex(p => MathF.Abs(p.X) < 0.01f && p.Z < 0f);
        Graph = BuildGraph();
    }

    /// <summary>Centre line of the loop, clockwise seen from above, starting at the top junction.</summary>
    public List<Vector3> Loop { get; }

    public int TopJunction { get; }

    public int BottomJunction { get; }

    /// <summary>The cross street's centre line ends where it meets the loop's edge.</summary>
    public (Vector3 South, Vector3 North) CrossStreet => (new Vector3(0f, 0f, -HalfDepth + RoadWidth * 0.5f), new Vector3(0f, 0f, HalfDepth - RoadWidth * 0.5f));

    public LaneGraph Graph { get; }

    /// <summary>The loop's clockwise lane, as the racing line.</summary>
    public List<Vector3> InnerLane => [.. Loop.Select((p, i) => p + RightOf(i) * LaneOffset)];

    /// <summary>Direction of travel (clockwise) at loop vertex <paramref name="i"/>.</summary>
    public Vector3 Along(int i)
    {
        int n = Loop.Count;
        return Vector3.Normalize(Loop[(i + 1) % n] - Loop[(i + n - 1) % n]);
    }

    /// <summary>Right of the clockwise direction at vertex <paramref name="i"/> (towards the inside of the loop).</summary>
    public Vector3 RightOf(int i) => Vector3.Cross(Vector3.UnitY, Along(i));

    /// <summary>Distance from a point to the nearest road centre line, on the ground plane.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < Loop.Count; i++)
        {
            best = MathF.Min(best, SegmentDistance(p, Loop[i], Loop[(i + 1) % Loop.Count]));
        }
        var (south, north) = CrossStreet;
        return MathF.Min(best, SegmentDistance(p, south, north));
    }

    /// <summary>The point on the nearest road centre line to <paramref name="p"/>, on the ground plane.</summary>
    public Vector3 NearestRoadPoint(Vector3 p)
    {
        float best = float.PositiveInfinity;
        var nearest = p;
        void Try(Vector3 a, Vector3 b)
        {
            var q = ClosestOnSegment(p, a, b);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
            if (d < best)
            {
                best = d;
                nearest = q;
            }
        }
        for (int i = 0; i < Loop.Count; i++)
        {
            Try(Loop[i], Loop[(i + 1) % Loop.Count]);
        }
        var (south, north) = CrossStreet;
        Try(south, north);
        return nearest;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var pa = new Vector2(p.X - a.X, p.Z - a.Z);
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(pa, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var pa = new Vector2(p.X - a.X, p.Z - a.Z);
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(pa, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return (pa - ab * t).Length();
    }

    private static List<Vector3> BuildLoop()
    {
        const float w = HalfWidth, h = HalfDepth, r = CornerRadius;
        var points = new List<Vector3>();
        void Edge(Vector3 from, Vector3 to)
        {
            float length = Vector3.Distance(from, to);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / 12f));
            for (int i = 0; i < steps; i++)
            {
                points.Add(Vector3.Lerp(from, to, i / (float)steps));
            }
        }
        void Arc(Vector3 centre, float startDegrees)
        {
            // A quarter turn clockwise seen from above: the angle (from +x towards +z) falls by 90 degrees.
            for (int i = 0; i < 6; i++)
            {
                float a = (startDegrees - i * 15f) * MathF.PI / 180f;
                points.Add(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * r);
            }
        }
        Edge(new Vector3(0f, 0f, h), new Vector3(w - r, 0f, h));
        Arc(new Vector3(w - r, 0f, h - r), 90f);
        Edge(new Vector3(w, 0f, h - r), new Vector3(w, 0f, -h + r));
        Arc(new Vector3(w - r, 0f, -h + r), 0f);
        Edge(new Vector3(w - r, 0f, -h), new Vector3(0f, 0f, -h));
        Edge(new Vector3(0f, 0f, -h), new Vector3(-w + r, 0f, -h));
        Arc(new Vector3(-w + r, 0f, -h + r), -90f);
        Edge(new Vector3(-w, 0f, -h + r), new Vector3(-w, 0f, h - r));
        Arc(new Vector3(-w + r, 0f, h - r), 180f);
        Edge(new Vector3(-w + r, 0f, h), new Vector3(0f, 0f, h));
        return points;
    }

    private LaneGraph BuildGraph()
    {
        var graph = new LaneGraph();
        int n = Loop.Count;
        var clockwise = new int[n];
        var anticlockwise = new int[n];
        for (int i = 0; i < n; i++)
        {
            clockwise[i] = graph.AddNode(Loop[i] + RightOf(i) * LaneOffset);
            anticlockwise[i] = graph.AddNode(Loop[i] - RightOf(i) * LaneOffset);
        }
        for (int i = 0; i < n; i++)
        {
            graph.AddLane(clockwise[i], clockwise[(i + 1) % n], speedLimit: 60f);
            graph.AddLane(anticlockwise[(i + 1) % n], anticlockwise[i], speedLimit: 60f);
        }

        // The cross street: northbound at +x of its centre line, southbound at -x.
        var (south, north) = CrossStreet;
        var north0 = new List<int>();
        var south0 = new List<int>();
        int pieces = 6;
        for (int i = 0; i <= pieces; i++)
        {
            var p = Vector3.Lerp(south, north, i / (float)pieces);
            north0.Add(graph.AddNode(p + new Vector3(LaneOffset, 0f, 0f)));
            south0.Add(graph.AddNode(p - new Vector3(LaneOffset, 0f, 0f)));
        }
        for (int i = 0; i < pieces; i++)
        {
            graph.AddLane(north0[i], north0[i + 1], speedLimit: 40f);
            graph.AddLane(south0[i + 1], south0[i], speedLimit: 40f);
        }

        // Junction turns: from either loop lane into the street, and from the street onto either loop lane.
        int top = TopJunction, bottom = BottomJunction;
        graph.AddLane(clockwise[top], south0[pieces], speedLimit: 25f);
        graph.AddLane(anticlockwise[top], south0[pieces], speedLimit: 25f);
        graph.AddLane(north0[pieces], clockwise[(top + 1) % n], speedLimit: 25f);
        graph.AddLane(north0[pieces], anticlockwise[(top + n - 1) % n], speedLimit: 25f);
        graph.AddLane(clockwise[bottom], north0[0], speedLimit: 25f);
        graph.AddLane(anticlockwise[bottom], north0[0], speedLimit: 25f);
        graph.AddLane(south0[0], clockwise[(bottom + 1) % n], speedLimit: 25f);
        graph.AddLane(south0[0], anticlockwise[(bottom + n - 1) % n], speedLimit: 25f);
        return graph;
    }
}
