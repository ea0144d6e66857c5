using Streetline.Game.Services;
using Streetline.Platform.Ads;
using Streetline.Platform.Analytics;
using Streetline.Platform.Scenes;

namespace Streetline.Scenes.Common;

/// <summary>
/// Puts the advertising and analytics fronts into a scene. They outlive scene loads, so the first scene of a run
/// that holds them keeps its copies and later copies remove themselves when they wake; any scene a run may start
/// in (the loader, or the city named on the command line) holds them. Ads are for a player at a window: a headless
/// run (tests, scripted play-throughs, the CI drive) goes without the advertising front, so no full-screen ad
/// stops a run that nobody can close it in.
/// </summary>
public static class ServiceFronts
{
    public const string AdsObjectName = "Ads Manager";
    public const string AnalyticsObjectName = "Analytics Manager";

    public static void Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The services join the engine now, while it builds the scene: installed lazily from a click they would join
        // its systems while the interface system, one of them, is running.
        AnalyticsService.For(scene.Engine);
        if (!scene.Engine.Headless)
        {
            AdService.For(scene.Engine);
        }
        if (!scene.Engine.Headless && (AdsManager.Instance is not { IsDestroyed: false } ads || !ReferenceEquals(ads.SceneObject.Engine, scene.Engine)))
        {
            scene.CreateObject(AdsObjectName).AddComponent<AdsManager>();
        }
        if (AnalyticsManager.Instance is not { IsDestroyed: false } analytics || !ReferenceEquals(analytics.SceneObject.Engine, scene.Engine))
        {
            scene.CreateObject(AnalyticsObjectName).AddComponent<AnalyticsManager>();
        }
    }
}
