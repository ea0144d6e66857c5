using Streetline.Platform.Core;

namespace Streetline.Game.Racing;

/// <summary>A marker on waypoint trigger objects; entering it does nothing.</summary>
public sealed class TriggerWP : Component
{
    public bool IsPassed;

    public int id;
}
