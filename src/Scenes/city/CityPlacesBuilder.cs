using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.City;

/// <summary>
/// Puts the city's places into the streets. Every place is worked out from <see cref="CityLayout"/>'s lines and
/// the lane graph, so the places follow the street grid wherever its lines run: a place on a street is the nearest
/// point of a lane running that street's way, and a route is the chain of lanes traffic would drive through the
/// corners it is given.
/// </summary>
public static class CityPlacesBuilder
{
    /// <summary>Slots on each race grid: rows of two.</summary>
    public const int GridSlots = 6;

    /// <summary>From the start line back to the first row of the grid, and from row to row, metres.</summary>
    public const float GridFirstRow = 6f, GridRowSpacing = 8f;

    /// <summary>The grid's two columns, metres right of the lane's centre: the kerb side and the centre-line side.</summary>
    public const float GridKerbColumn = 0.7f, GridCentreColumn = -2.1f;

    /// <summary>How far behind the start line the entry point stands on the same lane.</summary>
    public const float EntryBehindStart = 50f;

    /// <summary>Builds the "Places" object and the car park under it; the graph is the city's lane graph.</summary>
    public static CityPlaces Build(Scene scene, LaneGraph graph, ModelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(graph);
        var root = scene.CreateObject(CityPlaces.ObjectName);
        var places = root.AddComponent<CityPlaces>();
        int n = CityLayout.Lines, c = n / 2;

        // The street race goes round the north-west of the city, three blocks by two with the park inside: four long sides.
        places.StreetRace = Race(scene, graph, root.Transform, "Street Race", isDrift: false, [(0, c), (0, n - 1), (c + 1, n - 1), (c + 1, c)]);
        // The drift race takes an L of three blocks in the south-east: six corners, one of them a left turn.
        int x = Math.Min(c, n - 3);
        places.DriftRace = Race(scene, graph, root.Transform, "Drift Race", isDrift: true, [(x, 0), (x, 2), (x + 1, 2), (x + 1, 1), (x + 2, 1), (x + 2, 0)]);

        var cameras = scene.CreateObject("Speed Cameras", root.Transform);
        places.SpeedCameraContainer = cameras.Transform;
        // Mid-block on the avenues, the longest straight runs of the city.
        (bool NorthSouth, int Line, int Segment, bool Forward)[] cameraStreets =
        [
            (true, 0, 0, true),
            (true, n - 1, n - 2, false),
            (false, 0, n - 2, true),
            (false, n - 1, 0, false),
            (true, c, n - 2, true),
        ];
        int k = 0;
        foreach (var (northSouth, line, segment, forward) in cameraStreets)
        {
            var (point, direction) = OnStreet(graph, northSouth, line, segment, forward, 0.5f);
            Place(scene, cameras.Transform, $"Speed Camera {k++}", point.Position, direction);
        }

        var money = scene.CreateObject("Money Points", root.Transform);
        places.MoneyPointContainer = money.Transform;
        // A tour of the city, each next place a few blocks on from the last; by the kerb, off the racing line.
        (bool NorthSouth, int Line, int Segment, bool Forward, float Along)[] moneyStreets =
        [
            (false, c - 1, c, true, 0.35f),
            (true, c + 1, c, true, 0.6f),
            (false, n - 1, n - 2, true, 0.4f),
            (true, 1, n - 2, false, 0.3f),
            (false, 1, 0, false, 0.65f),
            (true, n - 2, 0, true, 0.45f),
        ];
        k = 0;
        foreach (var (northSouth, line, segment, forward, along) in moneyStreets)
        {
            var (point, direction) = OnStreet(graph, northSouth, line, segment, forward, along);
            Place(scene, money.Transform, $"Money Point {k++}", point.Position + KerbSide(direction) * 1.2f, direction);
        }

        CityCarPark.Build(scene, library, root.Transform);
        places.CarParkArea = CityCarPark.Area;
        places.GarageEntry = Place(scene, root.Transform, "Garage Entry", CityCarPark.EntryPosition, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, CityCarPark.EntryYaw, 0f)));
        return places;
    }

    /// <summary>
    /// The point of the right-hand lane of a street, <paramref name="along"/> (0 to 1) of the way along one of its
    /// stretches between two crossings, and the way traffic drives there. A north-south street runs along x =
    /// Line(<paramref name="line"/>) from crossing <paramref name="segment"/> to the next; forward is north (or east).
    /// </summary>
    public static (GraphPoint Point, Vector3 Direction) OnStreet(LaneGraph graph, bool northSouth, int line, int segment, bool forward, float along)
    {
        float a = CityLayout.Line(segment), b = CityLayout.Line(segment + 1);
        float s = forward ? a + (b - a) * along : b - (b - a) * along;
        var centre = northSouth ? new Vector3(CityLayout.Line(line), 0f, s) : new Vector3(s, 0f, CityLayout.Line(line));
        var direction = (northSouth ? Vector3.UnitZ : Vector3.UnitX) * (forward ? 1f : -1f);
        return (LaneAt(graph, centre + KerbSide(direction) * CityLayout.LaneOffset, direction), direction);
    }

    /// <summary>
    /// A closed loop through the crossings <paramref name="corners"/> (indices of the lines, x then z) in order, on
    /// the lanes traffic drives; the first point stands halfway along the first block of the first side, the rest
    /// follow every lane end.
    /// </summary>
    public static List<Vector3> Loop(LaneGraph graph, IReadOnlyList<(int X, int Z)> corners)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(corners.Count, 3);
        // One point on each side, halfway along its first block (never on a crossing), on the lane running that way.
        var sides = new List<GraphPoint>();
        for (int i = 0; i < corners.Count; i++)
        {
            var from = Crossing(corners[i]);
            var to = Crossing(corners[(i + 1) % corners.Count]);
            var direction = MathUtil.SafeNormalize(to - from);
            var middle = from + direction * MathF.Min(CityLayout.Spacing, Vector3.Distance(from, to)) * 0.5f;
            // On the avenue a right turn leads into the outer lane and a left turn into the inner one.
            var before = MathUtil.SafeNormalize(from - Crossing(corners[(i + corners.Count - 1) % corners.Count]));
            var offsets = CityLayout.LaneOffsets(MathF.Abs(direction.Z) > 0.5f ? corners[i].X : corners[i].Z);
            float offset = Vector3.Cross(before, direction).Y > 0f ? offsets[^1] : offsets[0];
            sides.Add(LaneAt(graph, middle + KerbSide(direction) * offset, direction));
        }
        var points = new List<Vector3> { sides[0].Position };
        var lanes = new List<int>();
        for (int i = 0; i < sides.Count; i++)
        {
            int from = sides[i].Lane, to = sides[(i + 1) % sides.Count].Lane;
            if (!LanePaths.TryFindPath(graph, from, to, NavigationSystem.AllAreas, lanes))
            {
                throw new InvalidOperationException($"No lanes lead from {Crossing(corners[i])} round to {Crossing(corners[(i + 1) % corners.Count])}.");
            }
            // Every lane end up to the start of the next side's lane, then that side's halfway point.
            for (int l = 0; l < lanes.Count - 1; l++)
            {
                points.Add(graph.Nodes[graph.Lanes[lanes[l]].To]);
            }
            if (i < sides.Count - 1)
            {
                points.Add(sides[i + 1].Position);
            }
        }
        return points;
    }

    private static RacePlace Race(Scene scene, LaneGraph graph, Transform parent, string name, bool isDrift, (int X, int Z)[] corners)
    {
        var obj = scene.CreateObject(name, parent);
        var race = obj.AddComponent<RacePlace>();
        race.IsDrift = isDrift;
        var points = Loop(graph, corners);
        var route = scene.CreateObject("Route", obj.Transform).AddComponent<WaypointRoute>();
        for (int i = 0; i < points.Count; i++)
        {
            scene.CreateObject($"Waypoint {i}", route.Transform).Transform.Position = points[i];
        }
        race.Route = route;

        var start = points[0];
        var direction = MathUtil.SafeNormalize(points[1] - points[0]);
        var right = KerbSide(direction);
        race.StartLine = Place(scene, obj.Transform, "Start Line", start, direction);
        var grid = scene.CreateObject("Grid", obj.Transform);
        race.Grid = grid.Transform;
        for (int slot = 0; slot < GridSlots; slot++)
        {
            float back = GridFirstRow + slot / 2 * GridRowSpacing;
            float across = slot % 2 == 0 ? GridKerbColumn : GridCentreColumn;
            Place(scene, grid.Transform, $"Slot {slot}", start - direction * back + right * across, direction);
        }
        race.EntryPoint = Place(scene, obj.Transform, "Entry Point", start - direction * EntryBehindStart + right * 0.6f, direction);
        PaintStart(scene, race, start - right * CityLayout.LaneOffset, direction);
        return race;
    }

    /// <summary>A chequered line across the road at the start and a white bar in front of each grid slot, just over the asphalt.</summary>
    private static void PaintStart(Scene scene, RacePlace race, Vector3 roadCentre, Vector3 direction)
    {
        const float y = 0.012f, square = 0.5f;
        var right = KerbSide(direction);
        var mesh = new MeshBuilder();
        void Patch(int subMesh, Vector3 centre, float across, float along)
        {
            mesh.SubMesh = subMesh;
            var a = right * (across * 0.5f);
            var b = direction * (along * 0.5f);
            var c = centre with { Y = y };
            mesh.AddQuad(c - a - b, c - a + b, c + a + b, c + a - b, Vector3.UnitY);
        }
        int squares = (int)(CityLayout.LaneOffset * 4f / square);
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                var centre = roadCentre + right * ((k + 0.5f) * square - squares * square * 0.5f) + direction * ((row - 0.5f) * square);
                Patch((k + row) % 2, centre, square, square);
            }
        }
        foreach (var slot in race.GridSlots)
        {
            Patch(0, slot.Position + direction * 2.6f, 2.2f, 0.2f);
        }
        var paint = scene.CreateObject("Start Markings", race.Transform);
        paint.IsStatic = true;
        paint.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh($"{race.Name} Start");
        paint.AddComponent<MeshRenderer>().SharedMaterials =
        [
            new Material("Start White") { Color = Palette.ColorOf(Swatch.MarkingWhite), Smoothness = 0.2f },
            new Material("Start Black") { Color = Palette.ColorOf(Swatch.Black), Smoothness = 0.2f },
        ];
    }

    private static Transform Place(Scene scene, Transform parent, string name, Vector3 position, Vector3 facing)
    {
        var place = scene.CreateObject(name, parent);
        place.Transform.SetPositionAndRotation(position, Rotations.LookRotation(facing));
        return place.Transform;
    }

    private static Vector3 Crossing((int X, int Z) corner) => new(CityLayout.Line(corner.X), 0f, CityLayout.Line(corner.Z));

    /// <summary>The right of a direction on the ground, where the kerb of its lane is.</summary>
    private static Vector3 KerbSide(Vector3 direction) => MathUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, direction));

    private static GraphPoint LaneAt(LaneGraph graph, Vector3 position, Vector3 direction) =>
        LanePaths.TryFindLane(graph, position, direction, NavigationSystem.AllAreas, out var point)
            ? point
            : throw new InvalidOperationException($"No lane runs {direction} near {position}.");
}
