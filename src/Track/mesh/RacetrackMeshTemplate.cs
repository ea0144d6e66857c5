using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>
/// The root of a mesh template: a small authored hierarchy that the builder copies along a track and bends onto
/// its path. Curves and connectors refer to templates by this component. Template space has the root's origin and
/// axes but world-size lengths: z runs along the track, x across it (negative is left), y up.
/// </summary>
public partial class RacetrackMeshTemplate : Component
{
    /// <summary>How copies follow the path's pitch and bank, for warped meshes and spaced items alike.</summary>
    public RacetrackTransformType XZAxisTransform = RacetrackTransformType.Rotate;
}
