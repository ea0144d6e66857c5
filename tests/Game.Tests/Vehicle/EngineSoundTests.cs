using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Hosting;

namespace Streetline.Game.Tests.Vehicle;

public sealed class EngineSoundTests
{
    // Engine speed as a multiple of idle, throttle, and the recording that must carry the sound (x low-accel,
    // y low-decel, z high-accel, w high-decel).
    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, 1f, 0)]
    [InlineData(7.5f, 1f, 2)]
    [InlineData(7.5f, 0f, 3)]
    [InlineData(5f, -1f, 2)]
    public void Idle_and_the_rev_limit_on_and_off_throttle_each_sound_one_recording_alone(float idleMultiple, float throttle, int only)
    {
        var sound = new EngineSound();
        var (volume, _) = sound.Mix(idleMultiple, throttle);
        float[] v = [volume.X, volume.Y, volume.Z, volume.W];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == only ? 1f : 0f, v[i], 1e-5f);
        }
    }

    [Fact]
    public void Through_the_crossfade_low_and_high_play_at_one_engine_speed_and_never_dip_together()
    {
        var sound = new EngineSound();
        for (float m = 1f; m <= 4f; m += 0.1f)
        {
            var (volume, pitch) = sound.Mix(m, 0.5f);
            // Low recordings are made at idle, high ones at four times idle: the same engine speed in both.
            Assert.Equal(m, pitch.X, 1e-4f);
            Assert.Equal(m, pitch.Z * sound.HighRecordingRatio, 1e-4f);
            // Half throttle is 0.75 of the on-throttle curve; low and high together never fall below it.
            float onThrottle = volume.X + volume.Z;
            Assert.True(onThrottle >= 0.75f - 1e-4f, $"the engine dips to {onThrottle:F2} at {m:F1} x idle");
        }
        Assert.Equal(Vector4.Zero, sound.Mix(0f, 1f).Volume);
        Assert.Equal(Vector4.Zero, sound.Mix(float.NaN, 1f).Volume);
    }

    [Fact]
    public void A_car_is_silent_with_its_engine_off_idles_on_one_recording_and_revs_into_the_high_ones_under_throttle()
    {
        using var rig = new CarSoundRig();
        Assert.Empty(rig.Playing);

        rig.Car.StartEngine();
        rig.Seconds(0.3f);
        Assert.Equal(["LowDecel"], rig.Audible);
        Assert.Equal(1f, rig.Source("LowDecel")!.Pitch, 0.05f);
        var oneShots = ((NullAudioBackend)rig.Host.Engine.AudioBackend).PlayedOneShots;
        Assert.Contains(oneShots, s => s.Clip.Name == "Starter");

        rig.Drive(1f, 4f);
        Assert.True(rig.Car.Revs > 0.4f, $"revs {rig.Car.Revs:F2}");
        Assert.Contains("HighAccel", rig.Audible);
        Assert.DoesNotContain("LowDecel", rig.Audible);
        Assert.True(rig.Source("HighAccel")!.Pitch > 1f, $"high pitch {rig.Source("HighAccel")!.Pitch:F2}");
        Assert.True(rig.VolumeOf("HighAccel") > rig.VolumeOf("LowAccel"));

        rig.Car.KillEngine();
        rig.Drive(0f, 0.1f);
        Assert.Empty(rig.Playing);
        Assert.Equal(1, oneShots.Count(s => s.Clip.Name == "Starter"));
    }

    [Fact]
    public void A_car_beyond_the_audible_distance_takes_no_voice_and_is_heard_again_when_the_listener_comes_back()
    {
        using var rig = new CarSoundRig(new Vector3(0f, 0f, 400f));
        rig.Engine.AudibleDistance = 150f;
        rig.Car.StartEngine();
        rig.Seconds(0.3f);
        Assert.False(rig.Engine.InRange);
        Assert.Empty(rig.Playing);

        rig.ListenerOffset = new Vector3(0f, 0f, 100f);
        rig.Seconds(0.1f);
        Assert.True(rig.Engine.InRange);
        var idle = rig.Source("LowDecel")!;
        Assert.True(idle.IsPlaying);
        Assert.Equal(1f, idle.SpatialBlend);
        // Heard from 100 m the engine is much quieter than from the chase camera's 6 m.
        Assert.True(idle.VolumeAtDistance(100f) < 0.2f * idle.VolumeAtDistance(6f));
    }

    [Fact]
    public void Throttle_presses_and_releases_move_the_loops_volumes_without_restarting_a_loop()
    {
        using var rig = new CarSoundRig();
        rig.Car.StartEngine();
        rig.Seconds(0.3f);
        Assert.Equal(4, rig.Playing.Count());
        var starts = rig.Engine.Sources.Select(s => s!.PlayCount).ToArray();
        // The on- and off-throttle loops of one engine speed start together, so their sum does not depend on chance.
        Assert.Equal(rig.Source("LowAccel")!.StartTime, rig.Source("LowDecel")!.StartTime);
        Assert.Equal(rig.Source("HighAccel")!.StartTime, rig.Source("HighDecel")!.StartTime);

        for (int i = 0; i < 6; i++)
        {
            rig.Drive(i % 2 == 0 ? 1f : 0f, 0.4f);
        }
        Assert.Equal(starts, rig.Engine.Sources.Select(s => s!.PlayCount).ToArray());
        Assert.All(rig.Engine.Sources, s => Assert.True(s!.IsPlaying));
    }
}
