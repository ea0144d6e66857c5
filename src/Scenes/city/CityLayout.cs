using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's roads: a grid of <see cref="Lines"/> north-south and as many east-west streets, <see cref="Spacing"/>
/// metres apart and centred on the origin, crossing in junctions; the middle line each way is a wide avenue (two
/// lanes each way round a median barrier) whose ends run out to T-junctions on a highway ring
/// <see cref="RingOffset"/> beyond the outer streets. The ring turns its four corners on wide banked curves and
/// crosses a canal south-west of the city on a bridge; east of the city a stunt road leaves the ring over a jump.
/// Traffic keeps to the right.
/// </summary>
public sealed class CityLayout
{
    public const int Lines = 5;
    public const float Spacing = 300f;

    /// <summary>How far the street ends stop short of a crossing's centre, where the crossing street is a plain street.</summary>
    public const float JunctionHalf = 7f;

    /// <summary>How far the road ends stop short of a crossing's centre where the crossing road is the avenue.</summary>
    public const float AvenueJunctionHalf = 11f;

    /// <summary>A street's lane centres from its centre line (one lane each way).</summary>
    public const float LaneOffset = 1.75f;

    /// <summary>Half a street's whole width, pavements included.</summary>
    public const float RoadHalfWidth = RoadProfile.HalfWidth;

    public const float NodeSpacing = 20f;

    /// <summary>
    /// Height of the open ground between and round the roads, metres. Just under the road surface: a car that has
    /// run over a pavement's edge drops no more than a kerb's height onto it and can drive back up.
    /// </summary>
    public const float GroundLevel = -0.1f;

    /// <summary>Step of the built roads' paths, metres; every road length is a whole number of them.</summary>
    public const float SegmentLength = 2f;

    /// <summary>Distance of the ring's centre line beyond the outer streets' centre lines.</summary>
    public const float RingOffset = 136f;

    /// <summary>Length of each banked corner's lead-in and lead-out (15 degrees each) and of its middle (60 degrees).</summary>
    public const float RingCornerEase = 48f, RingCornerMiddle = 192f;

    /// <summary>Bank of the ring's corners, degrees into the turn.</summary>
    public const float RingBank = 5f;

    public const float StreetSpeed = 50f, AvenueSpeed = 60f, RingSpeed = 90f, TurnSpeed = 25f;

    private const float JoinLength = 20f;
    private const float BridgeStartAlong = 90f;
    private static readonly CityRoadPiece[] BridgePieces =
    [
        new("Bridge ramp up", 40f, -5f, 0f, 0f, TrackTemplateLibrary.BridgeName),
        new("Bridge climb", 20f, -5f, 0f, 0f, null),
        new("Bridge crest", 40f, 0f, 0f, 0f, null),
        new("Bridge deck", 60f, 0f, 0f, 0f, null),
        new("Bridge fall", 40f, 5f, 0f, 0f, null),
        new("Bridge descent", 20f, 5f, 0f, 0f, null),
        new("Bridge foot", 40f, 0f, 0f, 0f, null),
    ];
    private static readonly CityRoadPiece[] JumpPieces =
    [
        new("Approach", 60f, 0f, 0f, 0f, TrackTemplateLibrary.RoadName),
        new("Ramp", 20f, -15f, 0f, 0f, TrackTemplateLibrary.BridgeName),
        new("Gap", 14f, 15f, 0f, 0f, null, IsJump: true),
        new("Landing", 20f, 0f, 0f, 0f, null),
        new("Run-out", 80f, 0f, 0f, 0f, TrackTemplateLibrary.RoadName),
    ];

    private static readonly Lazy<IReadOnlyList<CityRoad>> AllRoads = new(CreateRoads);

    public CityLayout()
    {
        Graph = BuildGraph();
    }

    /// <summary>Half the grid's side, metres: the outer streets' centre lines.</summary>
    public static float Extent => (Lines - 1) * Spacing * 0.5f;

