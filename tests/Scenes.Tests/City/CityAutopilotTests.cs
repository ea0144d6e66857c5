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
    private sealed class Drive : IDisposable
    {
        public Drive()
        {
            var engine = Host.Engine;
            engine.Navigation.Graph = new CityLayout().Graph;
            var ground = engine.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0f, -1f, 0f);
            ground.Size = new Vector3(3000f, 2f, 3000f);
            Car = VehicleBuilder.CreateCar(engine, "Car", CityLayout.SpawnPosition + Vector3.UnitY * 0.3f, Quaternion.Identity);
            Car.StartEngine();
            Autopilot = Car.SceneObject.AddComponent<CityAutopilot>();
            Autopilot.MinimumTrip = 150f;
            Host.Run(5);
        }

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
            drive.Host.Run(30);
            // Turning across a crossing the car is briefly on neither lane; on the streets it keeps to its own.
            wrongSide += drive.OnItsSideOfTheRoad() ? 0 : 1;
            visited.Add(drive.Autopilot.Destination);
            Assert.True(drive.Host.Engine.Navigation.IsOnRoad(drive.Car.Transform.Position), $"the car left the road at {drive.Car.Transform.Position} after {second} s");
        }

        Assert.True(drive.Autopilot.Trips >= 1, $"{drive.Autopilot.Trips} trips in a minute and a half");
        Assert.NotEmpty(visited);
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
        drive.Car.Body.Position = elsewhere;
        drive.Car.Body.Rotation = Platform.Maths.Rotations.Euler(0f, -90f, 0f);
        drive.Car.Body.Velocity = Vector3.Zero;
        drive.Host.Run(60);

        Assert.True(drive.Autopilot.Trips > trips, "no new trip was planned");
        var route = drive.Autopilot.Driver!.Route!;
        Assert.True(Vector3.Distance(route.Position(0), elsewhere with { Y = 0f }) < 30f, $"the new trip starts at {route.Position(0)}");
        drive.Host.Run(150);
        Assert.True(Vector3.Distance(drive.Car.Transform.Position, elsewhere) > 40f, "the car did not drive on");
        Assert.True(drive.OnItsSideOfTheRoad());
    }
}
