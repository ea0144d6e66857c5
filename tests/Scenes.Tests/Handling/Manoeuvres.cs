using System.Numerics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content.Cars;

namespace Streetline.Scenes.Tests.Handling;

/// <summary>The manoeuvres of the handling table, each on a fresh rig.</summary>
internal static class Manoeuvres
{
    private const float G = 9.81f;

    public static HandlingFigures Measure(CarModelInfo info, float maxLaunchSeconds = 60f)
    {
        var (zeroTo100, top, toTop) = Launch(info, maxLaunchSeconds);
        var (hbTime, hbEnd, hbDegrees) = HandbrakeTurn(info);
        var (entry, end, slip, straighten) = HeldDrift(info);
        return new HandlingFigures(info.DisplayName, zeroTo100, top, toTop, Braking(info), Cornering(info), hbTime, hbEnd, hbDegrees, entry, end, slip, straighten, LaneChange(info));
    }

    /// <summary>Full throttle from rest until the speed stops rising: 0-100 km/h, the top speed and when 99 % of it was reached.</summary>
    public static (float ZeroTo100, float TopKmh, float TimeToTop) Launch(CarModelInfo info, float maxSeconds)
    {
        using var rig = new HandlingRig(info);
        float zeroTo100 = float.PositiveInfinity;
        var samples = new List<float>();
        float start = rig.Time;
        while (rig.Time - start < maxSeconds)
        {
            rig.Drive(1f, 0f);
            samples.Add(rig.Kmh);
            if (float.IsPositiveInfinity(zeroTo100) && rig.Kmh >= 100f)
            {
                zeroTo100 = rig.Time - start;
            }
            // Settled: under 0.3 km/h gained over the last 5 s.
            if (samples.Count > 1000 && samples[^1] - samples[^500] < 0.3f && rig.Time - start > 10f)
            {
                break;
            }
        }
        // The top speed is the mean of the last second (the rev limiter makes it ripple).
        float top = samples.Skip(Math.Max(0, samples.Count - 100)).Average();
        int reached = samples.FindIndex(s => s >= top * 0.99f);
        return (zeroTo100, top, (reached + 1) * HandlingRig.Step);
    }

    /// <summary>Full brake from 100 km/h to a stop, metres (the car is driven up to speed first).</summary>
    public static float Braking(CarModelInfo info)
    {
        using var rig = new HandlingRig(info);
        rig.SpeedUpTo(105f);
        while (rig.Kmh > 100f)
        {
            rig.Drive(0f, 0f);
        }
        var from = rig.Position;
        float end = rig.Time + 20f;
        while (rig.Kmh > 1f && rig.Time < end)
        {
            rig.Drive(-1f, 0f);
        }
        var moved = rig.Position - from;
        moved.Y = 0f;
        return moved.Length();
    }

    /// <summary>
    /// Skid pad: follows a 40 m circle while the speed rises slowly; the grip is the largest v²/r held within 1.5 m
    /// of the line for a second.
    /// </summary>
    public static float Cornering(CarModelInfo info)
    {
        const float radius = 40f;
        using var rig = new HandlingRig(info);
        var centre = rig.Car.Transform.Position + new Vector3(radius, 0f, 0f);
        float target = 40f;
        float best = 0f;
        float heldSince = -1f;
        float heldMin = float.PositiveInfinity;
        float offLine = 0f;
        while (target < 160f && offLine < 2f)
        {
            var p = rig.Car.Transform.Position;
            var fromCentre = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
            float r = fromCentre.Length();
            // The aim point is 8 m further round the circle (clockwise seen from above: turning right).
            float angle = MathF.Atan2(fromCentre.Z, fromCentre.X) - 8f / radius;
            var aim = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
            rig.Drive(rig.Cruise(target), SteerTowards(rig.Car, aim));
            target += 1.2f * HandlingRig.Step;
            var v = rig.Car.Body.Velocity;
            float lateral = (v.X * v.X + v.Z * v.Z) / MathF.Max(r, 1f) / G;
            if (MathF.Abs(r - radius) < 1.5f && rig.Time > 3f)
            {
                if (heldSince < 0f)
                {
                    heldSince = rig.Time;
                    heldMin = lateral;
                }
                heldMin = MathF.Min(heldMin, lateral);
                if (rig.Time - heldSince >= 1f)
                {
                    best = MathF.Max(best, heldMin);
                    heldSince = rig.Time;
                    heldMin = lateral;
                }
                offLine = 0f;
            }
            else
            {
                heldSince = -1f;
                if (rig.Time > 3f)
                {
                    offLine += HandlingRig.Step;
                }
            }
        }
        return best;
    }

