/*
 * Runs the circuit scenes headless, from loading through racing to the files they leave behind.
 * Load builds a host over a private data folder, registers the scenes with the wanted options and
 * starts one; the tests then advance frames and look at the race objects, the log and the folder.
 * Because the folder outlives a host, a second host in the same test sees what the first one
 * stored. Dispose removes it after the test.
 */
using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.Circuit;
using Streetline.Scenes.Tracks;

namespace Streetline.Scenes.Tests.Circuit;

[Slow(14)]
public sealed class CircuitSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each its own folder
    /// and a ghost stored by one cannot turn up in another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "streetline-circuit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that is missing or still in use raises an IOException, which is
        // ignored so that cleaning up cannot fail a test that passed. Other exceptions still
        // surface.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Two frames are run before the host is returned, so callers can look up scene objects
    /// straight away. The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost Load(string scene, bool autopilot, string? file = null)
    {
        Directory.CreateDirectory(_data);
        var host = new HeadlessHost(new DataFolder(_data));
        SceneCatalog.RegisterAll(host.Engine.Scenes, new SceneOptions { Autopilot = autopilot, TrackFile = file });
        host.Engine.Scenes.LoadScene(scene);
        host.Run(2);
        return host;
    }

    [Fact]
    public void A_computer_driven_race_runs_three_laps_stores_the_best_lap_and_the_next_race_has_its_ghost()
    {
        // The block disposes the first host before the second one opens the same folder, so the
        // ghost can only reach the second race through the file.
        using (var host = Load(CircuitScene.Name, autopilot: true))
        {
            var race = host.Engine.FindObjectOfType<CircuitRace>()!;
            Assert.Equal(6, race.Racers.Count);
            Assert.All(race.Racers, r => Assert.NotNull(r.Tracker));
            // The limit is in frames and only bounds a race that hangs; a normal run stops as soon
            // as the scene asks to quit.
            Assert.True(host.RunUntil(() => host.Engine.QuitRequested, 14_000), "the race did not end");

            var manager = race.Manager!;
            Assert.True(manager.IsFinished);
            Assert.Equal(3, race.PlayerLapTimes.Count);
            Assert.All(race.PlayerLapTimes, t => Assert.InRange(t, 25f, 90f));
            var lines = host.Memory.Messages(LogLevel.Info);
            Assert.Equal(3, lines.Count(m => m.StartsWith("Circuit: lap ", StringComparison.Ordinal)));
            Assert.Contains(lines, m => m.StartsWith("Circuit: finished ", StringComparison.Ordinal));
            Assert.Equal(manager.finishedPanel.FinishedText!.Text, LapwiseManager.FinishSentence(manager.PlaceOf(manager.PlayerCar!)));
            // Every opponent drove its three laps on the road too.
            Assert.All(race.Racers, r => Assert.True(r.Tracker.lapCount >= 2, $"{r.Entry.Name} drove {r.Tracker.lapCount} laps"));
            Assert.Empty(host.Memory.Messages(LogLevel.Error));
            // The first lap begins from a standstill and does not count for the best. Laps of 40,
            // 35 and 36 s give 35, and a first lap of 34 s would not change that.
            Assert.Equal(race.PlayerLapTimes.Skip(1).Min(), race.BestLap!.LapTime);
        }
        Assert.Single(Directory.GetFiles(_data, "ghost-*.bin"));

        using (var host = Load(CircuitScene.Name, autopilot: true))
        {
            var ghost = host.Engine.FindObjectOfType<GhostCar>()!;
            Assert.Contains(host.Memory.Messages(LogLevel.Info), m => m.Contains("its ghost drives with you", StringComparison.Ordinal));
            host.RunSeconds(6f);
            Assert.True(ghost.IsShown);
            var player = host.Engine.Vehicles.ActivePlayerVehicle!;
            // A few seconds after the start the ghost's flying lap is near the car's standing one.
            Assert.InRange(Vector3.Distance(ghost.Transform.Position, player.Transform.Position), 0f, 120f);

            // On the second lap each checkpoint shows the split against the best lap.
            var race = host.Engine.FindObjectOfType<CircuitRace>()!;
            Assert.True(host.RunUntil(() => race.SplitText!.Text.Length > 0, 7_000), "no split was shown");
            Assert.Matches(@"^Split: [+-]\d+\.\d\d$", race.SplitText!.Text);
            // The wait above ends on the first split shown, so this also proves that no split
            // appeared during lap one.
            Assert.Equal(2, race.Player!.Entry.CurrentLap);
        }
    }

    [Fact]
    public void A_damaged_ghost_file_is_passed_over_with_one_log_line()
    {
        Directory.CreateDirectory(_data);
        string key = GhostFile.KeyFor("Harbour circuit/Harbour circuit");
        // The name comes from the same GhostFile helpers the key is built with, and the file is in
        // place before the scene loads. It holds only twelve bytes, the first four being the
        // letters SLGH, and has to be rejected with a warning and not an error.
        File.WriteAllBytes(Path.Combine(_data, GhostFile.FileNameFor(key)), [(byte)'S', (byte)'L', (byte)'G', (byte)'H', 1, 0, 9, 9, 9, 9, 9, 9]);
        using var host = Load(CircuitScene.TimeTrialName, autopilot: false);
        host.RunSeconds(4f);

        var warning = Assert.Single(host.Memory.Messages(LogLevel.Warning));
        Assert.StartsWith("Ghost ghost-harbour-circuit", warning, StringComparison.Ordinal);
        Assert.False(host.Engine.FindObjectOfType<GhostCar>()!.IsShown);
        Assert.Null(host.Engine.FindObjectOfType<CircuitRace>()!.BestLap);
        Assert.Empty(host.Memory.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_car_left_off_the_road_is_put_back_on_it_after_the_timeout()
    {
        using var host = Load(CircuitScene.TimeTrialName, autopilot: false);
        var race = host.Engine.FindObjectOfType<CircuitRace>()!;
        var player = race.Player!;
        host.RunSeconds(4f);
        Assert.True(player.Tracker.isAboveRoad);

        // Out on the grass, far from any road, held there.
        var body = player.Car.Body;
        // The body is moved directly and its speed cleared. With the autopilot off nothing drives
        // it back, so only the timeout can.
        body.Position = new Vector3(-150f, 0.5f, 100f);
        body.Velocity = Vector3.Zero;
        // Stops one second short of the timeout, when the car must be off the road but not yet
        // reset. The 2.5 s that follow reach 1.5 s past it, enough for exactly one reset.
        host.RunSeconds(CircuitScene.OffRoadTimeout - 1f);
        Assert.Equal(0, player.Tracker.Resets);
        Assert.False(player.Tracker.isAboveRoad);

        host.RunSeconds(2.5f);
        Assert.Equal(1, player.Tracker.Resets);
        Assert.True(player.Tracker.isAboveRoad);
        var course = race.Manager!._WaypointContainer!.wp;
        // Measures to the nearest waypoint of the course, so the car may come back at any point
        // along it.
        Assert.True(course.Min(c => Vector3.Distance(c.Position, body.Position)) < 260f);
        Assert.Contains(host.Memory.Messages(LogLevel.Info), m => m.Contains("is put back on it", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing", "there is no file")]
    [InlineData("bad json", "not valid JSON")]
    [InlineData("showcase", "closed loop")]
    public void A_file_that_cannot_be_raced_is_shown_logged_and_ends_a_headless_run(string kind, string expected)
    {
        string path = Path.Combine(_data, "track.json");
        Directory.CreateDirectory(_data);
        // For "missing" neither branch runs, so the path names a file that does not exist. The
        // showcase track is written out unchanged and is refused for its shape, not for its
        // syntax.
        if (kind == "bad json")
        {
            File.WriteAllText(path, "{ \"format\": 1, ");
        }
        else if (kind == "showcase")
        {
            File.WriteAllText(path, ShowcaseTrack.ReadJson());
        }
        using var host = Load(CircuitScene.Name, autopilot: true, path);
        host.Run(3);

        Assert.True(CircuitScene.FailedIn(host.Engine));
        Assert.True(host.Engine.QuitRequested);
        // A refused track must leave no half-made race behind, only the failure state, one logged
        // error and the label with the same text.
        Assert.Null(host.Engine.FindObjectOfType<CircuitRace>());
        var error = Assert.Single(host.Memory.Messages(LogLevel.Error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        var shown = host.Engine.FindObjectsOfType<Platform.UI.TextLabel>().Single(l => l.SceneObject.Name == "Error");
        Assert.Contains(expected, shown.Text, StringComparison.Ordinal);
    }
}
