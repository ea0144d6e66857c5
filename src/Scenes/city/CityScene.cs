using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Ui;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Props;
using Streetline.Scenes.Drive;
using Streetline.Scenes.Garage;
using Streetline.Scenes.Models;
using Streetline.Scenes.Tracks;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.City;

/// <summary>
/// Scene 2, the city: a street grid of built roads with crossings, blocks of buildings, a park, the player's car
/// spawned by the coordinator and traffic on the lanes. The player drives on the keyboard (arrows or WASD, space
/// handbrake, C camera, E engine, R reset) or the on-screen controls (<see cref="CityControls"/>) with the chase
/// camera behind; with the autopilot option a computer driver takes the player's car round a block. Music,
/// effects and the cars' engines are wired by <see cref="CitySounds"/>.
/// </summary>
public static class CityScene
{
    public const string Name = "city";

    public static ISceneBuilder Builder => BuilderFor(autopilot: false);

    /// <summary>
    /// The city built a step a frame behind the loader's bar; with <paramref name="autopilot"/> a computer driver
    /// drives the player's car.
    /// </summary>
    public static ISceneBuilder BuilderFor(bool autopilot) => new StepSceneBuilder(scene => BuildSteps(scene, autopilot));

    /// <summary>Builds the whole city at once.</summary>
    public static void Build(Scene scene, bool autopilot = false)
    {
        foreach (var _ in BuildSteps(scene, autopilot))
        {
        }
    }

    /// <summary>
    /// Builds the city in steps, yielding its progress (0 to 1) after each; the sounds are synthesised on worker
    /// threads meanwhile and joined before the scene needs them.
    /// </summary>
    public static IEnumerable<float> BuildSteps(Scene scene, bool autopilot = false) =>
        BuildTiming.Measure(scene, timing => BuildSteps(scene, autopilot, timing));

