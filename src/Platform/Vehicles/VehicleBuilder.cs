using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Platform.Scenes;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Builds the physical part of a standard rear-driven saloon: a box body of 1.8 × 0.8 × 4.2 m on four wheels, origin
/// on the ground at rest, facing +z. Scenes add the visual models (body under the root, a wheel model under each
/// wheel); the result is a live object, or a template when made with <paramref name="template"/>.
/// </summary>
public static class VehicleBuilder
{
    /// <summary>Wheel objects' names, front left first.</summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Makes a car object with body, wheels and controller at a pose; mass in kilograms.</summary>
    public static VehicleController CreateCar(Engine engine, string name, Vector3 position, Quaternion rotation, float mass = 1250f, bool template = false) =>
        CreateCar(engine.ActiveScene, name, position, rotation, mass, template);

    /// <summary>Makes the car in a given scene (a scene being built need not be the active one yet).</summary>
    public static VehicleController CreateCar(Scene scene, string name, Vector3 position, Quaternion rotation, float mass = 1250f, bool template = false)
    {
        var car = scene.CreateObject(name);
        if (template)
        {
            car.MakeTemplate();
        }
        car.Transform.SetPositionAndRotation(position, rotation);
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.8f, 0.8f, 4.2f);
        box.Material = new PhysicsMaterial(0.4f, 0.05f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = mass;
        body.CenterOfMass = new Vector3(0f, 0.5f, 0.1f);
        body.AngularDrag = 0.1f;
        body.Interpolate = true;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            bool left = i % 2 == 0;
            var wheelObject = scene.CreateObject(WheelNames[i], car.Transform);
            wheelObject.Transform.LocalPosition = new Vector3(left ? -0.78f : 0.78f, 0.34f, front ? 1.35f : -1.3f);
            var wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.Radius = 0.34f;
            wheel.SuspensionDistance = 0.25f;
            wheel.Steer = front;
            wheel.Drive = !front;
            wheel.Handbrake = !front;
            wheel.BrakeShare = front ? 0.32f : 0.18f;
        }
        return car.AddComponent<VehicleController>();
    }
}
