/*
 * Checks that analytics events are kept in memory and, where the host has a data folder, also
 * appended to a file as one JSON object per line. A service is obtained through Install, which
 * takes a clock, or through For, which gives the same service on repeated calls for one engine.
 * File tests write to a random temporary folder that Dispose removes.
 */
using System.Text.Json;
using Streetline.Platform.Analytics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Persistence;

namespace Streetline.Platform.Tests.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// Only a path is made here. xUnit builds a new instance per test, so tests never share a
    /// folder, and one that writes nothing leaves none to delete.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "streetline-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_path))
        {
            Directory.Delete(_path, recursive: true);
        }
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_time_and_name()
    {
        // A line from an earlier run must survive, which is why three lines are expected after two
        // events.
        File.AppendAllText(Path.Combine(Directory.CreateDirectory(_path).FullName, AnalyticsService.FileName), "{\"time\":\"earlier run\",\"name\":\"x\"}\n");
        using var host = new HeadlessHost(new DataFolder(_path));
        // 11:30 at an offset of two hours is 09:30 UTC, the form expected in the file.
        var sink = AnalyticsService.Install(host.Engine, new FixedClock(new DateTimeOffset(2026, 12, 23, 11, 30, 0, 250, TimeSpan.FromHours(2))));

        sink.LogEvent("LEVEL 3");
        // The quote and the line break must be escaped, or the record would spill over its single
        // line.
        sink.LogEvent("say \"hi\"\n");

        var lines = File.ReadAllLines(Path.Combine(_path, AnalyticsService.FileName));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[1]);
        Assert.Equal("2026-12-23T09:30:00.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("LEVEL 3", first.RootElement.GetProperty("name").GetString());
        using var second = JsonDocument.Parse(lines[2]);
        Assert.Equal("say \"hi\"\n", second.RootElement.GetProperty("name").GetString());
        Assert.Equal(["LEVEL 3", "say \"hi\"\n"], sink.Sent.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        using var host = new HeadlessHost();

        AnalyticsService.For(host.Engine).LogEvent("FREE MODE");

        Assert.Equal("FREE MODE", Assert.Single(AnalyticsService.For(host.Engine).Sent).Name);
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_never_thrown()
    {
        using var host = new HeadlessHost(new DataFolder(_path));
        // A folder bearing the file's name makes each append fail.
        Directory.CreateDirectory(Path.Combine(_path, AnalyticsService.FileName));
        var sink = AnalyticsService.For(host.Engine);

        sink.LogEvent("RACE MODE");
        sink.LogEvent("RACE MODE");

        Assert.Single(host.Memory.Messages(Logging.LogLevel.Warning));
        Assert.Equal(2, sink.Sent.Count);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Callers of GetUtcNow expect a zero offset, so the given time is converted first.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
