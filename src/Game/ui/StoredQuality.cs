using Streetline.Game.Flow;
using Streetline.Platform.Core;

namespace Streetline.Game.Ui;

/// <summary>
/// Applies the stored graphics quality to the engine when a scene loads, so that every scene draws at the chosen
/// level and not only those with a settings panel. Without a stored choice the level is the one the settings panel
/// would pick for this machine (<see cref="DefaultIsHigh"/>); nothing is written.
/// </summary>
public static class StoredQuality
{
    /// <summary>The engine level the stored choice stands for: high or low.</summary>
    public static int Level(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        bool high = StoredKeys.Quality.Exists(engine.Prefs)
            ? StoredKeys.Quality.Get(engine.Prefs) == 1
            : DefaultIsHigh(engine);
        return high ? SettingsManager.HighQualityLevel : SettingsManager.LowQualityLevel;
    }

    /// <summary>
    /// The quality a machine starts at when nothing is stored: high with 2048 MB of memory or more, except on a
    /// software rasteriser, where the lighter level is what keeps the frame rate up.
    /// </summary>
    public static bool DefaultIsHigh(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Device.SystemMemorySize >= SettingsManager.HighQualityMemory && !engine.Device.SoftwareGraphics;
    }

    public static void Apply(Engine engine) => engine.Rendering.Quality.SetQualityLevel(Level(engine));
}
