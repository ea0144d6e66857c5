using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// A computer driver for the <see cref="VehicleController"/> of its object. After <see cref="StartRace"/> it races
/// along <see cref="Route"/>: it steers for a point ahead on the route, brakes for the bends it sees coming, goes
/// round a slower car in front and backs out when stuck, and it keeps the progress values a race ranks by. With a
/// <see cref="ChaseTarget"/> it chases instead (see <see cref="TargetsInZone"/>), steered by an
/// <see cref="IChasePlanner"/> beside it when there is one. It drives only while the car's
/// can-control flag is set. Speeds in km/h where the field says so, else m/s; distances in metres.
/// </summary>
public sealed class AiDriver : Component
{
    /// <summary>The route raced.</summary>
    public WaypointRoute? Route;

    /// <summary>Top speed the driver aims for, km/h.</summary>
    public float MaxSpeed = 200f;

    /// <summary>Sideways acceleration the driver dares in bends, m/s².</summary>
    public float CorneringAcceleration = 7.5f;

    /// <summary>Deceleration the driver plans its braking with, m/s².</summary>
    public float BrakingDeceleration = 6.5f;

    /// <summary>Distance ahead on the route the driver steers for at a standstill; grows with speed.</summary>
    public float LookAhead = 6f;

    /// <summary>Seconds of travel added to the look-ahead distance.</summary>
    public float LookAheadTime = 0.45f;

    /// <summary>Range within which a car ahead is avoided.</summary>
    public float AvoidDistance = 20f;

    /// <summary>
    /// Adds a lap when the driver passes the route's last waypoint. Off by default: in a race the finish line counts
    /// laps (and sets <see cref="CurrentWaypointIndex"/> and <see cref="Lap"/>).
    /// </summary>
    public bool CountLaps;

    /// <summary>Radius of the chase zone; a target farther than 1.25 × this is lost.</summary>
    public float DetectionRadius = 150f;

    /// <summary>Targets being chased; the nearest becomes <see cref="ChaseTarget"/>.</summary>
    public List<Transform> TargetsInZone = [];

    /// <summary>What the driver chases; null when racing or idle.</summary>
    [NonSerialized] public Transform? ChaseTarget;

    /// <summary>Side offset of the rays that look past something ahead, metres.</summary>
    private const float PassingOffset = 1.4f;

    /// <summary>How far to the side a car pulls out to pass, metres: about a lane.</summary>
    private const float PassingWidth = 3f;

    /// <summary>Highest rise or drop, metres, on ground that still counts as drivable beside the car (under a kerb).</summary>
    private const float MaxStep = 0.1f;

    [NonSerialized] private VehicleController? _car;
    [NonSerialized] private Vector3 _lastPosition;
    [NonSerialized] private float _stuckTime;
    [NonSerialized] private float _reverseTime;
    [NonSerialized] private float _escapeTime;
    [NonSerialized] private float _escapeSide = 1f;
    [NonSerialized] private float _targetCheck;
    [NonSerialized] private bool _chasing;

    /// <summary>Raised once when every chased target has got away, just before the chasing car removes itself.</summary>
    [field: NonSerialized]
    public event Action<AiDriver>? TargetsEscaped;

    /// <summary>Racing has been commanded.</summary>
    public bool RaceStarted { get; private set; }

    /// <summary>Waypoints passed since the start, over all laps.</summary>
    [field: NonSerialized]
    public int PassedWaypoints { get; set; }

    /// <summary>Index of the waypoint being driven to.</summary>
    [field: NonSerialized]
    public int CurrentWaypointIndex { get; set; }

    /// <summary>Laps completed.</summary>
    [field: NonSerialized]
    public int Lap { get; set; }

    /// <summary>Straight-line distance to the current waypoint.</summary>
    public float DistanceToNextWaypoint { get; private set; }

    /// <summary>Distance driven since the start of the race.</summary>
    public float TotalDistance { get; private set; }

    /// <summary>The speed the driver wants now, m/s (for display and tests).</summary>
    public float TargetSpeed { get; private set; }

    public VehicleController Car => _car ??= GetComponent<VehicleController>() ?? throw new InvalidOperationException($"'{Name}' needs a VehicleController beside its AiDriver.");

