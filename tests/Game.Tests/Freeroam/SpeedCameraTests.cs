/*
 * Drives a car through speed cameras and checks what a pass pays, stores, shows and does to the
 * game's speed. CameraRig builds the scene, optionally with a stored level, and Pass puts the car
 * before the first camera and runs until it is beyond it. The tests then read the results from the
 * canvas, the static player profile and the engine's prefs. The stored level is an index into
 * Targets, so a value equal to the table's length means no target is left. Each test disposes its
 * rig.
 */
using Streetline.Game.Flow;
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Game.Ui;
using Streetline.Platform.Logging;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Freeroam;

/// <summary>
/// The player's profile and SpeedCameraHandler.Instance are static, so these tests share a
/// collection; xUnit doesn't run tests of one collection in parallel.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SpeedCameraTests
{
    private static readonly int[] Targets = [60, 80, 100];

    /// <summary>A rig with one camera 60 m north of the car, paying 250 coins, on the table 60, 80, 100.</summary>
    private static (FreeRoamRig Rig, SpeedCamera Camera) CameraRig(int? storedLevel = null, int others = 0)
    {
        // Filled in by the scene callback, which therefore has to run before the rig's constructor
        // returns; otherwise the tests would get null.
        SpeedCamera? camera = null;
        var rig = new FreeRoamRig(scene =>
        {
            if (storedLevel is int level)
            {
                // Written before the camera is added, so the level is already in the prefs when
                // the camera looks for it.
                StoredKeys.CameraLevel.Set(scene.Engine.Prefs, level);
            }
            camera = FreeRoamRig.AddCamera(scene, "Speed Camera 0", 60f, Targets, 250);
            for (int i = 1; i <= others; i++)
            {
                // The extra cameras stand at 400 m, 500 m and so on, far beyond the 66 m where
                // Pass stops, so only the first one is driven through.
                FreeRoamRig.AddCamera(scene, $"Speed Camera {i}", 300f + 100f * i, Targets, 250);
            }
        });
        return (rig, camera!);
    }

    /// <summary>Drives through the camera at <paramref name="kmh"/> and waits until the car is past it.</summary>
    private static void Pass(FreeRoamRig rig, float kmh, float from = 40f)
    {
        rig.Drive(from, kmh);
        // The camera stands at 60 m, so 66 m is clear of it. The result is asserted because a car
        // that never arrives would make the "nothing paid" checks pass for the wrong reason.
        Assert.True(rig.Host.RunUntil(() => rig.Car.Transform.Position.Z > 66f, 600), "the car never got past the camera");
    }

    [Theory]
    [InlineData(90f, true)]
    [InlineData(60f, true)]   // exactly the target
    [InlineData(59f, false)]
    [InlineData(20f, false)]
    public void A_pass_at_or_above_the_target_pays_and_a_slower_one_is_too_slow(float kmh, bool pays)
    {
        var (rig, camera) = CameraRig();
        using (rig)
        {
            Pass(rig, kmh);
            var canvas = rig.Canvas;
            Assert.True(canvas.CameraPanel!.ActiveSelf);
            Assert.Equal(pays ? CanvasHandler.CameraPassed : CanvasHandler.CameraTooSlow, canvas.Msg!.Text);
            Assert.Equal(pays ? 250 : 0, Profile.PlayerCoins);
            // A paid pass moves the stored level on by one, from 0 to 1; a slow one leaves it.
            Assert.Equal(pays ? 1 : 0, StoredKeys.CameraLevel.Get(rig.Engine.Prefs));
            Assert.Equal(pays ? 2.5f : 0f, Profile.GameProgress);
            if (!pays)
            {
                Assert.Equal("0", canvas.Reward!.Text);
                Assert.Equal("60", camera.Target!.Text);
            }
        }
    }

    [Fact]
    public void The_sign_follows_the_level_table_while_the_camera_pays_its_own_reward_and_slows_the_game_for_three_seconds()
    {
        var (rig, camera) = CameraRig();
        using (rig)
        {
            Assert.Equal("60", camera.Target!.Text);
            Assert.Equal("6000", camera.Rewards!.Text);
            rig.Drive(40f, 70f);
            Assert.True(rig.Host.RunUntil(() => camera.IsRewarding, 300));
            Assert.Equal(0.7f, rig.Engine.Time.TimeScale);
            Assert.Equal("80", camera.Target.Text);
            Assert.Equal("800", camera.Rewards.Text);
            // The next pass must beat the sign's new target.
            Assert.Equal(80f, camera.SpeedTarget);
            // The slow motion lasts 3 / 0.7, about 4.29 s of unscaled time. This wait ends inside
            // it, and together with the next one makes 4.5 s, just past its end.
            rig.Host.RunSeconds(1.5f);
            Assert.Equal("600", rig.Canvas.Reward!.Text);
            // The 600 on the panel is only text; the coins credited are the 250 the camera was
            // given.
            Assert.Equal(250, Profile.PlayerCoins);
            // 3 s of game time at 0.7 speed.
            rig.Host.RunSeconds(3f);
            Assert.Equal(1f, rig.Engine.Time.TimeScale);
            Assert.False(camera.IsRewarding);
            Assert.False(rig.Canvas.CameraPanel!.ActiveSelf);

            // The coins reached the save file with the progress.
            FreeRoamRigFile.Reread();
            Assert.Equal(250, Profile.PlayerCoins);
            Assert.Equal(2.5f, Profile.GameProgress);
        }
    }

    [Fact]
    public void During_a_race_the_camera_takes_no_photo()
    {
        var (rig, camera) = CameraRig();
        using (rig)
        {
            rig.Canvas.RaceMode = true;
            Pass(rig, 90f);
            Assert.False(rig.Canvas.CameraPanel!.ActiveSelf);
            Assert.Equal(0, Profile.PlayerCoins);
            Assert.Equal(0, StoredKeys.CameraLevel.Get(rig.Engine.Prefs));
            // A speed of 1 shows that the slow motion didn't start either.
            Assert.Equal(1f, rig.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void Driving_through_twice_within_the_slow_motion_pays_once()
    {
        var (rig, camera) = CameraRig();
        using (rig)
        {
            Pass(rig, 90f);
            Assert.True(camera.IsRewarding);
            // 120 km/h also beats the second target of 80, so only the reward still running can
            // keep this pass from paying and raising the level to 2.
            Pass(rig, 120f);
            Assert.Equal(250, Profile.PlayerCoins);
            Assert.Equal(1, StoredKeys.CameraLevel.Get(rig.Engine.Prefs));
        }
    }

    [Fact]
    public void Passing_the_last_level_retires_the_camera_after_its_slow_motion_and_gives_the_game_its_speed_back()
    {
        // Level 2 selects the third and last target, 100. Passing it stores 3, the table's length.
        var (rig, camera) = CameraRig(storedLevel: 2);
        using (rig)
        {
            Assert.Equal("100", camera.Target!.Text);
            Pass(rig, 110f);
            Assert.True(camera.SceneObject.ActiveSelf, "the camera went before its slow motion ended");
            rig.Host.RunSeconds(4f);
            Assert.False(camera.SceneObject.ActiveSelf);
            Assert.Equal(1f, rig.Engine.Time.TimeScale);
            Assert.Equal(3, StoredKeys.CameraLevel.Get(rig.Engine.Prefs));
            Assert.Equal("1000", rig.Canvas.Reward!.Text);
        }
    }

    [Theory]
    [InlineData(-4, true, "60")]
    [InlineData(3, false, null)]
    [InlineData(40, false, null)]
    public void A_stored_level_outside_the_table_is_clamped_to_it_with_one_report_for_all_cameras(int stored, bool active, string? sign)
    {
        var (rig, camera) = CameraRig(storedLevel: stored, others: 2);
        using (rig)
        {
            Assert.Equal(active, camera.SceneObject.ActiveSelf);
            if (sign is not null)
            {
                Assert.Equal(sign, camera.Target!.Text);
            }
            int warnings = rig.Host.Memory.Messages(LogLevel.Warning).Count(m => m.StartsWith("Stored CameraLevel", StringComparison.Ordinal));
            // -4 is raised to 0 (sign 60) and 40 lowered to 3 (no camera). 3 itself is a valid
            // stored value, reached by passing every level, so it brings no warning. Three cameras
            // read the same key here, yet only one report may appear.
            Assert.Equal(stored is < 0 or > 3 ? 1 : 0, warnings);
        }
    }

    [Fact]
    public void The_first_camera_outlives_a_reload_and_a_second_camera_at_its_place_removes_itself()
    {
        var (rig, first) = CameraRig();
        using (rig)
        {
            Assert.Same(first.GetComponent<SpeedCameraHandler>(), SpeedCameraHandler.Instance);
            // The scene is built again, with a new camera at the same place; the search below must
            // find only the old one.
            rig.Reload();
            Assert.False(first.IsDestroyed);
            Assert.True(first.SceneObject.ActiveSelf);
            var cameras = rig.Engine.FindObjectsOfType<SpeedCamera>();
            Assert.Single(cameras);
            Assert.Same(first, cameras[0]);
            // The kept camera still works in the new scene.
            Pass(rig, 90f);
            Assert.Equal(250, Profile.PlayerCoins);
        }
    }
}
