using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>Marks the root of a template sub-hierarchy whose meshes are warped along the track as one piece.</summary>
public class RacetrackContinuous : Component
{
    /// <summary>Kept with the template; face removal is decided per copy from the track's and curves' settings.</summary>
    public bool RemoveInternalFaces = true;

    /// <summary>Template-space z distance from either end within which a triangle counts as an end cap.</summary>
    public float InternalFaceZThreshold = 0.001f;
}
