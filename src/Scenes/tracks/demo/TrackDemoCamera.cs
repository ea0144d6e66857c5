using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Track.Layout;

namespace Streetline.Scenes.Tracks.Demo;

/// <summary>
/// A free camera that chases along a track's path at a steady pace, above the road and a little to one side,
/// looking ahead down the road; it goes round again at the end. Driven by the engine's game clock.
/// </summary>
public sealed class TrackDemoCamera : Component
{
    public Racetrack? Track;

    /// <summary>Metres per second along the track.</summary>
    public float Speed = 9f;

    /// <summary>Track distance the chase starts at, metres.</summary>
    public float StartDistance = 30f;

    /// <summary>Height above the road and offset from its centre line (negative: left), metres.</summary>
    public float Height = 5.5f;

    public float Side = -1.5f;

    /// <summary>How far ahead along the road the camera looks, metres.</summary>
    public float LookAhead = 28f;

    protected override void LateUpdate()
    {
        if (Track is null || !Track.IsAlive())
        {
            return;
        }
        float length = Track.Path.TotalLength;
        if (length <= LookAhead)
        {
            return;
        }
        float d = (StartDistance + Time.GameTime * Speed) % (length - LookAhead);
        var eye = TrackRoadPoint.At(Track, d, Side, Height);
        var target = TrackRoadPoint.At(Track, d + LookAhead, Side * 0.5f, 0.5f);
        Transform.Position = eye;
        Transform.Rotation = Rotations.LookRotation(target - eye, Vector3.UnitY);
    }
}
