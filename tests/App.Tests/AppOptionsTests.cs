/*
 * Checks the command line first through the parser alone, with a long list of options and with bad
 * ones, then through a headless run judged by its exit status and its log. That run writes into a
 * temporary folder of its own, which is deleted even when an assertion fails.
 */
using Streetline.App;

namespace Streetline.App.Tests;

[Collection(GameRunCollection.Name)]
public class AppOptionsTests
{
    [Fact]
    public void ParsesEveryDesktopOption()
    {
        // Each value goes with its option, so 60 is not left over; the words from track on belong
        // to no option and must reach Rest in order.
        var o = AppOptions.Parse(["--headless", "--frames", "60", "--data-dir", "d", "--screenshot", "s", "--width", "800",
            "--height", "600", "--fullscreen", "--scene", "demo", "--script", "f.txt", "--autopilot", "--watch-cars", "--out", "o", "track", "build", "x.json"]);
        Assert.True(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("s", o.ScreenshotDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("demo", o.Scene);
        Assert.Equal("f.txt", o.ScriptFile);
        Assert.True(o.Autopilot);
        Assert.True(o.WatchCars);
        Assert.Equal("o", o.OutDir);
        Assert.Equal(["track", "build", "x.json"], o.Rest);
    }

    /// <summary>
    /// In the last row an option stands where a folder name is due: it must be refused, not taken
    /// as the name.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--bogus")]
    [InlineData("--data-dir", "--headless")]
    public void RejectsBadOptionsWithAMessage(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => AppOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void HeadlessRunExitsZeroAndLogsToTheDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("streetline-app-").FullName;
        try
        {
            Assert.Equal(0, GameApp.Run(["--headless", "--frames", "30", "--data-dir", dir]));
            var lines = File.ReadAllLines(Path.Combine(dir, "streetline.log"));
            // Cutting each line at its first [ drops the time stamp, which differs from run to
            // run, so the rest can be compared whole.
            Assert.Contains("[info] Headless run ended after 30 frames.", lines.Select(l => l[(l.IndexOf('[', StringComparison.Ordinal))..]));
            // Every line is stamped with the time; the first says what ran, with which options.
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z \[(info|warning|error)\] ", l));
            Assert.Matches($@"\[info\] Streetline \S+ started with options: --headless --frames 30 --data-dir {System.Text.RegularExpressions.Regex.Escape(dir)}; seed 2$", lines[0]);
            Assert.Equal(2, GameApp.Run(["--nonsense"]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
