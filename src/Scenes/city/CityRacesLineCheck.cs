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
        using var queries = Engine.Physics.CreateRayQueries();
        var asBuilt = CheckAsBuilt(queries);
        int checkedSoFar = 0;
        foreach (var route in Routes)
        {
            int lastMoved = -1;
            for (int i = 0; i < route.Count; i++)
            {
                var point = route[i];
                var p = point.Position;
                var before = route.Position(i - 1);
                // The check made ahead holds while the point before stands where it was (the first point's is the
                // last, not yet looked at).
                bool clear = i > 0 && lastMoved == i - 1 ? Clear(queries, before, p) : asBuilt[checkedSoFar + i];
                if (clear)
                {
                    continue;
                }
                var leg = route.Position(i + 1) - before;
                leg.Y = 0f;
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, MathUtil.SafeNormalize(leg)));
                for (float shift = 0.5f; shift <= MostShift; shift += 0.5f)
                {
                    if (Clear(queries, before, p + side * shift))
                    {
                        point.Position = p + side * shift;
                        Moved++;
                        lastMoved = i;
                        break;
                    }
                    if (Clear(queries, before, p - side * shift))
                    {
                        point.Position = p - side * shift;
                        Moved++;
                        lastMoved = i;
                        break;
                    }
                }
            }
            checkedSoFar += route.Count;
        }
        if (Moved > 0)
        {
            Engine.Log.Info($"{Moved} racing line points moved clear of what stands in the road.");
        }
    }

    /// <summary>
    /// Every point's check against the point before, as the lines were worked out, in route order: the ray casts
    /// run on worker threads while this one waits. Most points need nothing more.
    /// </summary>
    private bool[] CheckAsBuilt(PhysicsRayQueries queries)
    {
        var legs = new List<(Vector3 Before, Vector3 Point)>();
        foreach (var route in Routes)
        {
            for (int i = 0; i < route.Count; i++)
            {
                legs.Add((route.Position(i - 1), route[i].Position));
            }
        }
        var clear = new bool[legs.Count];
        Parallel.For(0, legs.Count, k => clear[k] = Clear(queries, legs[k].Before, legs[k].Point));
        return clear;
    }

    /// <summary>A car's width of road all along the leg from <paramref name="a"/> to <paramref name="b"/> (legs longer than a crossing count as clear).</summary>
    private static bool Clear(PhysicsRayQueries queries, Vector3 a, Vector3 b)
    {
        float length = Vector3.Distance(a, b);
        if (length > 30f)
        {
            return Drivable(queries, b);
        }
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        for (int k = 1; k <= steps; k++)
        {
            if (!Drivable(queries, Vector3.Lerp(a, b, k / (float)steps)))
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
        var hits = new List<RaycastHit>();
        foreach (var offset in (ReadOnlySpan<Vector3>)[Vector3.Zero, side, -side])
        {
            queries.RaycastAll(a + offset + Vector3.UnitY * 0.5f - direction * HalfCar, direction, hits, along.Length() + HalfCar * 2f, triggers: QueryTriggers.Ignore);
            foreach (var hit in hits)
            {
                if (hit.RigidBody is null)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Drivable(PhysicsRayQueries queries, Vector3 p) =>
        Ground(queries, p) && Ground(queries, p + Vector3.UnitX * HalfCar) && Ground(queries, p - Vector3.UnitX * HalfCar)
        && Ground(queries, p + Vector3.UnitZ * HalfCar) && Ground(queries, p - Vector3.UnitZ * HalfCar);

    /// <summary>Road at the point's own height under it: not a barrier top, not the ground beside the road.</summary>
    private static bool Ground(PhysicsRayQueries queries, Vector3 p) =>
        queries.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 6f, triggers: QueryTriggers.Ignore)
        && hit.RigidBody is null && MathF.Abs(hit.Point.Y - p.Y) < 0.3f;
}
