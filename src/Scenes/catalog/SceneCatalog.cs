using Streetline.Game.Ui;
using Streetline.Platform.Scenes;
using Streetline.Scenes.Adsdemo;
using Streetline.Scenes.City;
using Streetline.Scenes.Content.Viewer;
using Streetline.Scenes.Demo;
using Streetline.Scenes.Drive;
using Streetline.Scenes.Garage;
using Streetline.Scenes.Loader;
using Streetline.Scenes.Uidemo;

namespace Streetline.Scenes.Catalog;

/// <summary>Registers every scene of the game with the engine: 0 loader, 1 garage, 2 city, and the named demo scenes.</summary>
public static class SceneCatalog
{
    public const int Loader = 0;
    public const int Garage = 1;
    public const int City = 2;

    /// <summary>The city started at night, and already in the rain.</summary>
    public const string CityNight = "city-night";

    public const string CityRain = "city-rain";

    /// <summary>The interface toolkit's demo scene.</summary>
    public const string UiDemo = "ui-demo";

    /// <summary>Registers every scene, their builders closing over <paramref name="options"/> (none: the defaults).</summary>
    public static void RegisterAll(SceneManager scenes, SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        // Every scene draws at the stored graphics quality, with or without a settings panel.
        scenes.SceneLoaded += scene => StoredQuality.Apply(scene.Engine);
        scenes.Register(Loader, "Loader", LoaderScene.Builder);
        scenes.Register(Garage, "Garage", GarageScene.Builder);
        scenes.Register(City, CityScene.Name, CityScene.BuilderFor(options.Autopilot));
        scenes.Register(CityNight, CityWith(CityWeather.Night, options));
        scenes.Register(CityRain, CityWith(CityWeather.Rain, options));
        scenes.Register(UiDemo, new DelegateSceneBuilder(scene => UiDemoContent.Build(scene)));
        scenes.Register(AdsDemoContent.Name, new DelegateSceneBuilder(AdsDemoContent.Build));
        scenes.Register(DemoScene.Name, new DelegateSceneBuilder(scene =>
        {
            DemoScene.Build(scene);
            UiDemoContent.Build(scene, withBackdrop: false);
        }));
        scenes.Register(Tracks.Demo.TrackDemoScene.Name, Tracks.Demo.TrackDemoScene.BuilderFor(options.TrackFile));
        scenes.Register(DriveScene.Name, DriveScene.Builder);
        scenes.Register(Circuit.CircuitScene.Name, Circuit.CircuitScene.BuilderFor(options.TrackFile, options.Autopilot, timeTrial: false));
        scenes.Register(Circuit.CircuitScene.TimeTrialName, Circuit.CircuitScene.BuilderFor(options.TrackFile, options.Autopilot, timeTrial: true));
        scenes.Register(ModelsScene.Name, ModelsScene.Builder);
        scenes.Register(ModelsScene.NightName, ModelsScene.NightBuilder);
    }

    private static DelegateSceneBuilder CityWith(CityWeather weather, SceneOptions options) => new(scene =>
    {
        CityScene.Build(scene, options.Autopilot);
        CityAmbience.StartAs(scene, weather);
    });
}
