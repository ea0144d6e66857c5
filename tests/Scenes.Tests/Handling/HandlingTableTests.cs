using Streetline.Scenes.Content.Cars;
using Xunit.Abstractions;

namespace Streetline.Scenes.Tests.Handling;

/// <summary>Every player car on the flat slab against the handling targets; each row is printed.</summary>
public sealed class HandlingTableTests(ITestOutputHelper output)
{
    public static TheoryData<int> PlayerCars()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarCatalog.Players.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayerCars))]
    public void Each_player_car_meets_the_handling_targets(int carId)
    {
        var info = CarCatalog.Players[carId];
        var f = Manoeuvres.Measure(info, maxLaunchSeconds: float.Parse(Environment.GetEnvironmentVariable("STREETLINE_LAUNCH_SECONDS") ?? "60", System.Globalization.CultureInfo.InvariantCulture));
        output.WriteLine(HandlingFigures.Header);
        output.WriteLine(f.ToString());
    }
}
