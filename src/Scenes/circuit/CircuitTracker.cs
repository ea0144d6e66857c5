using System.Collections;
using Streetline.Track.Progress;

namespace Streetline.Scenes.Circuit;

/// <summary>A circuit car's progress tracker, which also counts and logs the times it puts its car back on the road.</summary>
public sealed class CircuitTracker : RacetrackProgressTracker
{
    /// <summary>Times the car has been put back on the road.</summary>
    public int Resets { get; private set; }

    public override IEnumerator PutCarOnRoadCoroutine()
    {
        Resets++;
        Engine.Log.Info($"Circuit: {SceneObject.Name} was off the road for {OffRoadTimeout:F0} s and is put back on it.");
        return base.PutCarOnRoadCoroutine();
    }
}
