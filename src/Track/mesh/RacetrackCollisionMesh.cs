using Streetline.Platform.Core;
using Streetline.Platform.Rendering;

namespace Streetline.Track.Mesh;

using Mesh = Streetline.Platform.Rendering.Mesh;

/// <summary>
/// The collision mesh of a template part: warped along the track like the visible meshes, but never drawn. The
/// physics side builds the road's collider from <see cref="SharedMesh"/> after a build.
/// </summary>
public sealed class RacetrackCollisionMesh : Component
{
    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? SharedMesh;
}
