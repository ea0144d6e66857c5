using System.Numerics;
using Streetline.Platform.Hosting;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.City;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.Handling;

/// <summary>
/// One catalogue car, fitted to drive as the city fits it, on a flat slab in a headless engine with one physics
/// step per frame and nothing drawn. The manoeuvres drive it through <see cref="VehicleController.SetDriverInput"/>.
/// </summary>
internal sealed class HandlingRig : IDisposable
{
    public const float Step = 0.01f;

    public HandlingRig(CarModelInfo info, HandlingPreset preset = HandlingPreset.Grip)
    {
        Host = new HeadlessHost(frameTime: Step);
        var engine = Host.Engine;
        var ground = engine.CreateObject("Slab");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 1f, 4000f);
        box.Material = new PhysicsMaterial(1f, 0f);
        var car = ModelLibrary.Shared.CreateCar(engine.ActiveScene, info);
        Car = CityCars.Fit(car);
        engine.Vehicles.HandlingPreset = preset;
        Seconds(0.6f);
    }

    public HeadlessHost Host { get; }

    public VehicleController Car { get; }

    public float Kmh => Car.Speed;

    /// <summary>Heading about the vertical, degrees, counted on through full turns.</summary>
    public float Heading { get; set; }

    public float Time { get; private set; }

    /// <summary>How far the car has been moved back towards the slab's centre.</summary>
    public Vector3 Shifted { get; private set; }

    /// <summary>Where the car would be without the moves back.</summary>
    public Vector3 Position => Car.Transform.Position + Shifted;

    public void Drive(float vertical, float steer, bool handbrake = false)
    {
        float before = Yaw();
        Car.SetDriverInput(vertical, steer, handbrake);
        Host.Run(1);
        Time += Step;
        // Long runs are moved back over the slab, speed and spin kept.
        var at = Car.Body.Position;
        if (MathF.Abs(at.X) > 1500f || MathF.Abs(at.Z) > 1500f)
        {
            var shift = new Vector3(MathF.Round(at.X / 1000f) * 1000f, 0f, MathF.Round(at.Z / 1000f) * 1000f);
            Car.Body.Position = at - shift;
            Shifted += shift;
        }
        float delta = Yaw() - before;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }
        Heading += delta;
    }

    public void Seconds(float seconds, float vertical = 0f, float steer = 0f, bool handbrake = false)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
        {
            Drive(vertical, steer, handbrake);
        }
    }

    /// <summary>Full throttle until <paramref name="kmh"/>; false when it is not reached in <paramref name="maxSeconds"/>.</summary>
    public bool SpeedUpTo(float kmh, float maxSeconds = 30f)
    {
        float end = Time + maxSeconds;
        while (Kmh < kmh)
        {
            if (Time > end)
            {
                return false;
            }
            Drive(1f, 0f);
        }
        return true;
    }

    /// <summary>Throttle that holds a speed, as a cruise control would.</summary>
    public float Cruise(float kmh) => Math.Clamp(0.3f + (kmh - Kmh) * 0.15f, 0f, 1f);

    /// <summary>Body slip angle, degrees, positive when the car slides to its right.</summary>
    public float Slip => Car.SlipAngle;

    private float Yaw()
    {
        var f = Car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public void Dispose() => Host.Dispose();
}
