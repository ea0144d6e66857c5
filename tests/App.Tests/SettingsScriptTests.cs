using System.Text.Json;
using Streetline.App.Tests.Support;

namespace Streetline.App.Tests;

public sealed class SettingsScriptTests : IDisposable
{
    // In the city (named on the command line, as the normal start leads to the garage): Esc pauses, Down and Enter open the settings, two
    // Downs reach the unit switch and Enter turns it to mph, Down reaches the low quality button and Enter picks it;
    // Esc goes back to the game, Esc pauses again, Shift+Tab wraps round to QUIT GAME and Enter quits.
    private const string Script = """
        200 key Escape down
        202 key Escape up
        210 key Down down
        212 key Down up
        220 key Enter down
        222 key Enter up
        230 key Down down
        232 key Down up
        240 key Down down
        242 key Down up
        250 key Enter down
        252 key Enter up
        260 key Down down
        262 key Down up
        270 key Enter down
        272 key Enter up
        285 key Escape down
        287 key Escape up
        300 key Escape down
        302 key Escape up
        310 key LeftShift down
        311 key Tab down
        313 key Tab up
        314 key LeftShift up
        320 key Enter down
        322 key Enter up
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("streetline-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Units_and_quality_changed_on_the_pause_menu_by_keyboard_are_shown_after_the_game_starts_again()
    {
        var script = Path.Combine(_dir, "settings.txt");
        File.WriteAllText(script, Script);
        var log = Path.Combine(_dir, "streetline.log");

        Assert.Equal(0, AppProcess.Run(["--headless", "--scene", "city", "--frames", "1000", "--data-dir", _dir, "--script", script]));
        Assert.Contains("Headless run ended after 321 frames.", File.ReadAllText(log));
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json"))))
        {
            var ints = prefs.RootElement.GetProperty("int");
            Assert.Equal(0, ints.GetProperty("KM").GetInt32());
            Assert.Equal(0, ints.GetProperty("Quality").GetInt32());
        }
        int firstRun = File.ReadAllLines(log).Length;

        Assert.Equal(0, AppProcess.Run(["--headless", "--scene", "city", "--frames", "120", "--data-dir", _dir]));
        var secondRun = File.ReadAllLines(log).Skip(firstRun).ToList();
        // The settings apply the stored unit as the city starts: the HUD's unit label reads "MP/H" from then on.
        Assert.Contains(secondRun, l => l.EndsWith("[info] MP", StringComparison.Ordinal));
        Assert.DoesNotContain(secondRun, l => l.EndsWith("[info] KM", StringComparison.Ordinal));
    }
}