    private static IEnumerable<float> BuildSteps(Scene scene, bool autopilot, BuildTiming? timing)
    {
        var sounds = CitySounds.Prepare();
        CityHudMap.PaintAhead();
        var engine = scene.Engine;
        var layout = new CityLayout();
        engine.Navigation.Graph = layout.Graph;
        var env = engine.Rendering.Environment;
        env.FogStart = 180f;
        env.FogEnd = 700f;

        var sun = SceneBasics.AddSun(scene, 42f, 35f);
        var mainCamera = SceneBasics.AddMainCamera(scene, farClip: 900f).SceneObject;
        mainCamera.AddComponent<ChaseCamera>();

        var library = ModelLibrary.Shared;
        IReadOnlyList<CityArea> keepClear = [CityCarPark.Area];
        var buildingMeshes = PrepareBuildingMeshes(library, keepClear);
        timing?.Mark("layout, sun and camera");
        yield return 0.02f;
        var roadMaterials = new TrackMaterials[1];
        foreach (float done in CityRoads.BuildSteps(scene, roadMaterials))
        {
            yield return 0.02f + 0.25f * done;
        }
        var roads = roadMaterials[0];
        timing?.Mark("roads");
        foreach (float done in BuildBlocks(scene, library, keepClear))
        {
            yield return 0.27f + 0.4f * done;
        }
        // Done by now; waiting makes a failure of the work ahead show here.
        buildingMeshes.Wait();
        timing?.Mark("blocks");
        var places = CityPlacesBuilder.Build(scene, layout.Graph, library);
        timing?.Mark("places");
        yield return 0.7f;

        var playerCars = scene.CreateObject("Player Cars");
        var players = library.CreatePlayerTemplates(scene, playerCars.Transform);
        foreach (var car in players)
        {
            CityCars.Fit(car);
            PlayerCarFit.Fit(car);
        }
        library.AddWheelCatalog(scene.CreateObject("Wheel Catalog"));
        timing?.Mark("player cars");
        yield return 0.75f;

        var poolObject = scene.CreateObject("Traffic Pool");
        var pool = poolObject.AddComponent<TrafficVehiclePool>();
        foreach (var car in library.CreateTrafficTemplates(scene, poolObject.Transform))
        {
            CityCars.Fit(car);
            pool.Templates.Add(car);
        }
        var traffic = scene.CreateObject("Traffic").AddComponent<TrafficSystem>();
        traffic.SimulationDistance = 90f;

        var spawn = scene.CreateObject("Player Spawn Point");
        spawn.Transform.SetPositionAndRotation(CityLayout.SpawnPosition, Rotations.Euler(0f, CityLayout.SpawnYaw, 0f));

        var route = scene.CreateObject("Autopilot Route").AddComponent<WaypointRoute>();
        route.PassDistance = CityAutopilot.PassDistance;
        foreach (var point in CityLayout.AutopilotLoop())
        {
            scene.CreateObject("Waypoint", route.Transform).Transform.Position = point;
        }

        scene.CreateObject("Drive Keys").AddComponent<DriveKeys>();
        var starter = scene.CreateObject("City Starter").AddComponent<CityStarter>();
        starter.Route = route;
        starter.Autopilot = autopilot;

        var opponents = CityOpponents.Create(scene, library);
        opponents.ForEach(car => PlayerCarFit.FitOpponentPlates(car));
        DriverSeat.Fit(players, library);
        timing?.Mark("traffic, opponents and drivers");
        yield return 0.8f;
        // A headless load waits without letting frames pass, so that it takes the same frames in every run.
        while (!sounds.Wait(engine.Headless ? Timeout.Infinite : 10))
        {
            yield return 0.8f;
        }
        timing?.Mark("waiting for the sounds");
        CitySounds.Add(scene, players, opponents, pool.Templates);
        timing?.Mark("sounds");
        yield return 0.85f;
        var controls = CityControls.Add(scene);
        // The interface controller wakes before the coordinator, which may call it while it wakes.
        var canvasHandler = scene.CreateObject("Canvas Handler").AddComponent<CanvasHandler>();
        canvasHandler.SceneObject.AddComponent<SaveFileNotice>();
        CityHud.Build(scene);

        // Last, so that it wakes after the traffic and the templates it uses.
        var observer = scene.CreateObject("Game Observer").AddComponent<GameObserver>();
        observer.PlayerPrefabs = players;
        observer.OpponentsPrefabs = opponents;
        observer.PlayerSpawnPoint = spawn.Transform;
        observer.trafficComponent = traffic;
        observer.vehiclePool = pool;
        CityRacesScene.Add(scene, layout.Graph, places, canvasHandler, observer, players);
        var chaseCar = CityFreeRoam.Build(scene, layout.Graph, library, observer, players, pool);
        // Every drivable car's damage, lamps and wheel effects, the police chase car's too; templates only, before any car is spawned.
        var sparks = CityCarEffects.Add(scene, [.. players, .. opponents, chaseCar], pool.Templates);
        var intro = CityIntro.Add(scene, mainCamera, controls.SceneObject, skipIntro: autopilot);
        // An auto-started race fades in and starts the stored level's race at once.
        intro.StartRace = isRestart => GameObserver.Instance?.StartRaceManagerNow(isRestart);
        intro.Fade = isStart => CanvasHandler.Instance?.TransitionManager(isStart, false);

        CityAmbience.Add(scene, sun, roads, pool.Templates.Concat(opponents));
        CityLampPosts.Add(scene, sparks, layout.Graph);
        CityVisibility.Add(scene);
        timing?.Mark("interface, races, free roam, effects and lamps");
        CityCompaction.AfterBuild(scene);
        timing?.Mark("compaction");
        yield return 1f;
    }

