using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Traffic;

/// <summary>
/// A car of the <see cref="TrafficSystem"/>: follows lanes of the lane graph, turning at random at junctions. Near
/// the traffic centre it is a real car driven through its <see cref="VehicleController"/> (it can be hit and it
/// brakes for what is ahead, the player included); far away its body is kinematic and slides along the lane,
/// which costs almost nothing. Either way it keeps its gap to the cars near the lanes ahead and takes its turn at
/// crossings. The system drives it; it has no callbacks of its own.
/// </summary>
public sealed class TrafficCar : Component
{
    [NonSerialized] internal TrafficSystem? System;

    /// <summary>The lanes ahead: the lane being driven first, then the turns already chosen.</summary>
    [NonSerialized] internal readonly List<int> Path = [];

    /// <summary>Crossing lanes this car has the right to, and the odometer reading at which it gives each back.</summary>
    [NonSerialized] internal readonly List<(int Lane, float ReleaseAt)> Held = [];

    [NonSerialized] internal float Along;
    [NonSerialized] internal float CruiseFactor = 1f;
    [NonSerialized] internal float KinematicSpeed;

    /// <summary>Metres driven along the lanes since the car appeared.</summary>
    [NonSerialized] internal float Odometer;

    /// <summary>Game time at which the car began to wait for its turn at the crossing ahead; NaN while not waiting.</summary>
    [NonSerialized] internal float WaitingSince = float.NaN;

    /// <summary>The waiting car stands at its stop line with room beyond the crossing: it goes as soon as the way is free.</summary>
    [NonSerialized] internal bool Ready;

    /// <summary>Seconds the car has kept within 2 m of <see cref="Anchor"/>.</summary>
    [NonSerialized] internal float Blocked;

    [NonSerialized] internal Vector3 Anchor;

    /// <summary>Seconds the car has stood still with the way ahead free: it is held against something.</summary>
    [NonSerialized] internal float Pushing;

    /// <summary>Seconds left of backing away from what it is stuck against.</summary>
    [NonSerialized] internal float Reversing;

    /// <summary>A step that went wrong has been logged for this car; it is not logged again.</summary>
    [NonSerialized] internal bool BadStepLogged;

    /// <summary>True while the car is a real body; false while it slides along its lane.</summary>
    public bool IsSimulated { get; internal set; }

    /// <summary>The lane being driven.</summary>
    public int CurrentLane => Lane;

    /// <summary>The car's controller.</summary>
    public VehicleController Controller => GetComponent<VehicleController>()!;

    internal int Lane => Path.Count > 0 ? Path[0] : -1;

    internal int NextLane => Path.Count > 1 ? Path[1] : -1;

    /// <summary>Cruising speed on the current lane, m/s.</summary>
    internal float CruiseSpeed(LaneGraph graph) => graph.Lanes[Lane].SpeedLimit / 3.6f * CruiseFactor;

    internal Vector3 LaneDirection(LaneGraph graph)
    {
        var lane = graph.Lanes[Lane];
        return MathUtil.SafeNormalize(graph.Nodes[lane.To] - graph.Nodes[lane.From]);
    }

    /// <summary>Speed along its heading, m/s: the slide's speed, or the body's while it is real.</summary>
    internal float LiveSpeed => IsSimulated ? MathF.Max(0f, Controller.ForwardSpeed) : KinematicSpeed;

    internal bool Holds(int lane)
    {
        foreach (var (held, _) in Held)
        {
            if (held == lane)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnDestroy() => System?.Forget(this);
}
