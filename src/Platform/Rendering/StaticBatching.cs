using Streetline.Platform.Core;

namespace Streetline.Platform.Rendering;

/// <summary>Merges the static geometry of a hierarchy for drawing (see <see cref="StaticBatch"/>).</summary>
public static class StaticBatching
{
    /// <summary>Default side of the merged areas in metres: large enough for few draws, small enough to cull.</summary>
    public const float DefaultCellSize = 80f;

    /// <summary>
    /// Merges every active, enabled mesh renderer under <paramref name="root"/> (itself included) that has a mesh
    /// and is not batched yet. The objects must not move afterwards. Parts farther than
    /// <paramref name="maxDistance"/> metres from the camera are not drawn (small props need not reach the horizon).
    /// With <paramref name="mergePlainColours"/>, plain-coloured materials of one finish share a draw per area (see
    /// <see cref="StaticBatch.MergePlainColours"/>). With <paramref name="releaseMergedCopies"/> the merged geometry
    /// leaves main memory once uploaded (see <see cref="StaticBatch.ReleaseMergedCopies"/>). With
    /// <paramref name="mergeInBackground"/> the geometry is merged on worker threads while the frame goes on, and the
    /// batch waits for it when it is first drawn or its parts are read. Returns the batch, or null when there was
    /// nothing to merge.
    /// </summary>
    public static StaticBatch? Combine(SceneObject root, float cellSize = DefaultCellSize, float maxDistance = float.PositiveInfinity,
        bool mergePlainColours = false, bool releaseMergedCopies = false, bool mergeInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(cellSize, 0f);
        var engine = root.Engine ?? throw new InvalidOperationException($"'{root.Name}' is not in a running scene.");
        var renderers = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Enabled && !r.IsStaticBatched && r.CurrentMesh is { VertexCount: > 0 })
            .ToList();
        if (renderers.Count == 0)
        {
            return null;
        }
        var batch = new StaticBatch(renderers, cellSize, mergePlainColours, releaseMergedCopies, mergeInBackground) { MaxDistance = maxDistance };
        engine.Rendering.Add(batch);
        return batch;
    }
}