    /// <summary>Starts racing the route from the waypoint nearest ahead, with the progress values at zero.</summary>
    public void StartRace()
    {
        RaceStarted = true;
        PassedWaypoints = 0;
        Lap = 0;
        TotalDistance = 0f;
        CurrentWaypointIndex = Route is { Count: > 0 } route ? FirstWaypointAhead(route) : 0;
        _lastPosition = Transform.Position;
    }

    /// <summary>Stops racing; the car holds on its brakes.</summary>
    public void StopRace() => RaceStarted = false;

    /// <summary>Adds a target to the chase zone and chases the nearest one.</summary>
    public void AddTarget(Transform target)
    {
        if (!TargetsInZone.Contains(target))
        {
            TargetsInZone.Add(target);
        }
        ChaseTarget ??= target;
        _chasing = true;
    }

    protected override void Awake() => _lastPosition = Transform.Position;

    protected override void FixedUpdate()
    {
        var car = Car;
        float dt = Time.FixedDeltaTime;
        if (ChaseTarget is not null || TargetsInZone.Count > 0)
        {
            _chasing = true;
        }
        if (_chasing)
        {
            CheckTargets(dt);
            if (IsDestroyed || ChaseTarget is null)
            {
                return;
            }
            if (GetComponent<IChasePlanner>() is { } planner)
            {
                var (aim, speed) = planner.Plan(this, ChaseTarget, dt);
                Drive(car, aim, speed, dt);
            }
            else
            {
                Drive(car, ChaseTarget.Position, Chase(car), dt);
            }
            return;
        }
        if (!RaceStarted || Route is not { Count: > 1 } route)
        {
            car.SetDriverInput(0f, 0f, handbrake: true);
            return;
        }
        if (!car.CanControl)
        {
            _lastPosition = Transform.Position;
            car.SetDriverInput(0f, 0f, handbrake: true);
            return;
        }
        TrackProgress(route);
        Drive(car, AimPoint(car, route), RouteSpeed(car, route), dt);
    }

    private void TrackProgress(WaypointRoute route)
    {
        var position = Transform.Position;
        TotalDistance += Vector3.Distance(position, _lastPosition);
        _lastPosition = position;
        CurrentWaypointIndex = ((CurrentWaypointIndex % route.Count) + route.Count) % route.Count;
        DistanceToNextWaypoint = Vector3.Distance(position, route.Position(CurrentWaypointIndex));
        // Passed when close, or when the car has crossed the line through the waypoint square to the leg it ends.
        var leg = route.Position(CurrentWaypointIndex) - route.Position(CurrentWaypointIndex - 1);
        bool crossed = Vector3.Dot(position - route.Position(CurrentWaypointIndex), leg) > 0f && DistanceToNextWaypoint < route.PassDistance * 3f;
        if (DistanceToNextWaypoint > 0f && (DistanceToNextWaypoint < route.PassDistance || crossed))
        {
            CurrentWaypointIndex = route.Next(CurrentWaypointIndex);
            PassedWaypoints++;
            if (CurrentWaypointIndex == 0 && CountLaps)
            {
                Lap++;
            }
            DistanceToNextWaypoint = Vector3.Distance(position, route.Position(CurrentWaypointIndex));
        }
    }

    /// <summary>The point <see cref="LookAhead"/> plus speed × <see cref="LookAheadTime"/> metres along the route from the car.</summary>
    private Vector3 AimPoint(VehicleController car, WaypointRoute route)
    {
        var position = car.Transform.Position;
        float remaining = LookAhead + car.Body.Velocity.Length() * LookAheadTime;
        int next = CurrentWaypointIndex;
        var a = route.Position(next - 1);
        var b = route.Position(next);
        var point = a + (b - a) * MathUtil.ClosestOnSegment(position, a, b - a);
        for (int guard = 0; guard < route.Count; guard++)
        {
            float leg = Vector3.Distance(point, b);
            if (leg >= remaining)
            {
                return point + (b - point) * (remaining / MathF.Max(leg, 1e-4f));
            }
            remaining -= leg;
            point = b;
            next = route.Next(next);
            b = route.Position(next);
        }
        return b;
    }

