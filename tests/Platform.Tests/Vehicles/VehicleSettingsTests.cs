/*
 * Checks the rules VehicleSettings keeps and what a car does with them: the defaults report no
 * problems, unsound values are refused as a whole, and the springs suit the world's gravity.
 */
using System.Numerics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class VehicleSettingsTests
{
    [Fact]
    public void The_stock_settings_are_sound()
    {
        Assert.Empty(VehicleSettings.Default.Problems());
    }

    [Fact]
    public void A_car_refuses_unsound_settings_naming_itself_and_every_bad_value_and_keeps_its_own()
    {
        using var scene = new DrivingScene();
        var car = scene.Car(name: "Rig");
        var stock = car.Settings;
        // One bad value in each of three groups, so the message has to gather them all rather than
        // stop at the first. Gears are counted from 1 there: Ratios[1] is reported as gear 2.
        var bad = stock with
        {
            Gearbox = stock.Gearbox with { Ratios = [3f, 0f] },
            Brakes = stock.Brakes with { Deceleration = float.NaN },
            Stability = stock.Stability with { HandbrakeShare = 1.5f },
        };

        var error = Assert.Throws<ArgumentException>(() => car.Settings = bad);

        Assert.Contains("'Rig'", error.Message);
        Assert.Contains("gear 2 ratio is 0", error.Message);
        Assert.Contains("brake deceleration is NaN", error.Message);
        Assert.Contains("stability handbrake share is 1.5", error.Message);
        Assert.Same(stock, car.Settings);
    }

    [Theory]
    [InlineData(9.81f)]
    [InlineData(4.9f)]
    public void The_springs_carry_the_car_half_way_up_their_travel_under_the_worlds_gravity(float gravity)
    {
        using var scene = new DrivingScene();
        scene.Engine.Physics.Gravity = new Vector3(0f, -gravity, 0f);
        scene.Ground();
        var car = scene.Car(new Vector3(0f, 0.2f, 0f));
        scene.Seconds(3f);

        // Both gravities must give the same range around 0.125, which springs of a fixed stiffness
        // could not do when the weight halves.
        Assert.All(car.Wheels, w => Assert.InRange(w.Compression, 0.1f, 0.15f));
    }
}
