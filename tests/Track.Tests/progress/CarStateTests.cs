/*
 * Checks what GetCarState reports about a car: its segment, its position and heading relative to
 * the track, and its distance along it. Each test builds a track with road surfaces in a
 * ProgressScene, places a car and calls Step so that the tracker looks for the road, and only then
 * reads the state. Segments are 0.25 long in these tests, so segment 100 starts at distance 25.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

public class CarStateTests
{
    [Fact]
    public void ACarAtASegmentStartIsPlacedOnThatSegmentInTrackSpace()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f, 20f);
        track.Transform.SetPositionAndRotation(new Vector3(5f, 2f, -3f), Rotations.Euler(0f, 90f, 0f));
        track.InvalidatePath();
        scene.Finish(track);
        // Segment 100 starts 25 along the track; the car sits 0.5 above the centre line, turned 30 degrees right.
        var car = scene.Car(PointOnTrack(track, 25f, height: 0.5f), track, curve: 1);
        car.Transform.Rotation = Rotations.Euler(0f, 120f, 0f);
        car.Step();

        var state = car.GetCarState();

        Assert.True(state.IsValid);
        Assert.Equal(100, state.SegmentIndex);
        Assert.Same(track.GetSegment(100), state.Segment);
        Approx.Equal(new Vector3(0f, 0.5f, 0f), state.Position, 1e-3f);
        Assert.Equal(30f, state.Angle, 0.01f);
        Assert.Equal(25f, state.TrackDistance, 0.001f);
        // The track is yawed 90 degrees and the car 120, which leaves 30 in track space: (sin 30,
        // 0, cos 30) = (0.5, 0, 0.866).
        Approx.Equal(Vector3.Normalize(new Vector3(0.5f, 0f, MathF.Sqrt(3f) / 2f)), state.Direction, 1e-4f);
    }

    [Fact]
    public void ACarFarBehindItsCurveIsFoundByWideningBackwards()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(Enumerable.Repeat(20f, 8).ToArray());
        // Finish would lay one strip per curve, so the records are computed alone and a single
        // strip is laid over all eight curves.
        ComputeRuntimeInfo(track);
        scene.AddSurface(track, 0, 7);
        // Curve 5 starts at segment 400; the car is just past the start of segment 280. With no budget ahead the
        // search stays on curve 5, whose single surface lies under the car.
        var car = scene.Car(PointOnTrack(track, 70.1f, x: 0.3f), track, curve: 5, t => t.CurveSearchAhead = 0);
        car.Step();

        var state = car.GetCarState();

        Assert.Equal(5, car.currentCurve);
        Assert.True(state.IsValid);
        // 70.1 / 0.25 = 280.4, so segment 280 with 0.1 left over, far behind curve 5, which covers
        // 100 to 120.
        Assert.Equal(280, state.SegmentIndex);
        Assert.Equal(70.1f, state.TrackDistance, 0.001f);
        Assert.Equal(0.1f, state.Position.Z, 0.001f);
    }

    [Fact]
    public void ACarOffTheRoadHasTheEmptyState()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f);
        scene.Finish(track);
        var car = scene.Car(new Vector3(50f, 1f, 5f), track);
        car.Step();

        Assert.Equal(default, car.GetCarState());
    }

    [Fact]
    public void ACurrentCurveOutsideTheTrackIsReportedAndRefused()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f, 20f, 20f);
        scene.Finish(track);
        var car = scene.Car(OverCurve(track, 0), track);
        car.Step();
        // Set after Step, whose search would otherwise start from this index. With three curves, 3
        // is the first index past the end.
        car.currentCurve = 3;

        Assert.Throws<ArgumentOutOfRangeException>(() => car.GetCarState());
        Assert.True(scene.Host.Memory.Contains(LogLevel.Error, "Curve index 3 out of range. Must be 0 - 2"));
    }
}
