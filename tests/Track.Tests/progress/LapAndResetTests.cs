/*
 * Covers putting a car back on the road and counting and timing laps. The reset tests leave a car
 * off the road and either let the host run until offRoadTimer passes the timeout or call
 * PutCarOnRoad directly, then compare the car with the respawn point in the track's CurveInfos.
 * The lap tests use Cross to carry a car over the finish line of a ring in a known number of
 * steps, so that the lap times can be worked out by hand. Car zeroes the timer and lap clock
 * before a test starts counting.
 */
using System.Numerics;
using Streetline.Platform.Logging;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using Streetline.Track.Progress;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

public class LapAndResetTests
{
    [Fact]
    public void TheResetComesInTheFirstStepPastTheTimeoutNotTheOneThatReachesIt()
    {
        using var scene = new ProgressScene();
        // A step of 1/32 s sums to exactly 10 s in 320 steps.
        scene.Engine.Time.FixedDeltaTime = 1f / 32f;
        // The scene matched its frame time to the default physics step when it was built, so it
        // has to follow the new step; one frame of Run is then one physics step.
        scene.Host.FrameTime = 1f / 32f;
        var track = scene.StraightTrack(20f, 20f, 20f);
        scene.Finish(track);
        var offRoad = new Vector3(50f, 1f, 30f);
        var car = scene.Car(offRoad, track, curve: 1);

        scene.Host.Run(320);
        // 320 / 32 = 10, and 1/32 is a power of two, so the sum carries no rounding error. The
        // timer equals the timeout here and the car has not moved, so only step 321 resets it.
        Assert.Equal(10f, car.offRoadTimer);
        Assert.Equal(offRoad, car.Transform.Position);

        scene.Host.Run(1);
        Assert.Equal(0f, car.offRoadTimer);
        Approx.Equal(track.CurveInfos![1].RespawnPosition, car.Transform.Position);

        // Back over the road, the timer stays at zero. (The respawn point lies exactly over a triangle edge of the
        // test strip, where the physics ray cast finds no triangle, so the car is moved off the edge first.)
        car.Transform.Position += new Vector3(0.3f, 0f, 0.07f);
        scene.Host.Run(5);
        Assert.True(car.isAboveRoad);
        Assert.Equal(0f, car.offRoadTimer);
    }

