/*
 * Runs whole races in a headless engine and checks what the player would see and be paid. A test
 * builds its own RaceRig, offers a race to the coordinator, starts it, and steps frames of 0.02 s
 * until the state it waits for appears. It then reads the canvas, the log, the stored levels and
 * PlayerProfile. The profile, coordinator and canvas are reached through statics, so a rig must be
 * disposed before the next is built, and the shared collection keeps its tests from running in
 * parallel.
 */
using System.Numerics;
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Tests.City;

namespace Streetline.Scenes.Tests.Races;

/// <summary>A race run on the small rig, through the coordinator, the race manager and the race screens.</summary>
[Collection(CityCollection.Name)]
public sealed class RaceTests
{
    [Fact]
    public void The_countdown_shows_its_notices_and_lights_in_order_on_real_time_and_holds_the_cars_until_green()
    {
        // Two laps: in a one-lap race the final-lap notice cuts the level notice short.
        using var rig = new RaceRig(laps: 2);
        // Game time runs at a quarter: the countdown's waits are real seconds all the same.
        rig.Engine.Time.TimeScale = 0.25f;
        rig.Observer.OfferRace(false, 5000);
        rig.Observer.StartRaceManagerNow(false);
        var lights = rig.Race.startLightsManager!;
        var shown = new List<string>();
        // The first racer is left out here because the player's car is checked through rig.Player.
        var opponents = rig.Race.racers.Skip(1).Select(r => r!.GetComponent<VehicleController>()!).ToList();
        float start = rig.Engine.Time.RealTime;
        bool redAtThree = false, orangeAtTwo = false, heldBeforeGreen = true;
        // The 20 s limit turns a countdown that never ends into a failed assertion instead of a
        // hang.
        while (rig.Race.IsCountingDown && rig.Engine.Time.RealTime - start < 20f)
        {
            rig.Host.Run(1);
            string text = rig.Canvas.NotificationText!.Text;
            // Only changes of text are recorded, so the lamps are sampled on the first frame of
            // each notice: red must already glow when "3" appears.
            if (shown.Count == 0 || shown[^1] != text)
            {
                shown.Add(text);
                redAtThree |= text == "3" && StartLightsManager.AreOn(lights.Red);
                orangeAtTwo |= text == "2" && StartLightsManager.AreOn(lights.Orange) && !StartLightsManager.AreOn(lights.Red);
            }
            if (!StartLightsManager.AreOn(lights.Green))
            {
                // One frame with a drivable car before green makes this false for good.
                heldBeforeGreen &= opponents.All(o => !o.CanControl) && !rig.Player.CanControl;
            }
        }
        // Taken before the extra frames below, which would otherwise count towards the countdown.
        float took = rig.Engine.Time.RealTime - start;
        // "RACE!" shows for a moment longer than the countdown's last wait.
        for (int frame = 0; frame < 100 && shown[^1] != "RACE!"; frame++)
        {
            rig.Host.Run(1);
            if (rig.Canvas.NotificationText!.Text != shown[^1])
            {
                shown.Add(rig.Canvas.NotificationText.Text);
            }
        }

        // Blank text between notices is recorded too, and dropped here.
        Assert.Equal(["LEVEL 1", "3", "2", "1", "RACE!"], shown.Where(t => t.Length > 0));
        // Waits of about 10 s in game time would last 40 s at a quarter speed, far outside this
        // range.
        Assert.InRange(took, 9.9f, 10.4f);
        Assert.True(redAtThree, "the red lamps glow at 3");
        Assert.True(orangeAtTwo, "the orange lamps glow at 2, the red ones off");
        Assert.True(StartLightsManager.AreOn(lights.Green) && !StartLightsManager.AreOn(lights.Orange));
        Assert.True(heldBeforeGreen, "a car could be driven before the green light");
        Assert.All(opponents, o => Assert.True(o.CanControl));
        Assert.True(rig.Canvas.RaceStarted);
        // The totals on the canvas: three racers, the rig's default, and two laps.
        Assert.Equal("3", rig.Canvas.Pos2!.Text);
        Assert.Equal("2", rig.Canvas.Lap2!.Text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void An_opponent_that_completes_the_laps_ends_the_race_and_the_player_below_third_gets_100_coins_and_keeps_the_level()
    {
        // Five racers leave room for the player to finish below third.
        using var rig = new RaceRig(laps: 1, racers: 5, opponentSpeed: 70f);
        rig.StartAndCountDown();
        // The player stays on the grid with the brakes on.
        rig.Player.SetDriverInput(0f, 0f, handbrake: true);
        // 10,000 frames are 200 s, enough for the 480 m loop at an average of only 2.4 m/s.
        Assert.True(rig.RunUntil(() => rig.Race.IsRaceFinished, 200 * 50), "no opponent finished the lap");

        Assert.Contains("FINISH BY AI OPPONENT", rig.Log);
        Assert.DoesNotContain("FINISH BY PLAYER By TRIGGER", rig.Log);
        Assert.Equal(5, rig.Race.LastPlace);
        Assert.Equal(100, PlayerProfile.PlayerCoins);
        Assert.Equal(0f, PlayerProfile.GameProgress);
        Assert.Equal(0, StoredKeys.RaceLevel.Get(rig.Engine.Prefs));
        Assert.Equal("TRY AGAIN!", rig.Canvas.MsgVictory!.Text);
        Assert.True(rig.Canvas.FinishRace!.ActiveSelf);
        Assert.True(rig.Canvas.ButtonsLose!.ActiveSelf && !rig.Canvas.ButtonsWin!.ActiveSelf);
        // Names counts from zero, so index 4 is fifth place.
        Assert.Equal("YOU", rig.Canvas.Names[4].Text);
        Assert.All(rig.Race.racers, r => Assert.False(r!.GetComponent<VehicleController>()!.CanControl));
        // The coins are in the profile at once; the reward text is read only after 2.4 s.
        rig.Host.Run(120);
        Assert.Equal("100", rig.Canvas.RaceReward!.Text);

        // Continuing returns to free driving: the car is back at the spawn point's x of -200 and
        // the opponents are gone. The two car templates are not among the vehicles found.
        rig.Controls.ContinueLose.OnClick.Invoke();
        rig.Host.Run(2);
        Assert.Contains("RACE FINISHED", rig.Log);
        Assert.Equal(-200f, rig.Player.Transform.Position.X, 0.5f);
        Assert.True(rig.Player.CanControl);
        Assert.Single(rig.Engine.FindObjectsOfType<VehicleController>());
        Assert.False(rig.Canvas.RaceCanvas!.ActiveSelf);
    }

    [Fact]
    public void Every_start_of_the_same_race_warns_of_its_final_lap_and_a_finish_by_the_player_pays_and_advances_the_level()
    {
        // Opponents this slow cannot finish before the player's laps are set by hand.
        using var rig = new RaceRig(laps: 2, racers: 3, opponentSpeed: 5f);
        for (int run = 1; run <= 2; run++)
        {
            // The same race again: the rig has one street race.
            StoredKeys.RaceLevel.Set(rig.Engine.Prefs, 0);
            rig.StartAndCountDown();
            // On the second run this catches a flag left over from the first, which would silence
            // the notice.
            Assert.False(rig.Race.FinalLapGiven);
            // The player's car crosses the line after half the route: one lap done, one to go.
            rig.Progress.totalWaypointPassed = rig.Race.aIWaypointsContainer!.Count;
            rig.Progress.lap = 1;
            rig.Host.Run(3);
            // The log spans both runs, so the count equals the run number when each start warns
            // exactly once.
            Assert.Equal(run, rig.Log.Count(l => l == "FINAL LAP"));
            // Reaching the race's two laps ends it.
            rig.Progress.lap = 2;
            rig.Host.Run(3);
            Assert.True(rig.Race.IsRaceFinished);
            rig.Controls.ContinueWin.OnClick.Invoke();
            rig.Host.Run(120);
        }
        Assert.Equal(2, rig.Log.Count(l => l == "FINISH BY PLAYER By TRIGGER"));
        Assert.Equal(10000, PlayerProfile.PlayerCoins);
        Assert.Equal(5f, PlayerProfile.GameProgress);
        // The level is 1, not 2, because the loop sets it back to 0 before the second win.
        Assert.Equal(1, StoredKeys.RaceLevel.Get(rig.Engine.Prefs));
        Assert.Equal("YOU", rig.Canvas.Names[0].Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wrong_way_shows_within_a_second_driving_against_the_route_and_never_along_it(bool against)
    {
        using var rig = new RaceRig(racers: 3, opponentSpeed: 1f);
        rig.StartAndCountDown();
        // Up the west side of the loop at 12 m/s for a second, moved by hand so that only the direction counts,
        // then on along the route or turned round against it.
        var position = new Vector3(0f, 0f, -20f);
        // A frame moves the car 0.24 m, so it turns at about z = -8 after 50 frames. It ends near
        // z = 40 along the route or z = -56 against it, short of the corners at 60 and -60, so no
        // bend affects the result.
        var direction = Vector3.UnitZ;
        float firstWarning = -1f;
        for (int frame = 0; frame < 250; frame++)
        {
            if (frame == 50 && against)
            {
                direction = -direction;
            }
            position += direction * 12f * rig.Host.FrameTime;
            rig.PutPlayer(position, direction);
            rig.Host.Run(1);
            if (firstWarning < 0f && rig.Canvas.NotificationText!.Text == "Wrong Way!")
            {
                // Counted from the turn at frame 50: a warning at frame 75 gives 0.5 s. The
                // initial -1 stands for no warning.
                firstWarning = (frame - 50) * rig.Host.FrameTime;
            }
        }
        if (against)
        {
            Assert.InRange(firstWarning, 0f, 1f);
        }
        else
        {
            Assert.True(firstWarning < 0f, $"wrong way shown {firstWarning:F2} s after the first second, driving along the route");
        }
    }

    [Fact]
    public void A_drift_race_offered_at_the_drift_point_runs_the_drift_race_and_pays_and_advances_the_drift_level()
    {
        // The street level is far on; the drift level is the first.
        using var rig = new RaceRig(prefs: p => p.SetInt("RaceLevel", 3));
        // The offer's true selects the drift race; the false passed to the start call is the same
        // as for a street race.
        rig.Observer.OfferRace(true, 5000);
        rig.Observer.StartRaceManagerNow(false);
        Assert.True(rig.RunUntil(() => !rig.Race.IsCountingDown, 1000));
        Assert.Contains("CLICK DRIFT START MANAGER", rig.Log);
        // The rig lists one manager for both kinds, so the log line and the handling preset are
        // what show that this is a drift race.
        Assert.Same(rig.Race, rig.Observer.CurrentRaceManagerScript);
        Assert.Equal(HandlingPreset.Drift, rig.Engine.Vehicles.HandlingPreset);

        rig.Race.RemoteFinishRace();

        Assert.Equal(5000, PlayerProfile.PlayerCoins);
        Assert.Equal(1, StoredKeys.DriftLevel.Get(rig.Engine.Prefs));
        Assert.Equal(3, StoredKeys.RaceLevel.Get(rig.Engine.Prefs));
    }

    [Fact]
    public void The_line_counts_the_start_as_no_lap_a_lap_once_driven_and_no_second_lap_for_crossing_again_straight_after()
    {
        // With three laps, the one lap counted here does not finish the race.
        using var rig = new RaceRig(laps: 3, racers: 3, opponentSpeed: 1f);
        rig.StartAndCountDown();
        void Cross()
        {
            // Short steps carry the car from 4 m before the line to 4 m past it, with a frame run
            // at each.
            for (float z = -4f; z <= 4f; z += 0.4f)
            {
                rig.PutPlayer(new Vector3(0f, 0f, z), Vector3.UnitZ);
                rig.Host.Run(1);
            }
        }
        Cross();
        Assert.Equal(0, rig.Progress.lap);
        // Stands in for driving the loop, since a lap counts only with the waypoints passed.
        rig.Progress.totalWaypointPassed = rig.Race.aIWaypointsContainer!.Count;
        Cross();
        Assert.Equal(1, rig.Progress.lap);
        Assert.Contains("LAP ++", rig.Log);
        // No waypoints are credited before this crossing, so the lap must stay at 1.
        Cross();
        Assert.Equal(1, rig.Progress.lap);
        Assert.Single(rig.Log, l => l == "LAP ++");
    }

    [Fact]
    public void A_race_with_more_racers_than_grid_slots_logs_one_error_and_does_not_start()
    {
        using var rig = new RaceRig(racers: 7);
        rig.Observer.OfferRace(false, 5000);
        rig.Observer.StartRaceManagerNow(false);
        rig.Host.Run(50);
        Assert.Single(rig.Errors);
        Assert.False(rig.Race.RaceStarted);
        Assert.False(rig.Canvas.RaceMode);
        // The refused start must leave free driving as it was: no opponents spawned and the player
        // still in control.
        Assert.Single(rig.Engine.FindObjectsOfType<VehicleController>());
        Assert.True(rig.Player.CanControl);
    }

    [Fact]
    public void A_stored_level_beyond_the_races_starts_nothing_and_hides_the_entry_point()
    {
        // Levels count from zero, so level 1 is already past the rig's single race. It is stored
        // before the scene loads.
        using var rig = new RaceRig(prefs: p => p.SetInt("RaceLevel", 1));
        Assert.False(rig.Observer.racePointManager!.SceneObject.ActiveSelf);
        // Offers the race directly, without the hidden entry point, and still nothing may start.
        rig.Observer.OfferRace(false, 10000);
        rig.Observer.StartRaceManagerNow(false);
        rig.Host.Run(50);
        Assert.False(rig.Race.RaceStarted);
        Assert.Null(rig.Observer.CurrentRaceManagerScript);
        Assert.Empty(rig.Errors);
    }
}
