using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;

namespace Streetline.Scenes.City;

/// <summary>
/// The racing lines of the city's races: the lane loop through a race's corners, with every turn across a crossing
/// drawn as a curve from the street it leaves to the street it enters. A lane across a crossing is a straight chord;
/// the curve shows a driver the bend's real shape, so it slows for it and stays off the kerbs.
/// </summary>
public static class CityRacesRoutes
{
    /// <summary>Chords up to this long, metres, are crossings whose turns get a curve.</summary>
    public const float TurnChordLength = 45f;

    /// <summary>Legs of a turn's curve.</summary>
    public const int TurnPoints = 5;

    /// <summary>Cosine of the least change of heading that counts as a turn (about 25 degrees).</summary>
    private const float TurnCosine = 0.9f;

    /// <summary>The racing line of a configured race: through its places when it has them, else through its corners.</summary>
    public static List<Vector3> Line(LaneGraph graph, CityRaceDefinition race)
    {
        ArgumentNullException.ThrowIfNull(race);
        return race.Through is { } through ? LoopThrough(graph, through) : Loop(graph, race.Corners);
    }

    /// <summary>The closed racing line through the crossings <paramref name="corners"/> (line indices, x then z); point 0 is the start line.</summary>
    public static List<Vector3> Loop(LaneGraph graph, IReadOnlyList<(int X, int Z)> corners) => WithTurns(CityPlacesBuilder.Loop(graph, corners));

    /// <summary>
    /// The closed racing line through places given by point and heading (on the ring, out along an avenue), each on
    /// the lane nearest to it running that way, joined by the lanes traffic would drive; point 0 is the first place.
    /// </summary>
    public static List<Vector3> LoopThrough(LaneGraph graph, IReadOnlyList<(Vector3 Point, Vector3 Heading)> places)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentOutOfRangeException.ThrowIfLessThan(places.Count, 2);
        var at = new List<GraphPoint>();
        foreach (var (point, heading) in places)
        {
            if (!LanePaths.TryFindLane(graph, point, heading, NavigationSystem.AllAreas, out var lane))
            {
                throw new InvalidOperationException($"No lane runs {heading} near {point}.");
            }
            at.Add(lane);
        }
        var points = new List<Vector3> { at[0].Position };
        var lanes = new List<int>();
        for (int i = 0; i < at.Count; i++)
        {
            int from = at[i].Lane, to = at[(i + 1) % at.Count].Lane;
            if (!LanePaths.TryFindPath(graph, from, to, NavigationSystem.AllAreas, lanes))
            {
                throw new InvalidOperationException($"No lanes lead from {at[i].Position} to {at[(i + 1) % at.Count].Position}.");
            }
            for (int l = 0; l < lanes.Count - 1; l++)
            {
                points.Add(graph.Nodes[graph.Lanes[lanes[l]].To]);
            }
            if (i < at.Count - 1)
            {
                points.Add(at[i + 1].Position);
            }
        }
        return WithTurns(points);
    }

    /// <summary>A closed loop of lane points with a curve put into every turning chord.</summary>
    public static List<Vector3> WithTurns(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Count;
        var result = new List<Vector3>(n * 2);
        int i = 0;
        while (i < n)
        {
            var a = points[i];
            result.Add(a);
            int span = TurnSpan(points, i);
            if (span == 0)
            {
                i++;
                continue;
            }
            var b = points[(i + span) % n];
            var dIn = Flat(a - points[(i - 1 + n) % n]);
            var dOut = Flat(points[(i + span + 1) % n] - b);
            float cross = dIn.X * dOut.Z - dIn.Z * dOut.X;
            // Where the line out of the street before meets the line into the street after.
            float s = ((b.X - a.X) * dOut.Z - (b.Z - a.Z) * dOut.X) / cross;
            var corner = a + dIn * s;
            corner.Y = (a.Y + b.Y) * 0.5f;
            for (int k = 1; k < TurnPoints; k++)
            {
                float u = k / (float)TurnPoints;
                result.Add((1f - u) * (1f - u) * a + 2f * u * (1f - u) * corner + u * u * b);
            }
            // The chord's own middle points (a long crossing has one) are left out; the curve replaces them.
            i += span;
            if (i >= n)
            {
                break;
            }
        }
        return result;
    }

    /// <summary>How many points on from <paramref name="i"/> a turning chord ends (1, or 2 over a middle node); 0 for no turn.</summary>
    private static int TurnSpan(IReadOnlyList<Vector3> points, int i)
    {
        int n = points.Count;
        var a = points[i];
        var before = points[(i - 1 + n) % n];
        // A chord over a middle node first: its first half alone looks like a turn onto the chord.
        for (int span = 2; span >= 1; span--)
        {
            if (i + span >= n)
            {
                continue;
            }
            var b = points[i + span];
            var chord = b - a;
            if (chord.Length() > TurnChordLength || (span == 2 && DistanceToLine(points[i + 1], a, b) > 0.5f))
            {
                continue;
            }
            var dIn = Flat(a - before);
            var dOut = Flat(points[(i + span + 1) % n] - b);
            if (!float.IsFinite(dIn.X) || !float.IsFinite(dOut.X))
            {
                continue;
            }
            float cross = dIn.X * dOut.Z - dIn.Z * dOut.X;
            if (Vector3.Dot(dIn, dOut) > TurnCosine || MathF.Abs(cross) < 1e-3f)
            {
                continue;
            }
            float s = ((b.X - a.X) * dOut.Z - (b.Z - a.Z) * dOut.X) / cross;
            if (s > 0f && s <= chord.Length() * 2f)
            {
                return span;
            }
        }
        return 0;
    }

    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = MathUtil.ClosestOnSegment(p, a, ab);
        return Vector3.Distance(a + ab * t, p);
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
}
