/*
 * Covers how a finished race is scored: the order Ranker.Rank puts racers in, the place text from
 * RaceManager.Ordinal, and the payout of RaceManager.ShowFinishRace. The ranking tests work on
 * plain Ranker objects, while the payout test needs a headless engine for the stored level and the
 * process-wide profile for coins and progress. That shared profile is why the class belongs to the
 * collection that does not run in parallel.
 */
using Streetline.Game.Flow;
using Streetline.Game.Racing;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Hosting;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Racing;

[Collection(ProcessWideCollection.Name)]
public sealed class RankingTests
{
    /// <summary>
    /// Sets just the id, the waypoints passed and the distance to the next one; the label follows
    /// from the id and the other values stay zero.
    /// </summary>
    private static Ranker R(int id, int passed, float distance) => new(id, 0, passed, distance, 0f, 0, 0, $"R{id}");

    public static TheoryData<Ranker[], int[]> Orders => new()
    {
        // More waypoints first, then the shorter distance to the next one.
        { [R(0, 5, 10f), R(1, 7, 30f), R(2, 7, 5f)], [2, 1, 0] },
        // Full ties keep racer order, the player first.
        { [R(0, 4, 8f), R(1, 4, 8f), R(2, 4, 8f)], [0, 1, 2] },
        { [R(0, 3, 1f), R(1, 6, 2f), R(2, 6, 2f), R(3, 6, 1f)], [3, 1, 2, 0] },
        { [R(0, 0, 0f)], [0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Racers_rank_by_waypoints_then_distance_and_ties_keep_racer_order(Ranker[] racers, int[] expected)
    {
        var ranked = new List<Ranker>();
        Ranker.Rank(racers, ranked);
        Assert.Equal(expected, ranked.Select(r => r.RacerID));
    }

    [Fact]
    public void Ranking_a_race_of_seven_allocates_nothing()
    {
        // Waypoints run 10, 9, 8, 10, 9, 8, 10, so the sort has to fall back on distance within
        // each group.
        var racers = Enumerable.Range(0, 7).Select(i => R(i, 10 - i % 3, i)).ToList();
        var ranked = new List<Ranker>(7);
        // One-off allocations of a first call happen here, before the count starts.
        Ranker.Rank(racers, ranked);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            racers[i % 7].Set(i, i % 5, 0f, 0, 0, "X");
            // The same list is reused with room for seven; if entries piled up over the 1000
            // rounds it would have to grow, and the count would no longer be zero.
            Ranker.Rank(racers, ranked);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(102, "102nd")]
    [InlineData(111, "111th")]
    public void Ordinal_gives_english_places(int number, string expected) => Assert.Equal(expected, RaceManager.Ordinal(number));

    /// <summary>
    /// Division is on whole numbers: 5000 at place 3 pays 1666. Places 4 and 6 pay a flat 100 and
    /// leave the level where it was.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5000, 1)]
    [InlineData(0, 2, 2500, 1)]
    [InlineData(0, 3, 1666, 1)]
    [InlineData(0, 4, 100, 0)]
    [InlineData(0, 6, 100, 0)]
    [InlineData(2, 1, 15000, 1)]
    [InlineData(2, 2, 7500, 1)]
    [InlineData(2, 3, 5000, 1)]
    public void The_reward_is_the_level_reward_divided_by_the_place_or_100_below_third(int level, int place, int coins, int levelsGained)
    {
        // Resets the static profile, so the coins and progress checked below come from this race
        // alone.
        using var profile = new ProfileFixture();
        using var host = new HeadlessHost();
        StoredKeys.RaceLevel.Set(host.Engine.Prefs, level);
        var race = host.Engine.CreateObject("Race").AddComponent<RaceManager>();
        // The player (racer 0) at the given place.
        race.PlayerRank = [.. Enumerable.Range(1, 6).Where(id => id != place).Select(id => R(id, 0, 0f))];
        // The id equal to the place was left out above, so the field is six racers: for place 2
        // the order is 1, 0, 3, 4, 5, 6.
        race.PlayerRank.Insert(place - 1, R(0, 0, 0f));

        race.ShowFinishRace();

        Assert.Equal(coins, Profile.PlayerCoins);
        Assert.Equal(level + levelsGained, StoredKeys.RaceLevel.Get(host.Engine.Prefs));
        Assert.Equal(levelsGained * 2.5f, Profile.GameProgress);
        Assert.Equal(place, race.LastPlace);
    }
}
