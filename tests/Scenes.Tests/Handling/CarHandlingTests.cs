/*
 * Checks the car catalogue's handling data from three sides. Spoiled copies of one player car's
 * record must be refused when the model is built, the unspoiled catalogue records must report no
 * problems and give plausible garage figures, and a car built and fitted from the catalogue must
 * carry its record's mass, centre of mass and settings. The driving itself is not measured here;
 * the figures come from each car's Stats.
 */
using Streetline.Platform.Hosting;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.Handling;

public sealed class CarHandlingTests
{
    private static readonly CarModelInfo Base = CarCatalog.Players[1];

    private static VehicleSettings Stock => Base.HandlingData.Settings!;

    /// <summary>
    /// The first string selects the fault in Spoil, the second is text the error message must
    /// contain. Gears are counted from one in the message: the zero at index 2 of the ratios is
    /// reported as gear 3.
    /// </summary>
    public static TheoryData<string, string> BadRecords() => new()
    {
        { "negative mass", "mass" },
        { "zero gear ratio", "gear 3 ratio" },
        { "NaN grip", "tyre grip" },
        { "missing gearbox", "gearbox missing" },
        { "no gears", "gear ratios missing" },
        { "infinite torque", "engine max torque" },
        { "centre of mass behind the car", "front weight share" },
    };

    /// <summary>
    /// Each arm copies the records along the path to one value with a with-expression, so Base and
    /// the shared catalogue entry stay intact for the other tests. The centre of mass fault has no
    /// arm of its own and takes the default, so a misspelt key would land there as well.
    /// </summary>
    private static CarHandling Spoil(string fault) => fault switch
    {
        "negative mass" => Base.HandlingData with { MassKg = -1300f },
        "zero gear ratio" => Base.HandlingData with { Settings = Stock with { Gearbox = Stock.Gearbox with { Ratios = [3.3f, 2.1f, 0f, 1.2f] } } },
        "NaN grip" => Base.HandlingData with { Settings = Stock with { Tyres = Stock.Tyres with { Grip = float.NaN } } },
        "missing gearbox" => Base.HandlingData with { Settings = Stock with { Gearbox = null! } },
        "no gears" => Base.HandlingData with { Settings = Stock with { Gearbox = Stock.Gearbox with { Ratios = [] } } },
        "infinite torque" => Base.HandlingData with { Settings = Stock with { Engine = Stock.Engine with { MaxTorque = float.PositiveInfinity } } },
        _ => Base.HandlingData with { FrontWeightShare = 1.4f },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_handling_record_with_a_missing_or_non_physical_value_is_refused_when_the_car_is_built_naming_the_car(string fault, string named)
    {
        using var host = new HeadlessHost();
        // The made-up display name shows that the message takes the name from the record being
        // built.
        var info = Base with { DisplayName = "TESTCAR", HandlingData = Spoil(fault) };

        var error = Assert.Throws<InvalidDataException>(() => ModelLibrary.Shared.CreateCar(host.Engine.ActiveScene, info));

        Assert.Contains("TESTCAR", error.Message);
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void Every_catalogue_car_has_sound_handling_and_bars_between_0_and_1()
    {
        foreach (var info in CarCatalog.Players.Concat(CarCatalog.Opponents).Concat(CarCatalog.Traffic))
        {
            Assert.True(info.HandlingData.Problems().Count == 0, $"{info.DisplayName}: {string.Join("; ", info.HandlingData.Problems())}");
            var stats = info.Stats;
            Assert.All([stats.Speed, stats.Acceleration, stats.Handling, stats.Braking], bar => Assert.InRange(bar, 0f, 1f));
            // The computed top speed may differ by 3 % from the catalogue's: a car listed at 200
            // km/h must come out between 194 and 206.
            Assert.InRange(stats.TopSpeedKmh, info.TopSpeedKmh * 0.97f, info.TopSpeedKmh * 1.03f);
        }
    }

    [Fact]
    public void Dearer_player_cars_launch_quicker_from_6_to_8_s_down_to_under_5_s_and_their_bars_say_so()
    {
        var players = CarCatalog.Players.OrderBy(p => p.Price).ToList();
        var launch = players.Select(p => p.Stats.ZeroTo100Seconds).ToList();

        // Starts at 1 because each car is compared with the next cheaper one; an equal time fails
        // too.
        for (int i = 1; i < launch.Count; i++)
        {
            Assert.True(launch[i] < launch[i - 1], $"{players[i].DisplayName} ({launch[i]:F2} s) is not quicker than {players[i - 1].DisplayName} ({launch[i - 1]:F2} s)");
        }
        Assert.InRange(launch[0], 6f, 8f);
        Assert.InRange(launch[^1], 3f, 5f);
        Assert.True(players[^1].Acceleration > players[0].Acceleration + 0.25f);
        // The speed bar follows the catalogue's top speed.
        var bySpeed = players.OrderBy(p => p.TopSpeedKmh).Select(p => p.Speed).ToList();
        // Comparing the list with its own sorted copy lets neighbouring bars be equal, unlike the
        // launch times above: 0.5, 0.5, 0.7 passes and 0.5, 0.4 does not.
        Assert.Equal(bySpeed.OrderBy(s => s), bySpeed);
    }

    [Fact]
    public void A_fitted_car_takes_the_catalogue_mass_centre_of_mass_and_tuning()
    {
        using var host = new HeadlessHost();
        var info = CarCatalog.Players[6];
        var car = CityCars.Fit(ModelLibrary.Shared.CreateCar(host.Engine.ActiveScene, info));

        Assert.Equal(info.MassKg, car.Body.Mass);
        // Compares references: the car must use the catalogue's settings object, not one with
        // equal values.
        Assert.Same(info.HandlingData.Settings, car.Settings);
        Assert.Equal(info.HandlingData.CentreOfMassHeight, car.Body.CenterOfMass.Y, 3);
        // Behind the middle of the wheelbase: the roadster carries more weight on its rear axle.
        var wheels = car.Wheels.Select(w => w.Transform.LocalPosition.Z).ToList();
        Assert.True(car.Body.CenterOfMass.Z < (wheels.Max() + wheels.Min()) / 2f);
        // Copies of a fitted car (the city's templates) drive the same.
        var copy = host.Engine.Instantiate(car.SceneObject).GetComponent<VehicleController>()!;
        Assert.Same(info.HandlingData.Settings, copy.Settings);
        Assert.Equal(info.MassKg, copy.Body.Mass);
    }
}
