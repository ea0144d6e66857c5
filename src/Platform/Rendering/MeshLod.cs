namespace Streetline.Platform.Rendering;

/// <summary>
/// A simpler form of its object's mesh for far away: beyond <see cref="Distance"/> metres from the camera (scaled
/// by the quality's <see cref="QualitySettings.LodDistanceScale"/>) the renderer draws <see cref="FarMesh"/> with
/// the same materials instead. The far mesh keeps the sub-mesh layout of the near one. Read when static geometry
/// is merged (see <see cref="StaticBatch"/>); add it before the batch is made.
/// </summary>
public sealed class MeshLod : Core.Component
{
    /// <summary>The far form; null draws the near mesh at every distance.</summary>
    public Mesh? FarMesh;

    /// <summary>Switch distance in metres at full quality, measured to the merged area the object is drawn with.</summary>
    public float Distance = 150f;
}
