using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Vehicles;

/// <summary>Shared steering and speed rules of the computer drivers (racers, chasers and traffic).</summary>
internal static class DrivingLine
{
    // Asked for every driven car every step: the hits go into a list kept per thread (engines may step side by side).
    [ThreadStatic]
    private static List<Physics.RaycastHit>? s_hits;

    /// <summary>Steering input (−1 to 1) that turns the car onto an arc through <paramref name="aim"/>.</summary>
    public static float SteerTowards(VehicleController car, Vector3 aim)
    {
        var local = car.Transform.InverseTransformDirection(aim - car.Transform.Position);
        local.Y = 0f;
        float distance = local.Length();
        if (distance < 0.5f)
        {
            return 0f;
        }
        float angle = MathF.Atan2(local.X, local.Z);
        // Pure pursuit: the arc from the rear axle through the aim point.
        float wheelAngle = MathF.Atan(2f * car.Wheelbase * MathF.Sin(angle) / distance) * Rotations.Rad2Deg;
        if (local.Z < 0f)
        {
            wheelAngle = MathF.Sign(local.X) * car.MaxSteerAngle;
        }
        return Math.Clamp(wheelAngle / MathF.Max(car.SteerLimit, 1f), -1f, 1f);
    }

    /// <summary>Stick position (−1 to 1) that brings the car to <paramref name="targetSpeed"/> m/s.</summary>
    public static float Pedal(float speed, float targetSpeed)
    {
        float error = targetSpeed - speed;
        if (error >= 0f)
        {
            return Math.Clamp(0.25f + error * 0.35f, 0f, 1f);
        }
        // Braking at a crawl would select reverse; roll instead.
        if (speed < 2f)
        {
            return 0f;
        }
        return error > -1f ? 0f : Math.Clamp(error * 0.3f, -1f, 0f);
    }

    /// <summary>Fastest speed (m/s) through a corner that turns by <paramref name="turn"/> radians over <paramref name="length"/> metres.</summary>
    public static float CornerSpeed(float turn, float length, float lateralAcceleration)
    {
        if (turn < 0.02f)
        {
            return float.PositiveInfinity;
        }
        float radius = MathF.Max(length, 1f) / turn;
        return MathF.Sqrt(lateralAcceleration * radius);
    }

    /// <summary>Highest speed now that still slows to <paramref name="cornerSpeed"/> over <paramref name="distance"/> metres.</summary>
    public static float ApproachSpeed(float cornerSpeed, float distance, float deceleration) =>
        MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * deceleration * MathF.Max(distance, 0f));

    /// <summary>The turn at <paramref name="b"/> between the legs a→b and b→c, radians, on the ground plane.</summary>
    public static float Turn(Vector3 a, Vector3 b, Vector3 c)
    {
        var first = new Vector2(b.X - a.X, b.Z - a.Z);
        var second = new Vector2(c.X - b.X, c.Z - b.Z);
        if (first.LengthSquared() < 1e-6f || second.LengthSquared() < 1e-6f)
        {
            return 0f;
        }
        float dot = Vector2.Dot(Vector2.Normalize(first), Vector2.Normalize(second));
        return MathF.Acos(Math.Clamp(dot, -1f, 1f));
    }

    /// <summary>Distance to the nearest other body straight ahead of the car, and that body; infinity when clear.</summary>
    public static float ClearanceAhead(VehicleController car, float range, float sideOffset, out Physics.RigidBody? other)
    {
        var t = car.Transform;
        var origin = t.Position + t.Up * 0.7f + t.Forward * 2.3f + t.Right * sideOffset;
        other = null;
        var hits = s_hits ??= [];
        car.Engine.Physics.RaycastAll(origin, t.Forward, hits, range, triggers: Physics.QueryTriggers.Ignore);
        float nearest = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            // Bodies only: barriers, medians and walls beside a turn are static and never in the way of a lane.
            if (hit.RigidBody is null || ReferenceEquals(hit.RigidBody, car.Body) || hit.Distance >= nearest)
            {
                continue;
            }
            nearest = hit.Distance;
            other = hit.RigidBody;
        }
        return nearest;
    }
}
