/*
 * Loads the whole city without a display and checks the damage, brake, tyre and spark parts fitted
 * to its cars and lamp posts. A single test works in stages on one loaded scene: the fittings of
 * each drivable car, the player's car at rest, the lamp posts, and last a hit and its repair. The
 * hit comes last because it swaps a mesh on the player's car, which Restore then has to put back.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Hosting;
using Streetline.Platform.Rendering;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.City;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.City;

[Slow(7)]
public sealed class CityCarEffectsTests
{
    [Fact]
    public void Every_city_car_dents_its_body_smokes_brakes_and_marks_the_road_and_the_barriers_spark()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        SceneCatalog.RegisterAll(host.Engine.Scenes);
        host.Engine.Scenes.LoadScene(SceneCatalog.City);
        host.Run(30);
        var engine = host.Engine;
        // Parked cars are scenery without a controller; every drivable car is fitted.
        var cars = engine.FindObjectsOfType<CarParts>(includeInactive: true).Select(p => p.SceneObject).Where(o => o.GetComponent<VehicleController>() is not null).ToList();
        Assert.True(cars.Count > 10, $"only {cars.Count} cars");
        Assert.All(cars, car =>
        {
            var parts = car.GetComponent<CarParts>()!;
            var damage = car.GetComponent<DamageToux>();
            Assert.NotNull(damage);
            // The sequences are compared in order, so the filters that deform must sit on the same
            // objects as the body renderers, in the same order.
            Assert.Equal(parts.BodyRenderers.Select(r => r.SceneObject), damage!.deformableMeshFilters.Select(f => f.SceneObject));
            Assert.NotNull(car.GetComponent<DamageHandler>()?.Fire);
            Assert.NotNull(parts.BrakeLights?.GetComponent<BrakeLight2>());
            Assert.Equal(4, car.GetComponentsInChildren<WheelEffects2>(includeInactive: true).Count);
        });

        var player = engine.Vehicles.ActivePlayerVehicle!;
        var handler = player.GetComponent<DamageHandler>()!;
        Assert.False(handler.Smoke!.ActiveSelf);
        Assert.False(handler.Fire!.ActiveSelf);
        Assert.NotNull(player.GetComponent<CarSelfRighting2>());
        Assert.Contains(engine.FindObjectsOfType<CollisionSparks>(), s => s.ps is not null);

        // The lamp posts are solid and strike sparks, their lights go out with a hit, and they stand clear of every
        // lane: no car keeping to its lane can touch one.
        var lamps = engine.FindObjectsOfType<CollisionSparks>().Where(s => s.SceneObject.Name.StartsWith("Lamp", StringComparison.Ordinal)).ToList();
        // The count also guards the two checks below: Assert.All passes on an empty list, and Min
        // throws on one.
        Assert.True(lamps.Count > 500, $"only {lamps.Count} lamp posts strike sparks");
        Assert.All(lamps, l => Assert.NotNull(l.LightBeam));
        var lanes = new CityLayout().Graph;
        // The mask ~0 has every bit set. A lamp with no lane found counts as infinitely far, so it
        // cannot lower the minimum.
        float nearest = lamps.Min(l => lanes.TryFindNearest(l.Transform.Position, ~0, out var p) ? p.Distance : float.PositiveInfinity);
        Assert.True(nearest > 2f, $"a lamp post stands {nearest:F2} m from a lane's centre");

        // A hit on the player's car shows on its body only, never on another car of the same model.
        var model = player.GetComponent<CarParts>()!.Info!.Shape;
        var body = player.GetComponent<DamageToux>()!.deformableMeshFilters[0];
        var shared = body.SharedMesh!;
        // The contact point is set in the car's own space, centred, 0.7 up and at the front edge
        // of the body, then taken to the world, so the hit lands on the nose whichever way the car
        // faces.
        var front = player.Transform.TransformPoint(new Vector3(0f, 0.7f, player.GetComponent<CarParts>()!.BodyBounds.Max.Z));
        Assert.True(player.GetComponent<DamageToux>()!.Hit(-player.Transform.Forward * 15f, player.Transform.Forward, [front]));
        // The dented body must get a mesh of its own; a shared mesh deformed in place would keep
        // its reference here.
        Assert.NotSame(shared, body.SharedMesh);
        Assert.All(cars.Where(c => c != player.SceneObject && c.GetComponent<CarParts>()!.Info!.Shape == model),
            c => Assert.Same(shared, c.GetComponent<DamageToux>()!.deformableMeshFilters[0].SharedMesh));
        handler.Restore();
        Assert.Same(shared, body.SharedMesh);
    }
}
