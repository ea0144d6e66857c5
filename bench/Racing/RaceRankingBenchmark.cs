/*
 * Sets up a complete race scene in code, starts the race and lets it run before anything is
 * measured. Setup must load the scene and run frames before it reads GameObserver.Instance, and
 * must start the race before it takes the race manager and the player's progress component.
 * RaceFrame then calls those two objects directly instead of ticking the engine, so vehicle and
 * physics updates are not in the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;

namespace Streetline.Bench.Racing;

/// <summary>
/// The race's own work in one frame of a running race of six (the player and five opponents) on a loop of 150
/// waypoints: the ranking pass with its place label and five-a-second checks, and the player's waypoint measure.
/// The cars stand still, so only the race code is measured; it should stay well under 0.05 ms and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RaceRankingBenchmark
{
    private HeadlessHost _host = null!;
    private RaceManager _race = null!;
    private PlayerRaceManager _progress = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        var engine = _host.Engine;
        engine.Scenes.Register("race", new DelegateSceneBuilder(scene =>
        {
            var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
            // Centre -0.5 with height 1 puts the top face at y = 0, the height of the waypoints.
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(2000f, 1f, 2000f);
            var player = VehicleBuilder.CreateCar(scene, "Player", Vector3.Zero, Quaternion.Identity, template: true).SceneObject;
            player.Tag = Finish.PlayerTag;
            player.AddComponent<PlayerRaceManager>();
            var opponent = VehicleBuilder.CreateCar(scene, "Opponent", Vector3.Zero, Quaternion.Identity, template: true).SceneObject;
            var canvas = scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
            var observer = scene.CreateObject("Game Observer").AddComponent<GameObserver>();
            observer.PlayerPrefabs = [player];
            observer.OpponentsPrefabs = [opponent];
            // A circle of radius 400 around (0, 0, -400): point 0 is the origin, where the cars
            // are also created, and point 75 is (0, 0, -800). The ground reaches 1000 each way
            // from the origin, so the whole loop lies on it.
            var points = Enumerable.Range(0, 150).Select(i => new Vector3(MathF.Sin(i * MathF.Tau / 150f) * 400f, 0f, MathF.Cos(i * MathF.Tau / 150f) * 400f - 400f)).ToList();
            var root = scene.CreateObject("Races");
            var race = CityRaces.Build(scene, root.Transform, root.Transform, new CityRaceDefinition("Bench Race", false, [], 3, 6, new OpponentDriving()),
                points, Vector3.Zero, 7f, paint: false, seed: 1);
            observer.RaceManagers.Add(race);
            CityRacesScreens.Build(scene, canvas, null);
        }));
        engine.Scenes.LoadScene("race");
        _host.Run(2);
        GameObserver.Instance!.StartRaceManagerNow(false);
        _race = GameObserver.Instance.CurrentRaceManagerScript!;
        // 600 frames of 0.02 s give the race 12 simulated seconds to get under way before the
        // check below.
        _host.Run(600);
        if (_race.racers.Length != 6 || !_race.RaceStarted)
        {
            // Fails the set-up outright, since timing a race that has not started or lacks racers
            // would give a plausible but meaningless figure.
            throw new InvalidOperationException("The benchmark's race did not start.");
        }
        _progress = engine.Vehicles.ActivePlayerVehicle!.GetComponent<PlayerRaceManager>()!;
        foreach (var racer in _race.racers)
        {
            racer!.GetComponent<VehicleController>()!.CanControl = true;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RaceFrame()
    {
        _race.RestCheckers();
        _progress.MeasureWaypoints();
    }
}
