/*
 * Tests that RandomizeColor gives a spawned car its own paint and, if asked, a random set of
 * wheels. The constructor builds a wheel catalogue with three rims and an inactive template car;
 * Spawn copies the template, activates the copy and runs a frame, after which the colour and
 * wheels are in place. The picks come from one scripted random source shared by the copies, so
 * numbers must be queued before Spawn, in the order of the cars.
 */
using Streetline.Game.Freeroam;
using Streetline.Game.Tests.Support;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Tests.Freeroam;

public sealed class RandomizeColorTests : IDisposable
{
    private static readonly Color[] Colors = [Color.Red, Color.Green, Color.Blue];

    private readonly HeadlessHost _host = new();
    private readonly Material _trim = new("Trim");
    private readonly Material _paint = new("Paint") { Color = Color.White };
    private readonly ScriptedRandom _rng = new();
    private readonly WheelCatalog _catalog;
    private readonly SceneObject _template;

    public RandomizeColorTests()
    {
        _catalog = _host.Engine.CreateObject("Wheel Catalog").AddComponent<WheelCatalog>();
        for (int i = 0; i < 3; i++)
        {
            var model = _host.Engine.CreateObject($"Rim {i}");
            model.SetActive(false);
            // Radii are 0.30, 0.32 and 0.34, so the radius tells which rim was fitted.
            _catalog.Wheels.Add(new WheelCatalogEntry { Name = $"Rim {i}", Model = model, Radius = 0.3f + i * 0.02f });
        }

        // A car template: body with paint in slot 1, extras with paint in slot 0, four wheels.
        _template = _host.Engine.CreateObject("Traffic car");
        // Kept inactive so that the template itself is not painted and takes no number from _rng.
        _template.SetActive(false);
        var body = _host.Engine.CreateObject("Body", _template.Transform).AddComponent<MeshRenderer>();
        body.SharedMaterials = [_trim, _paint];
        var extras = _host.Engine.CreateObject("Extras", _template.Transform).AddComponent<MeshRenderer>();
        extras.SharedMaterials = [_paint, _trim];
        _template.AddComponent<BoxCollider>();
        _template.AddComponent<RigidBody>();
        foreach (var name in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            _host.Engine.CreateObject(name, _template.Transform).AddComponent<VehicleWheel>();
        }
        _template.AddComponent<VehicleController>();
        var paint = _template.AddComponent<RandomizeColor>();
        paint.AvailableColors = Colors;
        paint.Body = [body, extras];
        // Pairs with Body by index: slot 1 of the body and slot 0 of the extras, the places where
        // _paint sits.
        paint.BodyOrder = [1, 0];
        paint.Rng = _rng;
    }

    public void Dispose() => _host.Dispose();

    private SceneObject Spawn(bool wheels)
    {
        // Set on the template before copying, so that the copy starts with it.
        _template.GetComponent<RandomizeColor>()!.randomizeWheels = wheels;
        var car = _host.Engine.Instantiate(_template);
        car.SetActive(true);
        _host.Run(1);
        return car;
    }

    [Fact]
    public void Each_car_gets_its_own_paint_in_the_configured_slots_and_the_shared_paint_stays()
    {
        // Indexes into Colors: 2 is Blue for the first car, 0 is Red for the second. One number
        // paints both renderers of a car.
        _rng.AddInts(2, 0);
        var blue = Spawn(wheels: false);
        var red = Spawn(wheels: false);

        var renderers = blue.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(Color.Blue, renderers[0].SharedMaterials[1]!.Color);
        Assert.Equal(Color.Blue, renderers[1].SharedMaterials[0]!.Color);
        Assert.Same(_trim, renderers[0].SharedMaterials[0]);
        Assert.Equal(Color.Red, red.GetComponentsInChildren<MeshRenderer>()[0].SharedMaterials[1]!.Color);
        Assert.Equal(Color.White, _paint.Color);
        Assert.Null(blue.GetComponent<VehicleController>()!.WheelModelTemplate);
    }

    [Fact]
    public void Random_wheels_fit_the_picked_catalogue_wheel_through_the_controller()
    {
        // The first number is the colour, 1 for Green, and the second the wheel, 2 for the rim of
        // radius 0.34.
        _rng.AddInts(1, 2);
        var car = Spawn(wheels: true);
        var controller = car.GetComponent<VehicleController>()!;
        Assert.Same(_catalog[2].Model, controller.WheelModelTemplate);
        Assert.All(controller.Wheels, w => Assert.Equal(_catalog[2].Radius, w.Radius));
        Assert.All(controller.Wheels, w => Assert.NotNull(w.Model));
    }

    [Fact]
    public void An_empty_colour_list_or_a_slot_the_renderer_lacks_changes_nothing()
    {
        var settings = _template.GetComponent<RandomizeColor>()!;
        // The body has two materials, so slot 5 does not exist and it keeps _paint, while the
        // extras still turn Green.
        settings.BodyOrder = [5, 0];
        _rng.AddInts(1);
        var car = Spawn(wheels: false);
        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        Assert.Same(_paint, renderers[0].SharedMaterials[1]);
        Assert.Equal(Color.Green, renderers[1].SharedMaterials[0]!.Color);

        settings.AvailableColors = [];
        // No number is queued for this car, as an empty list leaves nothing to pick.
        var plain = Spawn(wheels: false);
        Assert.All(plain.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(_paint, r.SharedMaterials.First(m => m!.Name == "Paint")));
    }
}
