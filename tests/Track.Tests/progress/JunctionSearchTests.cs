using System.Numerics;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Track.Layout;
using static Streetline.Track.Tests.Progress.ProgressScene;

namespace Streetline.Track.Tests.Progress;

public class JunctionSearchTests
{
    /// <summary>
    /// Track A runs along +z into a junction patch at z 60 to 70. B starts at the junction straight on, C starts
    /// there heading +x, D ends there coming from -x. Each track has three straight curves of 20.
    /// </summary>
    private sealed class Crossroads : IDisposable
    {
        public Crossroads()
        {
            A = Track("A", Vector3.Zero, 0f);
            B = Track("B", new Vector3(0f, 0f, 70f), 0f);
            C = Track("C", new Vector3(30f, 0f, 65f), 90f);
            D = Track("D", new Vector3(-80f, 0f, 65f), 90f);
            var junction = Scene.Engine.CreateObject("Junction");
            junction.Transform.Position = new Vector3(0f, 0f, 65f);
            junction.Layer = RoadLayer;
            Junction = junction.AddComponent<RacetrackJunction>();
            junction.AddComponent<MeshCollider>().SetMesh(
                [new Vector3(-4f, 0f, -5f), new Vector3(-4f, 0f, 5f), new Vector3(4f, 0f, -5f), new Vector3(4f, 0f, 5f)],
                [0, 1, 2, 2, 1, 3]);
            A.EndConnector = Connector("A end");
            B.StartConnector = Connector("B start");
            C.StartConnector = Connector("C start");
            D.EndConnector = Connector("D end");
        }

        public ProgressScene Scene { get; } = new();

        public Racetrack A { get; }

        public Racetrack B { get; }

        public Racetrack C { get; }

        public Racetrack D { get; }

        public RacetrackJunction Junction { get; }

        public void Dispose() => Scene.Dispose();

        private Racetrack Track(string name, Vector3 position, float yaw)
        {
            var track = Scene.CreateTrack(name);
            track.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
            for (int i = 0; i < 3; i++)
            {
                TrackScene.AddArc(track, 20f);
            }
            Scene.Finish(track);
            return track;
        }

        private RacetrackConnector Connector(string name) =>
            Scene.Engine.CreateObject(name, Junction.Transform).AddComponent<RacetrackConnector>();
    }

    [Theory]
    [InlineData("B", 0, false, true)] // straight on into a track that starts at the junction
    [InlineData("C", 1, false, true)] // the budget left at A's end reaches two curves into each branch
    [InlineData("C", 2, false, false)]
    [InlineData("D", 2, false, false)] // a track that ends at the junction is entered only backwards
    [InlineData("D", 2, true, true)]
    [InlineData("D", 1, true, true)]
    public void TheForwardSearchContinuesIntoTheTracksMeetingAtTheJunction(string trackName, int curve, bool canGoBackwards, bool found)
    {
        using var roads = new Crossroads();
        var target = trackName switch { "B" => roads.B, "C" => roads.C, _ => roads.D };
        var car = roads.Scene.Car(OverCurve(roads.A, 2), roads.A, curve: 2, t => t.CanGoBackwards = canGoBackwards);

        StepAt(car, OverCurve(target, curve));

        Assert.Equal(found, car.isAboveRoad);
        Assert.Same(found ? target : roads.A, car.racetrack);
        Assert.Equal(found ? curve : 2, car.currentCurve);
    }

    [Fact]
    public void ACarOverTheJunctionItselfIsOnTheRoadWithoutMovingOn()
    {
        using var roads = new Crossroads();
        var car = roads.Scene.Car(OverCurve(roads.A, 2), roads.A, curve: 2);

        StepAt(car, new Vector3(1f, 1f, 66f));

        Assert.True(car.isAboveRoad);
        Assert.Same(roads.A, car.racetrack);
        Assert.Equal(2, car.currentCurve);

        // From then on the search leaves from B once the car is found there.
        StepAt(car, OverCurve(roads.B, 0));
        Assert.Same(roads.B, car.racetrack);
        StepAt(car, OverCurve(roads.B, 2));
        Assert.Equal(2, car.currentCurve);
    }
}
