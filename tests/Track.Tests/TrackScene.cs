/*
 * Gives the track tests a headless engine and short ways to make tracks, curves and path
 * parameters. Curves come either loose, from Curve, or as children of a track, from AddArc and
 * AddBezier. The scene owns its host, so a test disposes the scene when it ends.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Track.Layout;

namespace Streetline.Track.Tests;

/// <summary>A headless engine to hang tracks and curves on.</summary>
public sealed class TrackScene : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public Engine Engine => Host.Engine;

    public Racetrack CreateTrack(string name = "Racetrack", Transform? parent = null) =>
        Engine.CreateObject(name, parent).AddComponent<Racetrack>();

    /// <summary>A curve on a node of its own, for handing to a path directly.</summary>
    public RacetrackCurve Curve(RacetrackCurveType type = RacetrackCurveType.Arc, float length = 50f, Vector3 angles = default, Vector3 end = default)
    {
        var curve = Engine.CreateObject("Curve").AddComponent<RacetrackCurve>();
        curve.Type = type;
        curve.Length = length;
        curve.Angles = angles;
        curve.EndPosition = end;
        return curve;
    }

    public static RacetrackCurve AddArc(Racetrack track, float length, Vector3 angles = default)
    {
        var curve = track.CreateCurve();
        curve.Length = length;
        curve.Angles = angles;
        // Called once length and angles are set, so whatever it refreshes sees the finished curve.
        track.CurvesModified();
        return curve;
    }

    public static RacetrackCurve AddBezier(Racetrack track, Vector3 end, Vector3 angles = default)
    {
        var curve = track.CreateCurve();
        curve.Type = RacetrackCurveType.Bezier;
        curve.EndPosition = end;
        curve.Angles = angles;
        track.CurvesModified();
        return curve;
    }

    /// <summary>
    /// Builds path parameters without a track: an identity transform, and a quarter-unit segment
    /// length unless the test passes another.
    /// </summary>
    public static RacetrackPathParams Params(float segmentLength = 0.25f, Vector3 startAngles = default, Vector3 startPosition = default) => new()
    {
        Transform = Platform.Maths.Matrix4.Identity,
        SegmentLength = segmentLength,
        StartCurveAngles = startAngles,
        StartCurvePosition = startPosition,
        LoopYOffset = -0.001f,
    };

    public void Dispose() => Host.Dispose();
}
