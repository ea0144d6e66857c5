using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Common;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Tracks.Templates;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tracks.Demo;

/// <summary>
/// Shows a built track file: the tracks are loaded and built when the scene starts, on open ground under the sun,
/// and a free camera chases slowly along the first track. A file that does not load is reported in the log and the
/// ground is shown alone.
/// </summary>
public static class TrackDemoScene
{
    public const string Name = "track-demo";

    public static ISceneBuilder Builder => BuilderFor(null);

    /// <summary>Shows the track file at <paramref name="filePath"/>; null shows the showcase.</summary>
    public static ISceneBuilder BuilderFor(string? filePath) => new DelegateSceneBuilder(scene => Build(scene, filePath));

    public static void Build(Scene scene, string? filePath = null)
    {
        var engine = scene.Engine;
        var env = engine.Rendering.Environment;
        env.FogStart = 150f;
        env.FogEnd = 700f;
        SceneBasics.AddSun(scene, 38f, 120f);
        var cameraObject = SceneBasics.AddMainCamera(scene, farClip: 1000f).SceneObject;
        var chase = cameraObject.AddComponent<TrackDemoCamera>();
        cameraObject.Transform.Position = new Vector3(0f, 30f, -40f);

        var library = TrackTemplateLibrary.Create(engine, scene);
        scene.CreateObject("Track meshes").AddComponent<RacetrackMeshManager>();
        var result = filePath is null
            ? TrackFile.Parse(ShowcaseTrack.ReadJson(), engine, library.Templates, scene)
            : TrackFile.Load(filePath, engine, library.Templates, scene);
        AddGround(scene);
        if (!result.Succeeded)
        {
            engine.Log.Error($"Track demo: {filePath ?? ShowcaseTrack.FileName}: {result.Error}");
            return;
        }
        var content = result.File;
        JunctionPiece.AddTo(content, library);
        foreach (var track in content.Tracks)
        {
            RacetrackBuilder.Build(track, generateSecondaryUVs: false);
        }
        chase.Track = content.Tracks[0];
        AddCars(scene, content.Tracks[0]);
        engine.Log.Info($"Track demo: {content.Name} built, {content.Root.GetComponentsInChildren<RacetrackTemplateCopy>().Count} template copies.");
    }

    /// <summary>Two of the game's cars driving the first track ahead of the camera, one in each lane.</summary>
    private static void AddCars(Scene scene, Racetrack track)
    {
        var library = ModelLibrary.Shared;
        foreach (var (info, start, side, speed) in new[] { (CarCatalog.Players[0], 50f, 1.8f, 9f), (CarCatalog.Traffic[1], 95f, -1.8f, 7f) })
        {
            var car = library.CreateCar(scene, info);
            // The built roads carry no colliders here: the shadow lies on the car's own road plane.
            foreach (var decal in car.GetComponents<GroundDecal>())
            {
                decal.OwnPlaneWithoutGround = true;
            }
            var drive = car.AddComponent<TrackDemoCar>();
            drive.Track = track;
            drive.StartDistance = start;
            drive.Side = side;
            drive.Speed = speed;
        }
    }

    // Open ground a little below the road surface, so that piers and road edges stand in something.
    private static void AddGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.IsStatic = true;
        var mesh = new Mesh("Ground");
        const float size = 1500f;
        mesh.SetVertices([new(-size, -0.3f, -size), new(-size, -0.3f, size), new(size, -0.3f, size), new(size, -0.3f, -size)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetUVs(0, [Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        ground.AddComponent<MeshFilter>().SharedMesh = mesh;
        var grass = new Material("Ground") { Color = new Color(0.36f, 0.45f, 0.27f), Smoothness = 0.05f };
        ground.AddComponent<MeshRenderer>().SharedMaterial = grass;
    }
}
