using Streetline.Platform.Core;

namespace Streetline.Platform.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_purpose_seeds_alike_in_every_process()
    {
        // Pinned: a per-process string hash would give another value in every test run.
        Assert.Equal(117698312, new RandomSource(1).SeedFor("traffic", 1));
    }

    [Fact]
    public void Streams_differ_by_seed_purpose_and_salt_and_one_purpose_shares_its_stream()
    {
        var source = new RandomSource(5);
        int[] seeds = [source.SeedFor("traffic"), source.SeedFor("weather"), source.SeedFor("traffic", 1), new RandomSource(6).SeedFor("traffic")];
        Assert.Equal(seeds.Length, seeds.Distinct().Count());

        Assert.Same(source.Stream("car paint"), source.Stream("car paint"));
        // Drawing from one purpose leaves another's sequence where it was.
        var fresh = new RandomSource(5);
        source.Stream("car paint").Next();
        Assert.Equal(fresh.Stream("weather").Next(), source.Stream("weather").Next());
    }
}
