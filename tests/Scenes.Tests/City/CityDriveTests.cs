/*
 * Drives the city on autopilot for about 40 seconds of game time and checks that traffic keeps
 * renewing itself round the car, that the camera keeps its view and that the car ends on the road.
 * The vehicle watch and the log gather trouble along the way and are read once at the end. The
 * camera is checked each frame, the traffic once a second.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Platform.Hosting;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

[Slow(19)]
public class CityDriveTests
{
    [Fact]
    public void On_autopilot_the_car_drives_through_traffic_that_keeps_appearing_round_it()
    {
        // At 30 frames a second, the 90 frames below are three seconds and each inner loop is one.
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SceneCatalog.RegisterAll(host.Engine.Scenes, new SceneOptions { Autopilot = true });
        var engine = host.Engine;
        engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(2);
        var watch = engine.CreateObject("Watch").AddComponent<VehicleWatch>();
        var player = engine.Vehicles.ActivePlayerVehicle!;
        var autopilot = player.GetComponent<CityAutopilot>()!;
        var traffic = engine.FindObjectOfType<TrafficSystem>()!;
        var spawn = player.Transform.Position;

        host.Run(90);
        // The start clears traffic for 200 m round the car; within three seconds it drives just beyond.
        Assert.True(traffic.Vehicles.Count >= GameObserver.TrafficVehicles * 2 / 3, $"{traffic.Vehicles.Count} cars of traffic after 3 s");
        // These are the cars present after three seconds; only a car outside this set can count as
        // new later.
        var early = traffic.Vehicles.ToHashSet();

        float farthest = 0f;
        var late = new HashSet<TrafficCar>();
        var camera = engine.Vehicles.ActiveMainCamera!;
        for (int second = 3; second < 40; second++)
        {
            for (int frame = 0; frame < 30; frame++)
            {
                host.Run(1);
                AssertCameraSeesTheCar(engine, camera, player);
            }
            // The maximum is kept because a trip may lead back towards the spawn before the run
            // ends.
            farthest = MathF.Max(farthest, Vector3.Distance(player.Transform.Position, spawn));
            // New cars are gathered from second 21 on, when the car has had time to leave its
            // first surroundings. The set counts a car once, however many seconds it stays.
            if (second > 20)
            {
                late.UnionWith(traffic.Vehicles.Where(c => !early.Contains(c)));
            }
            Assert.All(traffic.Vehicles, c => Assert.True(Vector3.Distance(c.Transform.Position, player.Transform.Position) < 300f, $"{c.Name} is left behind"));
        }

        Assert.True(autopilot.Trips >= 1);
        Assert.True(farthest > 200f, $"the car got {farthest:F0} m from its spawn");
        Assert.True(late.Count >= 5, $"{late.Count} new cars of traffic while the car drove on");
        Assert.Empty(watch.Problems);
        Assert.True(engine.Navigation.IsOnRoad(player.Transform.Position), $"the car left the road at {player.Transform.Position}");
        Assert.Empty(host.Memory.Messages(Platform.Logging.LogLevel.Error));
    }

    /// <summary>Nothing solid stands between the point the camera looks at above the car and the camera itself.</summary>
    private static void AssertCameraSeesTheCar(Platform.Core.Engine engine, ChaseCamera camera, VehicleController player)
    {
        var toCamera = camera.Transform.Position - camera.LookPoint;
        float length = toCamera.Length();
        // Dividing by the length gives the ray a unit direction, and the same length ends it at
        // the camera, so nothing behind the camera counts. The player's own body is the only one
        // allowed in between; a static collider has no rigid body and fails too.
        foreach (var hit in engine.Physics.RaycastAll(camera.LookPoint, toCamera / length, length, null, Platform.Physics.QueryTriggers.Ignore))
        {
            Assert.True(ReferenceEquals(hit.RigidBody, player.Body), $"the camera at {camera.Transform.Position} is behind {hit.Collider.Name} at frame {engine.Time.FrameCount}");
        }
    }
}