    [Theory]
    [InlineData(7, new[] { 6, 7 }, 5)]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 0)]
    [InlineData(-3, new int[0], 0)]
    [InlineData(12, new int[0], 7)]
    [InlineData(12, new[] { 7 }, 6)]
    public void TheCarIsPutAtTheNearestRespawnPointAtOrBehindItsCurve(int currentCurve, int[] noRespawn, int expected)
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(Enumerable.Repeat(10f, 8).ToArray());
        foreach (int i in noRespawn)
        {
            // With 6 and 7 barred, a car on curve 7 goes back to 5. With all eight barred it ends
            // up on curve 0 regardless. An index outside the track is first brought into 0 to 7,
            // so 12 with 7 barred gives 6.
            track.Curves[i].CanRespawn = false;
        }
        track.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
        track.InvalidatePath();
        scene.Finish(track);
        var car = scene.Car(new Vector3(-50f, 3f, 0f), track, curve: currentCurve);
        car.offRoadTimer = 4f;

        car.PutCarOnRoad();

        var info = track.CurveInfos![expected];
        // Respawn points are stored in track space. The track is moved and turned, so a reset that
        // skipped the conversion to world space would fail here.
        Approx.Equal(track.Transform.TransformPoint(info.RespawnPosition), car.Transform.Position);
        Assert.True(Rotations.Angle(track.Transform.Rotation * info.RespawnRotation, car.Transform.Rotation) < 0.01f);
        Assert.Equal(expected, car.currentCurve);
        Assert.Equal(0f, car.offRoadTimer);
    }

    [Fact]
    public void ResetStopsTheCarBody()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f);
        scene.Finish(track);
        var car = scene.Car(new Vector3(0f, 5f, 50f), track);
        var body = car.GetComponent<RigidBody>()!;
        // Car makes the body kinematic; it has to be dynamic here for its velocities to move it.
        // Gravity is off so that nothing adds speed in the frame after the reset.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 4f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);

        car.PutCarOnRoad();
        scene.Host.Run(1);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Checked after a physics frame: a surviving velocity of length 5 would have carried the
        // car 0.05 away from the respawn point in one 0.01 s step.
        Approx.Equal(track.CurveInfos![0].RespawnPosition, car.Transform.Position);
    }

    /// <summary>
    /// The ways in which a reset can lack a place to put the car: no track assigned, CurveInfos
    /// null, or CurveInfos empty.
    /// </summary>
    public enum MissingTrackData
    {
        NoTrack,
        NoRecords,
        EmptyRecords,
    }

    [Theory]
    [InlineData(MissingTrackData.NoTrack, "Racetrack instance not found. Cannot place car on track.")]
    [InlineData(MissingTrackData.NoRecords, "Racetrack curves have not been generated. Cannot place car on track.")]
    [InlineData(MissingTrackData.EmptyRecords, "Racetrack has no curves. Cannot place car on track.")]
    public void AResetWithoutTrackDataIsReportedAndChangesNothing(MissingTrackData missing, string message)
    {
        using var scene = new ProgressScene();
        Racetrack? track = null;
        if (missing != MissingTrackData.NoTrack)
        {
            track = scene.StraightTrack(20f);
            // The track keeps its one curve in both cases; only the records are taken away, and it
            // is these that the reset depends on.
            track.CurveInfos = missing == MissingTrackData.NoRecords ? null : [];
        }
        var position = new Vector3(3f, 4f, 5f);
        var car = scene.Car(position, track, curve: 4);
        car.offRoadTimer = 12f;

        car.PutCarOnRoad();

        Assert.True(scene.Host.Memory.Contains(LogLevel.Error, message));
        Assert.Equal(position, car.Transform.Position);
        // Curve 4 is beyond the single curve of this track, yet it is not brought into range: the
        // reset gives up before it touches the index, the timer or the position.
        Assert.Equal(4, car.currentCurve);
        Assert.Equal(12f, car.offRoadTimer);
    }

    [Fact]
    public void WithoutAutoResetTheTimerStaysAtZeroAndAResetStillWorksOnRequest()
    {
        using var scene = new ProgressScene();
        var track = scene.StraightTrack(20f, 20f);
        scene.Finish(track);
        var offRoad = new Vector3(50f, 1f, 30f);
        var car = scene.Car(offRoad, track, curve: 1, t => t.AutoReset = false);

        // 1200 steps of 0.01 s make 12 s, well past the 10 s after which an automatic reset would
        // have come.
        scene.Host.Run(1200);

        Assert.Equal(0f, car.offRoadTimer);
        Assert.Equal(offRoad, car.Transform.Position);
        car.PutCarOnRoad();
        Approx.Equal(track.CurveInfos![1].RespawnPosition, car.Transform.Position);
    }

    /// <summary>
    /// Crossings of the finish line of a six-curve ring: 'F' drives from curve 5 onto curve 0, 'B' from curve 0
    /// back onto curve 5. Each crossing follows ten steps on the curve before it.
    /// </summary>
    [Theory]
    [InlineData("FF", new[] { 1, 2 })]
    [InlineData("BF", new[] { 0, 0 })]
    [InlineData("BFF", new[] { 0, 0, 1 })]
    [InlineData("BBFF", new[] { 0, 0, 0, 1 })]
    [InlineData("FBFF", new[] { 1, 1, 1, 2 })]
    public void ABackwardCrossingCancelsTheNextForwardOne(string crossings, int[] laps)
    {
        using var scene = new ProgressScene();
        var ring = scene.Ring(6);
        scene.Finish(ring);
        var car = scene.Car(OverCurve(ring, 0), ring, configure: t => t.CanGoBackwards = true);
        float clock = 0f;
        for (int n = 0; n < crossings.Length; n++)
        {
            int lapsBefore = car.lapCount;
            bool forward = crossings[n] == 'F';
            Cross(car, ring, forward, steps: 10);
            // Ten steps on the curve before the line plus the crossing step itself, at 0.01 s
            // each. For BFF the clock reads 0.11, 0.22 and then 0.33, which becomes the lap time.
            clock += 11 * 0.01f;
            // Backward crossings do not add up: in BBFF the first F cancels both of them and the
            // second F already counts as lap 1.
            Assert.Equal(laps[n], car.lapCount);
            Assert.Equal(!forward, car.IsNegativeLap);
            if (car.lapCount > lapsBefore)
            {
                Assert.Equal(clock, car.LastLapTime, 1e-4f);
                Assert.Equal(0f, car.CurrentLapTime);
                clock = 0f;
            }
            else
            {
                // An uncounted crossing leaves the lap clock running.
                Assert.Equal(clock, car.CurrentLapTime, 1e-4f);
            }
        }
    }

    [Fact]
    public void TheFirstLapSetsTheBestTimeAndOnlyAFasterOneReplacesIt()
    {
        using var scene = new ProgressScene();
        var ring = scene.Ring(6);
        scene.Finish(ring);
        var car = scene.Car(OverCurve(ring, 0), ring);

        Cross(car, ring, forward: true, steps: 300);
        float first = car.LastLapTime;
        Assert.Equal(first, car.BestLapTime);
        Cross(car, ring, forward: true, steps: 100);
        float faster = car.LastLapTime;
        Assert.True(faster < first);
        Assert.Equal(faster, car.BestLapTime);
        // The laps take 3.01, 1.01 and 2.01 s. The last one beats the first but not the best, so a
        // comparison with anything but the best time would show up here.
        Cross(car, ring, forward: true, steps: 200);

        Assert.Equal(3, car.lapCount);
        Assert.True(car.LastLapTime > faster);
        Assert.Equal(faster, car.BestLapTime);
    }

    /// <summary>Holds the car on the curve before the line for <paramref name="steps"/> steps, then crosses it.</summary>
    private static void Cross(RacetrackProgressTracker car, Racetrack ring, bool forward, int steps)
    {
        int before = forward ? 5 : 0;
        // Sets the curve directly so that moving to the start position is no crossing. After a
        // forward crossing the car is on curve 0, and letting the search take it back to 5 would
        // count as a backward one.
        car.currentCurve = before;
        for (int i = 0; i < steps; i++)
        {
            StepAt(car, OverCurve(ring, before));
        }
        StepAt(car, OverCurve(ring, forward ? 0 : 5));
    }
}
