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
/// which costs almost nothing. The system drives it; it has no callbacks of its own.
/// </summary>
public sealed class TrafficCar : Component
{
    [NonSerialized] internal TrafficSystem? System;
    [NonSerialized] internal int Lane = -1;
    [NonSerialized] internal int NextLane = -1;
    [NonSerialized] internal float Along;
    [NonSerialized] internal float CruiseFactor = 1f;
    [NonSerialized] internal float KinematicSpeed;

    /// <summary>True while the car is a real body; false while it slides along its lane.</summary>
    public bool IsSimulated { get; internal set; }

    /// <summary>The lane being driven.</summary>
    public int CurrentLane => Lane;

    /// <summary>The car's controller.</summary>
    public VehicleController Controller => GetComponent<VehicleController>()!;

    /// <summary>Cruising speed on the current lane, m/s.</summary>
    internal float CruiseSpeed(LaneGraph graph) => graph.Lanes[Lane].SpeedLimit / 3.6f * CruiseFactor;

    internal Vector3 LaneDirection(LaneGraph graph)
    {
        var lane = graph.Lanes[Lane];
        return MathUtil.SafeNormalize(graph.Nodes[lane.To] - graph.Nodes[lane.From]);
    }

    protected override void OnDestroy() => System?.Forget(this);
}
