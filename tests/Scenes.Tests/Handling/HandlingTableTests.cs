using Streetline.Scenes.Content.Cars;
using Xunit.Abstractions;

namespace Streetline.Scenes.Tests.Handling;

/// <summary>
/// Every player car on the flat slab against the handling targets, each row printed with the garage's figures
/// beside it: launch, top speed, braking, skid pad, the grip preset's handbrake turn and the drift preset's held
/// drift and recoveries.
/// </summary>
[Slow(4)]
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
    public void Each_player_car_meets_the_handling_targets_and_the_garage_figures_match_it(int carId)
    {
        var info = CarCatalog.Players[carId];
        var f = Manoeuvres.Measure(info);
        var stats = info.Stats;
        output.WriteLine(HandlingFigures.Header);
        output.WriteLine(f.ToString());
        output.WriteLine($"stats     {stats.ZeroTo100Seconds,7:F2}  {stats.TopSpeedKmh,8:F1}            {stats.Brake100To0Metres,7:F1}  {stats.CorneringG,8:F2}   bars speed {stats.Speed:F2} acceleration {stats.Acceleration:F2} handling {stats.Handling:F2} braking {stats.Braking:F2}");

        Assert.InRange(f.ZeroTo100S, 3f, 8f);
        Assert.InRange(f.TopKmh, info.TopSpeedKmh * 0.97f, info.TopSpeedKmh * 1.03f);
        Assert.InRange(f.TimeToTopS, 0f, 40f);
        Assert.InRange(f.Brake100To0M, 33f, 42f);
        Assert.InRange(f.CorneringG, 0.9f, 1.2f);
        // Grip preset: the handbrake brings the car round and it keeps going.
        Assert.InRange(f.HandbrakeTurnS, 0f, 2.5f);
        Assert.True(f.HandbrakeEndKmh > 15f, $"{f.HandbrakeEndKmh:F1} km/h after the turn");
        // Drift preset: a held drift (well past the drift counter's angle) keeps its speed on the throttle ...
        Assert.True(f.DriftMeanSlip > 15f, $"mean slip {f.DriftMeanSlip:F0} degrees: not a drift");
        Assert.True(f.DriftEndKmh >= 0.7f * f.DriftEntryKmh, $"{f.DriftEntryKmh:F0} -> {f.DriftEndKmh:F0} km/h");
        // ... and the car straightens soon after the countersteer, from a drift and from a fast lane change.
        Assert.InRange(f.StraightenS, 0f, 1.5f);
        Assert.InRange(f.LaneChangeStraightenS, 0f, 1.5f);

        // What the garage shows is what the car does.
        Assert.InRange(stats.TopSpeedKmh, f.TopKmh * 0.97f, f.TopKmh * 1.03f);
        Assert.InRange(stats.ZeroTo100Seconds, f.ZeroTo100S * 0.85f, f.ZeroTo100S * 1.15f);
        Assert.InRange(stats.Brake100To0Metres, f.Brake100To0M * 0.9f, f.Brake100To0M * 1.1f);
        Assert.InRange(stats.CorneringG, f.CorneringG * 0.9f, f.CorneringG * 1.1f);
    }
}