    /// <summary>
    /// The blocks' buildings and trees, none of them within the <paramref name="keepClear"/> areas; yields the share
    /// done after each row of blocks.
    /// </summary>
    private static IEnumerable<float> BuildBlocks(Scene scene, ModelLibrary library, IReadOnlyList<CityArea> keepClear)
    {
        bool Clear(Vector3 position, float radius) => !keepClear.Any(area => area.Touches(position, radius));
        bool Free(CityArea footprint) => !keepClear.Any(area => area.Overlaps(footprint));
        var world = scene.CreateObject("City");
        world.IsStatic = true;
        var t = world.Transform;

        const float groundY = CityLayout.GroundLevel;
        float size = CityLayout.Extent + 400f;
        var groundMesh = new MeshBuilder { TextureScale = 8f };
        groundMesh.AddQuad(new Vector3(-size, groundY, size), new Vector3(size, groundY, size), new Vector3(size, groundY, -size), new Vector3(-size, groundY, -size), Vector3.UnitY);
        var ground = scene.CreateObject("Ground", t);
        ground.IsStatic = true;
        ground.AddComponent<MeshFilter>().SharedMesh = groundMesh.ToMesh("Ground");
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground") { Color = new Color(0.34f, 0.36f, 0.32f), Smoothness = 0.05f };
        var slab = ground.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, groundY - 2f, 0f);
        slab.Size = new Vector3(size * 2f, 4f, size * 2f);
        slab.Material = new PhysicsMaterial(0.6f, 0f);

