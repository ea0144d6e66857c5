using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Game.Freeroam;

/// <summary>
/// Merges the static meshes under its object for drawing once the scene is built (the objects must not move
/// afterwards). A material swapped on a merged renderer still shows.
/// </summary>
public sealed class AutoBatch : Component
{
    /// <summary>Side of the merged areas, metres: smaller areas cull better, larger ones draw in fewer calls.</summary>
    public float CellSize = StaticBatching.DefaultCellSize;

    /// <summary>Plain-coloured materials of one finish share a draw per area (see <see cref="StaticBatch.MergePlainColours"/>).</summary>
    public bool MergePlainColours;

    /// <summary>The merge, once made; null before start or when there was nothing to merge.</summary>
    public StaticBatch? Batch { get; private set; }

    // At start rather than on creation: a scene built in code adds the children after this component. The merge
    // runs on worker threads while the rest of the first frame (the colliders' build among it) goes on, and nothing
    // reads the merged geometry back once it is drawn: a rebuild merges from the members again.
    protected override void Start() => Batch = StaticBatching.Combine(SceneObject, CellSize,
        mergePlainColours: MergePlainColours, releaseMergedCopies: true, mergeInBackground: true);
}
