/*
 * Checks the curve from tyre slip to squeal level on its own, then the playing source on a car
 * driven gently, into a handbrake turn and back to grip.
 */
using Streetline.Game.Vehicle;

namespace Streetline.Game.Tests.Vehicle;

public sealed class TyreSquealSoundTests
{
    /// <summary>
    /// The level ignores the sign of the slip, as the two 1.65 rows show, and stays at 1 however
    /// far the slip grows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1.65f, 0.5f)]
    [InlineData(-1.65f, 0.5f)]
    [InlineData(2.2f, 1f)]
    [InlineData(9f, 1f)]
    public void The_squeal_starts_past_peak_grip_and_is_full_when_the_tyre_slides(float slip, float level)
    {
        Assert.Equal(level, new TyreSquealSound().LevelForSlip(slip), 1e-4f);
    }

    [Fact]
    public void Gentle_driving_is_quiet_and_a_handbrake_turn_at_speed_squeals_until_the_car_grips_again()
    {
        using var rig = new CarSoundRig();
        rig.Car.StartEngine();
        rig.Drive(0.5f, 3f);
        Assert.False(rig.Squeal.Source is { IsPlaying: true });

        // Three seconds of full throttle build up the speed the turn needs to slide.
        rig.Drive(1f, 3f);
        rig.Drive(0f, 0.6f, steer: 1f, handbrake: true);
        Assert.True(rig.Squeal.Source is { IsPlaying: true }, $"no squeal at level {rig.Squeal.Level:F2}");
        Assert.True(rig.Squeal.Source!.Volume > 0.1f);

        rig.Drive(0f, 4f);
        Assert.False(rig.Squeal.Source.IsPlaying);
    }
}
