using System.Collections;
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using Streetline.Track.Progress;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

public class DrivenLapsScenarioTests
{
    private const int CarLayer = 12;

    /// <summary>A tracker that notes the physics time of every reset it starts.</summary>
    private sealed class RecordingTracker : RacetrackProgressTracker
    {
        public List<float> Resets { get; } = [];

        public override IEnumerator PutCarOnRoadCoroutine()
        {
            Resets.Add(Time.FixedTime);
            return base.PutCarOnRoadCoroutine();
        }
    }

    /// <summary>
    /// Pushes the car's body along the road at a fixed speed by setting its velocity each physics step. On the
    /// second lap it pushes the car off the road, sideways out of the hairpin, and waits there until the tracker
    /// puts it back; then it drives on from the respawn point.
    /// </summary>
    private sealed class PushDriver : Component
    {
        public Racetrack Track = null!;
        public RecordingTracker Tracker = null!;
        public float Speed = 30f;
        public float Distance = 1f;
        /// <summary>Physics time of the first step in which the tracker (which runs first) found the car off the road.</summary>
        public float? LeftRoadAt;
        public List<float> LapTimes = [];

        private bool _offRoad;
        private int _laps;

        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            float dt = Time.FixedDeltaTime;
            if (Tracker.lapCount != _laps)
            {
                _laps = Tracker.lapCount;
                LapTimes.Add(Tracker.LastLapTime);
            }
            if (_offRoad)
            {
                if (Tracker.Resets.Count > 0)
                {
                    _offRoad = false;
                    Distance = Track.CurveInfos![Tracker.currentCurve].zOffset + 3f;
                }
                else
                {
                    LeftRoadAt ??= Tracker.isAboveRoad ? null : Time.FixedTime;
                    body.Velocity = Vector3.Zero;
                    return;
                }
            }
            var infos = Track.CurveInfos!;
            if (_laps == 1 && LeftRoadAt is null && Distance > infos[1].zOffset + 40f)
            {
                // Out of the hairpin, away from its centre, far enough to be over no road at all.
                var outward = Vector3.Normalize(body.Position - new Vector3(30f, body.Position.Y, 60f));
                body.Position += outward * 60f;
                _offRoad = true;
                body.Velocity = Vector3.Zero;
                return;
            }
            float loopLength = Track.RacetrackLength - Track.GetEditorSettings().SegmentLength;
            Distance = (Distance + Speed * dt) % loopLength;
            var target = PointOnTrack(Track, Distance, height: 0.6f, x: 0.3f);
            body.Velocity = (target - body.Position) / dt;
        }
    }

    [Fact]
    public void ABodyPushedThreeLapsAroundALoopWithOneTripOffTheRoad()
    {
        using var scene = new ProgressScene();
        var track = scene.CreateTrack("Circuit");
        TrackScene.AddArc(track, 60f);
        TrackScene.AddArc(track, MathF.PI * 30f, new Vector3(0f, 180f, 0f));
        TrackScene.AddBezier(track, new Vector3(70f, 0f, 10f));
        track.CreateCircuit();
        track.CurvesModified();
        scene.Finish(track, halfWidth: 5f);
        Assert.Equal(RacetrackCurveType.Bezier, track.Curves[^1].Type);
        scene.Engine.Physics.SetLayerCollision(CarLayer, RoadLayer, false);

        var car = scene.Engine.CreateObject("Car");
        car.Layer = CarLayer;
        car.Transform.Position = PointOnTrack(track, 1f, height: 0.6f, x: 0.3f);
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var tracker = car.AddComponent<RecordingTracker>();
        var driver = car.AddComponent<PushDriver>();
        driver.Track = track;
        driver.Tracker = tracker;

        Assert.True(scene.Host.RunUntil(() => tracker.lapCount == 3, maxFrames: 10_000));

        Assert.Same(track, tracker.FinishLineRacetrack);
        Assert.Equal(3, driver.LapTimes.Count);
        Assert.All(driver.LapTimes, t => Assert.True(t > 0f));
        // The second lap holds the ten seconds and more spent off the road.
        Assert.True(driver.LapTimes[1] > driver.LapTimes[0] + tracker.OffRoadTimeout);
        Assert.Equal(driver.LapTimes.Min(), tracker.BestLapTime);
        var reset = Assert.Single(tracker.Resets);
        Assert.NotNull(driver.LeftRoadAt);
        // The off-road time counts the step in which the car was first found off the road. Summed in single
        // precision, 1000 steps of 0.01 s come to just over 10 s, so the reset falls in the step that completes
        // the tenth second; the strict comparison itself is pinned down with exact steps in the reset tests.
        float offRoad = reset - driver.LeftRoadAt.Value + scene.Engine.Time.FixedDeltaTime;
        Assert.InRange(offRoad, tracker.OffRoadTimeout - 0.005f, tracker.OffRoadTimeout + 0.015f);
        Assert.True(tracker.offRoadTimer == 0f && tracker.isAboveRoad);
    }
}
