using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Demo;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Drive;

/// <summary>
/// The driving scene: a road loop with a cross street and two junctions among the city's buildings, traffic of the
/// city's cars on its lanes, a
/// computer car racing the loop and the player's car on the keyboard (arrows or WASD, space handbrake, C camera,
/// E engine, R reset), followed by the chase camera.
/// </summary>
public static class DriveScene
{
    public const string Name = "drive";

    public static ISceneBuilder Builder => new DelegateSceneBuilder(Build);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var materials = new DemoMaterials();
        var library = ModelLibrary.Shared;
        var track = new DriveTrack();
        engine.Navigation.Graph = track.Graph;
        var env = engine.Rendering.Environment;
        env.FogStart = 150f;
        env.FogEnd = 600f;

        SceneBasics.AddSun(scene, 40f, 30f);
        SceneBasics.AddMainCamera(scene, farClip: 900f).SceneObject.AddComponent<ChaseCamera>();

        BuildWorld(scene, track, materials, library);

        var cars = new DriveCars(library);
        var lane = track.InnerLane;
        // On the top straight, heading east (clockwise round the loop).
        int start = track.Loop.FindIndex(p => p.X < -60f && p.Z > DriveTrack.HalfDepth - 1f);
        var player = cars.Create(scene, "Player", CarCatalog.Players[0], lane[start], 90f);
        player.SceneObject.Tag = "Player";

        var route = scene.CreateObject("Race Route").AddComponent<WaypointRoute>();
        route.PassDistance = 8f;
        foreach (var point in lane)
        {
            scene.CreateObject("Waypoint", route.Transform).Transform.Position = point;
        }
        var racer = cars.Create(scene, "Racer", CarCatalog.Opponents[0], lane[start + 2], 90f);
        var driver = racer.SceneObject.AddComponent<AiDriver>();
        driver.Route = route;
        driver.CountLaps = true;
        driver.MaxSpeed = 150f;

        var poolObject = scene.CreateObject("Traffic Pool");
        var pool = poolObject.AddComponent<TrafficVehiclePool>();
        var everyday = CarCatalog.Traffic.Where(t => !t.IsPolice).Take(4).ToList();
        for (int i = 0; i < everyday.Count; i++)
        {
            pool.Templates.Add(cars.Create(scene, $"Traffic {i}", everyday[i], Vector3.Zero, 0f, template: true).SceneObject);
        }
        var traffic = scene.CreateObject("Traffic").AddComponent<TrafficSystem>();
        traffic.SimulationDistance = 80f;

        var starter = scene.CreateObject("Drive Starter").AddComponent<DriveStarter>();
        starter.Player = player;
        starter.Racer = driver;
        starter.Traffic = traffic;
        starter.Pool = pool;
        scene.CreateObject("Drive Keys").AddComponent<DriveKeys>();
    }

    private static void BuildWorld(Scene scene, DriveTrack track, DemoMaterials m, ModelLibrary library)
    {
        var world = scene.CreateObject("World");
        world.IsStatic = true;
        SceneObject Place(string name, Mesh mesh, params Material[] materials)
        {
            var obj = scene.CreateObject(name, world.Transform);
            obj.IsStatic = true;
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
            return obj;
        }

        var grass = new Material("Grass") { Color = new Color(0.28f, 0.42f, 0.2f), Smoothness = 0.05f };
        var ground = new MeshBuilder { TextureScale = 8f };
        // The grass is drawn half a metre below the ground's collider: the window's depth buffer cannot tell the
        // road from grass a few centimetres under it. Buildings reach down to it.
        const float grassY = -0.5f;
        ground.AddQuad(new Vector3(-400f, grassY, 400f), new Vector3(400f, grassY, 400f), new Vector3(400f, grassY, -400f), new Vector3(-400f, grassY, -400f), Vector3.UnitY);
        var groundObject = Place("Ground", ground.ToMesh("Ground"), grass);
        var slab = groundObject.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, -0.5f, 0f);
        slab.Size = new Vector3(800f, 1f, 800f);
        slab.Material = new PhysicsMaterial(0.6f, 0f);

        // Roads a little above the grass, with a triangle collider of their own.
        var road = new MeshBuilder { TextureScale = 4f };
        int n = track.Loop.Count;
        float half = DriveTrack.RoadWidth * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = track.Loop[i] + Vector3.UnitY * 0.03f;
            var b = track.Loop[j] + Vector3.UnitY * 0.03f;
            var ra = track.RightOf(i) * half;
            var rb = track.RightOf(j) * half;
            road.AddQuad(a - ra, b - rb, b + rb, a + ra, Vector3.UnitY);
        }
        var (south, north) = track.CrossStreet;
        var side = new Vector3(half, 0f, 0f);
        var lift = new Vector3(0f, 0.03f, 0f);
        road.AddQuad(south - side + lift, north - side + lift, north + side + lift, south + side + lift, Vector3.UnitY);
        var roadMesh = road.ToMesh("Roads");
        var roadObject = Place("Roads", roadMesh, m.Road);
        roadObject.AddComponent<MeshCollider>().SetMesh(roadMesh.Vertices, roadMesh.Triangles);

        var dash = new MeshBuilder();
        dash.AddBox(new Vector3(0, 0.045f, 0), new Vector3(0.2f, 0.02f, 3f), bottomSubMesh: -1);
        var dashMesh = dash.ToMesh("Dash");
        for (int i = 0; i < n; i++)
        {
            var a = track.Loop[i];
            var b = track.Loop[(i + 1) % n];
            var mid = (a + b) * 0.5f;
            if (Vector3.Distance(mid, new Vector3(0f, 0f, mid.Z)) < 8f)
            {
                continue;
            }
            var d = Place("Dash", dashMesh, m.Marking);
            d.Transform.SetPositionAndRotation(mid, Rotations.LookRotation(Vector3.Normalize(b - a)));
        }
        for (float z = south.Z + 6f; z < north.Z - 4f; z += 9f)
        {
            Place("Dash", dashMesh, m.Marking).Transform.Position = new Vector3(0f, 0f, z);
        }

        // The city's buildings inside and around the loop, clear of the roads, their fronts to the nearest road.
        var random = new Random(11);
        int placed = 0;
        for (int attempt = 0; attempt < 600 && placed < 46; attempt++)
        {
            float width = 14f + (float)random.NextDouble() * 16f;
            float depth = 14f + (float)random.NextDouble() * 12f;
            var centre = new Vector3((float)random.NextDouble() * 420f - 210f, 0f, (float)random.NextDouble() * 320f - 160f);
            float reach = MathF.Max(width, depth) * 0.72f;
            if (track.DistanceToRoad(centre) < reach + DriveTrack.RoadWidth * 0.5f + 5f)
            {
                continue;
            }
            // Taller towards the middle of the loop, as downtown is.
            float downtown = Math.Clamp(1f - centre.Length() / 260f, 0f, 1f) * 0.8f;
            var plan = BuildingPlan.Random(100 + placed, width, depth, downtown);
            var building = library.Buildings.Create(scene, plan, world.Transform, collider: true);
            var toRoad = track.NearestRoadPoint(centre) - centre;
            // The model's front faces -z: turn it to the road.
            float yaw = MathF.Atan2(-toRoad.X, -toRoad.Z) * 180f / MathF.PI;
            building.Transform.SetPositionAndRotation(centre + new Vector3(0f, grassY, 0f), Rotations.Euler(0f, yaw, 0f));
            placed++;
        }
        CityLooks.AddBuildingShade(scene);
        world.AddComponent<DemoBatcher>();
    }
}