    /// <summary>Centre-line coordinate of street <paramref name="i"/> (0 to <see cref="Lines"/> - 1).</summary>
    public static float Line(int i) => -Extent + i * Spacing;

    /// <summary>Half the ring's side: its straights' centre lines stand at ±this on x and z.</summary>
    public static float RingExtent => Extent + RingOffset;

    /// <summary>Radius of the ring's corners, metres (the lead-ins and lead-outs turn on the same radius).</summary>
    public static float RingCornerRadius => RingCornerMiddle / (MathF.PI / 3f);

    public LaneGraph Graph { get; }

    /// <summary>Every road of the city: grid streets and avenues, the avenues' runs out to the ring, the ring, the stunt road.</summary>
    public static IReadOnlyList<CityRoad> Roads => AllRoads.Value;

    /// <summary>Where the player's car starts: on the northbound outer lane of the middle avenue, south of the centre.</summary>
    public static Vector3 SpawnPosition => new(Line(Lines / 2) + LaneOffsets(Lines / 2)[^1], 0.05f, Line(Lines / 2) - Spacing * 0.5f);

    /// <summary>Heading of the spawned car, degrees of yaw (north, +z).</summary>
    public const float SpawnYaw = 0f;

    /// <summary>Whether a line of the grid (either way) is the wide avenue: the middle one.</summary>
    public static bool IsAvenue(int line) => line == Lines / 2;

    /// <summary>Whether a line of the grid is lit and lined with crash barriers: the outer streets and the avenue.</summary>
    public static bool IsLit(int line) => line == 0 || line == Lines - 1 || IsAvenue(line);

    /// <summary>Half the whole width of line <paramref name="line"/>'s road, pavements included, metres.</summary>
    public static float HalfWidth(int line) => IsAvenue(line) ? RoadProfile.AvenueHalfWidth : RoadHalfWidth;

    /// <summary>Lane centres of line <paramref name="line"/> from its centre line, each side, inner lane first.</summary>
    public static float[] LaneOffsets(int line) => IsAvenue(line)
        ? [RoadProfile.MedianHalf + RoadProfile.LaneWidth * 0.5f, RoadProfile.MedianHalf + RoadProfile.LaneWidth * 1.5f]
        : [LaneOffset];

    /// <summary>How far roads stop short of the centre of a crossing with line <paramref name="crossing"/>.</summary>
    public static float JunctionHalfAt(int crossing) => IsAvenue(crossing) ? AvenueJunctionHalf : JunctionHalf;

    /// <summary>The road called <paramref name="name"/> (e.g. "Ring S-W" with the bridge, "Stunt road" with the jump).</summary>
    public static CityRoad Road(string name) => Roads.First(r => r.Name == name);

    /// <summary>Top of the bridge deck over the canal, metres above the streets.</summary>
    public static float BridgeHeight => Road("Ring S-W").Centre.Max(p => p.Y);

    /// <summary>Middle of the bridge's level deck, on its centre line.</summary>
    public static Vector3 BridgeDeckCentre => Along(Road("Ring S-W"), BridgeStartAlong + 130f);

    /// <summary>Where the stunt road's ramp starts (the foot of the jump) and where its landing ends, on the centre line.</summary>
    public static Vector3 JumpRampStart => Along(Road("Stunt road"), 60f);

    public static Vector3 JumpLandingEnd => Along(Road("Stunt road"), 114f);

