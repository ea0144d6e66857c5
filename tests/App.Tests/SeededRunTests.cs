using Streetline.App.Tests.Support;

namespace Streetline.App.Tests;

public sealed class SeededRunTests
{
    // Past the first touches of car bodies on the road, where unordered contacts used to part runs (about frame 370).
    private const string Frames = "1200";

    /// <summary>
    /// Separate processes, as runs on the command line are: .NET seeds its hashing per process, and within one process
    /// two runs agree even where two processes do not.
    /// </summary>
    [Fact]
    public async Task Two_city_runs_with_the_same_seed_end_with_the_same_figures_and_another_seed_gives_others()
    {
        string[] figures = await Task.WhenAll(new[] { "1", "1", "2" }.Select(seed => Task.Run(() => FinalFigures(seed))));

        Assert.Equal(figures[0], figures[1]);
        Assert.NotEqual(figures[0], figures[2]);
    }

    [Theory]
    [InlineData(new[] { "--seed" }, null)]
    [InlineData(new[] { "--seed", "-1" }, null)]
    [InlineData(new[] { "--seed", "seven" }, null)]
    [InlineData(new[] { "--seed", "42" }, 42)]
    [InlineData(new string[0], Platform.Core.RandomSource.DefaultSeed)]
    public void The_seed_option_takes_a_whole_number_from_zero(string[] args, int? seed)
    {
        if (seed is null)
        {
            Assert.Contains("--seed", Assert.Throws<FormatException>(() => AppOptions.Parse(args)).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(seed, AppOptions.Parse(args).Seed);
        }
    }

    private static string FinalFigures(string seed)
    {
        var dir = Directory.CreateTempSubdirectory("streetline-seed-").FullName;
        try
        {
            var run = AppProcess.Play("--headless", "--scene", "city", "--autopilot", "--frames", Frames, "--seed", seed, "--data-dir", dir);
            Assert.True(run.Status == 0, $"exit {run.Status}: {run.Errors}");
            var line = run.Output.Split('\n').Single(l => l.Contains("Final figures: ", StringComparison.Ordinal));
            // The figures, without the log's stamp in front of them.
            return line[line.IndexOf("Final figures: ", StringComparison.Ordinal)..].TrimEnd();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
