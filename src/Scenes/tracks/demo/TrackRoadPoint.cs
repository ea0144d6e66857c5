using System.Numerics;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks.Demo;

/// <summary>A world point over a built track's road, for the demo's car and camera that move along it.</summary>
internal static class TrackRoadPoint
{
    /// <summary>
    /// The point <paramref name="distance"/> metres along <paramref name="track"/>'s path, <paramref name="side"/>
    /// metres right of the centre line and <paramref name="height"/> metres above the road. The shearing frame keeps
    /// the vertical upright, so what stands on a banked road does not roll with it.
    /// </summary>
    public static Vector3 At(Racetrack track, float distance, float side, float height = 0f)
    {
        var segment = track.Path.GetSegmentAndOffset(distance, out float offset);
        var m = segment.GetShearSegmentToTrack(offset);
        var inTrack = m.MultiplyPoint3x4(new Vector3(side, 0f, offset)) + new Vector3(0f, height, 0f);
        return track.Transform.LocalToWorldMatrix.MultiplyPoint3x4(inTrack);
    }
}
