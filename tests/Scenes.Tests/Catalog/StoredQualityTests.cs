/*
 * Loads the UI demo scene in a headless host and reads back which quality level the engine ended
 * up with. The tests differ in what is set up before the load: a stored choice, none, or a device
 * flagged as a software rasteriser. That setup has to come before LoadScene, and one frame is run
 * before the level is read.
 */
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
        // Starts from a level set by hand, so the load has to replace it with the one that belongs
        // to the stored choice.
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

        // Falling back to a default must not turn it into a stored choice, or the player would
        // seem to have picked it.
        Assert.False(StoredKeys.Quality.Exists(host.Engine.Prefs));
        Assert.Equal(StoredQuality.Level(host.Engine), host.Engine.Rendering.Quality.Level);
    }

    // A software rasteriser starts at the lighter level; a stored choice still wins over it.
    [Theory]
    [InlineData(null, SettingsManager.LowQualityLevel)]
    [InlineData(1, SettingsManager.HighQualityLevel)]
    [InlineData(0, SettingsManager.LowQualityLevel)]
    public void On_a_software_rasteriser_the_default_is_low_and_a_stored_choice_is_kept(int? stored, int level)
    {
        using var host = new HeadlessHost();
        host.Engine.Device.SoftwareGraphics = true;
        if (stored is { } choice)
        {
            StoredKeys.Quality.Set(host.Engine.Prefs, choice);
        }
        SceneCatalog.RegisterAll(host.Engine.Scenes);

        host.Engine.Scenes.LoadScene(SceneCatalog.UiDemo);
        host.Run(1);

        Assert.Equal(level, host.Engine.Rendering.Quality.Level);
        // Existence has to mirror the row: with null nothing may have been written, and with 0 or
        // 1 the key is still there.
        Assert.Equal(stored is not null, StoredKeys.Quality.Exists(host.Engine.Prefs));
    }
}
