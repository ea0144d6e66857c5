using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// Keeps an eye on every active car of the scene, for long automated runs. A car is in trouble when it falls below
/// <see cref="LowestY"/> (out of the world), moves less than <see cref="StuckDistance"/> metres in
/// <see cref="StuckSeconds"/> of game time (stuck), lies upside down, stays more than <see cref="HighestFlight"/>
/// metres above the road for longer than <see cref="FlightSeconds"/> without having been launched off a ramp
/// (thrown), or rests on another car's roof. Each trouble of a car is reported once, at error level in the log and
/// in <see cref="Problems"/>. Touches between cars are counted, not reported. The cars are looked up once a second
/// of game time; their poses are checked ten times a second.
/// </summary>
public sealed class VehicleWatch : Component
{
    /// <summary>Height under which a car counts as fallen, metres.</summary>
    public float LowestY = -5f;

    /// <summary>Seconds a car may stand still before it counts as stuck.</summary>
    public float StuckSeconds = 20f;

    /// <summary>Distance a car must cover within <see cref="StuckSeconds"/>, metres.</summary>
    public float StuckDistance = 3f;

    /// <summary>Height above the road surface, metres, that a car not on a jump may keep for <see cref="FlightSeconds"/> at most.</summary>
    public float HighestFlight = 3f, FlightSeconds = 1f;

    private const float PoseInterval = 0.1f;

    /// <summary>Samples in a row a car must show a bad pose (upside down, on a roof) before it is reported.</summary>
    private const int PoseSamples = 3;

    /// <summary>A flight counts as a jump when it starts at this horizontal speed (m/s) or more, climbing no steeper than a ramp.</summary>
    private const float JumpSpeed = 10f, JumpSlope = 0.7f;

    private readonly Dictionary<VehicleController, (Vector3 Anchor, float Since)> _watched = [];
    private readonly Dictionary<VehicleController, Pose> _poses = [];
    private readonly HashSet<(VehicleController, string)> _reported = [];
    private readonly List<string> _problems = [];
    private readonly List<VehicleController> _cars = [];
    private readonly List<RaycastHit> _hits = [];
    private float _nextCheck;
    private float _nextPose;
    private VehicleController? _player;
    private Vector3 _playerLast;

    /// <summary>What went wrong, one line per car and kind of trouble.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Cars seen since the watch began.</summary>
    public int CarsSeen { get; private set; }

    /// <summary>The most cars active at one check.</summary>
    public int MostCarsAtOnce { get; private set; }

    /// <summary>Lowest height any car reached, metres.</summary>
    public float LowestSeen { get; private set; } = float.PositiveInfinity;

    /// <summary>Which car was lowest, and where.</summary>
    public string LowestCar { get; private set; } = "";

    /// <summary>Times two cars began to touch.</summary>
    public int Touches { get; private set; }

    /// <summary>Of <see cref="Touches"/>, those with the active player car.</summary>
    public int PlayerTouches { get; private set; }

    /// <summary>Metres the active player car has driven while watched.</summary>
    public float PlayerDistance { get; private set; }

    /// <summary>Seconds of game time watched.</summary>
    public float WatchedSeconds { get; private set; }

    /// <summary>The player car's average speed while watched, km/h.</summary>
    public float PlayerAverageSpeed => WatchedSeconds > 0f ? PlayerDistance / WatchedSeconds * 3.6f : 0f;

    private sealed class Pose
    {
        public int UpsideDown;
        public int OnRoof;
        public float HighSince = float.NaN;
        public bool WasGrounded = true;
        public bool Jumping;
    }

    protected override void FixedUpdate()
    {
        float now = Time.FixedTime;
        TrackPlayer();
        if (now >= _nextCheck)
        {
            _nextCheck = now + 1f;
            CheckProgress(now);
        }
        if (now >= _nextPose)
        {
            _nextPose = now + PoseInterval;
            foreach (var car in _cars)
            {
                if (!car.IsDestroyed && car.SceneObject.ActiveInHierarchy && !car.Body.IsKinematic)
                {
                    CheckPose(car, now);
                }
            }
        }
    }

    private void TrackPlayer()
    {
        WatchedSeconds += Time.FixedDeltaTime;
        var player = Engine.Vehicles.ActivePlayerVehicle;
        if (player is null || player.IsDestroyed)
        {
            _player = null;
            return;
        }
        var position = player.Transform.Position;
        // A change of car or a jump of more than 5 m in one step (a reset, a teleport) is not driving.
        if (ReferenceEquals(player, _player) && Vector3.Distance(position, _playerLast) < 5f)
        {
            PlayerDistance += Vector3.Distance(position, _playerLast);
        }
        _player = player;
        _playerLast = position;
    }

