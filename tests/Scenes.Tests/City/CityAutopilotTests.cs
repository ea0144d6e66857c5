/*
 * Drives a car with CityAutopilot over a lane graph and checks where it goes, how it plans and how
 * it gets free. Drive sets up the usual world: the city's graph, a flat ground box and a car at
 * the spawn position. Frames last 1/30 s, so 30 of them make one second in the tests. The last
 * test builds its own small graph instead, where the planned route can be checked point by point.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

/// <summary>The autopilot alone on the city's lanes, on flat ground with nothing else in the world.</summary>
public class CityAutopilotTests
{
    /// <summary>
    /// Owns the host and the world in it, so a test disposes this one object. The constructor sets
    /// the graph before the autopilot is added and ends with five frames, after which tests can
    /// begin to steer events.
    /// </summary>
    private sealed class Drive : IDisposable
    {
        public Drive()
        {
            var engine = Host.Engine;
            engine.Navigation.Graph = new CityLayout().Graph;
            var ground = engine.CreateObject("Ground").AddComponent<BoxCollider>();
            // A box 2 m high centred at -1 has its top at height 0, the level of the lanes.
            ground.Center = new Vector3(0f, -1f, 0f);
            ground.Size = new Vector3(3000f, 2f, 3000f);
            Car = VehicleBuilder.CreateCar(engine, "Car", CityLayout.SpawnPosition + Vector3.UnitY * 0.3f, Quaternion.Identity);
            Car.StartEngine();
            Autopilot = Car.SceneObject.AddComponent<CityAutopilot>();
            Autopilot.MinimumTrip = 150f;
            Host.Run(5);
        }

        /// <summary>
        /// Property initialisers run before the constructor body, which is why the constructor can
        /// already use the host.
        /// </summary>
        public HeadlessHost Host { get; } = new(frameTime: 1f / 30f);

        public VehicleController Car { get; }

        public CityAutopilot Autopilot { get; }

        public LaneGraph Graph => Host.Engine.Navigation.Graph!;

        /// <summary>Whether the car is on a lane that runs the way it faces, as traffic keeps right.</summary>
        public bool OnItsSideOfTheRoad() =>
            LanePaths.TryFindLane(Graph, Car.Transform.Position, Car.Transform.Forward, NavigationSystem.AllAreas, out var lane) && lane.Distance < 2.5f;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheCarDrivesTripAfterTripOnTheRightHandLanes()
    {
        using var drive = new Drive();
        int wrongSide = 0;
        var visited = new HashSet<Vector3>();

        // A minute and a half: across the grown city (and out to the ring) a trip can take most of one.
        for (int second = 0; second < 90; second++)
        {
            // Samples once a second, so the 90 rounds give 90 readings of lane and road.
            drive.Host.Run(30);
            // Turning across a crossing the car is briefly on neither lane; on the streets it keeps to its own.
            wrongSide += drive.OnItsSideOfTheRoad() ? 0 : 1;
            visited.Add(drive.Autopilot.Destination);
            Assert.True(drive.Host.Engine.Navigation.IsOnRoad(drive.Car.Transform.Position), $"the car left the road at {drive.Car.Transform.Position} after {second} s");
        }

        Assert.True(drive.Autopilot.Trips >= 1, $"{drive.Autopilot.Trips} trips in a minute and a half");
        Assert.NotEmpty(visited);
        // Allows one reading in ten to be off the lane, for the moments spent inside crossings.
        Assert.True(wrongSide <= 9, $"the car was off its side of the road {wrongSide} times out of 90");
        Assert.True(drive.Car.TotalTraveled > 500f, $"the car drove {drive.Car.TotalTraveled:F0} m");
    }

    [Fact]
    public void PutElsewhereTheCarPlansAFreshTripFromWhereItStands()
    {
        using var drive = new Drive();
        drive.Host.Run(60);
        int trips = drive.Autopilot.Trips;

        // Onto the westbound lane of the southern street, far from the route it was on.
        var elsewhere = new Vector3(0f, 0.3f, CityLayout.Line(0) - CityLayout.LaneOffset);
        // Position, rotation and velocity are all replaced: a yaw of -90 degrees turns the car
        // from +Z to -X, along the westbound lane, and leftover speed would carry it off.
        drive.Car.Body.Position = elsewhere;
        drive.Car.Body.Rotation = Platform.Maths.Rotations.Euler(0f, -90f, 0f);
        drive.Car.Body.Velocity = Vector3.Zero;
        drive.Host.Run(60);

        Assert.True(drive.Autopilot.Trips > trips, "no new trip was planned");
        var route = drive.Autopilot.Driver!.Route!;
        // The first route point must lie near the new place and not on the old route. The height
        // is flattened so that the 0.3 m the car was lifted does not count.
        Assert.True(Vector3.Distance(route.Position(0), elsewhere with { Y = 0f }) < 30f, $"the new trip starts at {route.Position(0)}");
        drive.Host.Run(150);
        Assert.True(Vector3.Distance(drive.Car.Transform.Position, elsewhere) > 40f, "the car did not drive on");
        Assert.True(drive.OnItsSideOfTheRoad());
    }

    [Fact]
    public void A_car_that_backing_out_cannot_free_is_put_back_on_a_clear_lane_and_drives_on()
    {
        using var drive = new Drive();
        // Walls close round the car on every side, as a car hung up where no driving gets it out.
        var pen = drive.Car.Transform.Position;
        // The walls are 0.3 m thick, so their inner faces stand 2.35 m ahead and behind and 1.15 m
        // to either side of the car's position. The offsets are in world axes and fit because the
        // car still faces +Z as it was spawned.
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0f, 1f, 2.5f), new Vector3(3f, 2f, 0.3f)), (new Vector3(0f, 1f, -2.5f), new Vector3(3f, 2f, 0.3f)),
            (new Vector3(1.3f, 1f, 0f), new Vector3(0.3f, 2f, 5f)), (new Vector3(-1.3f, 1f, 0f), new Vector3(0.3f, 2f, 5f)),
        })
        {
            var wall = drive.Host.Engine.CreateObject("Pen wall");
            wall.Transform.Position = pen + offset;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        // The limit is 30 frames times 40, which is 40 s of simulated time.
        bool putBack = drive.Host.RunUntil(() => drive.Autopilot.Recoveries > 0, 30 * 40);
        Assert.True(putBack, $"still at {drive.Car.Transform.Position} after 40 s");
        // The outer corners of the pen are about 3 m from its centre, so more than 4 m away is
        // outside the walls.
        Assert.True(Vector3.Distance(drive.Car.Transform.Position, pen) > 4f, "put back inside the walls");
        Assert.True(drive.OnItsSideOfTheRoad(), $"put back off its lane at {drive.Car.Transform.Position}");
        var spot = drive.Car.Transform.Position;
        drive.Host.Run(30 * 10);
        Assert.True(Vector3.Distance(drive.Car.Transform.Position, spot) > 40f, "the car did not drive on");
        // Counted again after ten more seconds of driving, so a car that needed a second rescue
        // would fail.
        Assert.Equal(1, drive.Autopilot.Recoveries);
        Assert.Contains(drive.Host.Memory.Messages(Platform.Logging.LogLevel.Info), m => m.Contains("is put back on its lane", StringComparison.Ordinal));
    }

    [Fact]
    public void A_turn_across_a_crossing_is_handed_to_the_driver_as_a_curve_not_a_corner()
    {
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        var engine = host.Engine;
        // North for 30 m, a crossing lane that turns right onto an eastbound street.
        var graph = new LaneGraph();
        // The lane from (0, 30) to (7, 37) crosses at 45 degrees, so following the bare nodes
        // would mean two corners of 45 degrees, more than the 30 allowed below.
        int[] nodes =
        [
            graph.AddNode(new Vector3(0f, 0f, 0f)), graph.AddNode(new Vector3(0f, 0f, 30f)), graph.AddNode(new Vector3(7f, 0f, 37f)),
            graph.AddNode(new Vector3(37f, 0f, 37f)), graph.AddNode(new Vector3(67f, 0f, 37f)), graph.AddNode(new Vector3(97f, 0f, 37f)),
        ];
        for (int i = 1; i < nodes.Length; i++)
        {
            graph.AddLane(nodes[i - 1], nodes[i]);
        }
        engine.Navigation.Graph = graph;
        var car = VehicleBuilder.CreateCar(engine, "Car", new Vector3(0f, 0.3f, 2f), Quaternion.Identity);
        var autopilot = car.SceneObject.AddComponent<CityAutopilot>();
        // The lanes add up to only about 130 m, less than the 150 m minimum Drive uses, so the
        // limit is lifted to let a trip be planned here.
        autopilot.MinimumTrip = 0f;
        host.Run(2);

        var route = autopilot.Driver!.Route!;
        var points = Enumerable.Range(0, route.Count).Select(route.Position).ToList();
        // Needs at least one point strictly between the two ends of the crossing lane, at x = 0
        // and x = 7, so the turn is really filled in.
        Assert.Contains(points, p => p.X > 0.5f && p.X < 6.5f);
        for (int i = 2; i < points.Count; i++)
        {
            var legIn = Vector3.Normalize(points[i - 1] - points[i - 2]);
            var legOut = Vector3.Normalize(points[i] - points[i - 1]);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp. Two equal points in a row also give NaN through
            // Normalize, and the comparison below then fails.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(legIn, legOut), -1f, 1f));
            Assert.True(turn < MathF.PI / 6f, $"the route turns {turn * 180f / MathF.PI:F0} degrees at {points[i - 1]}");
        }
        Assert.Equal(CityAutopilot.PassDistance, route.PassDistance);
    }
}
