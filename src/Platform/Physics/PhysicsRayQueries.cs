using System.Numerics;

namespace Streetline.Platform.Physics;

/// <summary>
/// Ray casts that worker threads may make side by side, each with its own scratch, for a batch of queries that
/// the main thread waits for (made by <see cref="PhysicsWorld.CreateRayQueries"/>). They see the world as it was
/// when they were made and give exactly what <see cref="PhysicsWorld.Raycast"/> and
/// <see cref="PhysicsWorld.RaycastAll(Vector3, Vector3, List{RaycastHit}, float, LayerMask?, QueryTriggers)"/>
/// give; the world must not change while they run (a cast after a change throws).
/// </summary>
public sealed class PhysicsRayQueries : IDisposable
{
    private readonly PhysicsWorld _world;
    private readonly ThreadLocal<Scratch> _scratch = new(() => new Scratch());

    internal PhysicsRayQueries(PhysicsWorld world) => _world = world;

    /// <summary>The nearest hit along the ray, as <see cref="PhysicsWorld.Raycast"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        var scratch = Cast(origin, direction, maxDistance, layerMask, triggers, nearestOnly: true, hits: null);
        hit = scratch.Hits.Count > 0 ? scratch.Hits[0] : default;
        return scratch.Hits.Count > 0;
    }

    /// <summary>Every hit along the ray into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        ArgumentNullException.ThrowIfNull(results);
        Cast(origin, direction, maxDistance, layerMask, triggers, nearestOnly: false, results);
        return results.Count;
    }

    public void Dispose() => _scratch.Dispose();

    private Scratch Cast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask? layerMask, QueryTriggers triggers, bool nearestOnly,
        List<RaycastHit>? hits)
    {
        if (_world.HasPendingChanges)
        {
            throw new InvalidOperationException("The physics world changed since these ray queries were made.");
        }
        var scratch = _scratch.Value!;
        var into = hits ?? scratch.Hits;
        into.Clear();
        _world.CastRay(origin, direction, maxDistance, layerMask ?? LayerMask.Everything, _world.HitsTriggers(triggers), into, nearestOnly, ref scratch.Stack);
        return scratch;
    }

    private sealed class Scratch
    {
        public int[] Stack = new int[256];
        public readonly List<RaycastHit> Hits = [];
    }
}
