using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks.Demo;

/// <summary>
/// Moves its car model along a track's road at a steady pace, in a lane beside the centre line and turned along the
/// road, so the built track is seen with traffic on it; it goes round again at the end. Driven by the game clock.
/// </summary>
public sealed class TrackDemoCar : Component
{
    public Racetrack? Track;

    /// <summary>Metres per second along the track.</summary>
    public float Speed = 9f;

    /// <summary>Track distance the car starts at, metres.</summary>
    public float StartDistance = 45f;

    /// <summary>Offset from the centre line, metres (positive: right).</summary>
    public float Side = 1.8f;

    protected override void LateUpdate()
    {
        if (Track is null || !Track.IsAlive())
        {
            return;
        }
        float length = Track.Path.TotalLength;
        if (length <= 2f)
        {
            return;
        }
        float d = (StartDistance + Time.GameTime * Speed) % (length - 1f);
        var here = TrackRoadPoint.At(Track, d, Side);
        var ahead = TrackRoadPoint.At(Track, d + 1f, Side);
        Transform.Position = here;
        Transform.Rotation = Rotations.LookRotation(ahead - here, Vector3.UnitY);
    }
}
