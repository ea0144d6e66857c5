using System.Globalization;
using System.Numerics;
using System.Text;
using Streetline.Platform.Navigation;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's street grid: <see cref="Lines"/> north-south and as many east-west streets, <see cref="Spacing"/>
/// metres apart and centred on the origin, crossing in four-way junctions. The outer ring and the middle avenue
/// carry street lamps and barriers, the rest are plain two-lane roads. Traffic keeps to the right, one lane each
/// way, <see cref="LaneOffset"/> from the centre line.
/// </summary>
public sealed class CityLayout
{
    public const int Lines = 5;
    public const float Spacing = 260f;
    public const float JunctionHalf = 7f;
    public const float LaneOffset = 1.75f;
    public const float RoadHalfWidth = 5.3f;
    public const float NodeSpacing = 20f;

    public CityLayout()
    {
        Graph = BuildGraph();
    }

    /// <summary>Half the grid's side, metres: the outer streets' centre lines.</summary>
    public static float Extent => (Lines - 1) * Spacing * 0.5f;

    /// <summary>Centre-line coordinate of street <paramref name="i"/> (0 to <see cref="Lines"/> - 1).</summary>
    public static float Line(int i) => -Extent + i * Spacing;

    public LaneGraph Graph { get; }

    /// <summary>Where the player's car starts: on the northbound lane of the middle street, south of the centre.</summary>
    public static Vector3 SpawnPosition => new(Line(Lines / 2) + LaneOffset, 0.05f, Line(Lines / 2) - Spacing * 0.5f);

    /// <summary>Heading of the spawned car, degrees of yaw (north, +z).</summary>
    public const float SpawnYaw = 0f;

    /// <summary>Whether a street is a lit avenue (outer ring and the middle line) or a plain road.</summary>
    public static bool IsAvenue(int line) => line == 0 || line == Lines - 1 || line == Lines / 2;

