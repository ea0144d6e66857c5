using Streetline.Platform.Core;
using Streetline.Track.Mesh;

namespace Streetline.Track.Layout;

/// <summary>
/// An attachment point of a junction. Its forward axis (+z) points into the junction: a track ending here arrives
/// along it, a track starting here leaves the opposite way.
/// </summary>
public class RacetrackConnector : Component
{
    /// <summary>Carried for editing tools; not read at run time.</summary>
    public RacetrackMeshTemplate? MeshTemplate;

    /// <summary>
    /// The first track in the scene (in the engine's search order) that starts or ends at this connector, or
    /// none. Searches the scene on every call.
    /// </summary>
    public Racetrack? GetConnectedRacetrack()
    {
        var engine = SceneObject.Engine;
        if (engine is null)
        {
            return null;
        }
        foreach (var track in engine.FindObjectsOfType<Racetrack>())
        {
            if (ReferenceEquals(track.StartConnector, this) || ReferenceEquals(track.EndConnector, this))
            {
                return track;
            }
        }
        return null;
    }
}