    /// <summary>The speed that lets the car take every bend of the next stretch of route.</summary>
    private float RouteSpeed(VehicleController car, WaypointRoute route)
    {
        float top = MaxSpeed / 3.6f;
        float speed = top;
        var position = car.Transform.Position;
        float distance = 0f;
        var from = position;
        int index = CurrentWaypointIndex;
        for (int i = 0; i < Math.Min(8, route.Count) && distance < 250f; i++)
        {
            var here = route.Position(index);
            distance += Vector3.Distance(from, here);
            var before = route.Position(index - 1);
            var after = route.Position(index + 1);
            float length = MathF.Min(Vector3.Distance(before, here), Vector3.Distance(here, after));
            float corner = DrivingLine.CornerSpeed(DrivingLine.Turn(before, here, after), length, CorneringAcceleration);
            if (float.IsFinite(corner))
            {
                // The bend starts a leg before its waypoint.
                speed = MathF.Min(speed, DrivingLine.ApproachSpeed(corner, distance - length, BrakingDeceleration));
            }
            from = here;
            index = route.Next(index);
        }
        return Avoid(car, MathF.Max(speed, 6f));
    }

    /// <summary>Slows behind a slower car ahead; the steering goes round it in <see cref="Drive"/>.</summary>
    private float Avoid(VehicleController car, float speed)
    {
        float range = AvoidDistance + car.Body.Velocity.Length() * 0.5f;
        float clear = DrivingLine.ClearanceAhead(car, range, 0f, out var other);
        if (other is null || !float.IsFinite(clear))
        {
            return speed;
        }
        float theirs = Vector3.Dot(other.Velocity, car.Transform.Forward);
        float ours = car.Body.Velocity.Length();
        if (theirs >= ours)
        {
            return speed;
        }
        // Close the gap no faster than braking can undo.
        float allowed = DrivingLine.ApproachSpeed(MathF.Max(theirs, 0f), clear - 6f, BrakingDeceleration);
        return MathF.Min(speed, MathF.Max(allowed, clear < 8f ? MathF.Max(theirs, 0f) : 4f));
    }

    private float Chase(VehicleController car)
    {
        float distance = Vector3.Distance(car.Transform.Position, ChaseTarget!.Position);
        float top = MaxSpeed / 3.6f;
        return distance > 20f ? top : MathF.Max(8f, top * distance / 20f);
    }

    private void Drive(VehicleController car, Vector3 aim, float wantedSpeed, float dt)
    {
        float speed = car.ForwardSpeed;
        float steer = DrivingLine.SteerTowards(car, aim);
        float targetSpeed = wantedSpeed;
        // Something in the way: pull over to the side that is free, and stop short of a wall.
        float clear = DrivingLine.ClearanceAhead(car, AvoidDistance, 0f, out var ahead);
        if (clear < AvoidDistance)
        {
            float side = PassingSide(car, clear);
            steer += side * 0.45f * (1f - clear / AvoidDistance);
            if (ahead is null)
            {
                targetSpeed = MathF.Min(targetSpeed, MathF.Max(3.5f, DrivingLine.ApproachSpeed(0f, clear - 4f, BrakingDeceleration)));
            }
        }
        TargetSpeed = targetSpeed;

        if (_reverseTime > 0f)
        {
            // Backing out with the wheels turned away from the side it will leave by swings the nose towards it.
            _reverseTime -= dt;
            car.SetDriverInput(-1f, -_escapeSide);
            if (_reverseTime <= 0f)
            {
                _escapeTime = 1.5f;
            }
            return;
        }
        if (_escapeTime > 0f)
        {
            _escapeTime -= dt;
            steer = _escapeSide;
        }
        if (wantedSpeed > 3f && MathF.Abs(speed) < 1f && car.EngineRunning)
        {
            _stuckTime += dt;
            if (_stuckTime > 1.5f)
            {
                _stuckTime = 0f;
                _reverseTime = 1.3f;
                _escapeSide = PassingSide(car, AvoidDistance) is var side && side != 0f ? side : 1f;
            }
        }
        else
        {
            _stuckTime = 0f;
        }
        car.SetDriverInput(DrivingLine.Pedal(speed, targetSpeed), Math.Clamp(steer, -1f, 1f));
    }

