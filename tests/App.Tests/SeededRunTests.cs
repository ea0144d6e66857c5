using System.Diagnostics;

namespace Streetline.App.Tests;

[Collection(GameRunCollection.Name)]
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
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Streetline.dll"), "--headless", "--scene", "city", "--autopilot", "--frames", Frames, "--seed", seed, "--data-dir", dir })
            {
                start.ArgumentList.Add(arg);
            }
            using var run = Process.Start(start)!;
            var errors = run.StandardError.ReadToEndAsync();
            string output = run.StandardOutput.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {errors.Result}");
            var line = output.Split('\n').Single(l => l.Contains("Final figures: ", StringComparison.Ordinal));
            // The figures, without the log's stamp in front of them.
            return line[line.IndexOf("Final figures: ", StringComparison.Ordinal)..].TrimEnd();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
