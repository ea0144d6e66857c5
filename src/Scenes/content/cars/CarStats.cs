using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.Content.Cars;

/// <summary>
/// A car's figures as the garage shows them, worked out from its <see cref="CarHandling"/> by a straight-line model
/// of the same engine, gearbox, tyres and air: physical figures and, for the bars, the same figures on a 0 to 1
/// scale shared by every car (<see cref="Speed"/>, <see cref="Acceleration"/>, <see cref="Handling"/>, <see cref="Braking"/>).
/// </summary>
/// <param name="TopSpeedKmh">Top speed, km/h.</param>
/// <param name="ZeroTo100Seconds">Seconds from rest to 100 km/h at full throttle.</param>
/// <param name="Brake100To0Metres">Metres from 100 km/h to a stop under full braking.</param>
/// <param name="CorneringG">Steady cornering grip, g.</param>
public sealed record CarStats(float TopSpeedKmh, float ZeroTo100Seconds, float Brake100To0Metres, float CorneringG)
{
    // The ends of the bars' scales.
    private const float SlowestKmh = 140f, FastestKmh = 280f;
    private const float SlowestLaunch = 9f, QuickestLaunch = 3f;
    private const float LeastGrip = 0.8f, MostGrip = 1.25f;
    private const float LongestStop = 44f, ShortestStop = 31f;

    private const float Gravity = 9.81f;
    private const float Step = 0.01f;

    // Share of the tyres' grip a car holds on a skid pad.
    private const float CorneringShare = 0.9f;

    // Share of the tyres' peak grip the anti-lock brakes hold.
    private const float AntiLockGripShare = 0.97f;

    /// <summary>Top-speed bar, 0 to 1.</summary>
    public float Speed => Bar(TopSpeedKmh, SlowestKmh, FastestKmh);

    /// <summary>Acceleration bar, 0 to 1.</summary>
    public float Acceleration => Bar(ZeroTo100Seconds, SlowestLaunch, QuickestLaunch);

    /// <summary>Handling (cornering grip) bar, 0 to 1.</summary>
    public float Handling => Bar(CorneringG, LeastGrip, MostGrip);

    /// <summary>Braking bar, 0 to 1.</summary>
    public float Braking => Bar(Brake100To0Metres, LongestStop, ShortestStop);

    /// <summary>The figures of a car with this handling on tyres of <paramref name="wheelRadius"/> metres and a wheelbase in metres.</summary>
    public static CarStats Of(CarHandling handling, float wheelRadius, float wheelbase)
    {
        ArgumentNullException.ThrowIfNull(handling);
        var s = handling.Settings ?? VehicleSettings.Default;
        var (zeroTo100, top) = Launch(handling, s, wheelRadius, wheelbase);
        float grip = s.Tyres.Grip;
        float deceleration = MathF.Min(s.Brakes.Deceleration, grip * Gravity * AntiLockGripShare);
        float stop = 100f / 3.6f * (100f / 3.6f) / (2f * deceleration);
        // Downforce at a typical cornering speed (20 m/s) adds to the weight the tyres press with; load moving to
        // the outer wheels and the front tyres reaching their peak first cost about a tenth of the grip.
        float cornering = grip * CorneringShare * (1f + s.Aero.Downforce * 400f / (handling.MassKg * Gravity));
        return new CarStats(top, zeroTo100, stop, cornering);
    }

    /// <summary>Full throttle from rest along a straight line, with traction, gear changes, drag and rolling resistance.</summary>
    private static (float ZeroTo100, float TopKmh) Launch(CarHandling handling, VehicleSettings s, float radius, float wheelbase)
    {
        var engine = s.Engine;
        var gearbox = s.Gearbox;
        float mass = handling.MassKg;
        float v = 0f, a = 0f, t = 0f, shift = 0f, zeroTo100 = float.PositiveInfinity;
        int gear = 1;
        float best = 0f, bestAt = 0f;
        while (t < 90f && t - bestAt < 3f)
        {
            float wheelRpm = v / radius * gearbox.Overall(gear) * 30f / MathF.PI;
            if (wheelRpm > gearbox.ShiftUpRpm && gear < gearbox.Ratios.Count)
            {
                gear++;
                shift = gearbox.ShiftTime;
                continue;
            }
            float rpm = MathF.Max(wheelRpm, engine.PeakTorqueRpm * engine.ClutchBiteShare);
            float drive = 0f;
            if (shift > 0f)
            {
                shift -= Step;
            }
            else if (rpm < engine.MaxRpm)
            {
                drive = engine.MaxTorque * engine.TorqueShare(rpm) * gearbox.Overall(gear) * gearbox.Efficiency / radius;
            }
            float rearLoad = 1f - handling.FrontWeightShare + handling.CentreOfMassHeight / wheelbase * a / Gravity;
            // A full-throttle launch spins the driven tyres past their peak, down towards their sliding grip.
            float traction = s.Tyres.Grip * mass * Gravity * (handling.AllWheelDrive ? 1f : Math.Clamp(rearLoad, 0f, 1f)) * s.Grip.RearGripShare * s.Grip.RearSlideShare;
            float resist = s.Aero.Drag * v * v + s.Tyres.RollingResistance * mass * Gravity;
            // Below the tyres' limit the engine and the wheels spin up with the car (in the low gears they weigh as much
            // as a passenger or more); at the limit the tyres spin and only the car's mass counts.
            float spinning = 4f * s.Tyres.WheelInertia + (shift > 0f ? 0f : engine.Inertia * gearbox.Overall(gear) * gearbox.Overall(gear));
            a = MathF.Min((drive - resist) / (mass + spinning / (radius * radius)), (traction - resist) / mass);
            v = MathF.Max(0f, v + a * Step);
            t += Step;
            if (v >= 100f / 3.6f && float.IsPositiveInfinity(zeroTo100))
            {
                zeroTo100 = t;
            }
            if (v > best + 0.01f)
            {
                best = v;
                bestAt = t;
            }
        }
        return (zeroTo100, best * 3.6f);
    }

    private static float Bar(float value, float worst, float bestValue) =>
        float.IsFinite(value) ? Math.Clamp((value - worst) / (bestValue - worst), 0f, 1f) : 0f;
}
