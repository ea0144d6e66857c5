using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Demo;
using Streetline.Scenes.Models;

namespace Streetline.Scenes.Drive;

/// <summary>Drivable cars with their low-poly body and wheel models.</summary>
internal sealed class DriveCars
{
    private readonly DemoMaterials _materials;
    private readonly Mesh _body;
    private readonly Mesh _wheel;

    public DriveCars(DemoMaterials materials)
    {
        _materials = materials;
        var body = new MeshBuilder();
        body.SubMesh = 0;
        body.AddBox(new Vector3(0, 0.74f, 0), new Vector3(1.8f, 0.6f, 4.3f));
        body.AddBox(new Vector3(0, 1.1f, -0.25f), new Vector3(1.5f, 0.12f, 2.0f));
        body.SubMesh = 1;
        body.AddBox(new Vector3(0, 1.34f, -0.3f), new Vector3(1.46f, 0.36f, 1.9f), topSubMesh: 0, bottomSubMesh: -1);
        body.SubMesh = 2;
        body.AddBox(new Vector3(-0.6f, 0.84f, 2.16f), new Vector3(0.34f, 0.14f, 0.04f));
        body.AddBox(new Vector3(0.6f, 0.84f, 2.16f), new Vector3(0.34f, 0.14f, 0.04f));
        body.SubMesh = 3;
        body.AddBox(new Vector3(-0.65f, 0.87f, -2.16f), new Vector3(0.3f, 0.12f, 0.04f));
        body.AddBox(new Vector3(0.65f, 0.87f, -2.16f), new Vector3(0.3f, 0.12f, 0.04f));
        _body = body.ToMesh("Car body");
        var wheel = new MeshBuilder();
        wheel.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.34f, 0.26f, 12);
        wheel.Color = new Color(0.7f, 0.7f, 0.72f);
        wheel.AddBox(new Vector3(0.135f, 0f, 0f), new Vector3(0.02f, 0.36f, 0.08f));
        _wheel = wheel.ToMesh("Wheel");
    }

    /// <summary>A car at a pose (yaw in degrees), painted with paint <paramref name="paint"/> of the palette.</summary>
    public VehicleController Create(Scene scene, string name, Vector3 position, float yaw, int paint, bool template = false)
    {
        var car = VehicleBuilder.CreateCar(scene, name, position, Rotations.Euler(0f, yaw, 0f), template: template);
        var look = scene.CreateObject("Body", car.Transform);
        look.AddComponent<MeshFilter>().SharedMesh = _body;
        var paints = _materials.Paints;
        look.AddComponent<MeshRenderer>().SharedMaterials = [paints[paint % paints.Length], _materials.Glass, _materials.Headlight, _materials.TailLight];
        foreach (var wheel in car.SceneObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true))
        {
            var model = scene.CreateObject("Wheel model", wheel.Transform);
            model.AddComponent<MeshFilter>().SharedMesh = _wheel;
            model.AddComponent<MeshRenderer>().SharedMaterial = _materials.Tyre;
        }
        return car;
    }
}
