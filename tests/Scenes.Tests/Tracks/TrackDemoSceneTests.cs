/*
 * Opens the track demo scene through the scene catalog, as a program would, once with the default
 * track and once with a file that cannot be loaded. The scenes must be registered before
 * LoadScene, and frames must run before the tests look for what the scene made.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.Tracks.Demo;
using Streetline.Track.Layout;
using Streetline.Track.Mesh;

namespace Streetline.Scenes.Tests.Tracks;

public sealed class TrackDemoSceneTests
{
    [Fact]
    public void The_demo_builds_the_showcase_in_its_own_scene_and_chases_along_the_loop()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Engine.Scenes);

        host.Engine.Scenes.LoadScene(TrackDemoScene.Name);
        host.Run(2);
        var camera = host.Engine.FindObjectOfType<TrackDemoCamera>()!;
        var start = camera.Transform.Position;
        // Sixty frames make up the second measured below. The distance is a straight line between
        // two points, so a bend shortens it, which the range of 7 to 11 allows for.
        host.Run(60);

        Assert.True(host.Engine.FindObjectsOfType<RacetrackTemplateCopy>().Count > 100);
        Assert.Equal("Main loop", camera.Track!.SceneObject.Name);
        Assert.Same(host.Engine.ActiveScene, camera.Track.SceneObject.Scene);
        // A second at 9 m/s along the road.
        Assert.InRange(System.Numerics.Vector3.Distance(start, camera.Transform.Position), 7f, 11f);
    }

    [Fact]
    public void A_file_that_does_not_load_is_logged_and_the_scene_still_opens()
    {
        // The GUID keeps runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "streetline-bad-track-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, """{ "format": 1, "tracks": [ { "curves": [ { "template": "nowhere" } ] } ] }""");
        try
        {
            var sink = new MemoryLogSink();
            using var host = new HeadlessHost();
            // Added before the scene loads, or the error logged while loading would be missed.
            host.Engine.Log.AddSink(sink);
            SceneCatalog.RegisterAll(host.Engine.Scenes, new SceneOptions { TrackFile = path });

            host.Engine.Scenes.LoadScene(TrackDemoScene.Name);
            host.Run(3);

            Assert.Empty(host.Engine.FindObjectsOfType<Racetrack>());
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("$.tracks[0].curves[0].template: unknown template", StringComparison.Ordinal));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before the file is
            // deleted.
            File.Delete(path);
        }
    }
}
