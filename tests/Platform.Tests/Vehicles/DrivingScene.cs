using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

/// <summary>A headless engine with one physics step per frame, a flat ground and builders for cars.</summary>
public sealed class DrivingScene : IDisposable
{
    public DrivingScene()
    {
        Host = new HeadlessHost(frameTime: 0.01f);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public void Seconds(float seconds) => Host.Run((int)MathF.Round(seconds / 0.01f));

    /// <summary>A flat static slab with its top at y = 0; <paramref name="friction"/> is the surface grip.</summary>
    public BoxCollider Ground(float size = 3000f, float friction = 1f, Vector3? centre = null, string name = "Ground")
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = (centre ?? Vector3.Zero) + new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = new PhysicsMaterial(friction, 0f);
        return box;
    }

    /// <summary>A car standing on the ground at <paramref name="position"/>, heading along <paramref name="yaw"/> degrees.</summary>
    public VehicleController Car(Vector3 position = default, float yaw = 0f, bool player = false, string name = "Car")
    {
        var car = VehicleBuilder.CreateCar(Engine, name, position, Rotations.Euler(0f, yaw, 0f));
        if (player)
        {
            Engine.Vehicles.RegisterPlayerVehicle(car);
        }
        return car;
    }

    /// <summary>Lets a new car settle on its springs.</summary>
    public void Settle() => Seconds(0.6f);

    /// <summary>Drives with a fixed stick until the condition holds; returns the seconds it took, or infinity.</summary>
    public float DriveUntil(VehicleController car, float vertical, float steer, Func<bool> condition, float maxSeconds, bool handbrake = false)
    {
        int frames = 0;
        int max = (int)(maxSeconds / 0.01f);
        while (!condition())
        {
            if (frames++ >= max)
            {
                return float.PositiveInfinity;
            }
            car.SetDriverInput(vertical, steer, handbrake);
            Host.Run(1);
        }
        return frames * 0.01f;
    }

    public void Dispose() => Host.Dispose();
}
