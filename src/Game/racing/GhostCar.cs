using Streetline.Platform.Core;

namespace Streetline.Game.Racing;

/// <summary>
/// Drives its object (a see-through car with no physics) along a recorded <see cref="GhostLap"/>, at the lap time
/// read from <see cref="Clock"/>; hidden while there is no lap. At the end of the recording it waits where the
/// lap ended.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The lap driven; null hides the ghost.</summary>
    [NonSerialized] public GhostLap? Lap;

    /// <summary>Seconds into the player's current lap.</summary>
    [NonSerialized] public Func<float>? Clock;

    /// <summary>The ghost is shown (a lap is set and its clock runs).</summary>
    public bool IsShown { get; private set; }

    protected override void LateUpdate()
    {
        bool show = Lap is { SampleCount: > 0 } && Clock is not null;
        if (show != IsShown)
        {
            IsShown = show;
            foreach (var child in Transform.Children)
            {
                child.SceneObject.SetActive(show);
            }
        }
        if (show)
        {
            var (position, rotation) = Lap!.PoseAt(Clock!());
            Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
