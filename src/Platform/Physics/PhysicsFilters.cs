using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Streetline.Platform.Physics;

/// <summary>
/// Jitter2's pair filters: the layer matrix before shapes are tested, and triggers after (a trigger overlap is
/// recorded and its contact discarded). Jitter2 calls these from worker threads during a step, so they read only
/// values that do not change while it runs, and record under a lock.
/// </summary>
internal sealed class PhysicsFilters(uint[] layerMatrix) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly List<(Collider, Collider)> _triggerHits = [];

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }
        return (layerMatrix[a.Collider.Layer] & (1u << b.Collider.Layer)) != 0;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Collider.TriggerFlag || b.Collider.TriggerFlag))
        {
            if (penetration >= 0f)
            {
                lock (_triggerHits)
                {
                    _triggerHits.Add((a.Collider, b.Collider));
                }
            }
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>The trigger overlaps recorded since the last call; main thread, between steps.</summary>
    public List<(Collider, Collider)> TakeTriggerHits(List<(Collider, Collider)> into)
    {
        into.Clear();
        into.AddRange(_triggerHits);
        _triggerHits.Clear();
        return into;
    }
}