    /// <summary>Grip handling, from 50 km/h: full lock, handbrake and throttle held until the car faces the other way.</summary>
    public static (float Seconds, float EndKmh, float Degrees) HandbrakeTurn(CarModelInfo info)
    {
        using var rig = new HandlingRig(info, HandlingPreset.Grip);
        rig.SpeedUpTo(50f);
        float start = rig.Time;
        rig.Heading = 0f;
        while (rig.Heading < 180f && rig.Time - start < 10f)
        {
            rig.Drive(1f, 1f, handbrake: true);
        }
        if (rig.Heading >= 180f)
        {
            return (rig.Time - start, rig.Kmh, rig.Heading);
        }
        // Not round: how far it turned before it stopped.
        float endKmh = rig.Kmh;
        while (rig.Kmh > 1f && rig.Time - start < 10f)
        {
            rig.Drive(0f, 1f, handbrake: true);
        }
        return (float.PositiveInfinity, endKmh, rig.Heading);
    }

    /// <summary>
    /// Drift handling, from 70 km/h: a handbrake kick into a right-hand drift held on the throttle for 4 s, then
    /// countersteer until the car runs straight. Returns entry and end speed, the mean slip and the seconds to straighten.
    /// </summary>
    public static (float EntryKmh, float EndKmh, float MeanSlip, float Straighten) HeldDrift(CarModelInfo info)
    {
        using var rig = new HandlingRig(info, HandlingPreset.Drift);
        rig.SpeedUpTo(70f);
        float entry = rig.Kmh;
        rig.Seconds(0.4f, 1f, 1f, handbrake: true);
        float slipSum = 0f;
        int n = 0;
        for (int i = 0; i < 400; i++)
        {
            rig.Drive(1f, 0.6f);
            slipSum += MathF.Abs(rig.Slip);
            n++;
        }
        float end = rig.Kmh;
        float start = rig.Time;
        float straight = float.PositiveInfinity;
        while (rig.Time - start < 5f)
        {
            // Countersteer: the wheels turned towards the slide, a little throttle; then the wheel let go.
            rig.Drive(0.3f, float.IsFinite(straight) ? 0f : MathF.Sign(rig.Slip));
            if (MathF.Abs(rig.Slip) < 5f && !float.IsFinite(straight))
            {
                straight = rig.Time - start;
            }
            if (float.IsFinite(straight) && rig.Time - start > straight + 1f)
            {
                break;
            }
            if (float.IsFinite(straight) && MathF.Abs(rig.Slip) >= 5f)
            {
                // It swung out again: not straight yet.
                straight = float.PositiveInfinity;
            }
        }
        return (entry, end, slipSum / n, straight);
    }

    /// <summary>
    /// Drift handling, a lane change at 130 km/h: right for half a second, then back left for half a second, then
    /// the wheel let go. Returns the seconds from the start of the steer back until the car runs within 5 degrees of
    /// straight.
    /// </summary>
    public static float LaneChange(CarModelInfo info)
    {
        using var rig = new HandlingRig(info, HandlingPreset.Drift);
        rig.SpeedUpTo(130f, 60f);
        rig.Seconds(0.5f, 0.6f, 1f);
        float start = rig.Time;
        // Straight from the last moment it was 5 degrees or more off, over the 4 s after the steer back.
        float straight = 0.5f;
        while (rig.Time - start < 4f)
        {
            rig.Drive(0.6f, rig.Time - start < 0.5f ? -1f : 0f);
            if (MathF.Abs(rig.Slip) >= 5f)
            {
                straight = MathF.Max(0.5f, rig.Time - start);
            }
        }
        return straight > 3.5f ? float.PositiveInfinity : straight;
    }

    /// <summary>Pure pursuit: the steering input that puts the car on an arc through <paramref name="aim"/>.</summary>
    private static float SteerTowards(VehicleController car, Vector3 aim)
    {
        var local = car.Transform.InverseTransformDirection(aim - car.Transform.Position);
        float distance = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float angle = MathF.Atan2(local.X, local.Z);
        float wheel = MathF.Atan(2f * car.Wheelbase * MathF.Sin(angle) / MathF.Max(distance, 0.5f)) * 180f / MathF.PI;
        return Math.Clamp(wheel / MathF.Max(car.SteerLimit, 1f), -1f, 1f);
    }
}
