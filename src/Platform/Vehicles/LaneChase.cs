using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Chases along the streets: plans the shortest chain of lanes from the chaser's lane to the target's (in the lanes'
/// driving directions, as traffic drives them) every <see cref="ReplanSeconds"/> and steers along it at the speed its
/// bends allow; a target near and in plain sight it drives at directly, and once close it goes for a point just
/// ahead of the target, to cut in front and box it in. It pulls out into a free lane to pass slower cars. Distances in metres, speeds in m/s. The graph is the engine's
/// navigation graph; without one the chaser heads straight for the target.
/// </summary>
public sealed class LaneChase : Component, IChasePlanner
{
    /// <summary>Seconds between two plans of the lane path.</summary>
    public float ReplanSeconds = 0.5f;

    /// <summary>Within this distance, with the target in sight, the chaser goes for the box-in point.</summary>
    public float CloseRange = 35f;

    /// <summary>Within this distance, with nothing standing between them, the chaser drives straight at the target.</summary>
    public float SightRange = 70f;

    /// <summary>How far ahead of the target, and to which side of its heading, the box-in point stands.</summary>
    public float BoxAhead = 7f, BoxSide = 1.5f;

    /// <summary>Sideways acceleration dared in bends, and the deceleration braking is planned with, m/s².</summary>
    public float CorneringAcceleration = 8f, BrakingDeceleration = 7f;

    /// <summary>How far to the left of its line the chaser pulls out to pass a slower car, metres.</summary>
    public float PassOffset = 3.2f;

    /// <summary>
    /// Seconds the chaser holds a boxed-in target while both stand; then it lets go and drives on along its lane
    /// for up to <see cref="ReleaseSeconds"/>, or until it is <see cref="ReleaseDistance"/> metres from the target,
    /// before it chases again. Without this a chaser parked in front of a target that waits for it to move stands
    /// there for good. The release outlasts a stuck check of 8 s, so that a chaser that cannot drive on is found stuck.
    /// </summary>
    public float HoldSeconds = 5f;

    public float ReleaseSeconds = 10f, ReleaseDistance = 45f;

    /// <summary>Speed the chaser drives on at while it lets go, m/s.</summary>
    public float ReleaseSpeed = 9f;

    /// <summary>Below this speed, m/s, the chaser and its target count as standing.</summary>
    private const float StandingSpeed = 1.5f;

    [NonSerialized] private readonly List<int> _lanes = [];
    [NonSerialized] private readonly List<Vector3> _path = [];
    [NonSerialized] private float _replan;
    [NonSerialized] private int _cursor;
    [NonSerialized] private bool _inSight;
    [NonSerialized] private float _holdTime;
    [NonSerialized] private float _releaseTime;

    /// <summary>The planned path: the chaser's position at the last plan, the lane ends on the way, the target.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Plans made since the chase started (for tests and diagnostics).</summary>
    public int Plans { get; private set; }

    /// <summary>The chaser is letting a target it held go, driving on before it chases again.</summary>
    public bool Releasing => _releaseTime > 0f;

    public (Vector3 Aim, float Speed) Plan(AiDriver driver, Transform target, float dt)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(target);
        var car = driver.Car;
        var position = car.Transform.Position;
        var targetPosition = target.Position;
        float top = driver.MaxSpeed / 3.6f;
        var targetVelocity = target.SceneObject.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero;
        var graph = Engine.Navigation.Graph;
        if (graph is null || graph.Lanes.Count == 0)
        {
            return (targetPosition, top);
        }
        _replan -= dt;
        if (_replan <= 0f || _path.Count < 2)
        {
            Replan(graph, car, target, targetVelocity);
            _replan = ReplanSeconds;
        }
        // The target itself stands at the end of the path; keep that end up to date between plans.
        _path[^1] = targetPosition;
        AdvanceCursor(position);

        float straight = Vector3.Distance(position, targetPosition);
        if (_releaseTime > 0f)
        {
            _releaseTime = straight < ReleaseDistance ? _releaseTime - dt : 0f;
            return (DriveOnAim(graph, car, driver.LookAhead + 10f), MathF.Min(top, ReleaseSpeed));
        }
        if (_inSight && straight < CloseRange)
        {
            var boxIn = BoxIn(car, target, targetVelocity, top);
            bool standing = boxIn.Speed < StandingSpeed && car.Body.Velocity.Length() < StandingSpeed && targetVelocity.Length() < StandingSpeed;
            _holdTime = standing ? _holdTime + dt : 0f;
            if (_holdTime >= HoldSeconds)
            {
                _holdTime = 0f;
                _releaseTime = ReleaseSeconds;
            }
            return boxIn;
        }
        _holdTime = 0f;
        if (_inSight)
        {
            // Lanes lead the long way round where a turn was missed; a target in plain sight is driven at directly.
            return (Overtake(car, graph, targetPosition), top);
        }
        float speed = car.Body.Velocity.Length();
        var aim = PointAhead(position, driver.LookAhead + speed * driver.LookAheadTime);
        aim = Overtake(car, graph, aim);
        return (aim, MathF.Min(top, BendSpeed(position)));
    }

    private void Replan(LaneGraph graph, VehicleController car, Transform target, Vector3 targetVelocity)
    {
        Plans++;
        _path.Clear();
        _cursor = 0;
        var position = car.Transform.Position;
        _inSight = InSight(car, target);
        _path.Add(position);
        var heading = targetVelocity.LengthSquared() > 4f ? targetVelocity : target.Forward;
        if (!FindLane(graph, position, car.Transform.Forward, out var from) || !FindLane(graph, target.Position, heading, out var to))
        {
            _path.Add(target.Position);
            return;
        }
        bool sameLaneAhead = from.Lane == to.Lane && to.T >= from.T;
        if (!sameLaneAhead && LanePaths.TryFindPath(graph, from.Lane, to.Lane, NavigationSystem.AllAreas, _lanes))
        {
            // Every lane end on the way; the goal lane's own end lies beyond the target.
            for (int i = 0; i < _lanes.Count - 1; i++)
            {
                _path.Add(graph.Nodes[graph.Lanes[_lanes[i]].To]);
            }
        }
        _path.Add(target.Position);
    }

    /// <summary>The target is near and no wall or building stands between the two (other cars do not count).</summary>
    private bool InSight(VehicleController car, Transform target)
    {
        var from = car.Transform.Position + Vector3.UnitY;
        var to = target.Position + Vector3.UnitY;
        float distance = Vector3.Distance(from, to);
        if (distance > SightRange)
        {
            return false;
        }
        if (distance < 1f)
        {
            return true;
        }
        foreach (var hit in Engine.Physics.RaycastAll(from, to - from, distance, triggers: QueryTriggers.Ignore))
        {
            if (hit.RigidBody is null)
            {
                return false;
            }
        }
        return true;
    }

    private static bool FindLane(LaneGraph graph, Vector3 position, Vector3 direction, out GraphPoint point) =>
        LanePaths.TryFindLane(graph, position, direction, NavigationSystem.AllAreas, out point)
        || graph.TryFindNearest(position, NavigationSystem.AllAreas, out point);

    /// <summary>Moves past path points the chaser has reached or left behind.</summary>
    private void AdvanceCursor(Vector3 position)
    {
        while (_cursor < _path.Count - 2)
        {
            var a = _path[_cursor];
            var b = _path[_cursor + 1];
            var ab = b - a;
            if (Vector3.Dot(position - b, ab) < 0f && Vector3.Distance(position, b) > 4f)
            {
                break;
            }
            _cursor++;
        }
    }

    private Vector3 PointAhead(Vector3 position, float distance)
    {
        var a = _path[_cursor];
        var b = _path[Math.Min(_cursor + 1, _path.Count - 1)];
        var ab = b - a;
        var point = a + ab * MathUtil.ClosestOnSegment(position, a, ab);
        for (int i = _cursor + 1; i < _path.Count; i++)
        {
            var next = _path[i];
            float leg = Vector3.Distance(point, next);
            if (leg >= distance)
            {
                return point + (next - point) * (distance / MathF.Max(leg, 1e-4f));
            }
            distance -= leg;
            point = next;
        }
        return _path[^1];
    }

    /// <summary>The fastest speed now that still takes every bend of the path within 200 m.</summary>
    private float BendSpeed(Vector3 position)
    {
        float speed = float.PositiveInfinity;
        float distance = 0f;
        var from = position;
        for (int i = _cursor + 1; i < _path.Count - 1 && distance < 200f; i++)
        {
            var here = _path[i];
            distance += Vector3.Distance(from, here);
            var before = _path[i - 1];
            var after = _path[i + 1];
            float length = MathF.Min(20f, MathF.Min(Vector3.Distance(before, here), Vector3.Distance(here, after)));
            float corner = DrivingLine.CornerSpeed(DrivingLine.Turn(before, here, after), length, CorneringAcceleration);
            if (float.IsFinite(corner))
            {
                speed = MathF.Min(speed, DrivingLine.ApproachSpeed(corner, distance - length, BrakingDeceleration));
            }
            from = here;
        }
        return MathF.Max(speed, 6f);
    }

    /// <summary>
    /// A slower car straight ahead: aim a lane's width to the side of it, on whichever side a lane runs (the oncoming
    /// lane of a street, the other lane of an avenue), left first.
    /// </summary>
    private Vector3 Overtake(VehicleController car, LaneGraph graph, Vector3 aim)
    {
        float clear = DrivingLine.ClearanceAhead(car, 28f, 0f, out var other);
        if (other is null || !float.IsFinite(clear))
        {
            return aim;
        }
        var forward = car.Transform.Forward;
        float theirs = Vector3.Dot(other.Velocity, forward);
        if (theirs >= car.ForwardSpeed - 1f)
        {
            return aim;
        }
        var side = car.Transform.Right * PassOffset;
        foreach (var candidate in (ReadOnlySpan<Vector3>)[aim - side, aim + side])
        {
            if (graph.TryFindNearest(candidate, NavigationSystem.AllAreas, out var lane) && lane.Distance <= graph.Lanes[lane.Lane].Width * 0.5f)
            {
                return candidate;
            }
        }
        return aim;
    }

    /// <summary>A point <paramref name="distance"/> metres on along the chaser's own lane, going straight on where lanes part.</summary>
    private static Vector3 DriveOnAim(LaneGraph graph, VehicleController car, float distance)
    {
        var position = car.Transform.Position;
        var forward = car.Transform.Forward;
        if (!LanePaths.TryFindLane(graph, position, forward, NavigationSystem.AllAreas, out var point))
        {
            return position + forward * distance;
        }
        int lane = point.Lane;
        var at = point.Position;
        for (int guard = 0; guard < 16; guard++)
        {
            var from = graph.Nodes[graph.Lanes[lane].From];
            var end = graph.Nodes[graph.Lanes[lane].To];
            float leg = Vector3.Distance(at, end);
            if (leg >= distance)
            {
                return at + (end - at) * (distance / MathF.Max(leg, 1e-4f));
            }
            distance -= leg;
            at = end;
            var next = graph.LanesFrom(graph.Lanes[lane].To);
            if (next.Count == 0)
            {
                return end;
            }
            var heading = Flat(end - from, forward);
            lane = next.MaxBy(l => Vector3.Dot(Flat(graph.Nodes[graph.Lanes[l].To] - end, heading), heading));
        }
        return at;
    }

    /// <summary>The level direction of <paramref name="v"/>, or <paramref name="fallback"/> when it has none.</summary>
    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>Close behind: go for a point just ahead of the target on the side the chaser comes from, and hold its speed once there.</summary>
    private (Vector3 Aim, float Speed) BoxIn(VehicleController car, Transform target, Vector3 targetVelocity, float top)
    {
        var heading = targetVelocity.LengthSquared() > 4f ? Vector3.Normalize(targetVelocity with { Y = 0f }) : target.Forward;
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var offset = car.Transform.Position - target.Position;
        float side = Vector3.Dot(offset, right) >= 0f ? 1f : -1f;
        var aim = target.Position + heading * BoxAhead + right * (side * BoxSide);
        float theirs = MathF.Max(0f, Vector3.Dot(targetVelocity, heading));
        float ahead = Vector3.Dot(offset, heading);
        // Behind: close in faster than the target; level or ahead: slow to make it brake or hit the chaser.
        float speed = ahead < -2f ? theirs + 5f + MathF.Min(10f, -ahead * 0.3f) : MathF.Max(0f, theirs - 2f);
        return (aim, MathF.Min(top, speed));
    }
}
