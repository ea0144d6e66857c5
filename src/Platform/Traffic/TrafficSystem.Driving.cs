using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Traffic;

public sealed partial class TrafficSystem
{
    /// <summary>Braking a driver plans with, m/s²: gentle, so that a real car always manages it.</summary>
    private const float PlannedDeceleration = 3.5f;

    /// <summary>How hard a sliding car may brake and speed up, m/s².</summary>
    private const float SlideBraking = 8f, SlideAcceleration = 3f;

    /// <summary>A car stands with its centre this far before the end of the road at a crossing, metres.</summary>
    private const float StopBack = 3.5f;

    /// <summary>
    /// How far the path ahead is searched for cars, at the least and per m/s of speed, metres: at a standstill
    /// still past the widest crossing with a gap to spare, so that a car sees whether it has room beyond one.
    /// </summary>
    private const float SearchAhead = 45f, SearchPerSpeed = 2.5f;

    /// <summary>Half the width of the strip along the path in which another car is in the way, metres.</summary>
    private const float PathHalfWidth = 2.4f;

    /// <summary>Past this, metres, a sliding car is never let closer to the car ahead.</summary>
    private const float LeastSlideGap = 5.5f;

    /// <summary>A car cannot get on: past this many seconds it is taken away where nobody sees it, or it backs off.</summary>
    public float RecycleSeconds = 10f, BackOffSeconds = 3f;

    /// <summary>
    /// The last resort against a jam: a car that has not got on for this long, seconds, is taken away even where the
    /// player may see it, so that a knot of cars (or a car wrecked across the road) never holds up the streets for good.
    /// </summary>
    public float GiveUpSeconds = 15f;

    /// <summary>A car that has not got this far, metres, from where it stood is standing still.</summary>
    private const float StandStillDistance = 3f;

    [NonSerialized] private readonly List<Obstacle> _obstacles = [];
    [NonSerialized] private readonly List<TrafficCar> _recycle = [];
    [NonSerialized] private readonly List<Vector3> _pathPoints = [];
    [NonSerialized] private readonly List<float> _pathStarts = [];

    /// <summary>What a car sees of another car this step: where it is and how it moves.</summary>
    private readonly record struct Obstacle(Vector3 Position, Vector3 Velocity, TrafficCar? Car, bool IsPlayer);

    /// <summary>The nearest car in the way along a car's path: metres along the path (infinity when none) and its speed along it.</summary>
    private readonly record struct Leader(float Distance, float Speed, bool IsPlayer)
    {
        public static readonly Leader None = new(float.PositiveInfinity, 0f, false);
    }

    protected override void FixedUpdate()
    {
        var graph = Lanes;
        if (!_initialised || graph is null || CentrePosition is not { } centre)
        {
            return;
        }
        var rules = Rules(graph);
        float dt = Time.FixedDeltaTime;
        TakeObstacles();
        _recycle.Clear();
        foreach (var car in _cars)
        {
            if (car.IsDestroyed || car.Lane < 0)
            {
                continue;
            }
            float distance = Vector3.Distance(car.Transform.Position, centre);
            bool simulate = car.IsSimulated ? distance < SimulationDistance + 10f : distance < SimulationDistance;
            // A sliding car becomes a body only where that body touches no other; until then it slides on.
            if (simulate && !car.IsSimulated && !BoxClear(car))
            {
                simulate = false;
            }
            if (simulate != car.IsSimulated)
            {
                SetSimulated(car, simulate, graph);
            }
            ReleasePassedLanes(car);
            var leader = FindLeader(car, graph);
            float target = car.CruiseSpeed(graph);
            float room = float.PositiveInfinity;
            if (float.IsFinite(leader.Distance))
            {
                float gap = leader.IsPlayer ? MinimumGap + 2f : MinimumGap;
                target = MathF.Min(target, leader.Distance <= gap ? 0f : DrivingLine.ApproachSpeed(leader.Speed, leader.Distance - gap, PlannedDeceleration));
                room = leader.Distance - LeastSlideGap;
            }
            float stop = CrossingStop(car, graph, rules, leader);
            if (float.IsFinite(stop))
            {
                target = MathF.Min(target, stop <= 0.3f ? 0f : DrivingLine.ApproachSpeed(0f, stop, PlannedDeceleration));
                room = MathF.Min(room, stop);
            }
            if (car.IsSimulated)
            {
                DriveReal(car, graph, target, dt);
            }
            else
            {
                Slide(car, graph, target, room, dt);
            }
            if (!Guard(car, graph) || Stuck(car, centre, target, leader, dt))
            {
                _recycle.Add(car);
            }
        }
        foreach (var car in _recycle)
        {
            Despawn(car);
        }
    }

