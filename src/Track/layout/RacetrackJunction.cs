using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Track.Layout;

/// <summary>A place where tracks meet; its subtree holds one <see cref="RacetrackConnector"/> per attachment point.</summary>
public class RacetrackJunction : Component
{
    /// <summary>The connectors on this node and its descendants, in the engine's child-component search order.</summary>
    public List<RacetrackConnector> GetConnectors() => GetComponentsInChildren<RacetrackConnector>();

    /// <summary>
    /// Moves and turns this junction (not its scale) so that <paramref name="connector"/>, one of its own, sits
    /// exactly at the track's start (facing back along the road) or at the far end of its closing segment.
    /// </summary>
    public void AlignConnectorToRacetrack(RacetrackConnector connector, Racetrack racetrack, bool start)
    {
        ArgumentNullException.ThrowIfNull(connector);
        ArgumentNullException.ThrowIfNull(racetrack);
        var segments = racetrack.Path.Segments;
        if (segments.Count == 0)
        {
            return;
        }
        Matrix4 m = start
            ? segments[0].GetSegmentToTrack(0f) * Matrix4.Rotate(Rotations.Euler(0f, 180f, 0f))
            : segments[^1].GetSegmentToTrack(racetrack.GetEditorSettings().SegmentLength);
        var w = racetrack.Transform.LocalToWorldMatrix * m;
        var j = Transform.LocalToWorldMatrix;
        var k = connector.Transform.LocalToWorldMatrix;
        var x = k.Inverse * j;
        var connectorScale = k.LossyScale;
        var wScale = w.LossyScale;
        var s = new System.Numerics.Vector3(connectorScale.X / wScale.X, connectorScale.Y / wScale.Y, connectorScale.Z / wScale.Z);
        var n = w * Matrix4.Scale(s) * x;
        Transform.Position = n.Translation;
        Transform.Rotation = n.Rotation;
    }
}
