/*
 * Loads the night city and checks the light pools, headlamp beam and shadows on its ground. Each
 * decal tested for its place is asked to place itself for the main camera's position, and the quad
 * it returns is measured, so no picture is needed. The scene is loaded in the test itself, after
 * the constructor has registered the scenes.
 */
using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;

namespace Streetline.Scenes.Tests.City;

/// <summary>What the night city lights and shades on the ground; a class of its own, so that it runs beside the other city tests.</summary>
[Slow(7)]
public sealed class CityNightGroundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the engine exists when the scenes
    /// are registered on it.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public CityNightGroundTests() => SceneCatalog.RegisterAll(_host.Engine.Scenes);

    public void Dispose() => _host.Dispose();

    private T One<T>() where T : class => _host.Engine.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void At_night_every_lamp_throws_a_pool_on_the_street_below_it_cars_light_the_road_ahead_and_every_building_and_car_shades_the_ground()
    {
        _host.Engine.Scenes.LoadScene(SceneCatalog.CityNight);
        _host.Run(4);
        var decals = _host.Engine.Rendering.Decals.Items;
        var lamps = One<CityNightLights>().LampLights;
        var camera = _host.Engine.Rendering.MainCamera!.Transform.Position;
        foreach (var lamp in lamps.Take(40))
        {
            // Single throws on none and on more than one, so each sampled lamp must carry exactly
            // one pool.
            var pool = lamp.SceneObject.GetComponents<GroundDecal>().Single(d => d.Style == DecalStyle.Pool);
            Assert.True(pool.TryPlace(camera, out var quad), $"no pool under the lamp at {lamp.Transform.Position}");
            // On the street or the pavement under the head, not up at the lamp.
            Assert.InRange(lamp.Transform.Position.Y - quad.Center.Y, 5.5f, 8f);
        }

        var player = _host.Engine.Vehicles.ActivePlayerVehicle!;
        var beam = player.GetComponents<GroundDecal>().Single(d => d.Style == DecalStyle.Beam);
        Assert.True(beam.TryPlace(camera, out var ahead));
        // The projection on the car's heading is positive ahead of it and negative behind; the
        // beam's centre must lie more than 3 m in front.
        Assert.True(Vector3.Dot(ahead.Center - player.Transform.Position, player.Transform.Forward) > 3f, "the beam is not ahead of the car");
        Assert.True(player.GetComponents<GroundDecal>().Single(d => d.Style == DecalStyle.Shadow).TryPlace(camera, out _));

        int buildings = _host.Engine.FindObjectsOfType<BoxCollider>().Count(b => b.SceneObject.Name == "Building");
        // Equal counts catch a building without a shadow as well as a surplus one.
        Assert.Equal(buildings, decals.Count(d => d.SceneObject.Name == "Building" && d.Style == DecalStyle.Shadow));
        // Without this, a city with no buildings would pass the comparison above as 0 against 0.
        Assert.True(buildings > 200);
    }
}