    /// <summary>
    /// A clockwise loop round the block north-east of the spawn, on the right-hand (outer) lanes, starting at the
    /// spawn: the autopilot's route. Corners cut through the junctions.
    /// </summary>
    public static List<Vector3> AutopilotLoop()
    {
        int c = Lines / 2;
        float x0 = Line(c), x1 = Line(c + 1), z0 = Line(c - 1), z1 = Line(c);
        float avenue = LaneOffsets(c)[^1], street = LaneOffsets(c + 1)[^1];
        // Clockwise seen from above (north up, east right) means right turns: north up x0, east along z1, south down x1, west along z0.
        var corners = new[]
        {
            new Vector3(x0 + avenue, 0f, z1 - avenue),
            new Vector3(x1 - street, 0f, z1 - avenue),
            new Vector3(x1 - street, 0f, z0 + street),
            new Vector3(x0 + avenue, 0f, z0 + street),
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

    /// <summary>Distance on the ground from a point to the nearest road centre line.</summary>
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
        foreach (var road in Roads)
        {
            road.Nearest(p, out float d);
            best = MathF.Min(best, d);
        }
        return best;
    }

    /// <summary>
    /// The city's roads as a track file: a junction at every crossing and where the avenues meet the ring, and a
    /// track for every road between two junctions.
    /// </summary>
    public static TrackFileModel StreetsFile() => new(
        "City streets",
        [.. Junctions().Select(j => new TrackFileJunction(j.Name, new Vector3(j.Position.X, 0f, j.Position.Z), Vector3.Zero,
            [.. j.Connectors.Select(c => new TrackFileConnector(c.Name, new Vector3(c.Position.X, 0f, c.Position.Z), new Vector3(0f, c.Yaw, 0f), c.Template))]))],
        [.. Roads.Select(Track)]);

    private static TrackFileTrack Track(CityRoad road)
    {
        var curves = road.Pieces
            .Select(p => new TrackFileCurve(p.Name, RacetrackCurveType.Arc)
            {
                Length = p.Length,
                Angles = new Vector3(p.Pitch, p.Turn, p.Bank),
                IsJump = p.IsJump ? true : null,
                Template = p.Template,
            })
            .ToList();
        if (road.End is { } end)
        {
            curves.Add(new TrackFileCurve("Join", RacetrackCurveType.Bezier) { EndPosition = end });
        }
        // Whole template copies would run on past the road's end into the crossing, and with them the median and
        // the crash barriers, across the lanes of the turns: the last run of copies is fitted to the road instead.
        // A plain straight road keeps whole copies up to its last one, which alone is fitted to what is left.
        if (road.Pieces is [{ Turn: 0f, Pitch: 0f, Bank: 0f, IsJump: false } only] && road.End is null
            && MathF.Floor(only.Length / RoadProfile.Length) * RoadProfile.Length is var whole && whole > 0f && whole < only.Length)
        {
            curves[0] = curves[0] with { Length = whole, AlignMeshesToEnd = true };
            curves.Add(new TrackFileCurve(only.Name + " end", RacetrackCurveType.Arc) { Length = only.Length - whole, Angles = Vector3.Zero });
        }
        curves[^1] = curves[^1] with { AlignMeshesToEnd = true };
        return new TrackFileTrack(road.Name, curves)
        {
            // A track that starts at a connector takes its start from it.
            Position = road.StartConnector is null ? road.Start : Vector3.Zero,
            Rotation = road.StartConnector is null ? new Vector3(0f, road.StartYaw, 0f) : Vector3.Zero,
            StartConnector = road.StartConnector,
            EndConnector = road.EndConnector,
            SegmentLength = SegmentLength,
            RemoveInternalFaces = true,
            AutoUpdate = false,
        };
    }

    private readonly record struct Connector(string Name, Vector3 Position, float Yaw, string Template);

    private readonly record struct Junction(string Name, Vector3 Position, List<Connector> Connectors);

    private static string GridName(int i, int j) => $"J{i}_{j}";

    private static string LineTemplate(int line) =>
        IsAvenue(line) ? TrackTemplateLibrary.AvenueName : IsLit(line) ? TrackTemplateLibrary.StreetName : TrackTemplateLibrary.RoadName;

    // Connectors face into their junction: north ones turn round to face south, east ones face west.
    private static Connector North(float d, string template) => new("N", new Vector3(0f, 0f, d), 180f, template);
    private static Connector South(float d, string template) => new("S", new Vector3(0f, 0f, -d), 0f, template);
    private static Connector East(float d, string template) => new("E", new Vector3(d, 0f, 0f), -90f, template);
    private static Connector West(float d, string template) => new("W", new Vector3(-d, 0f, 0f), 90f, template);

    private static IEnumerable<Junction> Junctions()
    {
        int c = Lines / 2, last = Lines - 1;
        string avenue = TrackTemplateLibrary.AvenueName, ring = TrackTemplateLibrary.StreetName;
        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines; j++)
            {
                // Junction (i, j) is where north-south line i crosses east-west line j.
                var connectors = new List<Connector>();
                float alongZ = JunctionHalfAt(j), alongX = JunctionHalfAt(i);
                if (j < last || i == c)
                {
                    connectors.Add(North(alongZ, LineTemplate(i)));
                }
                if (j > 0 || i == c)
                {
                    connectors.Add(South(alongZ, LineTemplate(i)));
                }
                if (i < last || j == c)
                {
                    connectors.Add(East(alongX, LineTemplate(j)));
                }
                if (i > 0 || j == c)
                {
                    connectors.Add(West(alongX, LineTemplate(j)));
                }
                yield return new Junction(GridName(i, j), new Vector3(Line(i), 0f, Line(j)), connectors);
            }
        }
        float r = RingExtent;
        yield return new Junction("TN", new Vector3(0f, 0f, r), [East(AvenueJunctionHalf, ring), West(AvenueJunctionHalf, ring), South(JunctionHalf, avenue)]);
        yield return new Junction("TS", new Vector3(0f, 0f, -r), [East(AvenueJunctionHalf, ring), West(AvenueJunctionHalf, ring), North(JunctionHalf, avenue)]);
        yield return new Junction("TE", new Vector3(r, 0f, 0f), [North(AvenueJunctionHalf, ring), South(AvenueJunctionHalf, ring), West(JunctionHalf, avenue), East(JunctionHalf, TrackTemplateLibrary.RoadName)]);
        yield return new Junction("TW", new Vector3(-r, 0f, 0f), [North(AvenueJunctionHalf, ring), South(AvenueJunctionHalf, ring), East(JunctionHalf, avenue)]);
    }

    private static IReadOnlyList<CityRoad> CreateRoads()
    {
        var roads = new List<CityRoad>();
        int c = Lines / 2, last = Lines - 1;
        for (int i = 0; i < Lines; i++)
        {
            float speed = IsAvenue(i) ? AvenueSpeed : StreetSpeed;
            for (int j = 0; j < Lines - 1; j++)
            {
                // North-south line x = Line(i) from crossing j to j + 1; east-west line z = Line(i) likewise.
                float from = Line(j) + JunctionHalfAt(j), length = Spacing - JunctionHalfAt(j) - JunctionHalfAt(j + 1);
                CityRoadPiece[] piece = [new("Street", length, 0f, 0f, 0f, LineTemplate(i))];
                roads.Add(new CityRoad($"NS{i}_{j}", GridName(i, j), GridName(i, j + 1), LineTemplate(i), speed, LaneOffsets(i), true,
                    new Vector3(Line(i), 0f, from), 0f, piece));
                roads.Add(new CityRoad($"EW{i}_{j}", GridName(j, i), GridName(j + 1, i), LineTemplate(i), speed, LaneOffsets(i), true,
                    new Vector3(from, 0f, Line(i)), 90f, piece));
            }
        }

        // The avenues run on from the outer streets to the ring.
        float spur = RingExtent - JunctionHalf - (Extent + JunctionHalf);
        string avenue = TrackTemplateLibrary.AvenueName;
        CityRoadPiece[] run = [new("Avenue", spur, 0f, 0f, 0f, avenue)];
        float[] lanes = LaneOffsets(c);
        float start = Extent + JunctionHalf;
        roads.Add(new CityRoad("Avenue N", GridName(c, last), "TN", avenue, AvenueSpeed, lanes, true, new Vector3(0f, 0f, start), 0f, run));
        roads.Add(new CityRoad("Avenue E", GridName(last, c), "TE", avenue, AvenueSpeed, lanes, true, new Vector3(start, 0f, 0f), 90f, run));
        roads.Add(new CityRoad("Avenue S", GridName(c, 0), "TS", avenue, AvenueSpeed, lanes, true, new Vector3(0f, 0f, -start), 180f, run));
        roads.Add(new CityRoad("Avenue W", GridName(0, c), "TW", avenue, AvenueSpeed, lanes, true, new Vector3(-start, 0f, 0f), 270f, run));

        // The ring, clockwise from each T-junction to the next: a straight, a banked corner, a straight and a short
        // join onto the next junction's connector. The south-west quarter crosses the canal on the bridge.
        string[] ts = ["TN", "TE", "TS", "TW"];
        string[] starts = ["E", "S", "W", "N"];
        string[] ends = ["N", "E", "S", "W"];
        float straight = RingExtent - RingCornerRadius - AvenueJunctionHalf;
        float first = RoundToSegments(straight);
        float second = RoundToSegments(straight - JoinLength);
        string street = TrackTemplateLibrary.StreetName;
        for (int k = 0; k < 4; k++)
        {
            var pieces = new List<CityRoadPiece>();
            if (k == 2)
            {
                pieces.Add(new("Straight", BridgeStartAlong, 0f, 0f, 0f, street));
                pieces.AddRange(BridgePieces);
                pieces.Add(new("Straight on", first - BridgeStartAlong - BridgePieces.Sum(p => p.Length), 0f, 0f, 0f, street));
            }
            else
            {
                pieces.Add(new("Straight", first, 0f, 0f, 0f, street));
            }
            pieces.Add(new("Corner in", RingCornerEase, 0f, 15f, -RingBank, null));
            pieces.Add(new("Corner", RingCornerMiddle, 0f, 60f, -RingBank, null));
            pieces.Add(new("Corner out", RingCornerEase, 0f, 15f, 0f, null));
            pieces.Add(new("Straight", second, 0f, 0f, 0f, null));
            // Turning the north-east quarter's start and end round by k quarter turns, clockwise.
            var startPoint = Quarter(new Vector3(AvenueJunctionHalf, 0f, RingExtent), k);
            var endPoint = Quarter(new Vector3(RingExtent, 0f, AvenueJunctionHalf), k);
            string to = ts[(k + 1) % 4];
            roads.Add(new CityRoad($"Ring {ts[k][1]}-{to[1]}", ts[k], to, street, RingSpeed, [LaneOffset], true,
                startPoint, 90f + 90f * k, pieces, $"{ts[k]}/{starts[k]}", $"{to}/{ends[k]}", endPoint));
        }

        roads.Add(new CityRoad("Stunt road", "TE", null, TrackTemplateLibrary.RoadName, StreetSpeed, [LaneOffset], false,
            new Vector3(RingExtent + JunctionHalf, 0f, 0f), 90f, JumpPieces));
        return roads;
    }

    private static float RoundToSegments(float length) => MathF.Round(length / SegmentLength) * SegmentLength;

    // A quarter turn clockwise seen from above, k times: (x, z) to (z, -x).
    private static Vector3 Quarter(Vector3 p, int k)
    {
        for (int i = 0; i < k; i++)
        {
            p = new Vector3(p.Z, p.Y, -p.X);
        }
        return p;
    }

    private static Vector3 Along(CityRoad road, float distance) =>
        road.Centre[Math.Clamp((int)MathF.Round(distance / SegmentLength), 0, road.Centre.Count - 1)];

    private static LaneGraph BuildGraph()
    {
        var graph = new LaneGraph();
        // Lane ends at each junction: lanes arriving and lanes leaving, with their directions.
        var arriving = new Dictionary<string, List<LaneEnd>>();
        var leaving = new Dictionary<string, List<LaneEnd>>();
        List<LaneEnd> At(Dictionary<string, List<LaneEnd>> map, string key) =>
            map.TryGetValue(key, out var list) ? list : map[key] = [];

        foreach (var road in Roads.Where(r => r.Traffic))
        {
            int every = Math.Max(1, (int)MathF.Round(NodeSpacing / SegmentLength));
            var samples = new List<int>();
            for (int k = 0; k < road.Centre.Count - 1; k += every)
            {
                samples.Add(k);
            }
            samples.Add(road.Centre.Count - 1);
            foreach (bool forward in (ReadOnlySpan<bool>)[true, false])
            {
                var order = forward ? samples : Enumerable.Reverse(samples).ToList();
                string? from = forward ? road.From : road.To, to = forward ? road.To : road.From;
                var direction = Flat(road.Centre[order[^1]] - road.Centre[order[^2]]);
                var leavingDirection = Flat(road.Centre[order[1]] - road.Centre[order[0]]);
                for (int lane = 0; lane < road.LaneOffsets.Count; lane++)
                {
                    float offset = road.LaneOffsets[lane] * (forward ? 1f : -1f);
                    int previous = -1;
                    foreach (int k in order)
                    {
                        int node = graph.AddNode(road.Centre[k] + road.Right[k] * offset);
                        if (previous >= 0)
                        {
                            graph.AddLane(previous, node, speedLimit: road.SpeedLimit);
                        }
                        else if (from is not null)
                        {
                            At(leaving, from).Add(new LaneEnd(node, leavingDirection, lane, road.LaneOffsets.Count));
                        }
                        previous = node;
                    }
                    if (to is not null)
                    {
                        At(arriving, to).Add(new LaneEnd(previous, direction, lane, road.LaneOffsets.Count));
                    }
                }
            }
        }
        // Turns at every junction from each arriving lane onto every leaving lane, never back the way a car came:
        // the crossings are where cars on the avenue change lanes.
        foreach (var (junction, ins) in arriving)
        {
            foreach (var a in ins)
            {
                foreach (var b in At(leaving, junction))
                {
                    float dot = Vector3.Dot(a.Direction, b.Direction);
                    if (dot < -0.5f || !Joins(a, b, dot))
                    {
                        continue;
                    }
                    // Long crossings (over the avenue) get a node half-way, like the lanes of the roads.
                    var from = graph.Nodes[a.Node];
                    var to = graph.Nodes[b.Node];
                    if (Vector3.Distance(from, to) > NodeSpacing)
                    {
                        int middle = graph.AddNode(Vector3.Lerp(from, to, 0.5f));
                        graph.AddLane(a.Node, middle, speedLimit: TurnSpeed);
                        graph.AddLane(middle, b.Node, speedLimit: TurnSpeed);
                    }
                    else
                    {
                        graph.AddLane(a.Node, b.Node, speedLimit: TurnSpeed);
                    }
                }
            }
        }
        return graph;
    }

    // Straight on a car keeps its lane (from the avenue's two onto a street's one, both merge); right turns go from
    // the outer lane to the outer lane, left turns from the inner lane to the inner lane, so paths in a crossing
    // cross as little as they can.
    private static bool Joins(LaneEnd a, LaneEnd b, float dot) => dot > 0.7f
        ? b.Lane == Math.Min(a.Lane, b.Count - 1) || (b.Lane >= a.Count && a.Lane == a.Count - 1)
        : Vector3.Cross(a.Direction, b.Direction).Y > 0f
            ? a.Lane == a.Count - 1 && b.Lane == b.Count - 1
            : a.Lane == 0 && b.Lane == 0;

    private static Vector3 Flat(Vector3 v) => MathUtil.SafeNormalize(v with { Y = 0f });

    private readonly record struct LaneEnd(int Node, Vector3 Direction, int Lane, int Count);
}
