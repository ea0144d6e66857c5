/*
 * Checks that profile files can be exchanged with the standard serializer: one test saves through
 * the profile and reads with StandardSerializer, another writes with it and loads through the
 * profile, and a third compares bytes. A file is a run of five streams in fixed order: levels,
 * coins, progress, wheels and cars. The tests set and read the static profile, and the fixture
 * supplies the file path and the damage count.
 */
using Streetline.Game.Tests.Support;
using OtherCar = global::PlayerProfile.CarCustomization;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

/// <summary>The save file against the standard serializer, in both directions.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileFormatTests : IDisposable
{
    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_standard_serializer_reads_our_file_into_the_game_type()
    {
        Profile.CompletedLevels = new() { [2] = 5 };
        Profile.PlayerCoins = -40;
        Profile.GameProgress = 2.5f;
        Profile.LastTires = 6;
        // Covers a car with two wheels, one with none and one with a single wheel. The first
        // number after the colours is the fitted wheel and the rest are the owned ones, so car 1
        // owns 9 and 4.
        Profile.CarCustomizationData = new()
        {
            [1] = ProfileFixture.Car(0.1f, 0.2f, 0.3f, 9, 9, 4),
            [3] = ProfileFixture.Car(0f, 0f, 0f, 0),
            [8] = ProfileFixture.Car(1f, 0.5f, 0f, 1, 1),
        };
        Profile.Save();

        using var file = File.OpenRead(_fx.FilePath);
        var values = StandardSerializer.Read(file, 5, typeof(Profile.CarCustomization));

        Assert.Equal(Profile.CompletedLevels, Assert.IsType<Dictionary<int, int>>(values[0]));
        Assert.Equal(-40, values[1]);
        Assert.Equal(2.5f, values[2]);
        Assert.Equal(6, values[3]);
        var cars = Assert.IsType<Dictionary<int, Profile.CarCustomization>>(values[4]);
        // Compares in sequence, so the cars must also come back in the order they were added.
        Assert.Equal([1, 3, 8], cars.Keys);
        Assert.Equal([9, 4], cars[1].OwnedTires);
        Assert.Equal((0.1f, 0.2f, 0.3f, 9), (cars[1].BodyR, cars[1].BodyG, cars[1].BodyB, cars[1].LastTires));
        Assert.Empty(cars[3].OwnedTires);
        Assert.Equal([1], cars[8].OwnedTires);
        // The five reads must end exactly at the end of the file; leftover bytes would mean that
        // the profile wrote more than the five streams.
        Assert.Equal(file.Length, file.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_the_standard_serializer_wrote_loads_whatever_library_it_names(bool otherBuild)
    {
        // Both branches hold the same values in two different car types, one of them outside the
        // game's namespace. The file records the type it was written from, and the load has to
        // accept either.
        object cars = otherBuild
            ? new Dictionary<int, OtherCar>
            {
                [4] = new() { BodyR = 0.9f, BodyG = 0.8f, BodyB = 0.7f, OwnedTires = [3, 5], LastTires = 5 },
                [0] = new(),
            }
            : new Dictionary<int, Profile.CarCustomization>
            {
                [4] = ProfileFixture.Car(0.9f, 0.8f, 0.7f, 5, 3, 5),
                [0] = new(),
            };
        File.WriteAllBytes(_fx.FilePath, StandardSerializer.Write(new Dictionary<int, int> { [7] = 7 }, 1500, 12.5f, 2, cars));

        Profile.Load();

        // Checked first because a recovered load does not throw: the report count is what
        // separates a real read from a fallback.
        Assert.Equal(0, _fx.DamageReports);
        Assert.Equal((1500, 12.5f, 2), (Profile.PlayerCoins, Profile.GameProgress, Profile.LastTires));
        Assert.Equal(new Dictionary<int, int> { [7] = 7 }, Profile.CompletedLevels);
        var car = Profile.CarCustomizationData[4];
        Assert.Equal((0.9f, 0.8f, 0.7f, 5), (car.BodyR, car.BodyG, car.BodyB, car.LastTires));
        Assert.Equal([3, 5], car.OwnedTires);
        Assert.Empty(Profile.CarCustomizationData[0].OwnedTires);
    }

    [Fact]
    public void The_first_four_streams_are_byte_for_byte_the_standard_form()
    {
        Profile.CompletedLevels = new() { [1] = 2 };
        Profile.PlayerCoins = 77;
        Profile.GameProgress = 7.5f;
        Profile.LastTires = 3;
        using var ours = new MemoryStream();
        Profile.WriteTo(ours);

        var standard = StandardSerializer.Write(new Dictionary<int, int> { [1] = 2 }, 77, 7.5f, 3);

        // The standard output holds four streams and ours five, so ours is cut to the standard
        // length, which leaves the cars out of the comparison.
        Assert.Equal(standard, ours.ToArray()[..standard.Length]);
    }
}
