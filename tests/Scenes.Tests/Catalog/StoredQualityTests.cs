using Streetline.Game.Flow;
using Streetline.Game.Ui;
using Streetline.Platform.Hosting;
using Streetline.Scenes.Catalog;

namespace Streetline.Scenes.Tests.Catalog;

public sealed class StoredQualityTests
{
    [Theory]
    [InlineData(0, SettingsManager.LowQualityLevel)]
    [InlineData(1, SettingsManager.HighQualityLevel)]
    public void A_scene_without_a_settings_panel_draws_at_the_stored_quality(int stored, int level)
    {
        using var host = new HeadlessHost();
        StoredKeys.Quality.Set(host.Engine.Prefs, stored);
        host.Engine.Rendering.Quality.SetQualityLevel(3);
        SceneCatalog.RegisterAll(host.Engine.Scenes);

        host.Engine.Scenes.LoadScene(SceneCatalog.UiDemo);
        host.Run(1);

        Assert.Equal(level, host.Engine.Rendering.Quality.Level);
    }

    [Fact]
    public void Without_a_stored_choice_the_machines_level_is_used_and_nothing_is_written()
    {
        using var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Engine.Scenes);

        host.Engine.Scenes.LoadScene(SceneCatalog.UiDemo);
        host.Run(1);

        Assert.False(StoredKeys.Quality.Exists(host.Engine.Prefs));
        Assert.Equal(StoredQuality.Level(host.Engine), host.Engine.Rendering.Quality.Level);
    }
}
