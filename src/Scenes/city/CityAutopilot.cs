using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// Drives the car it sits on through the city for as long as it runs: it picks a far destination on the lane
/// graph at random, hands the lanes that lead there to the car's <see cref="AiDriver"/> as its route, and before
/// the car gets there it adds the next trip on from the end of this one. Trips keep to the lanes' directions, so
/// the car drives on the right like the traffic. Should the car be pushed off its route it plans afresh from where
/// it is. Randomness comes from <see cref="Seed"/>, so a headless run repeats.
/// </summary>
public sealed partial class CityAutopilot : Component
{
    /// <summary>The route the driver follows; its waypoints are rewritten trip by trip. Made on start when not given.</summary>
    public WaypointRoute? Route;

    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed = 70f;

    /// <summary>The driver's look-ahead at a standstill, metres, and the seconds of travel added to it.</summary>
    public float LookAhead = 3f, LookAheadTime = 0.3f;

    /// <summary>Sideways acceleration the driver dares in bends, m/s².</summary>
    public float CorneringAcceleration = 5f;

    /// <summary>
    /// Deceleration the driver plans its braking for bends with, m/s²: well under what the brakes can do, as the
    /// driver brakes by degrees and would otherwise come into a tight turn at a crossing too fast and run wide.
    /// </summary>
    public float BrakingDeceleration = 3.5f;

    /// <summary>How near, metres, something in the way must be before the driver steers round it; 0 never.</summary>
    public float AvoidDistance;

    /// <summary>Least straight-line distance from a trip's start to its destination, metres.</summary>
    public float MinimumTrip = 500f;

    /// <summary>The next trip is added when this few waypoints of the current one are left.</summary>
    public int WaypointsLeftToPlan = 10;

    /// <summary>Farther than this from the route, metres, the car plans a new trip from where it stands.</summary>
    public float OffRouteDistance = 25f;

    public int Seed = 1;

    /// <summary>How near a waypoint the car counts it passed, metres: close enough that it takes each turn's curve.</summary>
    public const float PassDistance = 3f;

    /// <summary>Lanes up to this long, metres, are crossing lanes whose turns get a curve.</summary>
    private const float TurnLaneLength = 40f;

    /// <summary>Cosine of the least change of heading that counts as a turn (about 25 degrees).</summary>
    private const float TurnCosine = 0.9f;

    /// <summary>Legs of a turn's curve.</summary>
    private const int TurnPoints = 5;

    /// <summary>Gap the autopilot leaves to the car it queues behind, metres, and the braking it plans with, m/s².</summary>
    private const float QueueGap = 7f, QueueBraking = 4f;

    /// <summary>Longest the autopilot waits behind a car that does not move on, seconds.</summary>
    private const float QueueSeconds = 15f;

    /// <summary>Longest the autopilot waits for a car across or against its way, seconds.</summary>
    private const float CrossQueueSeconds = 4f;

    /// <summary>Speed, m/s, the autopilot gets the car rolling to before it hands the wheel back to the driver.</summary>
    private const float LaunchSpeed = 4f;

    /// <summary>Seconds stuck in one spot before the autopilot backs out, and how long it backs out for.</summary>
    private const float StuckSeconds = 5f, BackOutSeconds = 1.5f;

    private readonly List<Vector3> _points = [];

    /// <summary>The lane each of <see cref="_points"/> lies on.</summary>
    private readonly List<int> _pointLanes = [];
    private readonly List<int> _lanes = [];
    private Random? _random;
    private AiDriver? _driver;
    private int _endLane = -1;
    private float _checkTimer;
    private float _queued;
    private bool _holding;
    private Vector3 _stuckAnchor;
    private float _stuck, _backing, _backSteer;

    /// <summary>Trips planned since the start.</summary>
    public int Trips { get; private set; }

    /// <summary>Where the trip being driven ends.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>The driver of the car, added on start when the car has none.</summary>
    public AiDriver? Driver => _driver;

