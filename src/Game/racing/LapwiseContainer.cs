using Streetline.Platform.Core;

namespace Streetline.Game.Racing;

/// <summary>
/// The checkpoints of a checkpoint race, in driving order. Each checkpoint's object may carry a renderer, its
/// visible marker (shown one at a time when the manager asks for it).
/// </summary>
public sealed class LapwiseContainer : Component
{
    /// <summary>The checkpoints, in driving order; the last one is the lap line.</summary>
    public List<Transform> wp = [];

    /// <summary>Kept for scenes that set it; nothing reads it.</summary>
    public Transform? target;

    /// <summary>A car closer than this to a checkpoint, metres, has reached it.</summary>
    public float WaypointRadius = 15f;

    /// <summary>Kept for scenes that set it; nothing reads it.</summary>
    public Platform.Rendering.Material? SphereMaterial;
}
