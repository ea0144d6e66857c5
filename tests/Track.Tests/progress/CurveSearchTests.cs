/*
 * Exercises how a tracker's Step finds the road and the curve under the car. The tests build
 * tracks in a ProgressScene, create a car with a remembered curve, step it in place or move it
 * with StepAt, and read isAboveRoad, currentCurve and racetrack. The search leaves from
 * currentCurve, follows the track a limited number of curves ahead, and looks behind only when
 * CanGoBackwards is set, so the starting curve matters as much as the position. A search that
 * finds nothing leaves currentCurve as it was.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using Streetline.Track.Progress;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

public class CurveSearchTests
{
    [Fact]
    public void ASurfaceOverManyCurvesIsMatchedUpToTheBudgetAhead()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(Enumerable.Repeat(10f, 10).ToArray());
        ComputeRuntimeInfo(track);
        scene.AddSurface(track, 0, 9);
        var car = scene.Car(OverCurve(track, 3), track, curve: 3);

        car.Step();

        Assert.True(car.isAboveRoad);
        // The car never leaves curve 3, but the one surface covers all ten curves, so 4 and 5
        // match as well and the furthest match within reach, two curves ahead, is kept.
        Assert.Equal(5, car.currentCurve);
        Assert.Same(track, car.racetrack);
    }

    [Theory]
    [InlineData(false, 5, 0, 1)] // forwards over the wrap onto the finish curve
    [InlineData(true, 0, 5, -1)] // backwards over the wrap off the finish curve
    [InlineData(true, 0, 0, 0)] // resting on the finish curve
    [InlineData(true, 5, 0, 1)] // forwards while the backward search also runs
    [InlineData(false, 2, 3, 0)] // nowhere near the line
    public void CrossingTheFinishLineOfALoopGivesTheLapValue(bool canGoBackwards, int from, int to, int lapDelta)
    {
        using var scene = new ProgressScene();
        var ring = scene.Ring(6);
        scene.Finish(ring);
        var car = scene.Car(OverCurve(ring, from), ring, curve: from, t => t.CanGoBackwards = canGoBackwards);

        // On six curves, 5 to 0 is one curve ahead across the wrap and gives +1, while 0 to 5 is
        // one curve behind and gives -1.
        StepAt(car, OverCurve(ring, to));

        Assert.True(car.isAboveRoad);
        Assert.Equal(to, car.currentCurve);
        Assert.Equal(lapDelta, car.OverallLapDelta);
        Assert.Equal(lapDelta < 0, car.IsNegativeLap);
        // A backward crossing shows up in the delta and in IsNegativeLap, while lapCount stays at
        // 0 and does not drop to -1.
        Assert.Equal(lapDelta > 0 ? 1 : 0, car.lapCount);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void AJumpCurveIsSkippedWithoutUsingTheBudget(int carCurve, bool found)
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(10f, 10f, 10f, 10f, 10f);
        // Must be set before Finish, which lays no surface on a jump curve.
        track.Curves[1].IsJump = true;
        scene.Finish(track);
        var car = scene.Car(OverCurve(track, 0), track, curve: 0);

        // From curve 0 the two curves counted ahead are 2 and 3, because jump curve 1 costs
        // nothing. Curve 4 would be the third, so it is out of reach.
        StepAt(car, OverCurve(track, carCurve));

        Assert.Equal(found, car.isAboveRoad);
        Assert.Equal(found ? carCurve : 0, car.currentCurve);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarThatRollsBackIsFoundOnlyWhenBackwardSearchIsAllowed(bool canGoBackwards)
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(10f, 10f, 10f, 10f);
        scene.Finish(track);
        var car = scene.Car(OverCurve(track, 2), track, curve: 2, t => t.CanGoBackwards = canGoBackwards);

        // Curve 1 lies behind the remembered curve 2, so a forward search misses it even though
        // there is road right under the car.
        StepAt(car, OverCurve(track, 1));

        Assert.Equal(canGoBackwards, car.isAboveRoad);
        Assert.Equal(canGoBackwards ? 1 : 2, car.currentCurve);
    }

    [Fact]
    public void ATrackRotatedOutOfLevelIsSearchedAlongItsOwnUp()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(10f, 10f);
        track.Transform.Rotation = Rotations.Euler(0f, 0f, 60f);
        track.InvalidatePath();
        // The strip has to be narrow. On a 60 degree roll a vertical ray from height 1.5 drifts
        // 1.5 * tan 60 = 2.6 across the road, which the default half width of 4 would still catch,
        // so the test would pass with the wrong ray direction.
        scene.Finish(track, halfWidth: 1f);
        // Straight down from here the ray would pass 2.6 units beside the narrow road.
        var car = scene.Car(OverCurve(track, 0, height: 1.5f), track, curve: 0);

        car.Step();

        Assert.True(car.isAboveRoad);
    }

    [Fact]
    public void OnlyTheNearestRoadCountsAndOnlyForItsOwnTrack()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(10f, 10f);
        scene.Finish(track);
        var other = scene.StraightTrack(10f, 10f);
        other.Transform.Position = new Vector3(0f, -5f, 0f);
        other.InvalidatePath();
        scene.Finish(other);
        // A plain collider between the car and the road is passed over; the road below is still found.
        var roof = scene.Engine.CreateObject("Roof");
        roof.Transform.Position = OverCurve(track, 0, height: 0.5f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        // Ten above the lower track at y -5 puts the car at y 5, so a ray going down meets the
        // roof near y 0.5, then the upper road at y 0, then the lower one.
        var car = scene.Car(OverCurve(other, 0, height: 10f), other, curve: 0);

        car.Step();

        // The first road met belongs to the upper track, which is not the car's.
        Assert.False(car.isAboveRoad);
        car.racetrack = track;
        car.Step();
        Assert.True(car.isAboveRoad);
        Assert.Same(track, car.racetrack);
    }

    /// <summary>
    /// Track graphs on which the search has nothing to use up its budget: one has no curve to
    /// visit, and in the other each curve is a jump, which costs nothing, so the walk would circle
    /// the ring forever.
    /// </summary>
    public enum BrokenGraph
    {
        NoCurves,
        OnlyJumpsInALoop,
    }

    [Theory]
    [InlineData(BrokenGraph.NoCurves, "Encountered racetrack with no curves!")]
    [InlineData(BrokenGraph.OnlyJumpsInALoop, "Infinite loop detected in RacetrackProgressTracker.")]
    public void ASearchThatCannotEndIsStoppedAndLogged(BrokenGraph graph, string reason)
    {
        using var scene = new ProgressScene();
        Racetrack track;
        if (graph == BrokenGraph.NoCurves)
        {
            track = scene.CreateTrack();
            ComputeRuntimeInfo(track);
        }
        else
        {
            track = scene.Ring(4);
            foreach (var curve in track.Curves)
            {
                curve.IsJump = true;
            }
            scene.Finish(track);
        }
        var car = scene.Car(new Vector3(0f, 1f, 5f), track, curve: 0);
        // Car has already run one frame with this track, which may have logged the same message.
        // Clearing leaves only what the Step below writes.
        scene.Host.Memory.Clear();

        car.Step();

        Assert.False(car.isAboveRoad);
        Assert.True(scene.Host.Memory.Contains(LogLevel.Info, "RacetrackProgressTracker search terminated: " + reason));
    }

    [Fact]
    public void TheVisitGuardKeepsWhatWasFoundBeforeIt()
    {
        using var scene = new ProgressScene();
        var ring = scene.Ring(4);
        ring.Curves[2].IsJump = true;
        ring.Curves[3].IsJump = true;
        scene.Finish(ring);
        // Budget beyond what the guard allows: curves 0 and 1 are tested over and over until the 21st visit.
        var car = scene.Car(OverCurve(ring, 1), ring, curve: 0, t => t.CurveSearchAhead = 100);
        scene.Host.Memory.Clear();

        car.Step();

        // Curve 1 matches early in the walk. Reaching the guard ends the search but does not
        // discard that match.
        Assert.True(car.isAboveRoad);
        Assert.Equal(1, car.currentCurve);
        Assert.True(scene.Host.Memory.Contains(LogLevel.Info, "RacetrackProgressTracker search terminated: Infinite loop detected in RacetrackProgressTracker."));
    }

    [Fact]
    public void NoTrackInTheSceneLeavesTheCarOffTheRoad()
    {
        using var scene = new ProgressScene();
        var car = scene.Car(Vector3.Zero);

        car.Step();

        Assert.False(car.isAboveRoad);
        Assert.Null(car.racetrack);
    }
}