    protected override void Start()
    {
        _random = Engine.Randomness.Create("autopilot", Seed);
        _driver = GetComponent<AiDriver>() ?? SceneObject.AddComponent<AiDriver>();
        _driver.MaxSpeed = MaxSpeed;
        // A short look ahead and gentle cornering: the turns at crossings are tight, and a driver that aims far
        // past a corner cuts it and leaves the road.
        _driver.LookAhead = LookAhead;
        _driver.LookAheadTime = LookAheadTime;
        _driver.CorneringAcceleration = CorneringAcceleration;
        _driver.BrakingDeceleration = BrakingDeceleration;
        // Not pulling out round cars: the autopilot queues behind traffic, and a swerve in a street leaves the road
        // over the kerb, down onto the lower ground of the blocks.
        _driver.AvoidDistance = AvoidDistance;
        if (Route is null)
        {
            Route = Engine.CreateObject($"{Name} Route").AddComponent<WaypointRoute>();
            Route.PassDistance = PassDistance;
        }
        _driver.Route = Route;
        PlanFromHere();
    }

    protected override void FixedUpdate()
    {
        if (_driver is null || Route is null || Engine.Navigation.Graph is null)
        {
            return;
        }
        if (_points.Count == 0 || _endLane < 0)
        {
            PlanFromHere();
            return;
        }
        int left = Route.Count - _driver.CurrentWaypointIndex;
        if (left <= WaypointsLeftToPlan)
        {
            ExtendTrip();
            return;
        }
        _checkTimer -= Time.FixedDeltaTime;
        if (_checkTimer <= 0f)
        {
            _checkTimer = 1f;
            if (DistanceToRoute(Transform.Position) > OffRouteDistance)
            {
                PlanFromHere();
            }
        }
        Queue();
    }

    /// <summary>
    /// Behind a car that stands or goes slower, the autopilot waits in the queue as traffic does, instead of letting
    /// the driver pull out round it (over a kerb, at a crossing). Should the car ahead not move on within
    /// <see cref="QueueSeconds"/>, the driver is given the wheel back and finds its own way past.
    /// </summary>
    private void Queue()
    {
        var car = _driver!.Car;
        var t = car.Transform;
        float dt = Time.FixedDeltaTime;
        float speed = car.ForwardSpeed;
        if (RecoverWhenStandingTooLong(car, dt) || BackOut(car, dt))
        {
            return;
        }
        float reach = QueueGap + speed * speed / (2f * QueueBraking) + 6f;
        float clear = float.PositiveInfinity;
        RigidBody? ahead = null;
        // Three rays, the car's width apart, so that a car a little to one side is seen too.
        for (int side = -1; side <= 1; side++)
        {
            var origin = t.Position + t.Up * 0.7f + t.Forward * 2.3f + t.Right * (side * 0.8f);
            foreach (var hit in Engine.Physics.RaycastAll(origin, t.Forward, reach, triggers: QueryTriggers.Ignore))
            {
                if (hit.RigidBody is { } body && !ReferenceEquals(body, car.Body) && hit.Distance < clear)
                {
                    clear = hit.Distance;
                    ahead = body;
                }
            }
        }
        float theirs = ahead is null ? 0f : MathF.Max(0f, Vector3.Dot(ahead.Velocity, t.Forward));
        // Behind a traffic car going the same way the car waits as long as traffic does; one across or against the
        // way, or a car that is not traffic (a police car boxing it in, a racer, a wreck) is given a few seconds to
        // clear, then the driver finds its way round.
        bool sameWay = ahead is not null && Vector3.Dot(ahead.Transform.Forward, t.Forward) > 0.5f;
        bool inTraffic = ahead?.GetComponent<TrafficCar>() is not null;
        _boxedIn = ahead is not null && !inTraffic && clear < QueueGap + 6f && theirs < 1f;
        bool queue = ahead is not null && theirs < MathF.Max(3f, speed) && _queued < (sameWay && inTraffic ? QueueSeconds : CrossQueueSeconds);
        if (ahead is null)
        {
            _queued = 0f;
        }
        float crossing = CrossingRoom(speed, sameWay ? clear : float.PositiveInfinity, dt);
        float target = float.PositiveInfinity;
        if (queue)
        {
            _queued += dt;
            target = StopSpeed(clear - QueueGap, theirs);
        }
        if (float.IsFinite(crossing))
        {
            target = MathF.Min(target, StopSpeed(crossing, 0f));
        }
        // While there is room to spare the driver drives on (and slows for its bends); only near the stop, or near
        // enough behind a car for the driver to start pulling out round it, does the autopilot hold the car.
        // Slow before a stop the autopilot keeps the wheel: the driver would take creeping up to the line for being stuck.
        bool close = (queue && clear < AvoidDistance + 8f) || ((queue || float.IsFinite(crossing)) && speed < 3f);
        if (!close && (!float.IsFinite(target) || target > speed + 2f))
        {
            if (speed < LaunchSpeed)
            {
                // Moving off: the driver takes over once rolling, so that it does not take the standstill for being stuck.
                // The autopilot no longer holds the car here, so a car that cannot move off (its nose against a
                // kerb or a barrier end) is found stuck and backs out.
                _driver.Enabled = false;
                _holding = false;
                car.SetDriverInput(1f, SteerToRoute(t), false);
                return;
            }
            _driver.Enabled = true;
            _holding = false;
            return;
        }
        _driver.Enabled = false;
        _holding = true;
        target = MathF.Min(target, MaxSpeed / 3.6f);
        float pedal = speed > target + 0.5f ? (speed > 1f ? -1f : 0f) : speed < target - 1f ? 0.3f : 0f;
        car.SetDriverInput(pedal, SteerToRoute(t), handbrake: target < 0.3f && speed < 0.3f);
    }

