using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// On the city's first frame, once the roads collide, moves any point of a racing line that a car could not drive
/// over (a barrier end reaching into a crossing, the ground beside the road) sideways to the nearest spot where a
/// car's width of road lies under it. The lines are worked out from the lanes; this keeps them on what was built.
/// </summary>
public sealed class CityRacesLineCheck : Component
{
    /// <summary>The routes checked.</summary>
    public List<WaypointRoute> Routes = [];

    /// <summary>Half a car's width, metres: the road must reach this far each side of a point.</summary>
    public const float HalfCar = 1f;

    /// <summary>Farthest a point is moved, metres.</summary>
    public const float MostShift = 4f;

    [NonSerialized] private bool _done;

    /// <summary>Points moved by the check.</summary>
    public int Moved { get; private set; }

    protected override void Update()
    {
        if (_done)
        {
            return;
        }
        _done = true;
        foreach (var route in Routes)
        {
            for (int i = 0; i < route.Count; i++)
            {
                var point = route[i];
                var p = point.Position;
                var before = route.Position(i - 1);
                if (Clear(before, p))
                {
                    continue;
                }
                var leg = route.Position(i + 1) - before;
                leg.Y = 0f;
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, MathUtil.SafeNormalize(leg)));
                for (float shift = 0.5f; shift <= MostShift; shift += 0.5f)
                {
                    if (Clear(before, p + side * shift))
                    {
                        point.Position = p + side * shift;
                        Moved++;
                        break;
                    }
                    if (Clear(before, p - side * shift))
                    {
                        point.Position = p - side * shift;
                        Moved++;
                        break;
                    }
                }
            }
        }
        if (Moved > 0)
        {
            Engine.Log.Info($"{Moved} racing line points moved clear of what stands in the road.");
        }
    }

    /// <summary>A car's width of road all along the leg from <paramref name="a"/> to <paramref name="b"/> (legs longer than a crossing count as clear).</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        float length = Vector3.Distance(a, b);
        if (length > 30f)
        {
            return Drivable(b);
        }
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        for (int k = 1; k <= steps; k++)
        {
            if (!Drivable(Vector3.Lerp(a, b, k / (float)steps)))
            {
                return false;
            }
        }
        // Something thin across the leg (a barrier) at bumper height, under the car's middle or either side.
        var along = (b - a) with { Y = 0f };
        if (along.LengthSquared() < 1e-6f)
        {
            return true;
        }
        var direction = Vector3.Normalize(along);
        var side = Vector3.Cross(Vector3.UnitY, direction) * HalfCar;
        foreach (var offset in (ReadOnlySpan<Vector3>)[Vector3.Zero, side, -side])
        {
            foreach (var hit in Engine.Physics.RaycastAll(a + offset + Vector3.UnitY * 0.5f - direction * HalfCar, direction, along.Length() + HalfCar * 2f, triggers: QueryTriggers.Ignore))
            {
                if (hit.RigidBody is null)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private bool Drivable(Vector3 p) => Ground(p) && Ground(p + Vector3.UnitX * HalfCar) && Ground(p - Vector3.UnitX * HalfCar)
        && Ground(p + Vector3.UnitZ * HalfCar) && Ground(p - Vector3.UnitZ * HalfCar);

    /// <summary>Road at the point's own height under it: not a barrier top, not the ground beside the road.</summary>
    private bool Ground(Vector3 p) =>
        Engine.Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f, triggers: QueryTriggers.Ignore)
        && hit.RigidBody is null && MathF.Abs(hit.Point.Y - p.Y) < 0.3f;
}
