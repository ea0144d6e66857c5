/*
 * Tests the Lapwise race kit: its pure helpers for scores, sorting and texts, and whole races run
 * on a headless host. Race builds a straight course, two cars and a wired LapwiseManager; MoveTo
 * and DriveThrough then put cars at positions and run frames so that the manager can react. The
 * manager reorders its Cars list by score, so tests hold on to the scene objects Race returns,
 * where index 0 is the player and 1 the rival. Each case gets its own host, disposed after it.
 */
using System.Numerics;
using Streetline.Game.Racing;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;

namespace Streetline.Game.Tests.Racing;

public sealed class LapwiseKitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// The score is 1 / (distance + 1) + checkpoint + lap * checkpoints. For the first case that is
    /// 1/11 + 3 + 2 * 12. Nearness adds at most 1, so it decides only between cars at the same
    /// checkpoint and lap.
    /// </summary>
    [Theory]
    [InlineData(10f, 3, 2, 12, 1f / 11f + 3f + 24f)]
    [InlineData(0f, 0, 1, 4, 1f + 0f + 4f)]
    [InlineData(99f, 5, 3, 6, 0.01f + 5f + 18f)]
    public void A_car_scores_its_nearness_checkpoints_and_laps(float distance, int checkpoint, int lap, int checkpoints, float expected) =>
        Assert.Equal(expected, LapwiseManager.Score(distance, checkpoint, lap, checkpoints), 4);

    [Fact]
    public void The_sort_puts_the_leader_last_and_keeps_the_first_met_of_equal_scores()
    {
        var a = Named("a");
        var b = Named("b");
        var c = Named("c");
        var d = Named("d");
        var cars = new[] { a, b, c, d };
        var scores = new[] { 5f, 2f, 9f, 2f };

        // Sorts both arrays in step, lowest score first. b and d tie at 2 and keep their order, so
        // b stays ahead of d.
        LapwiseManager.SortByScore(cars, scores);

        Assert.Equal(["b", "d", "a", "c"], cars.Select(x => x.Name));
        Assert.Equal([2f, 2f, 5f, 9f], scores);
    }

    /// <summary>
    /// 11, 12 and 111 take "th" although they end in 1 or 2, while 21, 22 and 23 follow their last
    /// digit. Only the first three places get an exclamation mark.
    /// </summary>
    [Theory]
    [InlineData(1, "You finished 1st!")]
    [InlineData(2, "You finished 2nd!")]
    [InlineData(3, "You finished 3rd!")]
    [InlineData(4, "You finished 4th")]
    [InlineData(11, "You finished 11th")]
    [InlineData(12, "You finished 12th")]
    [InlineData(21, "You finished 21st")]
    [InlineData(22, "You finished 22nd")]
    [InlineData(23, "You finished 23rd")]
    [InlineData(111, "You finished 111th")]
    public void The_finish_sentence_gives_the_place_its_ordinal(int place, string expected) =>
        Assert.Equal(expected, LapwiseManager.FinishSentence(place));

    /// <summary>
    /// Hundredths are cut, not rounded: 67.456 gives 45, and 5.999 stays at 99 instead of becoming
    /// 6 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(67.456f, "01:07:45")]
    [InlineData(5.999f, "00:05:99")]
    [InlineData(43.24f, "00:43:24")]
    public void Lap_times_read_minutes_seconds_and_hundredths(float seconds, string expected) =>
        Assert.Equal(expected, LapwiseManager.FormatLapTime(seconds));

    [Fact]
    public void The_countdown_holds_the_cars_still_until_go_and_then_releases_them()
    {
        var (manager, cars, _) = Race(countDown: true, checkpoints: 4);
        bool started = false;
        manager.RaceStarted += () => started = true;

        _host.RunSeconds(0.5f);
        Assert.Equal("3", manager.CountDownText!.Text);
        Assert.All(cars, c => Assert.True(Body(c).IsKinematic));
        Assert.False(manager.HasStarted);

        // Each number stands for one second: 0.5 s into the race shows 3, 2.5 s shows 1, 3.2 s
        // shows GO!, and by 4.4 s the label is hidden.
        _host.RunSeconds(2f);
        Assert.Equal("1", manager.CountDownText.Text);
        Assert.All(cars, c => Assert.True(Body(c).IsKinematic));

        _host.RunSeconds(0.7f);
        Assert.Equal("GO!", manager.CountDownText.Text);
        Assert.True(manager.HasStarted && started);
        Assert.All(cars, c => Assert.False(Body(c).IsKinematic));

        _host.RunSeconds(1.2f);
        Assert.False(manager.CountDownText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_its_labels_the_kit_reports_it_is_not_set_up()
    {
        // Leaves the player count, the car label, the canvas, the arrow and the finish panel
        // unset. The kit must report this and still start the race.
        var (manager, _, _) = Race(countDown: false, checkpoints: 3, wireLabels: false);
        _host.Run(2);
        Assert.Contains(_host.Memory.Messages(LogLevel.Error), m => m == "You have not set up Lapwise Correctly");
        Assert.True(manager.HasStarted);
    }

    [Fact]
    public void At_the_last_checkpoint_a_lap_counts_and_the_player_finishes_on_the_last_lap()
    {
        var (manager, cars, points) = Race(countDown: false, checkpoints: 4, maxLaps: 2);
        // Found by its flag, because the sort may move the player within Cars.
        var player = manager.Cars.Single(c => c.Player);
        var laps = new List<int>();
        manager.LapCompleted += (car, lap) => laps.Add(lap);
        _host.Run(2);

        DriveThrough(cars[0], points);
        Assert.Equal(2, player.CurrentLap);
        // The event carries the lap just completed, 1, while CurrentLap already says 2.
        Assert.Equal([1], laps);
        Assert.False(manager.IsFinished);
        Assert.Equal("Lap: 2/2", manager.LapTracker!.Text);

        DriveThrough(cars[0], points);
        Assert.True(manager.IsFinished);
        // Finishing doesn't raise the lap above MaxLaps.
        Assert.Equal(2, player.CurrentLap);
        Assert.True(manager.finishedPanel.Finished_Panel!.ActiveSelf);
        Assert.Equal("You finished 1st!", manager.finishedPanel.FinishedText!.Text);
        Assert.Equal(1f, Body(cars[0]).Drag);
    }

    [Fact]
    public void In_finish_line_mode_only_a_crossing_heading_for_the_last_checkpoint_counts()
    {
        var (manager, cars, points) = Race(countDown: false, checkpoints: 4, maxLaps: 3, finishLine: true);
        var player = manager.Cars.Single(c => c.Player);
        _host.Run(2);

        // Reaching the last checkpoint counts nothing here; the car waits there for the line.
        DriveThrough(cars[0], points);
        Assert.Equal(1, player.CurrentLap);
        // CurrentPosition is the index of the checkpoint the car is heading for; 3 is the last of
        // four.
        Assert.Equal(3, player.CurrentPosition);

        // Called directly with the car's collider, as the course has no finish line object. The
        // crossing counts the lap and sends the car back to checkpoint 0.
        manager.HittedFinishLine(cars[0].GetComponent<BoxCollider>()!);
        Assert.Equal(2, player.CurrentLap);
        Assert.Equal(0, player.CurrentPosition);

        // On lap 2, crossing while heading for checkpoint 1 is a fault: logged, nothing counted.
        MoveTo(cars[0], points[0]);
        // Stops 40 m short of the second checkpoint, so the car has passed index 0 and is heading
        // for 1 when it crosses the line.
        MoveTo(cars[0], points[1] + new Vector3(0f, 0f, -40f));
        Assert.Equal(1, player.CurrentPosition);
        manager.HittedFinishLine(cars[0].GetComponent<BoxCollider>()!);
        Assert.Equal(2, player.CurrentLap);
        Assert.Contains(_host.Memory.Messages(LogLevel.Error), m => m == "FinishLineShould be on last checkpoint");
    }

    [Fact]
    public void The_leaderboard_and_places_follow_the_scores()
    {
        var (manager, cars, points) = Race(countDown: false, checkpoints: 4);
        _host.Run(2);
        MoveTo(cars[1], points[1]);
        // The rival ends at z = 270 while the player still waits at -200, so the rival has the
        // higher score.
        MoveTo(cars[1], points[2] + new Vector3(0f, 0f, -30f));

        Assert.Equal("1. Rival\n2. You\n", manager.PlayerPositionList!.Text);
        Assert.Equal("2", manager.PlayerPosition!.Text);
        Assert.Equal("/2", manager.NumberOfPlayers!.Text);
        // The list is sorted upwards, so the leader is its last entry, though the board prints it
        // first.
        Assert.Same(cars[1].Transform, manager.Cars[^1].CarTransform);
    }

    [Fact]
    public void Only_the_players_next_checkpoint_marker_is_shown()
    {
        var (manager, cars, points) = Race(countDown: false, checkpoints: 4, markers: true);
        var markers = manager._WaypointContainer!.wp.Select(w => w.SceneObject.GetComponent<MeshRenderer>()!).ToList();
        _host.Run(2);
        MoveTo(cars[0], points[0]);
        // Moves on to z = 140, between the first checkpoint at 100 and the second at 200, so the
        // second one's marker is the one to show.
        MoveTo(cars[0], points[1] + new Vector3(0f, 0f, -60f));

        Assert.Equal([false, true, false, false], markers.Select(m => m.Enabled));
    }

    private static LapwiseManager.Car Named(string name) => new() { Name = name };

    private static RigidBody Body(SceneObject car) => car.GetComponent<RigidBody>()!;

    /// <summary>
    /// Places the car directly, then runs two frames so that the manager notices the new position
    /// before the next move.
    /// </summary>
    private void MoveTo(SceneObject car, Vector3 position)
    {
        car.Transform.Position = position;
        _host.Run(2);
    }

    private void DriveThrough(SceneObject car, IReadOnlyList<Vector3> points)
    {
        foreach (var p in points)
        {
            // Stops 40 m short first, so that arriving at a checkpoint is a step of its own; for
            // the first one that means z = 60, then 100.
            MoveTo(car, p + new Vector3(0f, 0f, -40f));
            MoveTo(car, p);
        }
    }

    /// <summary>A straight course of checkpoints 100 m apart along z, the player's car and one rival at the start, with the kit's labels.</summary>
    private (LapwiseManager Manager, SceneObject[] Cars, List<Vector3> Points) Race(bool countDown, int checkpoints, int maxLaps = 3, bool finishLine = false, bool wireLabels = true, bool markers = false)
    {
        // There is no ground in this scene, so with gravity the cars would fall away from the
        // checkpoints.
        Engine.Physics.Gravity = Vector3.Zero;
        var container = Engine.CreateObject("Checkpoints").AddComponent<LapwiseContainer>();
        var points = new List<Vector3>();
        for (int i = 0; i < checkpoints; i++)
        {
            var p = new Vector3(0f, 0f, 100f * (i + 1));
            points.Add(p);
            var wp = Engine.CreateObject("Checkpoint", container.Transform);
            wp.Transform.Position = p;
            container.wp.Add(wp.Transform);
            if (markers)
            {
                // Markers start hidden, so one that is visible later was switched on by the
                // manager.
                wp.AddComponent<MeshRenderer>().Enabled = false;
            }
        }
        var carObjects = new[] { Car("You", new Vector3(0f, 0f, -200f)), Car("Rival", new Vector3(5f, 0f, -200f)) };
        var managerObject = Engine.CreateObject("Lapwise");
        // Inactive until everything is wired, since the manager checks its labels when it starts;
        // activating it at the end lets it see the finished setup.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<LapwiseManager>();
        manager._WaypointContainer = container;
        // Listed in the same order as carObjects; the Player flag, not the position, marks the
        // player's car.
        manager.Cars = [new() { Name = "You", Player = true, CarTransform = carObjects[0].Transform }, new() { Name = "Rival", CarTransform = carObjects[1].Transform }];
        manager.CountDown = countDown;
        manager.MaxLaps = maxLaps;
        manager.UsesFinishLapCollider = finishLine;
        manager.ShowNextCheckpoint = markers;
        var canvas = UiFactory.CreateCanvas(Engine.ActiveScene);
        TextLabel Label(string name) => UiFactory.CreateText(canvas.Transform, name, "");
        manager.CountDownText = Label("Countdown");
        manager.PlayerPositionList = Label("Board");
        manager.PlayerPosition = Label("Place");
        manager.LapTracker = Label("Lap");
        manager.CurrentLapTime = Label("Lap time");
        manager.LastLapTime = Label("Last lap");
        if (wireLabels)
        {
            manager.NumberOfPlayers = Label("Of");
            var label = Label("Car label");
            label.SceneObject.SetActive(false);
            manager.EnemyPositionText = label.SceneObject;
            manager.WorldCanvas = canvas;
            var arrow = Engine.CreateObject("Arrow");
            arrow.MakeTemplate();
            manager.map.CarArrow = arrow;
            var panel = Engine.CreateObject("Finish panel", canvas.Transform);
            manager.finishedPanel = new FinishedPanel { Finished_Panel = panel, FinishedText = Label("Finish text") };
        }
        managerObject.SetActive(true);
        return (manager, carObjects, points);
    }

    /// <summary>
    /// The body is what the countdown freezes and the finish slows, and the collider is what
    /// HittedFinishLine takes to tell which car crossed.
    /// </summary>
    private SceneObject Car(string name, Vector3 position)
    {
        var car = Engine.CreateObject(name);
        car.Transform.Position = position;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4f);
        car.AddComponent<RigidBody>().Mass = 1200f;
        return car;
    }
}
