using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.City;

/// <summary>Fits the car models to the vehicle package: a body box from the model's bounds, a rigid body, a wheel on each mount, a controller.</summary>
public static class CityCars
{
    /// <summary>Makes <paramref name="car"/> (a car model with <see cref="CarParts"/>, live or a template) drivable.</summary>
    public static VehicleController Fit(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var parts = car.GetComponent<CarParts>() ?? throw new ArgumentException($"{car.Name} is not a car model.", nameof(car));
        var box = car.AddComponent<BoxCollider>();
        box.Center = parts.BodyBounds.Center;
        box.Size = parts.BodyBounds.Size;
        box.Material = new PhysicsMaterial(0.4f, 0.05f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = parts.Info?.MassKg ?? 1300f;
        body.CenterOfMass = new Vector3(0f, parts.WheelRadius + 0.15f, parts.BodyBounds.Center.Z);
        body.AngularDrag = 0.1f;
        body.Interpolate = true;
        foreach (var point in parts.WheelPoints)
        {
            bool front = point.SceneObject.Name.StartsWith("WheelF", StringComparison.Ordinal);
            var wheel = point.SceneObject.AddComponent<VehicleWheel>();
            wheel.Radius = parts.WheelRadius;
            wheel.SuspensionDistance = 0.25f;
            wheel.Steer = front;
            wheel.Drive = !front;
            wheel.Handbrake = !front;
            wheel.BrakeShare = front ? 0.32f : 0.18f;
        }
        return (parts.Info?.HandlingData ?? CarCatalog.Traffic[0].HandlingData).ApplyTo(car.AddComponent<VehicleController>(), car.Name);
    }
}