    /// <summary>Where every car is at the start of the step, traffic and the player's car alike.</summary>
    private void TakeObstacles()
    {
        _obstacles.Clear();
        foreach (var car in _cars)
        {
            if (car.IsDestroyed || car.Lane < 0)
            {
                continue;
            }
            var velocity = car.IsSimulated ? car.Controller.Body.Velocity : car.Transform.Forward * car.KinematicSpeed;
            _obstacles.Add(new Obstacle(car.Transform.Position, velocity, car, false));
        }
        if (PlayerBody is { } player)
        {
            _obstacles.Add(new Obstacle(player.Position, player.Velocity, null, true));
        }
    }

    /// <summary>The player's car: the centre's body, else <see cref="Player"/>'s, else the active player vehicle's.</summary>
    private RigidBody? PlayerBody
    {
        get
        {
            foreach (var transform in (ReadOnlySpan<Transform?>)[_centre, Player, SceneObject.Engine?.Vehicles.ActivePlayerVehicle?.Transform])
            {
                if (transform is { SceneObject.IsDestroyed: false, SceneObject.ActiveInHierarchy: true }
                    && transform.SceneObject.GetComponent<RigidBody>() is { IsDestroyed: false } body)
                {
                    return body;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// The nearest car whose centre lies within <see cref="PathHalfWidth"/> of the lanes ahead (the current lane
    /// from where the car is, then the turns it has chosen), measured along them: cars on the same lane, on lanes
    /// merging into or crossing the path, the player's car, real or sliding, each where it is now.
    /// </summary>
    private Leader FindLeader(TrafficCar car, LaneGraph graph)
    {
        BuildPath(car, graph, SearchAhead + car.LiveSpeed * SearchPerSpeed);
        var best = Leader.None;
        var own = car.Transform.Position;
        foreach (var obstacle in _obstacles)
        {
            if (ReferenceEquals(obstacle.Car, car))
            {
                continue;
            }
            var p = obstacle.Position;
            if (Vector3.DistanceSquared(p, own) > MathF.Pow(_pathStarts[^1] + PathHalfWidth, 2f))
            {
                continue;
            }
            for (int i = 1; i < _pathPoints.Count; i++)
            {
                var a = _pathPoints[i - 1];
                var ab = _pathPoints[i] - a;
                float length = ab.Length();
                if (length < 1e-4f)
                {
                    continue;
                }
                var direction = ab / length;
                float along = Vector3.Dot(p - a, direction);
                // Only what is ahead of the car's own centre counts; what is beside or behind it is not in its way.
                if (i == 1 ? along <= 0.5f : along < 0f)
                {
                    continue;
                }
                if (along > length && i < _pathPoints.Count - 1)
                {
                    continue;
                }
                var offset = p - (a + direction * MathF.Min(along, length));
                offset.Y = 0f;
                if (offset.Length() > PathHalfWidth)
                {
                    continue;
                }
                float distance = _pathStarts[i - 1] + along;
                if (distance < best.Distance)
                {
                    best = new Leader(distance, MathF.Max(0f, Vector3.Dot(obstacle.Velocity, direction)), obstacle.IsPlayer);
                }
                break;
            }
        }
        return best;
    }

    /// <summary>The path ahead of a car as points on its lanes, from where it is, at least <paramref name="reach"/> metres long where the lanes go on.</summary>
    private void BuildPath(TrafficCar car, LaneGraph graph, float reach)
    {
        _pathPoints.Clear();
        _pathStarts.Clear();
        PlanAhead(car, graph);
        float length = graph.LaneLength(car.Lane);
        var start = car.IsSimulated ? car.Transform.Position : graph.PointOnLane(car.Lane, length > 0f ? car.Along / length : 1f);
        _pathPoints.Add(start);
        _pathStarts.Add(0f);
        float covered = 0f;
        for (int i = 0; i < car.Path.Count && covered < reach; i++)
        {
            var end = graph.Nodes[graph.Lanes[car.Path[i]].To];
            covered += Vector3.Distance(_pathPoints[^1], end);
            _pathPoints.Add(end);
            _pathStarts.Add(covered);
            if (i == car.Path.Count - 1 && covered < reach && !Extend(car, graph))
            {
                break;
            }
        }
    }

    /// <summary>Chooses turns ahead until the path holds three lanes and reaches past any crossing it enters.</summary>
    internal void PlanAhead(TrafficCar car, LaneGraph graph)
    {
        var conflicts = Rules(graph).Conflicts;
        while (car.Path.Count < 3 || (car.Path.Count < 8 && conflicts.HasConflicts(car.Path[^1])))
        {
            if (!Extend(car, graph))
            {
                break;
            }
        }
    }

    private bool Extend(TrafficCar car, LaneGraph graph)
    {
        int next = ChooseNext(graph, car.Path[^1]);
        if (next < 0)
        {
            return false;
        }
        car.Path.Add(next);
        return true;
    }

    private int ChooseNext(LaneGraph graph, int lane)
    {
        var from = graph.Lanes[lane];
        var options = graph.LanesFrom(from.To);
        int count = 0;
        int chosen = -1;
        // A random turn that does not double back and leads on, when there is one.
        for (int pass = 0; pass < 2 && chosen < 0; pass++)
        {
            count = 0;
            foreach (int next in options)
            {
                var l = graph.Lanes[next];
                bool uTurn = l.To == from.From;
                if ((pass == 0 && (uTurn || !Drivable(graph, next))) || (AreaMask & (1 << l.Area)) == 0)
                {
                    continue;
                }
                count++;
                if (Rng.Next(count) == 0)
                {
                    chosen = next;
                }
            }
        }
        return chosen;
    }

    /// <summary>On to the next lane of the path; false at a dead end. A crossing lane left behind is given back a little later, once the car is clear of it.</summary>
    private bool Advance(TrafficCar car, LaneGraph graph)
    {
        if (car.Path.Count < 2 && !Extend(car, graph))
        {
            return false;
        }
        int left = car.Path[0];
        for (int i = 0; i < car.Held.Count; i++)
        {
            if (car.Held[i].Lane == left)
            {
                car.Held[i] = (left, car.Odometer + ReleaseDistance);
            }
        }
        car.Path.RemoveAt(0);
        car.Along = 0f;
        PlanAhead(car, graph);
        return true;
    }

    /// <summary>Whether nothing with a body of its own overlaps the car's body where it stands.</summary>
    private static bool BoxClear(TrafficCar car)
    {
        var box = car.GetComponent<BoxCollider>();
        var body = car.Controller.Body;
        if (box is null)
        {
            return true;
        }
        var t = car.Transform;
        var half = box.Size * 0.5f * t.LossyScale + new Vector3(0.3f, 0f, 0.5f);
        foreach (var collider in car.Engine.Physics.OverlapBox(t.TransformPoint(box.Center), half, t.Rotation, triggers: QueryTriggers.Ignore))
        {
            if (collider.AttachedRigidBody is { } other && !ReferenceEquals(other, body))
            {
                return false;
            }
        }
        return true;
    }

    private void SetSimulated(TrafficCar car, bool simulate, LaneGraph graph)
    {
        car.IsSimulated = simulate;
        var controller = car.Controller;
        var body = controller.Body;
        if (simulate)
        {
            body.IsKinematic = false;
            controller.Enabled = true;
            var velocity = car.LaneDirection(graph) * car.KinematicSpeed;
            body.Velocity = velocity;
            foreach (var wheel in controller.Wheels)
            {
                wheel.AngularVelocity = car.KinematicSpeed / MathF.Max(wheel.Radius, 0.05f);
            }
        }
        else
        {
            car.KinematicSpeed = MathF.Max(0f, controller.ForwardSpeed);
            controller.Enabled = false;
            body.IsKinematic = true;
            car.Reversing = 0f;
            // Back onto the lane line, where the slide continues.
            var point = graph.ClosestOnLane(car.Lane, car.Transform.Position);
            car.Along = point.T * graph.LaneLength(car.Lane);
        }
    }

    /// <summary>A real car: aim along the lane (and into the next one), drive at the target speed, slow for the turn and brake for what is ahead.</summary>
    private void DriveReal(TrafficCar car, LaneGraph graph, float target, float dt)
    {
        var controller = car.Controller;
        var position = car.Transform.Position;
        float length = graph.LaneLength(car.Lane);
        float along = graph.ClosestOnLane(car.Lane, position).T * length;
        if (along >= length - 1.5f && !Advance(car, graph))
        {
            controller.SetDriverInput(-1f, 0f);
            return;
        }
        var lane = graph.Lanes[car.Lane];
        var a = graph.Nodes[lane.From];
        var b = graph.Nodes[lane.To];
        length = graph.LaneLength(car.Lane);
        along = graph.ClosestOnLane(car.Lane, position).T * length;
        car.Along = along;
        float speed = controller.ForwardSpeed;
        car.Odometer += MathF.Max(0f, speed) * dt;
        if (car.Reversing > 0f)
        {
            car.Reversing -= dt;
            controller.SetDriverInput(-1f, 0f);
            return;
        }
        var conflicts = Rules(graph).Conflicts;
        bool nearCrossing = conflicts.HasConflicts(car.Lane) || (car.NextLane >= 0 && conflicts.HasConflicts(car.NextLane));
        // A short look across a crossing: aiming far past a tight turn cuts its corner over the kerb.
        float look = nearCrossing ? 3f + MathF.Max(speed, 0f) * 0.3f : 5f + MathF.Max(speed, 0f) * 0.5f;
        Vector3 aim;
        if (along + look <= length || car.NextLane < 0)
        {
            aim = graph.PointOnLane(car.Lane, length > 0f ? (along + look) / length : 1f);
        }
        else
        {
            float into = along + look - length;
            aim = graph.PointOnLane(car.NextLane, into / MathF.Max(graph.LaneLength(car.NextLane), 0.1f));
        }
        if (car.NextLane >= 0)
        {
            // Slow for the turn at the junction ahead.
            float turn = DrivingLine.Turn(a, b, graph.Nodes[graph.Lanes[car.NextLane].To]);
            float corner = MathF.Min(DrivingLine.CornerSpeed(turn, 12f, 4f), target);
            target = MathF.Min(target, DrivingLine.ApproachSpeed(corner, length - along - 4f, 3f));
        }
        target = MathF.Min(target, CrossingTurnSpeed(car, graph, conflicts, length - along));
        float clear = DrivingLine.ClearanceAhead(controller, 30f, 0f, out var other);
        if (float.IsFinite(clear))
        {
            float theirs = other is null ? 0f : MathF.Max(0f, Vector3.Dot(other.Velocity, car.Transform.Forward));
            target = MathF.Min(target, clear < MinimumGap * 0.5f ? 0f : DrivingLine.ApproachSpeed(theirs, clear - MinimumGap * 0.5f, 4f));
        }
        float pedal = target < 0.5f && speed < 2f ? 0f : DrivingLine.Pedal(speed, target);
        if (target < 0.5f && speed >= 0.5f)
        {
            pedal = -1f;
        }
        controller.SetDriverInput(pedal, DrivingLine.SteerTowards(controller, aim), handbrake: target < 0.5f && speed < 0.5f);
    }

    /// <summary>
    /// Highest speed now, m/s, for the turn across the next crossing of the path, which turns from the lane before
    /// it to the lane after it over the crossing's length; <paramref name="left"/> is what is left of the current lane.
    /// </summary>
    private static float CrossingTurnSpeed(TrafficCar car, LaneGraph graph, LaneConflicts conflicts, float left)
    {
        float before = conflicts.HasConflicts(car.Lane) ? 0f : left;
        int first = conflicts.HasConflicts(car.Lane) ? 0 : -1;
        for (int i = 1; i < car.Path.Count && first < 0; i++)
        {
            if (conflicts.HasConflicts(car.Path[i]))
            {
                first = i;
            }
            else
            {
                before += graph.LaneLength(car.Path[i]);
            }
        }
        if (first < 0 || before > 60f)
        {
            return float.PositiveInfinity;
        }
        int last = first;
        float across = graph.LaneLength(car.Path[first]);
        while (last + 1 < car.Path.Count && conflicts.HasConflicts(car.Path[last + 1]))
        {
            across += graph.LaneLength(car.Path[++last]);
        }
        var into = first > 0 ? Direction(graph, car.Path[first - 1]) : Direction(graph, car.Path[first]);
        var outOf = last + 1 < car.Path.Count ? Direction(graph, car.Path[last + 1]) : Direction(graph, car.Path[last]);
        float turn = DrivingLine.Turn(Vector3.Zero, into, into + outOf);
        float corner = DrivingLine.CornerSpeed(turn, across, 3f);
        return DrivingLine.ApproachSpeed(corner, before, 3f);

        static Vector3 Direction(LaneGraph graph, int lane) => graph.Nodes[graph.Lanes[lane].To] - graph.Nodes[graph.Lanes[lane].From];
    }

    /// <summary>A far car: slides along its lanes towards the target speed, never more than <paramref name="room"/> metres on in one step.</summary>
    private void Slide(TrafficCar car, LaneGraph graph, float target, float room, float dt)
    {
        float rate = target < car.KinematicSpeed ? SlideBraking : SlideAcceleration;
        car.KinematicSpeed = MathUtil.MoveTowards(car.KinematicSpeed, target, rate * dt);
        float step = car.KinematicSpeed * dt;
        if (step > room)
        {
            step = MathF.Max(0f, room);
            car.KinematicSpeed = MathF.Min(car.KinematicSpeed, step / dt);
        }
        car.Along += step;
        car.Odometer += step;
        float length = graph.LaneLength(car.Lane);
        while (car.Along >= length)
        {
            float over = car.Along - length;
            if (!Advance(car, graph))
            {
                car.Along = length;
                car.KinematicSpeed = 0f;
                break;
            }
            car.Along = over;
            length = graph.LaneLength(car.Lane);
        }
        var direction = car.LaneDirection(graph);
        var body = car.Controller.Body;
        var point = graph.PointOnLane(car.Lane, car.Along / MathF.Max(length, 0.01f));
        body.MovePosition(point);
        if (direction != Vector3.Zero)
        {
            body.MoveRotation(Rotations.LookRotation(direction));
        }
    }

    /// <summary>
    /// Counts how long a car has stood still. Past <see cref="RecycleSeconds"/> a car nobody sees is taken away
    /// (true; a new one appears elsewhere), past <see cref="GiveUpSeconds"/> any car is; a real car in view that is stuck against something, or that stands nose
    /// to nose with the player's car, backs off for a moment once past <see cref="BackOffSeconds"/>.
    /// </summary>
    private bool Stuck(TrafficCar car, Vector3 centre, float target, Leader leader, float dt)
    {
        // Standing still is measured as the car watch measures it: the car has not got 3 m away from where it stood.
        // (With less, a car that backs off and pulls up again, over and over, is never taken away while the watch
        // counts it stuck.)
        var position = car.Transform.Position;
        if (Vector3.Distance(position, car.Anchor) >= StandStillDistance)
        {
            car.Anchor = position;
            car.Blocked = 0f;
            car.Pushing = 0f;
            return false;
        }
        car.Blocked += dt;
        if (car.Blocked > RecycleSeconds && OutOfSight(car.Transform.Position, centre))
        {
            return true;
        }
        if (car.Blocked > GiveUpSeconds)
        {
            Engine.Log.Info($"Traffic car {car.Name} has not got on for {GiveUpSeconds:F0} s at {position} and is taken away.");
            return true;
        }
        // Held against something although the way ahead is free (a kerb, a post, another car's corner), or nose to
        // nose with the player's car, which may be waiting for it: back off and make room.
        bool pushing = target >= 2f && float.IsNaN(car.WaitingSince);
        bool facingPlayer = (leader.IsPlayer && leader.Distance < MinimumGap * 0.75f && leader.Speed < 0.5f) || PlayerAtBumper(car);
        car.Pushing = (pushing || facingPlayer) && car.Reversing <= 0f ? car.Pushing + dt : 0f;
        if (car.IsSimulated && car.Pushing > BackOffSeconds)
        {
            car.Reversing = 1.2f;
            car.Pushing = 0f;
        }
        return false;
    }

    /// <summary>The player's car stands still just in front of this one, in its lane or across it.</summary>
    private bool PlayerAtBumper(TrafficCar car)
    {
        if (PlayerBody is not { } player || player.Velocity.Length() > 0.5f)
        {
            return false;
        }
        var t = car.Transform;
        var offset = player.Position - t.Position;
        float ahead = Vector3.Dot(offset, t.Forward);
        return ahead > 0f && ahead < 10f && MathF.Abs(Vector3.Dot(offset, t.Right)) < 3f;
    }

    /// <summary>Out of the player's view: far off, or well behind the way the player faces.</summary>
    private bool OutOfSight(Vector3 position, Vector3 centre)
    {
        var offset = position - centre;
        float distance = offset.Length();
        if (distance > SimulationDistance)
        {
            return true;
        }
        var forward = PlayerBody?.Transform.Forward ?? (_centre ?? Player)?.Forward;
        return forward is { } f && distance > 30f && Vector3.Dot(f, offset) < -0.5f * distance;
    }

    /// <summary>
    /// A car whose position or speed is no longer a finite number is reported once and put back on its lane, at
    /// rest and sliding, so it cannot spoil the world; false when even its lane gives no place for it.
    /// </summary>
    private bool Guard(TrafficCar car, LaneGraph graph)
    {
        var body = car.Controller.Body;
        if (Finite(car.Transform.Position) && Finite(body.Velocity) && float.IsFinite(car.Along) && float.IsFinite(car.KinematicSpeed))
        {
            return true;
        }
        if (!car.BadStepLogged)
        {
            car.BadStepLogged = true;
            Engine.Log.Error($"Traffic car '{car.Name}' had a position or speed that is not a number; it is put back on its lane.");
        }
        car.KinematicSpeed = 0f;
        car.Along = 0f;
        if (car.IsSimulated)
        {
            SetSimulated(car, false, graph);
            car.Along = 0f;
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var point = graph.PointOnLane(car.Lane, 0f);
        body.Position = point;
        body.Rotation = car.LaneDirection(graph) is { } d && d != Vector3.Zero ? Rotations.LookRotation(d) : Quaternion.Identity;
        return Finite(point);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The lanes a car holds and has driven past, let go in place: a predicate over the car would be made anew for
    // every car every step.
    private static void ReleasePassedLanes(TrafficCar car)
    {
        var held = car.Held;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].ReleaseAt <= car.Odometer)
            {
                held.RemoveAt(i);
            }
        }
    }
}
