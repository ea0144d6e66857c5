using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Scenes.City;

/// <summary>
/// The last resort of a car the autopilot cannot free: hung up on a pavement's edge with its driven wheels
/// unloaded, wedged where backing out gets it nowhere, or boxed in by a car that waits for it to move. After
/// <see cref="BackOutsBeforeRecovery"/> back-outs that leave it in the same spot, or when it has stood in one spot
/// for <see cref="StandStillSeconds"/> (<see cref="BoxedInSeconds"/> boxed in), the car is put back, upright and still, on the nearest clear stretch of a
/// lane that runs the way it faced, as a player would with the reset button, and it plans its trip afresh from there.
/// </summary>
public sealed partial class CityAutopilot
{
    /// <summary>Back-outs in the same spot after which the car is put back on a lane.</summary>
    private const int BackOutsBeforeRecovery = 1;

    /// <summary>How far, metres, the car must get from where it first backed out before it counts as free again.</summary>
    private const float TroubleRadius = 12f;

    /// <summary>Lanes tried, one after another along the way on, for a clear spot to put the car on.</summary>
    private const int RecoveryLanes = 8;

    /// <summary>Room a put-back car needs, half extents in metres: a car's box with a margin all round.</summary>
    private static readonly Vector3 RecoveryRoom = new(1.4f, 0.7f, 3.2f);

    /// <summary>
    /// Longest the car may keep within <see cref="StandStillReach"/> of where it is, for whatever reason (waiting
    /// behind a car that never moves on, boxed in by a police car, wedged), before it is put back on a lane, seconds.
    /// The car watch counts a car stuck that keeps within 3 m of one spot for 20 s; any two points of such a stretch
    /// lie within twice that of each other, so this fires well inside any stretch the watch would count.
    /// </summary>
    private const float StandStillSeconds = 14f, StandStillReach = 6f;

    /// <summary>
    /// The same for a car held up by one that is not traffic and stands right in front of it (a police car that has
    /// boxed it in waits for it to move, and stands as long as it does), seconds.
    /// </summary>
    private const float BoxedInSeconds = 8f;

    /// <summary>Seconds between the positions kept of the car's recent way.</summary>
    private const float SampleInterval = 0.5f;

    private readonly List<Collider> _overlaps = [];
    private readonly Vector3[] _recent = new Vector3[(int)(StandStillSeconds / SampleInterval)];
    private int _recentCount, _recentNext;
    private float _sampleTimer;

    /// <summary>Whether, at the last look ahead, a car that is not traffic stood right in front.</summary>
    private bool _boxedIn;
    private Vector3 _troubleSpot;
    private int _backOuts;

    /// <summary>Times the car has been put back on a lane since the start.</summary>
    public int Recoveries { get; private set; }

    /// <summary>
    /// Counts a back-out, and once the car has backed out <see cref="BackOutsBeforeRecovery"/> times without getting
    /// clear of the spot, puts it back on a lane; true when it did.
    /// </summary>
    private bool RecoverWhenBackOutsFail(VehicleController car)
    {
        var position = Transform.Position;
        if (_backOuts == 0 || Vector3.Distance(position, _troubleSpot) > TroubleRadius)
        {
            _troubleSpot = position;
            _backOuts = 0;
        }
        _backOuts++;
        if (_backOuts <= BackOutsBeforeRecovery || !PutBackOnLane(car))
        {
            return false;
        }
        _backOuts = 0;
        return true;
    }

    /// <summary>
    /// The watch over the whole drive: a car whose positions of the last <see cref="StandStillSeconds"/> (of
    /// <see cref="BoxedInSeconds"/> when boxed in) all lie within <see cref="StandStillReach"/> of where it is now,
    /// holding or not, is put back on a lane; true when it was.
    /// </summary>
    private bool RecoverWhenStandingTooLong(VehicleController car, float dt)
    {
        _sampleTimer -= dt;
        if (_sampleTimer > 0f)
        {
            return false;
        }
        _sampleTimer = SampleInterval;
        var position = Transform.Position;
        _recent[_recentNext] = position;
        _recentNext = (_recentNext + 1) % _recent.Length;
        _recentCount = Math.Min(_recentCount + 1, _recent.Length);
        int needed = Math.Min(_recent.Length, (int)MathF.Round((_boxedIn ? BoxedInSeconds : StandStillSeconds) / SampleInterval));
        if (_recentCount < needed)
        {
            return false;
        }
        for (int k = 1; k <= needed; k++)
        {
            if (Vector3.Distance(_recent[(_recentNext - k + _recent.Length) % _recent.Length], position) > StandStillReach)
            {
                return false;
            }
        }
        if (!PutBackOnLane(car))
        {
            return false;
        }
        _backOuts = 0;
        return true;
    }

    /// <summary>Puts the car on the first clear lane stretch from the lane nearest it; false when none is found.</summary>
    private bool PutBackOnLane(VehicleController car)
    {
        var graph = Engine.Navigation.Graph;
        var t = car.Transform;
        if (graph is null || !LanePaths.TryFindLane(graph, t.Position, t.Forward, NavigationSystem.AllAreas, out var here))
        {
            return false;
        }
        int lane = here.Lane;
        var stuckAt = t.Position;
        for (int tried = 0; tried < RecoveryLanes && lane >= 0; tried++)
        {
            var from = graph.Nodes[graph.Lanes[lane].From];
            var to = graph.Nodes[graph.Lanes[lane].To];
            var direction = MathUtil.SafeNormalize((to - from) with { Y = 0f });
            // Not on a crossing: the car would stand in the way of the turns.
            if (direction != Vector3.Zero && !(Traffic?.IsCrossingLane(lane) ?? false))
            {
                var spot = graph.PointOnLane(lane, 0.5f);
                var rotation = Rotations.LookRotation(direction);
                // Away from the spot it is stuck in, which may well be on the lane (wedged against something there).
                if (Vector3.Distance(spot, stuckAt) > TroubleRadius * 0.5f && IsClear(car, spot, rotation))
                {
                    Place(car, spot, rotation);
                    _recentCount = 0;
                    Recoveries++;
                    Engine.Log.Info($"{Name} could not get free at {stuckAt} and is put back on its lane at {spot}.");
                    PlanFromHere();
                    return true;
                }
            }
            var next = graph.LanesFrom(graph.Lanes[lane].To);
            lane = next.Count > 0 ? next[0] : -1;
        }
        return false;
    }

    /// <summary>Whether nothing but the road (and the car itself) stands in a car's room at <paramref name="spot"/>.</summary>
    private bool IsClear(VehicleController car, Vector3 spot, Quaternion rotation)
    {
        // The room starts above the kerbs, so the road's own surfaces are never in it.
        var centre = spot + Vector3.UnitY * (0.3f + RecoveryRoom.Y);
        _overlaps.Clear();
        _overlaps.AddRange(Engine.Physics.OverlapBox(centre, RecoveryRoom, rotation, triggers: QueryTriggers.Ignore));
        foreach (var collider in _overlaps)
        {
            if (!ReferenceEquals(collider.AttachedRigidBody, car.Body))
            {
                return false;
            }
        }
        return true;
    }

    private static void Place(VehicleController car, Vector3 spot, Quaternion rotation)
    {
        var body = car.Body;
        car.Transform.SetPositionAndRotation(spot, rotation);
        body.Position = spot;
        body.Rotation = rotation;
        // Upright at the lane's heading, a little above the road, still.
        car.ManualReset();
    }
}