    private void CheckProgress(float now)
    {
        var cars = Engine.FindObjectsOfType<VehicleController>();
        _cars.Clear();
        _cars.AddRange(cars);
        MostCarsAtOnce = Math.Max(MostCarsAtOnce, cars.Count);
        foreach (var car in cars)
        {
            var position = car.Transform.Position;
            if (position.Y < LowestSeen)
            {
                LowestSeen = position.Y;
                LowestCar = $"{car.Name} at {position}";
            }
            if (!_watched.TryGetValue(car, out var mark))
            {
                _watched[car] = (position, now);
                _poses[car] = new Pose();
                (car.GetComponent<TouchCounter>() ?? car.SceneObject.AddComponent<TouchCounter>()).Watch = this;
                CarsSeen++;
                continue;
            }
            if (position.Y < LowestY)
            {
                Report(car, "fell", $"Car '{car.Name}' fell below the world: {position}.");
            }
            else if (Vector3.Distance(position, mark.Anchor) >= StuckDistance)
            {
                _watched[car] = (position, now);
            }
            else if (now - mark.Since > StuckSeconds)
            {
                Report(car, "stuck", $"Car '{car.Name}' has not moved for {now - mark.Since:F0} s at {position}.");
            }
        }
        // Cars that went (traffic leaving) are forgotten.
        if (_watched.Count > cars.Count)
        {
            var live = cars.ToHashSet();
            foreach (var gone in _watched.Keys.Where(c => !live.Contains(c)).ToList())
            {
                _watched.Remove(gone);
                _poses.Remove(gone);
            }
        }
    }

    private void CheckPose(VehicleController car, float now)
    {
        if (!_poses.TryGetValue(car, out var pose))
        {
            return;
        }
        var t = car.Transform;
        var position = t.Position;
        pose.UpsideDown = t.Up.Y < 0f ? pose.UpsideDown + 1 : 0;
        if (pose.UpsideDown >= PoseSamples)
        {
            Report(car, "upside down", $"Car '{car.Name}' lies upside down at {position}.");
        }

        // What is under the car: the road, or another car.
        const float above = 1f;
        Engine.Physics.RaycastAll(position + Vector3.UnitY * above, -Vector3.UnitY, _hits, 60f, triggers: QueryTriggers.Ignore);
        float ground = float.PositiveInfinity, carBelow = float.PositiveInfinity;
        VehicleController? under = null;
        foreach (var hit in _hits)
        {
            if (hit.RigidBody is { } body && ReferenceEquals(body, car.Body))
            {
                continue;
            }
            if (VehicleController.IsGround(hit, car.Body))
            {
                ground = MathF.Min(ground, hit.Distance - above);
            }
            else if (hit.Distance < carBelow)
            {
                carBelow = hit.Distance;
                under = hit.RigidBody!.GetComponent<VehicleController>();
            }
        }
        pose.OnRoof = under is not null && carBelow < ground + above && carBelow < above + 2f ? pose.OnRoof + 1 : 0;
        if (pose.OnRoof >= PoseSamples)
        {
            Report(car, "roof", $"Car '{car.Name}' is on the roof of '{under!.Name}' at {position}.");
        }

        bool grounded = car.GroundedWheels > 0;
        if (pose.WasGrounded && !grounded)
        {
            var v = car.Body.Velocity;
            float horizontal = new Vector2(v.X, v.Z).Length();
            pose.Jumping = horizontal >= JumpSpeed && v.Y <= horizontal * JumpSlope;
        }
        else if (grounded)
        {
            pose.Jumping = false;
        }
        pose.WasGrounded = grounded;
        // With no road under it at all the car is leaving the world, which the height check reports.
        if (ground <= HighestFlight || !float.IsFinite(ground) || pose.Jumping)
        {
            pose.HighSince = float.NaN;
            return;
        }
        if (float.IsNaN(pose.HighSince))
        {
            pose.HighSince = now;
        }
        else if (now - pose.HighSince > FlightSeconds)
        {
            Report(car, "high", $"Car '{car.Name}' has been {ground:F1} m above the road for {now - pose.HighSince:F1} s without a jump at {position}.");
        }
    }

    private void Touched(VehicleController car, Collision collision)
    {
        if (collision.RigidBody?.GetComponent<VehicleController>() is not { } other || other.IsDestroyed)
        {
            return;
        }
        // Both cars hear of the touch; it is counted from the one the player drives, else from the first of the pair.
        bool player = car.IsActivePlayer || other.IsActivePlayer;
        bool counts = player ? car.IsActivePlayer : (other.GetComponent<TouchCounter>() is null || car.SceneObject.InstanceId < other.SceneObject.InstanceId);
        if (!counts)
        {
            return;
        }
        Touches++;
        if (player)
        {
            PlayerTouches++;
        }
    }

    private void Report(VehicleController car, string kind, string problem)
    {
        if (_reported.Add((car, kind)))
        {
            _problems.Add(problem);
            Engine.Log.Error(problem);
        }
    }

    /// <summary>Hears of a watched car's collisions for the watch.</summary>
    internal sealed class TouchCounter : Component
    {
        [NonSerialized] public VehicleWatch? Watch;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (Watch is { IsDestroyed: false } watch && GetComponent<VehicleController>() is { } car)
            {
                watch.Touched(car, collision);
            }
        }
    }
}
