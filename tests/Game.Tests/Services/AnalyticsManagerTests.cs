/*
 * Checks which event names AnalyticsManager sends for a level start and for the two game modes,
 * and that one instance stays in charge. Events are read from the engine's analytics service and
 * from the file it writes, so the host runs on a temporary folder.
 */
using System.Text.Json;
using Streetline.Game.Services;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Analytics;
using Streetline.Platform.Hosting;

namespace Streetline.Game.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class AnalyticsManagerTests
{
    [Theory]
    [InlineData(null, "LEVEL 0")]
    [InlineData(4, "LEVEL 4")]
    public void Entering_the_game_scene_sends_the_stored_race_level(int? level, string expected)
    {
        using var temp = new TempFolder();
        using var host = new HeadlessHost(temp.Folder);
        // A null level leaves the key unset, which must read as level 0.
        if (level is int value)
        {
            host.Engine.Prefs.SetInt("RaceLevel", value);
        }
        var analytics = host.Engine.CreateObject("Analytics").AddComponent<AnalyticsManager>();

        AnalyticsManager.Instance!.LevelLoaded();
        analytics.GameMode(true);
        analytics.GameMode(false);

        Assert.Equal([expected, "RACE MODE", "FREE MODE"], AnalyticsService.For(host.Engine).Sent.Select(e => e.Name));
        // The file holds one JSON object per line, so the first line is the level event.
        var lines = File.ReadAllLines(temp.File(AnalyticsService.FileName));
        Assert.Equal(expected, JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_second_front_removes_itself()
    {
        using var host = new HeadlessHost();
        var first = host.Engine.CreateObject("Analytics").AddComponent<AnalyticsManager>();
        var copy = host.Engine.CreateObject("Analytics copy").AddComponent<AnalyticsManager>();
        host.Run(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AnalyticsManager.Instance);
    }
}