    /// <summary>
    /// A clockwise loop round the block north-east of the spawn, on the right-hand lanes, starting at the spawn:
    /// the autopilot's route. Corners cut through the junctions.
    /// </summary>
    public static List<Vector3> AutopilotLoop()
    {
        int c = Lines / 2;
        float x0 = Line(c), x1 = Line(c + 1), z0 = Line(c - 1), z1 = Line(c);
        // Clockwise seen from above (north up, east right) means right turns: north up x0, east along z1, south down x1, west along z0.
        var corners = new[]
        {
            new Vector3(x0 + LaneOffset, 0f, z1 - LaneOffset),
            new Vector3(x1 - LaneOffset, 0f, z1 - LaneOffset),
            new Vector3(x1 - LaneOffset, 0f, z0 + LaneOffset),
            new Vector3(x0 + LaneOffset, 0f, z0 + LaneOffset),
        };
        var points = new List<Vector3>();
        var start = SpawnPosition with { Y = 0f };
        // From the spawn to the first corner, round the block and back along the first side to the spawn.
        void Edge(Vector3 a, Vector3 b)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 15f));
            for (int i = 0; i < steps; i++)
            {
                points.Add(Vector3.Lerp(a, b, i / (float)steps));
            }
        }
        Edge(start, corners[0]);
        Edge(corners[0], corners[1]);
        Edge(corners[1], corners[2]);
        Edge(corners[2], corners[3]);
        Edge(corners[3], start);
        return points;
    }

    /// <summary>The city's roads as a track file: one junction per crossing and one straight track per street between two crossings.</summary>
    public static string TrackFileJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"format\":1,\"name\":\"City streets\",\"junctions\":[");
        bool first = true;
        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines; j++)
            {
                sb.Append(first ? "" : ",");
                first = false;
                sb.Append(inv, $"{{\"name\":\"J{i}_{j}\",\"position\":[{Line(i)},0,{Line(j)}],\"connectors\":[");
                var connectors = new List<string>();
                if (j < Lines - 1)
                {
                    connectors.Add(Connector("N", 0f, JunctionHalf, 180f));
                }
                if (j > 0)
                {
                    connectors.Add(Connector("S", 0f, -JunctionHalf, 0f));
                }
                if (i < Lines - 1)
                {
                    connectors.Add(Connector("E", JunctionHalf, 0f, -90f));
                }
                if (i > 0)
                {
                    connectors.Add(Connector("W", -JunctionHalf, 0f, 90f));
                }
                sb.Append(string.Join(",", connectors)).Append("]}");
            }
        }
        sb.Append("],\"tracks\":[");
        first = true;
        float length = Spacing - 2f * JunctionHalf;
        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines - 1; j++)
            {
                // Northbound street on line x = Line(i), from crossing j to j + 1; eastbound on line z = Line(i).
                sb.Append(first ? "" : ",");
                first = false;
                sb.Append(Track($"NS{i}_{j}", Line(i), Line(j) + JunctionHalf, 0f, length, IsAvenue(i)));
                sb.Append(',');
                sb.Append(Track($"EW{i}_{j}", Line(j) + JunctionHalf, Line(i), 90f, length, IsAvenue(i)));
            }
        }
        sb.Append("]}");
        return sb.ToString();

        string Connector(string name, float x, float z, float yaw) =>
            string.Create(inv, $"{{\"name\":\"{name}\",\"position\":[{x},0,{z}],\"rotation\":[0,{yaw},0],\"meshTemplate\":\"road\"}}");
        string Track(string name, float x, float z, float yaw, float len, bool avenue) =>
            string.Create(inv, $"{{\"name\":\"{name}\",\"position\":[{x},0,{z}],\"rotation\":[0,{yaw},0],\"settings\":{{\"segmentLength\":2,\"removeInternalFaces\":true,\"autoUpdate\":false}},\"curves\":[{{\"name\":\"Street\",\"type\":\"Arc\",\"length\":{len},\"template\":\"{(avenue ? "street" : "road")}\"}}]}}");
    }

    /// <summary>Distance on the ground from a point to the nearest street centre line.</summary>
    public static float DistanceToStreet(Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < Lines; i++)
        {
            float line = Line(i);
            if (p.Z >= -Extent && p.Z <= Extent)
            {
                best = MathF.Min(best, MathF.Abs(p.X - line));
            }
            if (p.X >= -Extent && p.X <= Extent)
            {
                best = MathF.Min(best, MathF.Abs(p.Z - line));
            }
        }
        return best;
    }

    private static LaneGraph BuildGraph()
    {
        var graph = new LaneGraph();
        // Lane ends at each junction: entries (lanes arriving) and exits (lanes leaving), by junction.
        var arriving = new Dictionary<(int, int), List<(int Node, Vector3 Dir)>>();
        var leaving = new Dictionary<(int, int), List<(int Node, Vector3 Dir)>>();
        List<(int, Vector3)> At(Dictionary<(int, int), List<(int, Vector3)>> map, (int, int) key) =>
            map.TryGetValue(key, out var list) ? list : map[key] = [];

        void Street((int, int) from, (int, int) to)
        {
            var a = new Vector3(Line(from.Item1), 0f, Line(from.Item2));
            var b = new Vector3(Line(to.Item1), 0f, Line(to.Item2));
            var dir = Vector3.Normalize(b - a);
            var start = a + dir * JunctionHalf;
            var end = b - dir * JunctionHalf;
            foreach (var (s, e, d, j0, j1) in new[] { (start, end, dir, from, to), (end, start, -dir, to, from) })
            {
                var r = Vector3.Cross(Vector3.UnitY, d);
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(s, e) / NodeSpacing));
                int previous = -1;
                for (int k = 0; k <= steps; k++)
                {
                    int node = graph.AddNode(Vector3.Lerp(s, e, k / (float)steps) + r * LaneOffset);
                    if (previous >= 0)
                    {
                        graph.AddLane(previous, node, speedLimit: 50f);
                    }
                    else
                    {
                        At(leaving, j0).Add((node, d));
                    }
                    previous = node;
                }
                At(arriving, j1).Add((previous, d));
            }
        }

        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines - 1; j++)
            {
                Street((i, j), (i, j + 1));
                Street((j, i), (j + 1, i));
            }
        }
        // Turns at every junction: from each arriving lane onto every leaving lane but the way back.
        foreach (var (junction, ins) in arriving)
        {
            foreach (var (inNode, inDir) in ins)
            {
                foreach (var (outNode, outDir) in At(leaving, junction))
                {
                    if (Vector3.Dot(inDir, outDir) < -0.5f)
                    {
                        continue;
                    }
                    graph.AddLane(inNode, outNode, speedLimit: 25f);
                }
            }
        }
        return graph;
    }
}
