using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Rendering;
using Streetline.Platform.Scenes;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Common;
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
        _body = BoxCar.Body(BoxCar.Driven);
        _wheel = BoxCar.Wheel(marked: true);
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
