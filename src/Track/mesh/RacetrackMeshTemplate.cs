using Streetline.Platform.Core;

namespace Streetline.Track.Mesh;

/// <summary>
/// The root of a mesh template: a small authored hierarchy that the builder copies along a track and bends onto
/// its path. Curves and connectors refer to templates by this component.
/// </summary>
public class RacetrackMeshTemplate : Component
{
}