    /// <summary>
    /// The side (1 right, −1 left, 0 neither) to pull out to round something <paramref name="clear"/> metres ahead:
    /// the freer of the two, as long as there is road there to drive on.
    /// </summary>
    private float PassingSide(VehicleController car, float clear)
    {
        float left = DrivingLine.ClearanceAhead(car, AvoidDistance, -PassingOffset, out _);
        float right = DrivingLine.ClearanceAhead(car, AvoidDistance, PassingOffset, out _);
        bool leftOpen = IsDrivable(car, -1f, clear), rightOpen = IsDrivable(car, 1f, clear);
        if (leftOpen && rightOpen)
        {
            return right >= left ? 1f : -1f;
        }
        return rightOpen ? 1f : leftOpen ? -1f : 0f;
    }

    /// <summary>
    /// Whether a car pulled out a lane's width to <paramref name="side"/>, level with what is ahead, is still on the
    /// road: on a lane of the navigation graph where there is one, else on ground level with the car's own (no
    /// kerb to climb, no drop) and clear of walls.
    /// </summary>
    private bool IsDrivable(VehicleController car, float side, float ahead)
    {
        var t = car.Transform;
        var up = Vector3.UnitY;
        var forward = MathUtil.SafeNormalize(t.Forward with { Y = 0f });
        var right = Vector3.Cross(up, forward);
        var point = t.Position + forward * MathF.Min(ahead, 8f) + right * (side * PassingWidth);
        if (Engine.Navigation.Graph is { } graph)
        {
            // Within a lane's own width: the navigation's on-road test allows a margin that reaches over the kerbs.
            return graph.TryFindNearest(point, Navigation.NavigationSystem.AllAreas, out var lane) && lane.Distance <= graph.Lanes[lane.Lane].Width * 0.5f;
        }
        var physics = Engine.Physics;
        if (physics.Raycast(t.Position + up * 0.7f, point - t.Position, out var wall, Vector3.Distance(t.Position, point), triggers: Physics.QueryTriggers.Ignore)
            && wall.RigidBody is null)
        {
            return false;
        }
        return MathF.Abs(GroundHeight(point) - GroundHeight(t.Position)) < MaxStep;
    }

    /// <summary>Height of the static ground under <paramref name="point"/> (cars standing there aside); NaN when there is none.</summary>
    private float GroundHeight(Vector3 point)
    {
        float height = float.NaN, nearest = float.PositiveInfinity;
        foreach (var hit in Engine.Physics.RaycastAll(point + Vector3.UnitY * 1.5f, -Vector3.UnitY, 3f, triggers: Physics.QueryTriggers.Ignore))
        {
            if (hit.RigidBody is null && hit.Distance < nearest)
            {
                nearest = hit.Distance;
                height = hit.Point.Y;
            }
        }
        return height;
    }

    private void CheckTargets(float dt)
    {
        _targetCheck -= dt;
        if (_targetCheck > 0f && ChaseTarget is { } current && !current.SceneObject.IsDestroyed && current.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _targetCheck = 0.2f;
        var position = Transform.Position;
        float lost = 1.25f * DetectionRadius;
        TargetsInZone.RemoveAll(t => t is null || t.SceneObject.IsDestroyed || !t.SceneObject.ActiveInHierarchy || Vector3.Distance(t.Position, position) > lost);
        if (TargetsInZone.Count == 0)
        {
            ChaseTarget = null;
            _chasing = false;
            TargetsEscaped?.Invoke(this);
            Engine.Destroy(SceneObject);
            return;
        }
        ChaseTarget = TargetsInZone.MinBy(t => Vector3.DistanceSquared(t.Position, position));
    }

    private int FirstWaypointAhead(WaypointRoute route)
    {
        int nearest = route.Nearest(Transform.Position);
        var toWaypoint = route.Position(nearest) - Transform.Position;
        // A waypoint behind the car (or under it) is already passed.
        return Vector3.Dot(toWaypoint, Transform.Forward) < 2f ? route.Next(nearest) : nearest;
    }
}
