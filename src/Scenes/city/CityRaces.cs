using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// The city's races: six street races and four drift races of rising difficulty, each with its racing line, its grid,
/// its finish line and a start-light gantry, and the two entry points that offer the next race of each kind. The
/// races are worked out from the street grid and the lane graph, like the city's places.
/// </summary>
public static class CityRaces
{
    public const string ObjectName = "Races";

    /// <summary>Name of the parent of the entry points (hidden while a race runs).</summary>
    public const string PointsName = "Race Points";

    /// <summary>How close the player's car must come to a waypoint to pass it, metres (it also passes one it drives by).</summary>
    public const float PlayerPassDistance = 8f;

    /// <summary>How close an opponent must come to a waypoint to pass it, metres: close enough that it takes each turn's curve.</summary>
    public const float RoutePassDistance = 3f;

    private const int N = CityLayout.Lines - 1, C = CityLayout.Lines / 2;

    /// <summary>The street races, first level first.</summary>
    public static IReadOnlyList<CityRaceDefinition> StreetRaces { get; } =
    [
        new("Street Race 1", false, [(0, C), (0, N), (C + 1, N), (C + 1, C)], 1, 3, Drivers(75f, 3.8f)),
        new("Street Race 2", false, [(1, 0), (1, C), (3, C), (3, 0)], 2, 4, Drivers(100f, 4.8f)),
        new("Street Race 3", false, [(N, N), (N, 0), (0, 0), (0, N)], 1, 5, Drivers(115f, 5.3f)),
        new("Street Race 4", false, [(0, 1), (0, 3), (1, 3), (1, N), (N, N), (N, 1)], 1, 5, Drivers(125f, 5.8f)),
        new("Street Race 5", false, [(1, 1), (1, 3), (3, 3), (3, 1)], 3, 6, Drivers(135f, 6.3f)),
        // Out along the north avenue, clockwise round the ring's banked north-east corner and back in along the east avenue.
        new("Street Race 6", false, [], 2, 6, Drivers(150f, 6.8f)) { Through = RingLoop() },
    ];

    /// <summary>The drift races, first level first: short loops with many corners.</summary>
    /// <remarks>
    /// A side along an avenue is entered and left by turns the same way: a right turn leads into the avenue's outer
    /// lane and a left turn leaves from its inner one, and a car changes lanes only at a crossing on the way.
    /// </remarks>
    public static IReadOnlyList<CityRaceDefinition> DriftRaces { get; } =
    [
        new("Drift Race 1", true, [(C, 0), (C, 2), (C + 1, 2), (C + 1, 1), (C + 2, 1), (C + 2, 0)], 1, 3, Drivers(70f, 3.6f)),
        new("Drift Race 2", true, [(0, 0), (0, 1), (1, 1), (1, 2), (2, 2), (2, 0)], 2, 4, Drivers(95f, 4.6f)),
        new("Drift Race 3", true, [(1, C), (1, N), (3, N), (3, 3), (N, 3), (N, C)], 2, 5, Drivers(110f, 5.3f)),
        new("Drift Race 4", true, [(0, 3), (0, N), (3, N), (3, 3), (N, 3), (N, C), (1, C), (1, 3)], 2, 6, Drivers(120f, 6f)),
    ];

    /// <summary>Opponents' names, handed out along the grid.</summary>
    public static IReadOnlyList<string> OpponentNames { get; } = ["VIPER", "NOVA", "BLAZE", "ROOK", "ZED"];

    /// <summary>
    /// Builds every race and both entry points into the scene and hands them to the coordinator; tags the player's
    /// car templates and gives each one its race progress. The entry points stand at the city's race places.
    /// </summary>
    public static void Add(Scene scene, LaneGraph graph, CityPlaces places, GameObserver observer, IEnumerable<SceneObject> playerCars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(observer);
        foreach (var car in playerCars)
        {
            car.Tag = Finish.PlayerTag;
            var progress = car.GetComponent<PlayerRaceManager>() ?? car.AddComponent<PlayerRaceManager>();
            progress.nextWaypointPassDistance = PlayerPassDistance;
        }
        var root = scene.CreateObject(ObjectName);
        var scenery = scene.CreateObject("Race Starts", root.Transform);
        for (int i = 0; i < StreetRaces.Count; i++)
        {
            observer.RaceManagers.Add(Build(scene, graph, root.Transform, scenery.Transform, StreetRaces[i], paint: i > 0, seed: 10 + i));
        }
        for (int i = 0; i < DriftRaces.Count; i++)
        {
            observer.DirftRaceManagers.Add(Build(scene, graph, root.Transform, scenery.Transform, DriftRaces[i], paint: i > 0, seed: 20 + i));
        }
        var points = scene.CreateObject(PointsName, root.Transform);
        if (places.StreetRace?.EntryPoint is { } street)
        {
            observer.racePointManager = CityRacesMarkers.EntryPoint(scene, points.Transform, street.Position, drift: false, "Street Race Point");
        }
        if (places.DriftRace?.EntryPoint is { } drift)
        {
            observer.raceDrifPointManager = CityRacesMarkers.EntryPoint(scene, points.Transform, drift.Position, drift: true, "Drift Race Point");
        }
    }

