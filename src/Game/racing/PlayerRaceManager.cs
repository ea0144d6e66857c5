using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Racing;

/// <summary>
/// The player's progress along a race route, measured the way the opponents' drivers measure theirs: the waypoint
/// being driven to, waypoints passed over all laps, the distance to the next waypoint and the distance driven. Laps
/// are added by the <see cref="Finish"/> line. It measures only while the car may be driven and
/// <see cref="RaceMode"/> is on, so nothing counts during a countdown. Distances in metres.
/// </summary>
public sealed class PlayerRaceManager : Component
{
    /// <summary>The route measured; the race manager sets it at the start of a race.</summary>
    public WaypointRoute? waypointsContainer;

    /// <summary>Index of the waypoint the car drives to.</summary>
    public int currentWaypointIndex;

    /// <summary>Straight-line distance from the car to the current waypoint.</summary>
    public float distanceToNextWaypoint;

    /// <summary>Completed laps (added by the finish line).</summary>
    public int lap;

    /// <summary>Waypoints passed since the last reset, over all laps.</summary>
    public int totalWaypointPassed;

    /// <summary>A waypoint counts as passed when the car comes closer than this.</summary>
    public float nextWaypointPassDistance = 40f;

    /// <summary>Reference distance of the wrong-way test, kept current by the race manager.</summary>
    public float LastDistance;

    /// <summary>Measuring is on.</summary>
    public bool RaceMode = true;

    /// <summary>Distance driven while measuring.</summary>
    public float TotalDistance;

    /// <summary>Reference waypoint index of the wrong-way test, kept current by the race manager.</summary>
    public int LastWaypointIndex;

    /// <summary>The waypoint at <see cref="currentWaypointIndex"/>.</summary>
    [NonSerialized] public Transform? currentWaypoint;

    [NonSerialized] private VehicleController? _carController;
    [NonSerialized] private Vector3 _previousLoc;

    /// <summary>Zeroes the waypoint index, the distances, the lap and the waypoints passed.</summary>
    public void ResetAll()
    {
        currentWaypointIndex = 0;
        TotalDistance = 0f;
        LastDistance = 0f;
        distanceToNextWaypoint = 0f;
        lap = 0;
        totalWaypointPassed = 0;
        LastWaypointIndex = 0;
        // Measured distance starts where the car stands now, not where it was before a move onto the grid.
        _previousLoc = Transform.Position;
    }

    protected override void OnEnable()
    {
        _carController = GetComponent<VehicleController>();
        ResetAll();
    }

    protected override void Start()
    {
        ResetAll();
        currentWaypoint = waypointsContainer is { Count: > 0 } route ? route[0] : null;
    }

    protected override void Update()
    {
        if (!Measuring)
        {
            _previousLoc = Transform.Position;
            return;
        }
        var position = Transform.Position;
        TotalDistance += Vector3.Distance(position, _previousLoc);
        _previousLoc = position;
    }

    protected override void FixedUpdate() => MeasureWaypoints();

    /// <summary>The physics step's measure: the distance to the current waypoint, and the waypoint passed when the car is close to it or has driven by it.</summary>
    public void MeasureWaypoints()
    {
        if (!Measuring || waypointsContainer is not { Count: > 0 } route)
        {
            return;
        }
        int count = route.Count;
        currentWaypointIndex = ((currentWaypointIndex % count) + count) % count;
        currentWaypoint = route[currentWaypointIndex];
        var position = Transform.Position;
        var target = currentWaypoint.Position;
        distanceToNextWaypoint = Vector3.Distance(position, target);
        // Also passed once the car is beyond the waypoint along the leg it ends, close by: a car that takes a
        // bend wide of the waypoint has still driven past it.
        var leg = target - route.Position(currentWaypointIndex - 1);
        bool beyond = Vector3.Dot(position - target, leg) > 0f && distanceToNextWaypoint < nextWaypointPassDistance * 3f;
        if (distanceToNextWaypoint != 0f && (distanceToNextWaypoint < nextWaypointPassDistance || beyond))
        {
            currentWaypointIndex = route.Next(currentWaypointIndex);
            totalWaypointPassed++;
            currentWaypoint = route[currentWaypointIndex];
            distanceToNextWaypoint = Vector3.Distance(position, currentWaypoint.Position);
        }
    }

    private bool Measuring => RaceMode && (_carController ??= GetComponent<VehicleController>()) is { CanControl: true };
}
