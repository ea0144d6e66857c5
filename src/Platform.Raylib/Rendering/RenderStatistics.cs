namespace Streetline.Platform.Raylib.Rendering;

/// <summary>Figures of the last frame the scene renderer drew.</summary>
public sealed class RenderStatistics
{
    /// <summary>Milliseconds spent building the frame (culling, grouping, sorting): our own code only.</summary>
    public double BuildMilliseconds { get; internal set; }

    /// <summary>Milliseconds spent issuing the draws, including the driver's share of each call.</summary>
    public double SubmitMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the solid and of the blended draws within <see cref="SubmitMilliseconds"/>.</summary>
    public double OpaqueMilliseconds { get; internal set; }

    public double TransparentMilliseconds { get; internal set; }

    public int DrawCalls { get; internal set; }

    /// <summary>Places drawn (an instanced draw counts each instance).</summary>
    public int Instances { get; internal set; }

    public long Triangles { get; internal set; }

    /// <summary>Renderers and merged parts looked at, and those culled.</summary>
    public int Considered { get; internal set; }

    public int Culled { get; internal set; }

    public int GpuMeshes { get; internal set; }

    /// <summary>Meshes uploaded afresh, and rewritten in place, since the renderer started.</summary>
    public int MeshUploads { get; internal set; }

    public int MeshUpdates { get; internal set; }
}
