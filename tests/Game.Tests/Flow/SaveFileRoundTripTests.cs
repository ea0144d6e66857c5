/*
 * Saves profiles with varying numbers of levels and cars and reads each file back twice, first
 * with the standard serializer and then with Profile.Load. A second test has the standard
 * serializer write wheel lists whose capacity exceeds their count and loads those. Expected values
 * are kept in dictionaries of their own, because the profile is static and is cleared between
 * saving and loading. Clone and AssertCars support this by copying cars and comparing them field
 * by field.
 */
using System.Formats.Nrbf;
using Streetline.Game.Tests.Support;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Flow;

/// <summary>Files of every size the game writes, read back by the standard serializer and by the game itself.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SaveFileRoundTripTests : IDisposable
{
    private readonly ProfileFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(8, 3)]
    [InlineData(13, 9)]
    public void Files_with_any_number_of_levels_and_cars_read_back_in_full(int levels, int cars)
    {
        // Gives keys 1, 4, 7 with values 100, 99, 98, so keys and values cannot be confused with
        // each other or with an index.
        var completed = Enumerable.Range(0, levels).ToDictionary(i => 3 * i + 1, i => 100 - i);
        // The wheel count is i % 4, so nine cars cover lists of 0 to 3 items twice over. Car 13,
        // for example, owns 20, 21 and 22.
        var owned = Enumerable.Range(0, cars).ToDictionary(
            i => 10 + i,
            i => ProfileFixture.Car(0.1f * (i + 1), 0.5f, 0.25f, i, [.. Enumerable.Range(0, i % 4).Select(t => 20 + t)]));
        Profile.CompletedLevels = new(completed);
        // The profile gets copies, so nothing done to its own cars can change the expected ones as
        // well and hide a difference.
        Profile.CarCustomizationData = owned.ToDictionary(p => p.Key, p => Clone(p.Value));
        Profile.PlayerCoins = 1234;
        Profile.Save();

        using (var file = File.OpenRead(_fx.FilePath))
        {
            // The bucket count the standard serializer writes is a prime no smaller than the pair count.
            var levelsRecord = (ClassRecord)NrbfDecoder.Decode(file, leaveOpen: true);
            int buckets = levelsRecord.GetInt32("HashSize");
            Assert.True(levels == 0 ? buckets == 0 : buckets >= levels && IsPrime(buckets), $"{buckets} buckets for {levels} pairs");
            file.Position = 0;
            var values = StandardSerializer.Read(file, 5, typeof(Profile.CarCustomization));
            Assert.Equal(completed, Assert.IsType<Dictionary<int, int>>(values[0]));
            Assert.Equal(1234, values[1]);
            AssertCars(owned, Assert.IsType<Dictionary<int, Profile.CarCustomization>>(values[4]));
            Assert.Equal(file.Length, file.Position);
        }

        // Without this the values set above would still be in place, and the checks would pass
        // even if Load read nothing.
        ProfileFixture.ForgetValues();
        Profile.Load();

        Assert.Equal(0, _fx.DamageReports);
        Assert.Equal(completed, Profile.CompletedLevels);
        AssertCars(owned, Profile.CarCustomizationData);
    }

    [Theory]
    [InlineData(3, 8)]
    [InlineData(0, 4)]
    [InlineData(5, 16)]
    public void A_list_with_room_to_spare_loads_only_the_items_it_counts(int count, int capacity)
    {
        // The list's inner array has capacity slots, of which count are used, for example 8 and 3.
        // The standard serializer stores the whole array along with the count, so a loader that
        // took the array's length would return five extra zeros.
        var tires = new List<int>(capacity);
        tires.AddRange(Enumerable.Range(1, count));
        var car = new Profile.CarCustomization { BodyR = 0.5f, BodyG = 0.5f, BodyB = 0.5f, OwnedTires = tires, LastTires = count };
        File.WriteAllBytes(_fx.FilePath, StandardSerializer.Write(
            new Dictionary<int, int>(), 10, 0f, 0, new Dictionary<int, Profile.CarCustomization> { [2] = car }));

        Profile.Load();

        Assert.Equal(0, _fx.DamageReports);
        Assert.Equal(Enumerable.Range(1, count), Profile.CarCustomizationData[2].OwnedTires);
    }

    /// <summary>
    /// Tries the divisors from 2 up to the whole part of the square root: 2, 3 and 4 for 17. For 2
    /// and 3 that range is empty and All is true, so they count as primes.
    /// </summary>
    private static bool IsPrime(int n) => n > 1 && Enumerable.Range(2, Math.Max(0, (int)Math.Sqrt(n) - 1)).All(d => n % d != 0);

    /// <summary>
    /// The wheel list is the one member that needs a new object; sharing it would tie the copy to
    /// the source.
    /// </summary>
    private static Profile.CarCustomization Clone(Profile.CarCustomization car) => new()
    {
        TiresID = car.TiresID,
        BodyR = car.BodyR,
        BodyG = car.BodyG,
        BodyB = car.BodyB,
        OwnedTires = [.. car.OwnedTires],
        LastTires = car.LastTires,
    };

    private static void AssertCars(Dictionary<int, Profile.CarCustomization> expected, Dictionary<int, Profile.CarCustomization> actual)
    {
        // Keys are sorted on both sides, so the order of cars does not matter here. The order of
        // wheels within a car does, since the lists are compared in sequence.
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (id, car) in expected)
        {
            var read = actual[id];
            Assert.Equal((car.TiresID, car.BodyR, car.BodyG, car.BodyB, car.LastTires), (read.TiresID, read.BodyR, read.BodyG, read.BodyB, read.LastTires));
            Assert.Equal(car.OwnedTires, read.OwnedTires);
        }
    }
}
