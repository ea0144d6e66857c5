using Streetline.Game.Racing;
using Streetline.Platform.Vehicles;
using Streetline.Track.Progress;

namespace Streetline.Scenes.Circuit;

/// <summary>One car of a circuit race: its place in the checkpoint kit, its progress tracker, its controller and, for a computer-driven car, its driver.</summary>
public sealed class CircuitRacer(LapwiseManager.Car entry, CircuitTracker tracker, VehicleController car, AiDriver? driver)
{
    public LapwiseManager.Car Entry { get; } = entry;

    public CircuitTracker Tracker { get; } = tracker;

    public VehicleController Car { get; } = car;

    public AiDriver? Driver { get; } = driver;

    /// <summary>Laps of the tracker already handed to the kit.</summary>
    public int LapsSeen { get; set; }

}
