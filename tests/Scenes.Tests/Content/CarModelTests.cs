/*
 * Checks the cars of the catalogue and the objects the model library builds from them: their data,
 * named parts, materials, lamps, meshes and wheels. AllCars feeds the theories a list name and an
 * index, which Info turns back into the car's data. The fixture's library and scene are shared by
 * the tests, and with them the materials, so a test must not leave a shared material changed. Most
 * tests build a car or a template, fetch its CarParts and compare what that refers to with the
 * car's own hierarchy.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.Content;

public sealed class CarModelTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Passing a name and a number instead of the car's data lets xUnit list each car as a case of
    /// its own.
    /// </summary>
    public static TheoryData<string, int> AllCars()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < CarCatalog.Players.Count; i++)
        {
            data.Add("player", i);
        }
        for (int i = 0; i < CarCatalog.Opponents.Count; i++)
        {
            data.Add("opponent", i);
        }
        for (int i = 0; i < CarCatalog.Traffic.Count; i++)
        {
            data.Add("traffic", i);
        }
        return data;
    }

    /// <summary>
    /// Any name but the first two selects the traffic list, so a misspelt one picks a traffic car
    /// instead of failing.
    /// </summary>
    private static CarModelInfo Info(string list, int index) => list switch
    {
        "player" => CarCatalog.Players[index],
        "opponent" => CarCatalog.Opponents[index],
        _ => CarCatalog.Traffic[index],
    };

    [Fact]
    public void Player_cars_are_distinct_shapes_in_CarID_order_with_one_open_top_and_an_affordable_first_car()
    {
        var players = CarCatalog.Players;
        Assert.True(players.Count >= 6);
        for (int i = 0; i < players.Count; i++)
        {
            // The ID doubles as the index into this list, and other tests look up a car by it, so
            // cars cannot be reordered without renumbering them.
            Assert.Equal(i, players[i].CarID);
            Assert.InRange(players[i].Speed, 0f, 1f);
            Assert.InRange(players[i].Acceleration, 0f, 1f);
            Assert.InRange(players[i].Handling, 0f, 1f);
            Assert.InRange(players[i].Braking, 0f, 1f);
        }
        Assert.Equal(players.Count, players.Select(p => p.Shape).Distinct().Count());
        Assert.Equal(players.Count, players.Select(p => p.DisplayName).Distinct().Count());
        Assert.Single(players, p => p.IsCabrio);
        // The garage's welcome gift is 2000 coins, with which a first start buys car 0.
        Assert.InRange(players[0].Price, 1, 2000);
        // DefaultTire is an index into the wheel styles, so removing a style can put a car's tyre
        // out of range.
        Assert.All(players, p => Assert.InRange(p.DefaultTire, 0, Streetline.Scenes.Content.Wheels.WheelModels.Styles.Count - 1));
        // -1 cannot be mistaken for a place in the player list.
        Assert.All(CarCatalog.Opponents.Concat(CarCatalog.Traffic), p => Assert.Equal(-1, p.CarID));
        Assert.Single(CarCatalog.Traffic, p => p.IsPolice);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_car_has_its_named_parts_and_its_data_points_into_its_own_hierarchy(string list, int index)
    {
        var info = Info(list, index);
        var car = content.Library.CreateCar(content.Scene, info);
        var parts = car.GetComponent<CarParts>()!;
        Assert.Same(info, parts.Info);

        var body = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Three materials for three submeshes: the paint sits in the slot named by PaintSlots[0]
        // and the glass in slot 2.
        Assert.Equal(3, body.MaterialCount);
        Assert.Equal(3, body.CurrentMesh!.SubMeshCount);
        Assert.Same(parts.Paint, body.SharedMaterials[parts.PaintSlots[0]]);
        Assert.Same(parts.TintMaterial, body.SharedMaterials[2]);
        // Player cars wear a tint apart from the other cars' glass, so a change to the player's
        // tint does not reach the traffic.
        Assert.Same(info.Role == CarRole.Player ? content.Library.Materials.Tint : content.Library.Materials.TrafficGlass, parts.TintMaterial);
        // The two lists run side by side: entry i of PaintSlots is the paint's slot on entry i of
        // BodyRenderers. After the first entry that slot has to be MultiPos.
        Assert.Equal(parts.BodyRenderers.Count, parts.PaintSlots.Count);
        for (int i = 1; i < parts.BodyRenderers.Count; i++)
        {
            Assert.Equal(parts.MultiPos, parts.PaintSlots[i]);
            Assert.Same(parts.Paint, parts.BodyRenderers[i].SharedMaterials[parts.MultiPos]);
        }

        // The order counts as well as the names, since the lines below take entries 0, 1 and 2 as
        // front left, front right and rear left.
        Assert.Equal(CarParts.WheelNames, parts.WheelPoints.Select(t => t.SceneObject.Name));
        Assert.All(parts.WheelPoints, w => Assert.NotNull(w.Find("Wheel")));
        var fl = parts.WheelPoints[0].LocalPosition;
        var fr = parts.WheelPoints[1].LocalPosition;
        var rl = parts.WheelPoints[2].LocalPosition;
        Assert.True(fl.X < 0f && fr.X > 0f && fl.Z > rl.Z, "wheel points out of place");
        // The hub stands one radius above the car's origin, so the tyre just touches the ground at
        // y = 0.
        Assert.Equal(parts.WheelRadius, fl.Y, 3);
        Assert.True(parts.WheelRadius > 0.25f && parts.WheelWidth > 0.15f);

        Assert.Equal(2, parts.HeadlightLights.Count);
        Assert.Equal(2, parts.BrakeLightLights.Count);
        Assert.All(parts.HeadlightLights, l => Assert.Equal(LightType.Spot, l.Type));
        Assert.Same(content.Library.Materials.TailLight, parts.BrakeLights!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(content.Library.Materials.Headlight.EmissionColor.Grayscale > 0.5f);
        Assert.Equal(2, parts.PlateTexts.Count);
        Assert.All(parts.PlateTexts, t => Assert.False(string.IsNullOrWhiteSpace(t.Text)));

        Assert.Same(car.Transform.Find("Seat"), parts.Seat);
        Assert.Same(parts.Seat, parts.DriverGo!.Transform.Parent);
        // ActiveSelf reads the driver's own switch, whatever its parents are; a closed car is
        // built with the driver off.
        Assert.Equal(info.IsCabrio, parts.DriverGo.ActiveSelf);
        Assert.NotEmpty(parts.DriverBodyRenderers);
        Assert.NotEmpty(parts.DriverHelmetRenderers);
        Assert.All(parts.DriverBodyRenderers.Concat(parts.DriverHelmetRenderers), r => Assert.True(r.Transform.IsChildOf(parts.DriverGo.Transform)));
        Assert.Equal(info.Role == CarRole.Player, parts.SteeringWheel is not null);

        // Every referenced part lives under this car.
        var referenced = new List<Transform> { parts.Seat!, parts.Headlights!.Transform, parts.BrakeLights.Transform };
        // A new reference in CarParts has to be added here by hand to be covered. One that pointed
        // into another car would otherwise show only when that car moved or was destroyed.
        referenced.AddRange(parts.WheelPoints);
        referenced.AddRange(parts.BodyRenderers.Select(r => r.Transform));
        referenced.AddRange(parts.PlateTexts.Select(t => t.Transform));
        referenced.AddRange(parts.SirenLamps.Select(s => s.Transform));
        Assert.All(referenced, t => Assert.True(t.IsChildOf(car.Transform)));
    }

    [Fact]
    public void An_instantiated_template_points_at_its_own_parts_and_shares_the_model_paint()
    {
        var template = content.Library.CreatePlayerTemplates(content.Scene)[3];
        var copy = content.Host.Engine.Instantiate(template);
        var original = template.GetComponent<CarParts>()!;
        var parts = copy.GetComponent<CarParts>()!;
        Assert.True(copy.ActiveSelf);
        // The template stays inactive while its copy comes out active, so the copy needs no
        // switching on.
        Assert.False(template.ActiveSelf);
        // References to objects must be turned to the copy's own parts, while paint and data stay
        // shared with the template, as the checks below require.
        Assert.All(parts.WheelPoints, w => Assert.True(w.IsChildOf(copy.Transform)));
        Assert.All(parts.BodyRenderers, r => Assert.True(r.Transform.IsChildOf(copy.Transform)));
        Assert.True(parts.DriverGo!.Transform.IsChildOf(copy.Transform));
        Assert.Same(original.Paint, parts.Paint);
        Assert.Same(original.Info, parts.Info);
        Assert.Equal(original.BodyBounds, parts.BodyBounds);
    }

    [Fact]
    public void Player_templates_come_in_CarID_order_and_police_and_taxi_carry_their_roof_parts()
    {
        var players = content.Library.CreatePlayerTemplates(content.Scene);
        Assert.Equal(CarCatalog.Players.Count, players.Count);
        for (int i = 0; i < players.Count; i++)
        {
            // A template's place in the list is its CarID, so callers can pick one by ID.
            Assert.Equal(i, players[i].GetComponent<CarParts>()!.Info!.CarID);
        }
        var traffic = content.Library.CreateTrafficTemplates(content.Scene);
        // Single throws when there is no police car or more than one, so the catalogue must keep
        // exactly one.
        var police = traffic.Single(t => t.GetComponent<CarParts>()!.Info!.IsPolice).GetComponent<CarParts>()!;
        Assert.Equal(["SirenRed", "SirenBlue"], police.SirenLamps.Select(s => s.Name));
        Assert.Equal(2, police.SirenLights.Count);
        var taxi = traffic.Single(t => t.Name == "TAXI");
        Assert.Equal("TAXI", taxi.Transform.Find("RoofSign")!.GetChild(0).SceneObject.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void Lamps_switch_on_a_copy_without_touching_the_template()
    {
        var template = content.Library.CreatePlayerTemplates(content.Scene)[0];
        var copy = content.Host.Engine.Instantiate(template).GetComponent<CarParts>()!;
        var original = template.GetComponent<CarParts>()!;
        copy.SetHeadlights(true);
        copy.SetBrakeLights(true);
        Assert.All(copy.HeadlightLights, l => Assert.True(l.Enabled));
        Assert.All(copy.BrakeLightLights, l => Assert.True(l.Enabled));
        // Switching on swaps the lamp's material for another one from the library. Recolouring
        // TailLight instead would light every car that wears it, the template included.
        Assert.Same(content.Library.Materials.BrakeLightOn, copy.BrakeLights!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.All(original.HeadlightLights.Concat(original.BrakeLightLights), l => Assert.False(l.Enabled));
        Assert.Same(content.Library.Materials.TailLight, original.BrakeLights!.GetComponent<MeshRenderer>()!.SharedMaterial);
        copy.SetBrakeLights(false);
        // Switching off has to bring back the very same shared material, not a copy of it.
        Assert.Same(content.Library.Materials.TailLight, copy.BrakeLights.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.All(copy.BrakeLightLights, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void Painting_a_model_shows_on_every_copy_but_not_on_other_models()
    {
        var a = content.Library.CreateCar(content.Scene, CarCatalog.Players[1]).GetComponent<CarParts>()!;
        var b = content.Library.CreateCar(content.Scene, CarCatalog.Players[1]).GetComponent<CarParts>()!;
        var other = content.Library.CreateCar(content.Scene, CarCatalog.Players[2]).GetComponent<CarParts>()!;
        // One paint belongs to each model in a library, so two cars of model 1 share it and model
        // 2 has its own.
        Assert.Same(a.Paint, b.Paint);
        Assert.NotSame(a.Paint, other.Paint);
        // The paint is shared across this class's tests, so one that recoloured model 1 and left
        // it so would break this check.
        Assert.Equal(CarCatalog.Players[1].DefaultColor, a.Paint!.Color);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Car_meshes_are_sound_and_the_body_sits_between_the_wheels_on_the_ground(string list, int index)
    {
        var car = content.Library.CreateCar(content.Scene, Info(list, index));
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // Faults lists what is wrong with a mesh, and a sound one gives an empty list.
            // Inactive children are included, so the hidden driver of a closed car is checked too.
            Assert.Empty(MeshChecks.Faults(filter.SharedMesh!));
        }
        var parts = car.GetComponent<CarParts>()!;
        var box = parts.BodyBounds;
        // The car's origin is at ground level, so this is the clearance under the body, in metres.
        Assert.InRange(box.Min.Y, 0.15f, 0.6f);
        Assert.InRange(box.Size.Z, 3.5f, 5.5f);
        Assert.InRange(box.Size.X, 1.5f, 2.1f);
        // X and Y are set to values inside the body, so that only the axle's place along the car
        // is tested.
        Assert.All(parts.WheelPoints, w => Assert.True(box.Contains(new Vector3(0f, box.Center.Y, w.LocalPosition.Z)), "axle outside the body"));
    }

    [Fact]
    public void The_same_car_is_built_the_same_by_two_libraries()
    {
        // A new library has nothing built yet, so equal meshes show that building is repeatable
        // and not that one mesh was handed out twice.
        var other = new ModelLibrary();
        var a = content.Library.CreateCar(content.Scene, CarCatalog.Players[5]);
        var b = other.CreateCar(content.Scene, CarCatalog.Players[5]);
        var meshesA = a.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!).ToList();
        var meshesB = b.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!).ToList();
        Assert.Equal(meshesA.Count, meshesB.Count);
        // Pairing by index works because both cars have the same hierarchy and are searched in the
        // same order.
        for (int i = 0; i < meshesA.Count; i++)
        {
            Assert.Equal(meshesA[i].Vertices, meshesB[i].Vertices);
            Assert.Equal(meshesA[i].Triangles, meshesB[i].Triangles);
        }
    }

    [Fact]
    public void The_vehicle_package_finds_the_wheels_and_swaps_them_for_catalogue_models()
    {
        var car = content.Library.CreateCar(content.Scene, CarCatalog.Players[0]);
        var parts = car.GetComponent<CarParts>()!;
        // The wheel names are held in two lists, and both their spelling and their order have to
        // agree.
        Assert.Equal(Platform.Vehicles.VehicleBuilder.WheelNames, CarParts.WheelNames);
        var box = car.AddComponent<Platform.Physics.BoxCollider>();
        box.Center = parts.BodyBounds.Center;
        box.Size = parts.BodyBounds.Size;
        car.AddComponent<Platform.Physics.RigidBody>().Mass = parts.Info!.MassKg;
        foreach (var point in parts.WheelPoints)
        {
            // The wheels, like the collider and the body before them, are added ahead of the
            // controller, and a frame runs before its wheel list is read.
            point.SceneObject.AddComponent<Platform.Vehicles.VehicleWheel>().Radius = parts.WheelRadius;
        }
        var controller = car.AddComponent<Platform.Vehicles.VehicleController>();
        content.Host.Run(1);
        Assert.Equal(4, controller.Wheels.Count);
        Assert.All(controller.Wheels, w => Assert.Equal("Wheel", w.ModelTransform!.SceneObject.Name));

        var catalog = content.Library.AddWheelCatalog(content.Scene.CreateObject("Catalogue"));
        // The swap is read only after another frame, when the old models have gone.
        controller.ChangeWheels(catalog[3]);
        content.Host.Run(1);
        foreach (var wheel in controller.Wheels)
        {
            // A single child shows that the old model was removed and not just hidden beside the
            // new one.
            Assert.Equal(1, wheel.Transform.ChildCount);
            Assert.Equal(catalog[3].Model!.Name, wheel.ModelTransform!.SceneObject.Name);
            // The radius has to follow the new model in place of the WheelRadius set above, or the
            // wheel would float or sink.
            Assert.Equal(catalog[3].Radius, wheel.Radius);
        }
    }
}
