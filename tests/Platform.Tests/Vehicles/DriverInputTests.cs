/*
 * Checks how the engine's Vehicles merges the keyboard with added IDriverInput sources into one
 * DriverInput, and that the result drives the active player's car and not another. The first test
 * calls the merge directly; the second adds a source, drives, removes it and sees the throttle
 * fall back to zero. Fixed acts as the source in both.
 */
using System.Numerics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class DriverInputTests
{
    /// <summary>
    /// Throttle and steering are summed, then clamped: 1 + 1 gives 1, and 1 + (-1) gives 0. The
    /// last row shows that NaN and infinity count as 0, so infinity does not become full steering.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, 0f, 1f, false, 1f, 1f, false)]
    [InlineData(1f, 0f, false, 1f, 0f, false, 1f, 0f, false)]
    [InlineData(1f, -1f, false, -1f, 0f, true, 0f, -1f, true)]
    [InlineData(0f, 0f, true, float.NaN, float.PositiveInfinity, false, 0f, 0f, true)]
    public void The_keyboard_and_other_sources_add_up_clamped_and_any_one_pulls_the_handbrake(
        float keyV, float keyS, bool keyH, float v, float s, bool h, float expectV, float expectS, bool expectH)
    {
        using var scene = new DrivingScene();
        scene.Engine.Vehicles.AddDriverInput(new Fixed(new DriverInput(v, s, h)));
        var combined = scene.Engine.Vehicles.CombineDriverInput(new DriverInput(keyV, keyS, keyH));
        Assert.Equal(new DriverInput(expectV, expectS, expectH), combined);
    }

    [Fact]
    public void A_source_drives_the_player_car_without_the_keyboard_and_stops_when_removed()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var player = scene.Car(player: true);
        var other = scene.Car(new Vector3(10f, 0f, 0f), name: "Other");
        var pedal = new Fixed(new DriverInput(1f, 0f, false));
        scene.Settle();
        scene.Engine.Vehicles.AddDriverInput(pedal);
        scene.Engine.Vehicles.AddDriverInput(pedal);
        // Adding the same source twice keeps one entry, so the single removal below is enough to
        // silence it.
        Assert.Single(scene.Engine.Vehicles.DriverInputs);
        scene.Seconds(2f);
        Assert.Equal(1f, player.AccelInput);
        Assert.True(player.ForwardSpeed > 3f, $"the player's car goes {player.ForwardSpeed:F1} m/s");
        Assert.True(other.Speed < 1f, "only the active player's car reads the sources");

        scene.Engine.Vehicles.RemoveDriverInput(pedal);
        scene.Seconds(0.1f);
        Assert.Equal(0f, player.AccelInput);
    }

    private sealed class Fixed(DriverInput input) : IDriverInput
    {
        public DriverInput ReadDriverInput() => input;
    }
}