        int n = CityLayout.Lines;
        int seed = 1;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = 0; j < n - 1; j++)
            {
                var (x0, x1, z0, z1) = BlockLotsArea(i, j);
                if (IsPark(i, j))
                {
                    BuildPark(scene, library, t, new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f), x1 - x0, z1 - z0);
                    continue;
                }
                var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
                var rng = new Random(1000 + i * 31 + j);
                foreach (var lot in BlockLots(i, j, rng, ref seed))
                {
                    if (Free(lot.Footprint))
                    {
                        var building = library.Buildings.Create(scene, lot.Plan, t, collider: true);
                        building.Transform.SetPositionAndRotation(lot.Position, Rotations.Euler(0f, lot.Yaw, 0f));
                    }
                }
                // Trees in the courtyard.
                for (int k = 0; k < 10; k++)
                {
                    var p = new Vector3(
                        centre.X + ((float)rng.NextDouble() - 0.5f) * (x1 - x0 - 90f),
                        groundY,
                        centre.Z + ((float)rng.NextDouble() - 0.5f) * (z1 - z0 - 90f));
                    var kind = (TreeKind)rng.Next(3);
                    int treeSeed = rng.Next();
                    if (Clear(p, 3f))
                    {
                        library.Props.Tree(scene, kind, treeSeed, t).Transform.Position = p;
                    }
                }
            }
            yield return (i + 1f) / n;
        }
        world.AddComponent<AutoBatch>().CellSize = 80f;
    }

    /// <summary>A lot along a block's side: the building's plan, where it stands and the ground it takes.</summary>
    private readonly record struct Lot(BuildingPlan Plan, Vector3 Position, float Yaw, CityArea Footprint);

    private static bool IsPark(int i, int j) => i == CityLayout.Lines / 2 - 1 && j == CityLayout.Lines / 2;

    /// <summary>The ground of block (i, j) that its lots take, clear of the pavements.</summary>
    private static (float X0, float X1, float Z0, float Z1) BlockLotsArea(int i, int j)
    {
        const float margin = 2.5f;
        return (CityLayout.Line(i) + CityLayout.HalfWidth(i) + margin, CityLayout.Line(i + 1) - CityLayout.HalfWidth(i + 1) - margin,
            CityLayout.Line(j) + CityLayout.HalfWidth(j) + margin, CityLayout.Line(j + 1) - CityLayout.HalfWidth(j + 1) - margin);
    }

    /// <summary>
    /// The lots along the four sides of block (i, j), fronts to the streets, each side leaving the corners to the
    /// side before, in the order they are built. Draws from <paramref name="rng"/> and numbers the plans on from
    /// <paramref name="seed"/>; taller towards the middle of the city.
    /// </summary>
    private static List<Lot> BlockLots(int i, int j, Random rng, ref int seed)
    {
        const float groundY = CityLayout.GroundLevel;
        var (x0, x1, z0, z1) = BlockLotsArea(i, j);
        var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        float downtown = Math.Clamp(1f - centre.Length() / (CityLayout.Extent * 1.2f), 0f, 1f);
        var lots = new List<Lot>();
        int next = seed;
        void Side(Vector3 start, Vector3 along, float length, float yaw)
        {
            var inward = Vector3.Cross(along, Vector3.UnitY);
            float s = 0f;
            while (s < length - 30f)
            {
                float width = 16f + (float)rng.NextDouble() * 18f;
                float depth = 16f + (float)rng.NextDouble() * 14f;
                if (s + width > length - 30f)
                {
                    break;
                }
                var plan = BuildingPlan.Random(next++, width, depth, downtown);
                var pos = start + along * (s + width * 0.5f) + inward * (depth * 0.5f);
                bool acrossX = MathF.Abs(along.X) > 0.5f;
                lots.Add(new Lot(plan, pos, yaw, CityArea.Around(pos, acrossX ? width : depth, acrossX ? depth : width)));
                s += width + 1f + (float)rng.NextDouble() * 4f;
            }
        }
        Side(new Vector3(x0, groundY, z0), Vector3.UnitX, x1 - x0, 0f);
        Side(new Vector3(x1, groundY, z1), -Vector3.UnitX, x1 - x0, 180f);
        Side(new Vector3(x0, groundY, z1), -Vector3.UnitZ, z1 - z0, 90f);
        Side(new Vector3(x1, groundY, z0), Vector3.UnitZ, z1 - z0, -90f);
        seed = next;
        return lots;
    }

    /// <summary>
    /// Builds the meshes of every building the blocks will stand on worker threads, while the main thread builds
    /// the roads; the blocks then find them made. The plans come from the same lots as the blocks' own.
    /// </summary>
    private static Task PrepareBuildingMeshes(ModelLibrary library, IReadOnlyList<CityArea> keepClear)
    {
        var plans = new List<BuildingPlan>();
        int seed = 1;
        for (int i = 0; i < CityLayout.Lines - 1; i++)
        {
            for (int j = 0; j < CityLayout.Lines - 1; j++)
            {
                if (IsPark(i, j))
                {
                    continue;
                }
                var lots = BlockLots(i, j, new Random(1000 + i * 31 + j), ref seed);
                plans.AddRange(lots.Where(lot => !keepClear.Any(area => area.Overlaps(lot.Footprint))).Select(lot => lot.Plan));
            }
        }
        var buildings = library.Buildings;
        // Two workers finish well within the roads' time and leave the other cores to the main thread and the sounds.
        var options = new ParallelOptions { MaxDegreeOfParallelism = 2 };
        return Task.Run(() => Parallel.ForEach(plans, options, plan =>
        {
            buildings.Mesh(plan);
            buildings.FarMesh(plan);
        }));
    }

    private static void BuildPark(Scene scene, ModelLibrary library, Transform parent, Vector3 centre, float width, float depth)
    {
        var park = scene.CreateObject("Park", parent);
        park.IsStatic = true;
        park.Transform.Position = centre;
        var p = park.Transform;
        library.Props.GrassPatch(scene, width, depth, p);
        library.Props.Path(scene, depth, 4f, p);
        var cross = library.Props.Path(scene, width, 4f, p);
        cross.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        cross.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        library.Props.Fountain(scene, p).Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        var rng = new Random(77);
        for (int k = 0; k < 70; k++)
        {
            float x = ((float)rng.NextDouble() - 0.5f) * (width - 10f);
            float z = ((float)rng.NextDouble() - 0.5f) * (depth - 10f);
            if (MathF.Abs(x) < 6f || MathF.Abs(z) < 6f)
            {
                continue;
            }
            library.Props.Tree(scene, (TreeKind)rng.Next(3), rng.Next(), p).Transform.LocalPosition = new Vector3(x, 0.12f, z);
        }
        for (int k = 0; k < 8; k++)
        {
            var bench = library.Props.Bench(scene, p);
            float side = k % 2 == 0 ? 3.5f : -3.5f;
            bench.Transform.LocalPosition = new Vector3(side, 0.12f, 14f + 18f * (k / 2) - 45f);
            bench.Transform.LocalRotation = Rotations.Euler(0f, side > 0 ? -90f : 90f, 0f);
        }
    }
}
