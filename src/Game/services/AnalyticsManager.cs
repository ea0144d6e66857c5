using System.Globalization;
using Streetline.Game.Flow;
using Streetline.Platform.Analytics;
using Streetline.Platform.Core;

namespace Streetline.Game.Services;

/// <summary>
/// The game's front to the analytics service: named events when a game scene starts and when a garage mode is
/// picked. One front for the whole run; a copy in a later scene removes itself. Callers check that
/// <see cref="Instance"/> exists.
/// </summary>
public sealed class AnalyticsManager : Component
{
    private static readonly ProcessWideInstance<AnalyticsManager> s_instance = new();

    /// <summary>The live front, or null.</summary>
    public static AnalyticsManager? Instance => s_instance.Live;

    /// <summary>Sends "LEVEL " followed by the stored race level (0 when absent).</summary>
    public void LevelLoaded() =>
        AnalyticsService.For(Engine).LogEvent("LEVEL " + StoredKeys.RaceLevel.Get(Engine.Prefs).ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends "RACE MODE" for the racing mode, "FREE MODE" for the free modes.</summary>
    public void GameMode(bool isRace) => AnalyticsService.For(Engine).LogEvent(isRace ? "RACE MODE" : "FREE MODE");

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            Engine.Destroy(SceneObject);
        }
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }
}