    /// <summary>
    /// Steering towards the next waypoint of the route, passing waypoints as the driver would while it does not
    /// drive, so that it picks up where the car is when it takes the wheel back.
    /// </summary>
    private float SteerToRoute(Platform.Core.Transform t)
    {
        var route = Route!;
        var driver = _driver!;
        for (int i = 0; i < 4 && driver.CurrentWaypointIndex + 1 < route.Count; i++)
        {
            var here = route.Position(driver.CurrentWaypointIndex);
            var leg = here - route.Position(driver.CurrentWaypointIndex - 1);
            if (Vector3.Distance(t.Position, here) > PassDistance && Vector3.Dot(t.Position - here, leg) <= 0f)
            {
                break;
            }
            driver.CurrentWaypointIndex++;
        }
        var aim = route.Position(driver.CurrentWaypointIndex);
        var local = t.InverseTransformDirection(aim - t.Position);
        return Math.Clamp(MathF.Atan2(local.X, MathF.Max(local.Z, 0.1f)) * Rotations.Rad2Deg / 30f, -1f, 1f);
    }

    /// <summary>
    /// The driver has got the car stuck (nose to nose with a car that waits for it, against a post): it has stayed
    /// within 2 m of one spot for <see cref="StuckSeconds"/> without the autopilot holding it. It then backs out
    /// for a moment, wheels turned to the freer side, and drives on; when backing out has not freed it, the car is
    /// put back on a lane (<see cref="RecoverWhenBackOutsFail"/>). True while it backs out.
    /// </summary>
    private bool BackOut(Platform.Vehicles.VehicleController car, float dt)
    {
        var position = Transform.Position;
        if (_backing > 0f)
        {
            _backing -= dt;
            _driver!.Enabled = false;
            car.SetDriverInput(-1f, _backSteer);
            if (_backing <= 0f)
            {
                _stuckAnchor = position;
                _stuck = 0f;
            }
            return true;
        }
        if (Vector3.Distance(position, _stuckAnchor) > 2f || _holding)
        {
            _stuckAnchor = position;
            _stuck = 0f;
            return false;
        }
        _stuck += dt;
        if (_stuck < StuckSeconds)
        {
            return false;
        }
        if (RecoverWhenBackOutsFail(car))
        {
            _stuckAnchor = Transform.Position;
            _stuck = 0f;
            return true;
        }
        var t = car.Transform;
        bool leftFree = !Engine.Physics.Raycast(t.Position + t.Up * 0.7f, -t.Right + t.Forward, out _, 6f, triggers: QueryTriggers.Ignore);
        _backSteer = leftFree ? 1f : -1f;
        _backing = BackOutSeconds;
        return true;
    }

    /// <summary>Highest speed, m/s, from which the car still stops <paramref name="room"/> metres on, behind something going <paramref name="theirs"/>.</summary>
    private static float StopSpeed(float room, float theirs) => room <= 0f ? 0f : MathF.Sqrt(theirs * theirs + 2f * QueueBraking * room);

    /// <summary>A new trip from the lane under the car, in the way it faces.</summary>
    private void PlanFromHere()
    {
        var graph = Engine.Navigation.Graph;
        if (graph is null || !LanePaths.TryFindLane(graph, Transform.Position, Transform.Forward, NavigationSystem.AllAreas, out var here))
        {
            return;
        }
        _points.Clear();
        _pointLanes.Clear();
        _points.Add(here.Position);
        _pointLanes.Add(here.Lane);
        ForgetCrossing();
        if (AddTrip(graph, here.Lane))
        {
            Apply();
        }
    }