    /// <summary>One race of the city: its racing line through its corners, on the road its start stands on.</summary>
    public static RaceManager Build(Scene scene, LaneGraph graph, Transform parent, Transform scenery, CityRaceDefinition race, bool paint, int seed)
    {
        ArgumentNullException.ThrowIfNull(race);
        var points = CityRacesRoutes.Line(graph, race);
        var direction = MathUtil.SafeNormalize((points[1] - points[0]) with { Y = 0f });
        // The road the start stands on: a north-south line when the race leaves along z.
        bool alongZ = MathF.Abs(direction.Z) > 0.5f;
        float across = alongZ ? points[0].X : points[0].Z;
        int line = Math.Clamp((int)MathF.Round((across + CityLayout.Extent) / CityLayout.Spacing), 0, CityLayout.Lines - 1);
        var start = points[0];
        var roadCentre = alongZ ? new Vector3(CityLayout.Line(line), start.Y, start.Z) : new Vector3(start.X, start.Y, CityLayout.Line(line));
        return Build(scene, parent, scenery, race, points, roadCentre, CityLayout.HalfWidth(line), paint, seed);
    }

    /// <summary>
    /// One race on a given racing line (point 0 on the start line): the race object, inactive until started, with its
    /// route, its grid behind the start and its finish line, and its gantry over the road at the start.
    /// </summary>
    public static RaceManager Build(Scene scene, Transform parent, Transform scenery, CityRaceDefinition race, IReadOnlyList<Vector3> points,
        Vector3 roadCentre, float halfWidth, bool paint, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(points);
        var obj = scene.CreateObject(race.Name, parent);
        var manager = obj.AddComponent<RaceManager>();
        manager.MaxLaps = race.Laps;
        manager.MaxRacers = race.Racers;
        manager.Driving = race.Driving;
        manager.Seed = seed;
        manager.OpponentNames = [.. OpponentNames];
        var route = scene.CreateObject("Route", obj.Transform).AddComponent<WaypointRoute>();
        route.PassDistance = RoutePassDistance;
        for (int i = 0; i < points.Count; i++)
        {
            scene.CreateObject($"Waypoint {i}", route.Transform).Transform.Position = points[i];
        }
        manager.aIWaypointsContainer = route;

        var start = points[0];
        var direction = MathUtil.SafeNormalize((points[1] - points[0]) with { Y = 0f });
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        var grid = scene.CreateObject("Grid", obj.Transform);
        manager.SpawnpointContainer = grid;
        for (int slot = 0; slot < CityPlacesBuilder.GridSlots; slot++)
        {
            float back = CityPlacesBuilder.GridFirstRow + slot / 2 * CityPlacesBuilder.GridRowSpacing;
            float across = slot % 2 == 0 ? CityPlacesBuilder.GridKerbColumn : CityPlacesBuilder.GridCentreColumn;
            var place = scene.CreateObject($"Slot {slot}", grid.Transform);
            place.Transform.SetPositionAndRotation(start - direction * back + right * across + Vector3.UnitY * 0.05f, Rotations.LookRotation(direction));
        }
        manager.FinishLine = CityRacesMarkers.FinishLine(scene, obj.Transform, start, direction, halfWidth * 2f);
        manager.startLightsManager = CityRacesMarkers.Gantry(scene, scenery, roadCentre, direction, halfWidth, $"{race.Name} Lights");
        if (paint)
        {
            // The racing lanes of the start's side of the road.
            float across = Vector3.Distance(roadCentre with { Y = 0f }, start with { Y = 0f }) * 2f + 1.5f;
            var lanesCentre = (roadCentre + start) * 0.5f;
            CityRacesMarkers.StartMarkings(scene, scenery, lanesCentre with { Y = start.Y }, direction, across, grid.Transform.Children, $"{race.Name} Start");
        }
        obj.SetActive(false);
        return manager;
    }

    /// <summary>The ring race's places: the north avenue, the ring's north and east straights, the east avenue and the city's middle.</summary>
    private static (Vector3, Vector3)[] RingLoop()
    {
        float r = CityLayout.RingExtent, e = CityLayout.Extent, lane = CityLayout.LaneOffsets(C)[^1];
        return
        [
            (new Vector3(lane, 0f, e + 60f), Vector3.UnitZ),
            (new Vector3(r * 0.5f, 0f, r), Vector3.UnitX),
            (new Vector3(r, 0f, r * 0.5f), -Vector3.UnitZ),
            (new Vector3(e + 60f, 0f, lane), -Vector3.UnitX),
            (new Vector3(CityLayout.Spacing * 0.5f, 0f, lane), -Vector3.UnitX),
            (new Vector3(lane, 0f, CityLayout.Spacing * 0.5f), Vector3.UnitZ),
        ];
    }

    private static OpponentDriving Drivers(float maxSpeed, float cornering) => new()
    {
        MaxSpeed = maxSpeed,
        CorneringAcceleration = cornering,
        BrakingDeceleration = 5.5f + cornering * 0.2f,
    };
}
