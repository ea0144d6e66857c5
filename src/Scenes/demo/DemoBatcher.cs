using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Scenes.Demo;

/// <summary>Merges the static city under its object once the scene is live.</summary>
public sealed class DemoBatcher : Component
{
    /// <summary>Parts farther than this from the camera are not drawn, metres.</summary>
    public float MaxDistance = float.PositiveInfinity;

    /// <summary>Side of the merged areas, metres: smaller areas cull better and touch fewer lamps.</summary>
    public float CellSize = 50f;

    public StaticBatch? Batch { get; private set; }

    protected override void Start() => Batch = StaticBatching.Combine(SceneObject, CellSize, MaxDistance);
}
