/*
 * Checks what the game observer does when a city scene starts: which car it spawns, how it sets up
 * traffic, what it reports, and how it rights an overturned car. City builds a small test scene on
 * a headless host, and each test passes it a callback that sets preferences before the scene
 * loads, because the observer reads them while starting. GameObserver.Instance is shared by the
 * whole process, so the class belongs to a collection whose tests xUnit does not run in parallel
 * with each other.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Analytics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Tests.Flow;

[Collection(ProcessWideCollection.Name)]
public sealed class GameObserverTests
{
    /// <summary>
    /// Five centimetres above the ground's top face, midway along the road and between its two
    /// lanes.
    /// </summary>
    private static readonly Vector3 Spawn = new(0f, 0.05f, 0f);

    /// <summary>A flat ground with a two-way road 1.2 km long, two player car templates, a traffic pool and the coordinator.</summary>
    private static HeadlessHost City(Action<PreferenceStoreSetup> prefs, bool testMode = false, int carId = 0)
    {
        // With 0.02 s a frame, 50 frames make one second; the frame counts in the tests build on
        // this.
        var host = new HeadlessHost(frameTime: 0.02f);
        // Must come before LoadScene, or the observer would start without the test's preferences.
        prefs(new PreferenceStoreSetup(host.Engine));
        host.Engine.Scenes.Register("test-city", new DelegateSceneBuilder(scene =>
        {
            var engine = scene.Engine;
            var graph = new LaneGraph();
            int previousEast = -1, previousWest = -1;
            // 61 node pairs, 20 m apart: i = 0 lies at x = -600, i = 30 at 0 and i = 60 at 600.
            for (int i = 0; i <= 60; i++)
            {
                int east = graph.AddNode(new Vector3(-600f + i * 20f, 0f, -2f));
                int west = graph.AddNode(new Vector3(-600f + i * 20f, 0f, 2f));
                // The first pair has no predecessor to join. After that the lane at z = -2 runs
                // from the old node to the new one, towards +X, and the lane at z = 2 from the new
                // node to the old one, towards -X.
                if (i > 0)
                {
                    graph.AddLane(previousEast, east);
                    graph.AddLane(west, previousWest);
                }
                (previousEast, previousWest) = (east, west);
            }
            engine.Navigation.Graph = graph;
            var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
            // A box 1 m high centred at -0.5 has its top at y = 0, level with the lane nodes. Its
            // 1400 m length reaches 100 m past each end of the road.
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(1400f, 1f, 60f);
            var templates = new List<SceneObject>
            {
                VehicleBuilder.CreateCar(scene, "Car 0", Vector3.Zero, Quaternion.Identity, template: true).SceneObject,
                VehicleBuilder.CreateCar(scene, "Car 1", Vector3.Zero, Quaternion.Identity, template: true).SceneObject,
            };
            var pool = scene.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
            pool.Templates.Add(VehicleBuilder.CreateCar(scene, "Traffic car", Vector3.Zero, Quaternion.Identity, template: true).SceneObject);
            var traffic = scene.CreateObject("Traffic").AddComponent<TrafficSystem>();
            traffic.SimulationDistance = 400f;
            var spawn = scene.CreateObject("Spawn");
            spawn.Transform.SetPositionAndRotation(Spawn, Rotations.Euler(0f, 90f, 0f));
            var observer = scene.CreateObject("Game Observer").AddComponent<GameObserver>();
            // These members are set after AddComponent has returned, so the observer must not need
            // them before the builder has finished.
            observer.TESTMODE = testMode;
            observer.CARID = carId;
            observer.PlayerPrefabs = templates;
            observer.PlayerSpawnPoint = spawn.Transform;
            observer.trafficComponent = traffic;
            observer.vehiclePool = pool;
        }));
        host.Engine.Scenes.LoadScene("test-city");
        // Tests therefore begin after the observer's first frame, not before it.
        host.Run(2);
        return host;
    }

    [Fact]
    public void Waking_spawns_the_stored_car_as_the_player_and_fills_the_city_with_traffic_clear_of_it()
    {
        // Restart is set only so that the test can see it gone: the observer removes the key while
        // starting.
        using var host = City(p => { p.Prefs.SetInt("Player", 1); p.Prefs.SetInt("Restart", 1); });
        var engine = host.Engine;
        var observer = GameObserver.Instance!;
        var player = engine.Vehicles.ActivePlayerVehicle!;

        Assert.Equal("Car 1", player.SceneObject.Name);
        Assert.Same(player.Transform, observer.Player);
        Assert.Equal(Spawn.X, player.Transform.Position.X, 0.1f);
        Assert.False(player.EngineRunning);
        Assert.False(player.InGarage);
        Assert.False(observer.PlayerPrefabs[1].GetComponent<VehicleController>()!.EngineRunning);
        Assert.False(engine.Prefs.HasKey("Restart"));
        var traffic = engine.FindObjectOfType<TrafficSystem>()!;
        Assert.Equal(GameObserver.TrafficVehicles, traffic.VehicleCount);
        Assert.Same(observer.PlayerPrefabs[1].Transform, traffic.Player);
        // One second of driving, so the check covers cars that have moved as well as their
        // starting places.
        host.Run(50);
        Assert.All(traffic.Vehicles, c => Assert.True(Vector3.Distance(c.Transform.Position, Spawn) > GameObserver.ClearRadius,
            $"{c.Name} is at {c.Transform.Position}, inside the cleared radius"));
    }

    /// <summary>
    /// The stored choice is 1 in both rows. In the second, test mode makes the scene's id 0 win, so
    /// Car 0 is spawned.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "Car 1")]
    [InlineData(true, 0, "Car 0")]
    public void Test_mode_takes_the_car_id_from_the_scene_instead_of_the_stored_choice(bool testMode, int carId, string expected)
    {
        using var host = City(p => p.Prefs.SetInt("Player", 1), testMode, carId);
        Assert.Equal(expected, host.Engine.Vehicles.ActivePlayerVehicle!.SceneObject.Name);
    }

    [Fact]
    public void The_no_traffic_flag_leaves_the_city_empty()
    {
        using var host = City(p => p.Prefs.SetInt("Traffic", 0));
        // Gives traffic a second in which to appear, so an empty list is not just a matter of
        // looking too early.
        host.Run(50);
        var traffic = host.Engine.FindObjectOfType<TrafficSystem>()!;
        Assert.Empty(traffic.Vehicles);
        Assert.Equal(0, traffic.VehicleCount);
        Assert.NotNull(host.Engine.Vehicles.ActivePlayerVehicle);
    }

    [Fact]
    public void The_first_frame_reports_the_level_loaded_when_there_is_an_analytics_front()
    {
        using var host = City(p =>
        {
            p.Prefs.SetInt("RaceLevel", 3);
            // Created before the scene loads, so the analytics front is already there when the
            // observer's first frame reports.
            var front = p.Engine.CreateObject("Analytics");
            front.AddComponent<AnalyticsManager>();
        });
        Assert.Contains("LEVEL 3", AnalyticsService.For(host.Engine).Sent.Select(e => e.Name));
    }

    [Fact]
    public void Respawning_puts_a_car_on_its_roof_back_on_its_wheels_where_it_lies()
    {
        using var host = City(p => p.Prefs.SetInt("Traffic", 0));
        var player = host.Engine.Vehicles.ActivePlayerVehicle!;
        player.Body.Position = new Vector3(30f, 1.5f, 0f);
        // The 180 degree roll turns the car over, while the 90 degree yaw matches the spawn
        // point's heading.
        player.Body.Rotation = Rotations.Euler(0f, 90f, 180f);
        // Two seconds for the car to drop from 1.5 m and settle on its roof; the next check
        // confirms the starting state.
        host.Run(100);
        Assert.True(player.Transform.Up.Y < 0f, "the car should lie on its roof");

        GameObserver.Instance!.RespawnPlayer();
        host.Run(50);

        // An up component of 0.95 allows a tilt of about 18 degrees while the suspension settles.
        Assert.True(player.Transform.Up.Y > 0.95f, $"the car's up is {player.Transform.Up}");
        // The last argument is a tolerance, so x may lie between 29 and 31. A return to the spawn
        // point at x = 0 would fail.
        Assert.Equal(30f, player.Transform.Position.X, 1f);
    }

    /// <summary>What a test sets up before the scene loads.</summary>
    private sealed record PreferenceStoreSetup(Engine Engine)
    {
        /// <summary>
        /// This is the engine's own store, so a value set here is the one the game reads.
        /// </summary>
        public Platform.Persistence.PreferenceStore Prefs => Engine.Prefs;
    }
}
