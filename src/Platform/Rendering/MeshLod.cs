namespace Streetline.Platform.Rendering;

/// <summary>
/// A simpler form of its object's mesh for far away: beyond <see cref="Distance"/> metres from the camera (scaled
/// by the quality's <see cref="QualitySettings.LodDistanceScale"/>) the renderer draws <see cref="FarMesh"/> with
/// the same materials instead. The far mesh keeps the sub-mesh layout of the near one. Static geometry reads it
/// when it is merged (see <see cref="StaticBatch"/>; add it before the batch is made); a renderer drawn on its own
/// (a wheel of a moving car) switches by the distance to its bounds, while this component is enabled.
/// </summary>
public sealed class MeshLod : Core.Component
{
    /// <summary>The far form; null draws the near mesh at every distance.</summary>
    public Mesh? FarMesh;

    /// <summary>
    /// Switch distance in metres at full quality, measured to the merged area the object is drawn with (static
    /// geometry) or to the renderer's bounds (a renderer drawn on its own).
    /// </summary>
    public float Distance = 150f;

    [NonSerialized]
    private Renderer? _renderer;

    protected override void OnEnable()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is not null)
        {
            _renderer.Lod = this;
        }
    }

    protected override void OnDisable()
    {
        if (_renderer is not null && ReferenceEquals(_renderer.Lod, this))
        {
            _renderer.Lod = null;
        }
        _renderer = null;
    }
}