    /// <summary>Drops the waypoints already passed and adds a trip on from the end of the current one.</summary>
    private void ExtendTrip()
    {
        var graph = Engine.Navigation.Graph!;
        int keep = Math.Max(0, _driver!.CurrentWaypointIndex - 1);
        _points.RemoveRange(0, Math.Min(keep, _points.Count));
        _pointLanes.RemoveRange(0, Math.Min(keep, _pointLanes.Count));
        if (AddTrip(graph, _endLane))
        {
            Apply();
        }
        else
        {
            PlanFromHere();
        }
    }

    /// <summary>Appends the lane ends from <paramref name="fromLane"/> to a random far destination; false when none is found.</summary>
    private bool AddTrip(LaneGraph graph, int fromLane)
    {
        var start = graph.Nodes[graph.Lanes[fromLane].To];
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int target = _random!.Next(graph.Lanes.Count);
            var end = graph.PointOnLane(target, 0.5f);
            // The farthest pick wins when no lane is far enough (a small graph).
            if (Vector3.Distance(start, end) < MinimumTrip && attempt < 39)
            {
                continue;
            }
            // The destination must be reachable along the lanes, and far enough along them to be a trip.
            if (target == fromLane || !LanePaths.TryFindPath(graph, fromLane, target, NavigationSystem.AllAreas, _lanes) || _lanes.Count < 3)
            {
                continue;
            }
            for (int i = 0; i < _lanes.Count; i++)
            {
                int before = i > 0 ? _lanes[i - 1] : fromLane;
                int after = i + 1 < _lanes.Count ? _lanes[i + 1] : -1;
                AddTurn(graph, before, _lanes[i], after);
                _points.Add(graph.Nodes[graph.Lanes[_lanes[i]].To]);
                while (_pointLanes.Count < _points.Count)
                {
                    _pointLanes.Add(_lanes[i]);
                }
            }
            _endLane = target;
            Destination = graph.Nodes[graph.Lanes[target].To];
            Trips++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A lane across a crossing is a straight chord from one street's lane to the next; where the car turns on it,
    /// points on a curve that leaves along the street it comes from and meets the one it goes to show the driver
    /// the bend's real shape, so it slows for it and does not swing wide over the kerb.
    /// </summary>
    private void AddTurn(LaneGraph graph, int before, int lane, int after)
    {
        if (after < 0)
        {
            return;
        }
        var a = graph.Nodes[graph.Lanes[lane].From];
        var b = graph.Nodes[graph.Lanes[lane].To];
        var chord = b - a;
        if (chord.Length() > TurnLaneLength)
        {
            return;
        }
        var dIn = Flat(a - graph.Nodes[graph.Lanes[before].From]);
        var dOut = Flat(graph.Nodes[graph.Lanes[after].To] - b);
        if (!float.IsFinite(dIn.X) || !float.IsFinite(dOut.X))
        {
            return;
        }
        float cross = dIn.X * dOut.Z - dIn.Z * dOut.X;
        if (Vector3.Dot(dIn, dOut) > TurnCosine || MathF.Abs(cross) < 1e-3f)
        {
            return;
        }
        // Where the line out of the street before meets the line into the street after, on the ground.
        float s = ((b.X - a.X) * dOut.Z - (b.Z - a.Z) * dOut.X) / cross;
        if (!(s > 0f && s <= chord.Length() * 2f))
        {
            return;
        }
        var corner = a + dIn * s;
        corner.Y = (a.Y + b.Y) * 0.5f;
        for (int k = 1; k < TurnPoints; k++)
        {
            float u = k / (float)TurnPoints;
            _points.Add((1f - u) * (1f - u) * a + 2f * u * (1f - u) * corner + u * u * b);
        }

        static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
    }

    private void Apply()
    {
        var route = Route!;
        var transforms = route.Waypoints;
        while (route.Transform.ChildCount < _points.Count)
        {
            Engine.CreateObject("Waypoint", route.Transform);
        }
        transforms.Clear();
        for (int i = 0; i < _points.Count; i++)
        {
            var t = route.Transform.Children[i];
            t.Position = _points[i];
            transforms.Add(t);
        }
        _driver!.StartRace();
    }

    private float DistanceToRoute(Vector3 position)
    {
        float best = float.PositiveInfinity;
        for (int i = 1; i < _points.Count; i++)
        {
            var a = _points[i - 1];
            var ab = _points[i] - a;
            float t = MathUtil.ClosestOnSegment(position, a, ab);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, position));
        }
        return best;
    }
}
