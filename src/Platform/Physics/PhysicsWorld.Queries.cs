using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Streetline.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private int[] _stack = new int[256];
    private readonly List<RaycastHit> _scratchHits = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly HashSet<Collider> _overlapSeen = [];
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private int _sweepMask;
    private bool _sweepTriggers;

    /// <summary>
    /// The nearest hit along a ray from <paramref name="origin"/> in <paramref name="direction"/> (need not be unit
    /// length) within <paramref name="maxDistance"/>, among colliders on layers in <paramref name="layerMask"/>
    /// (default all). A collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        _scratchHits.Clear();
        CastRay(origin, direction, maxDistance, layerMask ?? LayerMask.Everything, HitsTriggers(triggers), _scratchHits, nearestOnly: true, ref _stack);
        hit = _scratchHits.Count > 0 ? _scratchHits[0] : default;
        return _scratchHits.Count > 0;
    }

    /// <summary>Every hit along the ray, in no particular order (see <see cref="RaycastHit.SortByDistance(Span{RaycastHit})"/>).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        _scratchHits.Clear();
        CastRay(origin, direction, maxDistance, layerMask ?? LayerMask.Everything, HitsTriggers(triggers), _scratchHits, nearestOnly: false, ref _stack);
        return [.. _scratchHits];
    }

    /// <summary>Every hit along the ray, added to <paramref name="results"/> after it is cleared; returns the count. Allocates nothing once the list has grown.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        results.Clear();
        CastRay(origin, direction, maxDistance, layerMask ?? LayerMask.Everything, HitsTriggers(triggers), results, nearestOnly: false, ref _stack);
        return results.Count;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAllSorted(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        var hits = RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        RaycastHit.SortByDistance(hits);
        return hits;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it would touch within <paramref name="maxDistance"/>; the hit's distance is
    /// how far the centre travelled, its point on the collider's surface. Colliders the sphere already overlaps at
    /// the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        Flush();
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !(radius > 0f) || !PhysicsConvert.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        _sweepMask = layerMask ?? LayerMask.Everything;
        _sweepTriggers = HitsTriggers(triggers);
        var position = origin.ToJitter();
        var d = (direction / length).ToJitter();
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _sweepPre ??= proxy => proxy is IColliderShape owned && Accepts(owned.Collider, _sweepMask, _sweepTriggers);
        _sweepPost ??= static result => result.Lambda > 0f;
        if (!_world.DynamicTree.SweepCastSphere(radius, in position, in d, limit, _sweepPre, _sweepPost,
                out var proxy, out _, out var onShape, out var normal, out float lambda)
            || proxy is not IColliderShape hitShape)
        {
            return false;
        }
        var n = normal.ToNumerics();
        if (Vector3.Dot(n, d.ToNumerics()) > 0f)
        {
            n = -n;
        }
        hit = MakeHit(hitShape.Collider, (Shape)proxy, onShape.ToNumerics(), n, lambda);
        return true;
    }

    /// <summary>Colliders that overlap a sphere (world space), each once. A radius that is not a finite value above 0 finds nothing.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        // The support shapes refuse a size that is not finite and positive; such a query has nothing to find.
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            return [];
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        var extent = new Vector3(radius);
        return Overlap(ref sphere, center, Quaternion.Identity, extent, layerMask ?? LayerMask.Everything, HitsTriggers(triggers));
    }

    /// <summary>
    /// Colliders that overlap a box given by its centre, half edge lengths and rotation (world space), each once. A box
    /// with a half edge length of 0 or one that is not finite finds nothing.
    /// </summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.UseWorldSetting)
    {
        var half = Vector3.Abs(halfExtents);
        if (!PhysicsConvert.IsFinite(half) || !(half.X > 0f && half.Y > 0f && half.Z > 0f))
        {
            return [];
        }
        var box = SupportPrimitives.CreateBox(half.ToJitter());
        // The box's world-aligned extent, for the broad search.
        var m = Maths.Matrix4.Rotate(rotation);
        var extent = new Vector3(
            MathF.Abs(m.m00) * half.X + MathF.Abs(m.m01) * half.Y + MathF.Abs(m.m02) * half.Z,
            MathF.Abs(m.m10) * half.X + MathF.Abs(m.m11) * half.Y + MathF.Abs(m.m12) * half.Z,
            MathF.Abs(m.m20) * half.X + MathF.Abs(m.m21) * half.Y + MathF.Abs(m.m22) * half.Z);
        return Overlap(ref box, center, rotation, extent, layerMask ?? LayerMask.Everything, HitsTriggers(triggers));
    }

    internal Vector3 ClosestPoint(Collider collider, Vector3 position)
    {
        Flush();
        if (collider.JitterBody is not { } jb || collider.Shapes.Count == 0)
        {
            return position;
        }
        var query = SupportPrimitives.CreatePoint();
        var point = position.ToJitter();
        var identity = JQuaternion.Identity;
        var orientation = jb.Orientation;
        var bodyPosition = jb.Position;
        var best = position;
        float bestDistance = float.PositiveInfinity;
        foreach (var shape in collider.Shapes)
        {
            var s = shape;
            if (!NarrowPhase.Distance(in query, in s, in identity, in orientation, in point, in bodyPosition,
                    out _, out var onShape, out _, out float distance))
            {
                // Inside (or touching): the point is its own closest point.
                return position;
            }
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToNumerics();
            }
        }
        return best;
    }

    /// <summary>Colliders or bodies changed since the last flush.</summary>
    internal bool HasPendingChanges => _dirty;

    internal bool HitsTriggers(QueryTriggers triggers) => triggers switch
    {
        QueryTriggers.Ignore => false,
        QueryTriggers.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider collider, int mask, bool triggers) =>
        (mask & (1 << collider.Layer)) != 0 && (triggers || !collider.TriggerFlag);

    /// <summary>
    /// Ray casts for worker threads (see <see cref="PhysicsRayQueries"/>); brings the world up to date first, on
    /// the calling thread, which must be the main thread.
    /// </summary>
    public PhysicsRayQueries CreateRayQueries()
    {
        Flush();
        return new PhysicsRayQueries(this);
    }

    /// <summary>
    /// Walks the broad-phase tree along the ray and tests each candidate shape exactly, with <paramref name="stack"/>
    /// as its scratch (grown when needed). Reads the world only, once it is flushed.
    /// </summary>
    internal void CastRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> hits, bool nearestOnly,
        ref int[] stack)
    {
        Flush();
        float length = direction.Length();
        if (!(length > 0f) || !PhysicsConvert.IsFinite(origin) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return;
        }
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }
        var o = origin.ToJitter();
        var d = (direction / length).ToJitter();
        float limit = maxDistance;
        var nodes = tree.Nodes;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (!node.ExpandedBox.RayIntersect(in o, in d, out float enter) || enter > limit)
            {
                continue;
            }
            if (!node.IsLeaf)
            {
                if (top + 2 > stack.Length)
                {
                    Array.Resize(ref stack, stack.Length * 2);
                }
                stack[top++] = node.Left;
                stack[top++] = node.Right;
                continue;
            }
            if (node.Proxy is not Shape shape || node.Proxy is not IColliderShape owned || !Accepts(owned.Collider, mask, triggers))
            {
                continue;
            }
            JVector normal;
            float lambda;
            bool hit = shape switch
            {
                ColliderTriangle triangle => triangle.CastRayExact(in o, in d, out normal, out lambda),
                ColliderShape placed => placed.CastRay(in o, in d, out normal, out lambda),
                _ => shape.RayCast(in o, in d, out normal, out lambda),
            };
            if (!hit || lambda > limit)
            {
                continue;
            }
            if (lambda <= 0f && normal.LengthSquared() == 0f)
            {
                continue;
            }
            if (!nearestOnly && IsEdgeTwin(hits, owned.Collider, lambda))
            {
                continue;
            }
            var result = MakeHit(owned.Collider, shape, origin + (d.ToNumerics() * lambda), normal.ToNumerics(), lambda);
            if (nearestOnly)
            {
                limit = lambda;
                hits.Clear();
            }
            hits.Add(result);
        }
    }

    /// <summary>
    /// A ray through an edge or corner that triangles of one mesh share meets each of them at the same point; the
    /// mesh is hit once there.
    /// </summary>
    private static bool IsEdgeTwin(List<RaycastHit> hits, Collider collider, float distance)
    {
        foreach (var h in hits)
        {
            if (ReferenceEquals(h.Collider, collider) && MathF.Abs(h.Distance - distance) <= 1e-4f * MathF.Max(1f, distance))
            {
                return true;
            }
        }
        return false;
    }

    private static RaycastHit MakeHit(Collider collider, Shape shape, Vector3 point, Vector3 normal, float distance)
    {
        int triangle = -1;
        var barycentric = Vector3.Zero;
        if (shape is ColliderTriangle tri)
        {
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            barycentric = Barycentric(point, ja.ToNumerics(), jb.ToNumerics(), jc.ToNumerics());
            var sources = ((MeshCollider)collider).SourceTriangles;
            triangle = tri.Index < sources.Length ? sources[tri.Index] : -1;
        }
        return new RaycastHit
        {
            Distance = distance,
            Point = point,
            Normal = normal,
            Collider = collider,
            TriangleIndex = triangle,
            BarycentricCoordinate = barycentric,
        };
    }

    private static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (denom == 0f)
        {
            return new Vector3(1f, 0f, 0f);
        }
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - v - w, v, w);
    }

    private Collider[] Overlap<T>(ref T support, Vector3 center, Quaternion rotation, Vector3 extent, int mask, bool triggers)
        where T : struct, ISupportMappable
    {
        Flush();
        if (!PhysicsConvert.IsFinite(center) || !PhysicsConvert.IsFinite(extent))
        {
            return [];
        }
        var box = new JBoundingBox((center - extent).ToJitter(), (center + extent).ToJitter());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        _overlapSeen.Clear();
        var found = new List<Collider>();
        var position = center.ToJitter();
        var orientation = rotation.ToJitter();
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned
                || !Accepts(owned.Collider, mask, triggers) || _overlapSeen.Contains(owned.Collider)
                || shape.RigidBody is not JRigidBody jb)
            {
                continue;
            }
            var s = shape;
            var bodyOrientation = jb.Orientation;
            var bodyPosition = jb.Position;
            if (NarrowPhase.Overlap(in support, in s, in orientation, in bodyOrientation, in position, in bodyPosition))
            {
                _overlapSeen.Add(owned.Collider);
                found.Add(owned.Collider);
            }
        }
        found.Sort(static (a, b) => a.Ordinal.CompareTo(b.Ordinal));
        return [.. found];
    }
}
