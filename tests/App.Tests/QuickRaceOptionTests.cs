/*
 * Checks the command-line options of a quick race in two stages. AppOptions.Parse refuses text
 * that is malformed or incomplete, while QuickRace.CheckLevel takes options that parsed and
 * returns a message, or null, depending on whether the city has a race for that level. Bad
 * arguments also go through GameApp.Run, which must turn them into a non-zero status and a text on
 * standard error.
 */
using Streetline.App;

namespace Streetline.App.Tests;

[Collection(GameRunCollection.Name)]
public class QuickRaceOptionTests
{
    [Theory]
    [InlineData("street", null, "--race", "street")]
    [InlineData("drift", 3, "--race", "drift", "--level", "3")]
    [InlineData("street", 0, "--level", "0", "--race", "street")]
    public void The_quick_race_takes_its_kind_and_level(string kind, int? level, params string[] args)
    {
        var options = AppOptions.Parse(args);
        Assert.Equal(kind, options.Race);
        Assert.Equal(level, options.Level);
    }

    [Theory]
    [InlineData("--race", "street", "--level", "-1")]
    [InlineData("--race", "street", "--level", "two")]
    [InlineData("--race", "street", "--level")]
    [InlineData("--race", "rally")]
    [InlineData("--level", "2")]
    public void A_bad_race_or_level_is_a_clear_error_and_a_non_zero_exit(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        // The message must name --level whenever the arguments hold it, so only the rally case is
        // expected to name --race.
        Assert.Contains(args[^1] == "--level" ? "--level" : args.Contains("--level") ? "--level" : "--race", e.Message, StringComparison.Ordinal);
        using var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.NotEqual(0, GameApp.Run(args));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.False(string.IsNullOrWhiteSpace(error.ToString()));
    }

    [Theory]
    [InlineData("street", 6)]
    [InlineData("drift", 4)]
    public void A_level_the_city_has_no_race_for_is_refused_before_anything_starts(string kind, int level)
    {
        var options = AppOptions.Parse(["--race", kind, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.Contains("--level", QuickRace.CheckLevel(options), StringComparison.Ordinal);
        // Levels count from 0 and the given number is the first one refused: street accepts 5 but
        // not 6, drift 3 but not 4.
        Assert.Null(QuickRace.CheckLevel(AppOptions.Parse(["--race", kind, "--level", (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)])));
    }
}
