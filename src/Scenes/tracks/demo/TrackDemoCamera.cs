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
        var path = Track.Path;
        float length = path.TotalLength;
        if (length <= LookAhead)
        {
            return;
        }
        float d = (StartDistance + Time.GameTime * Speed) % (length - LookAhead);
        var eye = PointOnRoad(path, d, new Vector3(Side, Height, 0f));
        var target = PointOnRoad(path, d + LookAhead, new Vector3(Side * 0.5f, 0.5f, 0f));
        Transform.Position = eye;
        Transform.Rotation = Rotations.LookRotation(target - eye, Vector3.UnitY);
    }

    private Vector3 PointOnRoad(RacetrackPath path, float distance, Vector3 local)
    {
        var segment = path.GetSegmentAndOffset(distance, out float offset);
        // The shearing frame keeps the vertical upright, so the camera does not roll with a banked road.
        var m = segment.GetShearSegmentToTrack(offset);
        var inTrack = m.MultiplyPoint3x4(new Vector3(local.X, 0f, offset)) + new Vector3(0f, local.Y, 0f);
        return Track!.Transform.LocalToWorldMatrix.MultiplyPoint3x4(inTrack);
    }
}
