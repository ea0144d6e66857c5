/*
 * Loads the rain city once on a headless engine and checks that its weather, its wet road and the
 * random paint of its cars are in place. The constructor registers the scenes with the host's
 * engine, which has to happen before the test can load one by name, and Dispose shuts that engine
 * down again. The test then runs a few frames so that the scene's objects have started before they
 * are read.
 */
using Streetline.Game.Freeroam;
using Streetline.Platform.Hosting;
using Streetline.Platform.Input;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Buildings;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

/// <summary>The rain city; a class of its own, so that it runs beside the night city and the other city tests.</summary>
[Slow(6)]
public sealed class CityRainTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public CityRainTests() => SceneCatalog.RegisterAll(_host.Engine.Scenes);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive objects are searched too, and a missing one shows up as a null reference at its
    /// first use.
    /// </summary>
    private T One<T>() where T : class => _host.Engine.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void The_rain_city_starts_in_falling_rain_with_a_wet_road_that_follows_the_camera_and_traffic_and_opponents_get_random_paint()
    {
        _host.Engine.Scenes.LoadScene(SceneCatalog.CityRain);
        _host.Run(4);
        var rain = One<RainManager>();
        Assert.True(rain.IsRainingNow);
        Assert.True(rain.RainPs!.ActiveInHierarchy);
        Assert.True(rain.RainSound!.IsPlaying);
        Assert.Equal(RainManager.WetSmoothness, rain.Road!.EffectiveSmoothness);
        // A renderer in the scene must wear the very road material checked above, or the wet look
        // would be set on something not drawn.
        Assert.Contains(_host.Engine.FindObjectsOfType<MeshRenderer>(), r => r.SharedMaterials.Contains(rain.Road));
        var camera = _host.Engine.Rendering.MainCamera!.Transform.Position;
        // X and Z alone are compared, so the rain may hang at any height relative to the camera.
        Assert.True(System.Numerics.Vector2.Distance(new(camera.X, camera.Z), new(rain.RainPs.Transform.Position.X, rain.RainPs.Transform.Position.Z)) < 15f);

        var pool = _host.Engine.FindObjectOfType<Platform.Traffic.TrafficVehiclePool>(includeInactive: true)!;
        Assert.Contains(pool.Templates, t => t.GetComponent<RandomizeColor>() is { randomizeWheels: true, AvailableColors.Length: > 0 });
        Assert.DoesNotContain(pool.Templates, t => t.GetComponent<CarParts>()!.Info!.IsPolice && t.GetComponent<RandomizeColor>() is not null);
        var observer = _host.Engine.FindObjectOfType<Streetline.Game.Flow.GameObserver>()!;
        Assert.All(observer.OpponentsPrefabs, t => Assert.NotNull(t.GetComponent<RandomizeColor>()));
    }
}
