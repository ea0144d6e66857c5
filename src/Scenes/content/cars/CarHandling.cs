using System.Numerics;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// How one car model drives: its mass and centre of mass, the driven axles, the brake balance and the
/// controller's tuning (<see cref="VehicleSettings"/>: torque curve, gearing, brakes scaled to mass, tyre grip, drag).
/// <see cref="Street"/> makes one from the few numbers that tell cars apart. <see cref="ApplyTo"/> refuses a record
/// with a missing or non-physical value, naming the car.
/// </summary>
public sealed record CarHandling
{
    // The final drive puts the rev limiter this far above the top speed: the driven tyres creep a little and the
    // limiter's cut-in ripple keeps the mean speed just under it.
    private const float LimiterMargin = 1.015f;

    // Where the gearbox changes up (rpm under the limiter) and down (share of the peak-torque rpm).
    private const float ShiftUpBelowLimiter = 500f;
    private const float ShiftDownShareOfPeak = 0.68f;

    /// <summary>The top speed the gearing is laid out for, km/h.</summary>
    public float TopSpeedKmh { get; init; } = float.NaN;

    /// <summary>Mass, kilograms.</summary>
    public float MassKg { get; init; } = float.NaN;

    /// <summary>Height of the centre of mass above the ground, metres.</summary>
    public float CentreOfMassHeight { get; init; } = float.NaN;

    /// <summary>Share of the weight on the front axle at rest, 0 to 1 (places the centre of mass between the axles).</summary>
    public float FrontWeightShare { get; init; } = float.NaN;

    /// <summary>Share of the brake force on the front axle, 0 to 1.</summary>
    public float FrontBrakeShare { get; init; } = 0.64f;

    /// <summary>The engine drives all four wheels (else the rear two).</summary>
    public bool AllWheelDrive { get; init; }

    /// <summary>The controller's tuning.</summary>
    public VehicleSettings? Settings { get; init; }

    /// <summary>
    /// A street car: the engine's peak torque (N·m) at <paramref name="peakRpm"/> with the limiter at
    /// <paramref name="maxRpm"/>; a six-speed gearbox on the stock final drive whose first gear is the stock one and
    /// whose top gear puts the limiter at <paramref name="topSpeedKmh"/> on tyres of <paramref name="wheelRadius"/>
    /// metres, the gears between spaced evenly (each the same step down); drag in N per (m/s)², tyre grip, the
    /// brakes' deceleration in m/s², the centre of mass's height (m) and the front axle's share of the weight.
    /// </summary>
    /// <remarks>
    /// Keeping first gear and the final drive of the stock car keeps every car's pull at town speeds alike, which the
    /// traffic's and the computer drivers' pedal work is tuned for; the cars differ in torque, top gear and the rest.
    /// </remarks>
    public static CarHandling Street(float topSpeedKmh, float wheelRadius, float massKg, float torque, float peakRpm, float maxRpm,
        float drag, float grip, float brakes, float comHeight, float frontWeight, bool allWheelDrive = false)
    {
        var stock = VehicleSettings.Default;
        float finalDrive = stock.Gearbox.FinalDrive;
        float first = stock.Gearbox.Ratios[0];
        int count = stock.Gearbox.Ratios.Count;
        float limiterSpeed = topSpeedKmh / 3.6f * LimiterMargin;
        float top = maxRpm * MathF.PI / 30f * wheelRadius / (limiterSpeed * finalDrive);
        var ratios = new float[count];
        for (int i = 0; i < count; i++)
        {
            ratios[i] = first * MathF.Pow(top / first, i / (count - 1f));
        }
        return new CarHandling
        {
            TopSpeedKmh = topSpeedKmh,
            MassKg = massKg,
            CentreOfMassHeight = comHeight,
            FrontWeightShare = frontWeight,
            AllWheelDrive = allWheelDrive,
            Settings = stock with
            {
                Engine = stock.Engine with { MaxTorque = torque, PeakTorqueRpm = peakRpm, MaxRpm = maxRpm },
                Gearbox = stock.Gearbox with
                {
                    Ratios = ratios,
                    // The stock engine's shift points, 500 rpm under the limiter and two thirds of the way to the peak.
                    ShiftUpRpm = maxRpm - ShiftUpBelowLimiter,
                    ShiftDownRpm = peakRpm * ShiftDownShareOfPeak,
                },
                Brakes = stock.Brakes with { Deceleration = brakes },
                Tyres = stock.Tyres with { Grip = grip },
                Aero = stock.Aero with { Drag = drag },
            },
        };
    }

    /// <summary>What is missing or not physical, one line each; empty when the record is sound.</summary>
    public IReadOnlyList<string> Problems()
    {
        var found = new List<string>();
        Positive(found, "top speed", TopSpeedKmh);
        Positive(found, "mass", MassKg);
        Positive(found, "centre of mass height", CentreOfMassHeight);
        if (!(FrontWeightShare > 0f && FrontWeightShare < 1f))
        {
            found.Add($"front weight share is {FrontWeightShare}: must be between 0 and 1");
        }
        if (!(FrontBrakeShare >= 0f && FrontBrakeShare <= 1f))
        {
            found.Add($"front brake share is {FrontBrakeShare}: must be 0 to 1");
        }
        if (Settings is null)
        {
            found.Add("settings missing");
        }
        else
        {
            found.AddRange(Settings.Problems());
        }
        return found;
    }

    /// <summary>Throws when the record is not sound; the message names <paramref name="carName"/> and every bad value.</summary>
    /// <exception cref="InvalidDataException">A value is missing or not physical.</exception>
    public void Validate(string carName)
    {
        var problems = Problems();
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"Handling of car '{carName}' refused: {string.Join("; ", problems)}.");
        }
    }

    /// <summary>
    /// Gives a fitted car (body, wheels and controller in place) this handling: mass, centre of mass between its
    /// axles, driven wheels, brake balance and the controller's tuning. Refuses an unsound record first.
    /// </summary>
    /// <exception cref="InvalidDataException">A value is missing or not physical; the message names the car.</exception>
    public VehicleController ApplyTo(VehicleController car, string carName)
    {
        ArgumentNullException.ThrowIfNull(car);
        Validate(carName);
        var body = car.SceneObject.GetComponent<RigidBody>() ?? throw new ArgumentException($"'{carName}' has no rigid body.", nameof(car));
        var wheels = car.SceneObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true);
        float front = float.NegativeInfinity, rear = float.PositiveInfinity;
        foreach (var wheel in wheels)
        {
            float z = wheel.Transform.LocalPosition.Z;
            front = MathF.Max(front, z);
            rear = MathF.Min(rear, z);
        }
        body.Mass = MassKg;
        if (front > rear)
        {
            body.CenterOfMass = new Vector3(0f, CentreOfMassHeight, rear + (front - rear) * FrontWeightShare);
            float centre = (front + rear) * 0.5f;
            foreach (var wheel in wheels)
            {
                bool isFront = wheel.Transform.LocalPosition.Z > centre;
                int onAxle = wheels.Count(w => w.Transform.LocalPosition.Z > centre == isFront);
                wheel.Drive = AllWheelDrive || !isFront;
                wheel.BrakeShare = (isFront ? FrontBrakeShare : 1f - FrontBrakeShare) / Math.Max(onAxle, 1);
            }
        }
        car.Settings = Settings!;
        return car;
    }

    private static void Positive(List<string> found, string name, float value)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            found.Add($"{name} is {value}: must be above 0");
        }
    }
}
