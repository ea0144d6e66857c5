using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Persistence;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.Races;

/// <summary>
/// A small race on a flat ground: a square loop of 120 m sides with a waypoint every 10 m, the city's grid, finish
/// line, gantry and screens, a coordinator with one player car template and one opponent template, and a profile
/// that saves into a fresh folder. The race is the coordinator's only street race (and its only drift race).
/// </summary>
public sealed class RaceRig : IDisposable
{
    public const float Side = 120f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "streetline-race-" + Guid.NewGuid().ToString("N"));

    public RaceRig(int laps = 1, int racers = 3, float opponentSpeed = 60f, Action<PreferenceStore>? prefs = null)
    {
        Directory.CreateDirectory(_folder);
        Host = new HeadlessHost(new DataFolder(_folder), frameTime: 0.02f);
        var engine = Host.Engine;
        PlayerProfile.Configure(engine);
        PlayerProfile.PlayerCoins = 0;
        PlayerProfile.GameProgress = 0f;
        prefs?.Invoke(engine.Prefs);
        engine.Scenes.Register("race-rig", new DelegateSceneBuilder(scene =>
        {
            var ground = scene.CreateObject("Ground").AddComponent<BoxCollider>();
            ground.Center = new Vector3(0f, -0.5f, 0f);
            ground.Size = new Vector3(1000f, 1f, 1000f);
            var player = VehicleBuilder.CreateCar(scene, "Player Car", Vector3.Zero, Quaternion.Identity, template: true).SceneObject;
            var opponent = VehicleBuilder.CreateCar(scene, "Opponent Car", Vector3.Zero, Quaternion.Identity, template: true).SceneObject;
            var spawn = scene.CreateObject("Spawn");
            spawn.Transform.SetPositionAndRotation(new Vector3(-200f, 0.05f, 0f), Quaternion.Identity);
            scene.CreateObject("Camera").AddComponent<ChaseCamera>();
            var canvas = scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
            var observer = scene.CreateObject("Game Observer").AddComponent<GameObserver>();
            observer.PlayerPrefabs = [player];
            observer.OpponentsPrefabs = [opponent];
            observer.PlayerSpawnPoint = spawn.Transform;
            foreach (var car in observer.PlayerPrefabs)
            {
                car.Tag = Finish.PlayerTag;
                car.AddComponent<PlayerRaceManager>().nextWaypointPassDistance = CityRaces.PlayerPassDistance;
            }
            var definition = new CityRaceDefinition("Rig Race", false, [], laps, racers, new OpponentDriving { MaxSpeed = opponentSpeed });
            var root = scene.CreateObject("Races");
            Race = CityRaces.Build(scene, root.Transform, root.Transform, definition, Square(), new Vector3(-1.75f, 0f, 0f), 7f, paint: true, seed: 3);
            observer.RaceManagers.Add(Race);
            observer.DirftRaceManagers.Add(Race);
            var points = scene.CreateObject("Race Points", root.Transform);
            observer.racePointManager = CityRacesMarkers.EntryPoint(scene, points.Transform, new Vector3(-200f, 0f, 40f), drift: false, "Street Race Point");
            Controls = CityRacesScreens.Build(scene, canvas, points);
        }));
        engine.Scenes.LoadScene("race-rig");
        Host.Run(2);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public RaceManager Race { get; private set; } = null!;

    public CityRacesScreens.FinishControls Controls { get; private set; } = null!;

    public CanvasHandler Canvas => CanvasHandler.Instance!;

    public GameObserver Observer => GameObserver.Instance!;

    public VehicleController Player => Engine.Vehicles.ActivePlayerVehicle!;

    public PlayerRaceManager Progress => Player.GetComponent<PlayerRaceManager>()!;

    public IEnumerable<string> Log => Host.Memory.Messages(Platform.Logging.LogLevel.Info);

    public IReadOnlyList<string> Errors => [.. Host.Memory.Messages(Platform.Logging.LogLevel.Error)];

    /// <summary>A square loop, anticlockwise seen from above, starting halfway up its west side, heading north.</summary>
    public static List<Vector3> Square()
    {
        var points = new List<Vector3>();
        float h = Side * 0.5f;
        Vector3[] corners = [new(0f, 0f, h), new(Side, 0f, h), new(Side, 0f, -h), new(0f, 0f, -h)];
        // Driving clockwise: north up x = 0, east along z = h, south down x = Side, west along z = -h.
        var from = new Vector3(0f, 0f, 0f);
        foreach (var corner in corners.Append(new Vector3(0f, 0f, 0f)))
        {
            int steps = (int)MathF.Round(Vector3.Distance(from, corner) / 10f);
            for (int k = 0; k < steps; k++)
            {
                points.Add(Vector3.Lerp(from, corner, k / (float)steps));
            }
            from = corner;
        }
        return points;
    }

    /// <summary>Starts the race through the coordinator and runs until its countdown is over (about 10 s).</summary>
    public void StartAndCountDown()
    {
        Observer.OfferRace(false, 5000);
        Observer.StartRaceManagerNow(false);
        RunUntil(() => !Race.IsCountingDown, 1000);
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the frames.</summary>
    public bool RunUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Host.Run(1);
        }
        return condition();
    }

    /// <summary>Moves the player's car to a point of the loop, facing along it (or against it).</summary>
    public void PutPlayer(Vector3 position, Vector3 facing)
    {
        var body = Player.Body;
        body.Position = position + Vector3.UnitY * 0.05f;
        body.Rotation = Rotations.LookRotation(Vector3.Normalize(facing));
        body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerProfile.Configure(null, null);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
