/*
 * Places traffic cars by hand on a CrossingGrid and checks how they give way, keep their gaps,
 * turn from sliding to real bodies and are taken away when stuck. The nested Crossing builds the
 * scene, grid, car pool and traffic system, and its Place then overwrites a car's route, speed and
 * pose. Tests place their cars first, then either step single frames to check a rule throughout or
 * run some seconds and check the outcome.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Tests.Vehicles;
using Streetline.Platform.Traffic;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Traffic;

/// <summary>Right of way at crossings, the gap kept to cars near the path, and the hand-over from sliding to a real body.</summary>
public class CrossingTests
{
    /// <summary>Traffic on a <see cref="CrossingGrid"/> round a centre; cars are placed by hand with <see cref="Place"/>.</summary>
    private sealed class Crossing : IDisposable
    {
        /// <summary>
        /// An add distance of 0 and a remove distance of 1000 m let cars appear and stay anywhere
        /// on the grid. The simulation distance then decides their kind: at 1000 m they are all
        /// real bodies, at 0 they all slide.
        /// </summary>
        public Crossing(int count, bool simulated, int size = 1)
        {
            Scene.Ground();
            Grid = new CrossingGrid(size);
            Scene.Engine.Navigation.Graph = Grid.Graph;
            Centre = Scene.Engine.CreateObject("Centre").Transform;
            Centre.Position = new Vector3(0f, 0f, -30f);
            var template = VehicleBuilder.CreateCar(Scene.Engine, "Traffic", Vector3.Zero, Quaternion.Identity, template: true);
            var pool = Scene.Engine.CreateObject("Pool").AddComponent<TrafficVehiclePool>();
            pool.Templates.Add(template.SceneObject);
            System = Scene.Engine.CreateObject("Traffic").AddComponent<TrafficSystem>();
            System.SimulationDistance = simulated ? 1000f : 0f;
            // A wait that never ends must show as one here, not be hidden by taking the car away.
            System.RecycleSeconds = 1000f;
            Scene.Seconds(0.02f);
            System.Initialize(Centre, count, pool, 0f, 1000f);
            Scene.Seconds(0.02f);
        }

        public DrivingScene Scene { get; } = new();

        public CrossingGrid Grid { get; }

        public Transform Centre { get; }

        public TrafficSystem System { get; }

        /// <summary>
        /// Builds a new table from the graph at each read, so a caller that checks every frame
        /// should keep it in a local.
        /// </summary>
        public LaneConflicts Conflicts => new(Grid.Graph);

        /// <summary>Puts a car on a lane, <paramref name="along"/> metres from its start, at a speed along it; <paramref name="then"/> are its next lanes.</summary>
        public void Place(TrafficCar car, int lane, float along, float speed, params int[] then)
        {
            var graph = Grid.Graph;
            // The first entry of Path is the lane the car is on. The old route and the held
            // entries are cleared so that nothing from the car's former place affects it, and
            // PlanAhead runs only once the new lanes and distance are set.
            car.Path.Clear();
            car.Path.Add(lane);
            car.Path.AddRange(then);
            car.Held.Clear();
            car.Along = along;
            car.KinematicSpeed = speed;
            System.PlanAhead(car, graph);
            var direction = car.LaneDirection(graph);
            var body = car.Controller.Body;
            // PointOnLane takes a fraction of the lane, not metres: 8 m along a 20 m lane is 0.4.
            body.Position = graph.PointOnLane(lane, along / graph.LaneLength(lane));
            body.Rotation = Rotations.LookRotation(direction);
            // Only a real body is given a velocity; a sliding car gets its speed from
            // KinematicSpeed.
            body.Velocity = car.IsSimulated ? direction * speed : Vector3.Zero;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Whether the body box of <paramref name="car"/> overlaps that of any other of <paramref name="cars"/>.</summary>
    private static bool Touching(TrafficCar car, IEnumerable<TrafficCar> cars)
    {
        var box = car.GetComponent<BoxCollider>()!;
        var t = car.Transform;
        // Matching on the other cars' bodies leaves out the ground and the car's own colliders,
        // which the overlap query can also return.
        var others = cars.Where(c => !ReferenceEquals(c, car)).Select(c => c.Controller.Body).ToHashSet();
        return car.Engine.Physics.OverlapBox(t.TransformPoint(box.Center), box.Size * 0.5f, t.Rotation, triggers: QueryTriggers.Ignore)
            .Any(c => c.AttachedRigidBody is { } body && others.Contains(body));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CarsArrivingFromAllFourSidesAtOnceTakeTurnsWithoutEverSharingTheCrossingOrTouching(bool simulated)
    {
        using var crossing = new Crossing(count: 4, simulated);
        var conflicts = crossing.Conflicts;
        var graph = crossing.Grid.Graph;
        var cars = crossing.System.Vehicles.ToList();
        Assert.Equal(4, cars.Count);
        for (int side = 0; side < 4; side++)
        {
            int lane = crossing.Grid.Approach(0, 0, side);
            // Each approach lane is 20 m long and ends 7 m from the centre, so at equal speed the
            // four cars are due at the crossing together.
            crossing.Place(cars[side], lane, 0f, 8f);
        }
        crossing.Scene.Seconds(0.02f);

        var entered = new HashSet<TrafficCar>();
        var crossed = new HashSet<TrafficCar>();
        // At 0.01 s a step this allows 30 s, and it stops early once all four cars are through.
        for (int step = 0; step < 3000 && crossed.Count < 4; step++)
        {
            crossing.Scene.Host.Run(1);
            var inside = cars.Where(c => crossing.Grid.Crossing.Contains(c.CurrentLane)).ToList();
            foreach (var a in inside)
            {
                foreach (var b in inside.Where(b => !ReferenceEquals(a, b)))
                {
                    // Two cars may be in the crossing together as long as their chords do not
                    // conflict; only conflicting pairs fail.
                    Assert.False(conflicts.Conflict(a.CurrentLane, b.CurrentLane), $"{a.Name} and {b.Name} are on crossing lanes in each other's way at {step * 0.01f:F2} s");
                }
            }
            foreach (var a in cars)
            {
                Assert.False(Touching(a, cars), $"{a.Name} touches another car at {step * 0.01f:F2} s, at {a.Transform.Position}");
            }
            entered.UnionWith(inside);
            // A car counts as crossed only after it has been seen on a chord and is now off it.
            // Without the first condition, cars still on their approach would count at once.
            crossed.UnionWith(cars.Where(c => entered.Contains(c) && !crossing.Grid.Crossing.Contains(c.CurrentLane)));
        }

        Assert.Equal(4, crossed.Count);
    }

    [Fact]
    public void ACarWaitsAtItsStopLineWhileThePlayersCarStandsInTheCrossingAndGoesOnceItHasLeft()
    {
        using var crossing = new Crossing(count: 1, simulated: true);
        var player = crossing.Scene.Car(Vector3.Zero, yaw: 0f, player: true, name: "Player");
        crossing.System.Player = player.Transform;
        var car = crossing.System.Vehicles[0];
        int lane = crossing.Grid.Approach(0, 0, 3);
        // The route runs from the west side to the east, so X rises: the car starts at x = -27,
        // its approach lane ends at x = -7 and the chord ends at x = 7.
        crossing.Place(car, lane, 0f, 8f, crossing.Grid.Chord(0, 0, 3, 1));

        crossing.Scene.Seconds(8f);
        Assert.False(crossing.Grid.Crossing.Contains(car.CurrentLane), $"{car.Name} drove into the crossing the player stands in");
        Assert.True(car.Controller.Speed < 2f, $"{car.Name} still drives at {car.Controller.Speed:F0} km/h");
        Assert.True(car.Transform.Position.X < -7f, $"{car.Name} is past its stop line at {car.Transform.Position}");

        // The south street ends 107 m from the centre, so at 150 m the player's car is clear of
        // both the crossing and the streets.
        player.Body.Position = new Vector3(0f, 0f, -150f);
        crossing.Scene.Seconds(8f);
        Assert.True(car.Transform.Position.X > 15f, $"{car.Name} still waits at {car.Transform.Position}");
    }

    [Fact]
    public void ASlidingCarBehindACarOnAnotherLaneMergingIntoItsPathKeepsItsGap()
    {
        // Two sliding cars reach the crossing together and leave it by the same street: one turning right, one straight on.
        using var crossing = new Crossing(count: 2, simulated: false);
        var cars = crossing.System.Vehicles.ToList();
        // Both cars start 12 m short of the crossing at the same speed, and both chords end at the
        // same node of the east street, so one has to fall in behind the other.
        crossing.Place(cars[0], crossing.Grid.Approach(0, 0, 2), 8f, 10f, crossing.Grid.Chord(0, 0, 2, 1));
        crossing.Place(cars[1], crossing.Grid.Approach(0, 0, 3), 8f, 10f, crossing.Grid.Chord(0, 0, 3, 1));

        float closest = float.PositiveInfinity;
        // Runs the full 12 s without stopping early, because the gap must also hold on the shared
        // street after the merge.
        for (int step = 0; step < 1200; step++)
        {
            crossing.Scene.Host.Run(1);
            closest = MathF.Min(closest, Vector3.Distance(cars[0].Transform.Position, cars[1].Transform.Position));
        }

        Assert.True(closest >= 5f, $"the sliding cars came within {closest:F1} m");
        Assert.All(cars, c => Assert.True(c.Transform.Position.X > 20f, $"{c.Name} did not get through: {c.Transform.Position}"));
    }

    [Fact]
    public void ASlidingCarBecomesARealBodyOnlyOnceItsBoxIsClearOfOtherBodies()
    {
        using var crossing = new Crossing(count: 1, simulated: false);
        crossing.System.SimulationDistance = 60f;
        var car = crossing.System.Vehicles[0];
        // A parked body across the lane at the edge of the simulation ring (kinematic, so the slide does not push it).
        var graph = crossing.Grid.Graph;
        Assert.True(LanePaths.TryFindLane(graph, new Vector3(1.75f, 0f, -88f), Vector3.UnitZ, NavigationSystem.AllAreas, out var stand));
        var parked = crossing.Scene.Car(stand.Position, name: "Parked");
        parked.Body.IsKinematic = true;
        // The parked car stands 19 m along a 20 m lane, so this one starts 11 m along, near z =
        // -96. That is about 66 m from Centre at z = -30, outside the 60 m ring, while the parked
        // car is about 58 m from it, inside.
        crossing.Place(car, stand.Lane, stand.T * graph.LaneLength(stand.Lane) - 8f, 6f);
        var box = car.GetComponent<BoxCollider>()!;

        bool turnedReal = false;
        for (int step = 0; step < 800 && !turnedReal; step++)
        {
            crossing.Scene.Host.Run(1);
            var t = car.Transform;
            var touching = crossing.Scene.Engine.Physics.OverlapBox(t.TransformPoint(box.Center), box.Size * 0.5f, t.Rotation, triggers: QueryTriggers.Ignore)
                .Any(c => ReferenceEquals(c.AttachedRigidBody, parked.Body));
            // Overlap is accepted while the car slides; what counts is the first frame in which it
            // is a real body.
            if (car.IsSimulated)
            {
                Assert.False(touching, $"{car.Name} became a real body inside the parked car at {t.Position}");
                turnedReal = true;
            }
        }

        Assert.True(turnedReal, $"{car.Name} never became a real body; at {car.Transform.Position}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACarThatCannotGetOnIsTakenAwayAfterTheBoundWhereThePlayerCannotSeeItAndAfterTheLastResortAnywhere(bool playerNear, bool recycled)
    {
        using var crossing = new Crossing(count: 1, simulated: false);
        crossing.System.RecycleSeconds = 4f;
        crossing.System.GiveUpSeconds = 9f;
        // Standing still in view, without backing off, until the last resort takes it.
        crossing.System.BackOffSeconds = 1000f;
        crossing.System.SimulationDistance = 40f;
        var car = crossing.System.Vehicles[0];
        // Near the dead end of a stub street, where it will stand.
        int stub = crossing.Grid.Graph.Lanes.Select((l, i) => i).First(i => crossing.Grid.Graph.LanesFrom(crossing.Grid.Graph.Lanes[i].To).Count == 0);
        var end = crossing.Grid.Graph.Nodes[crossing.Grid.Graph.Lanes[stub].To];
        // Near means 20 m from the dead end, within the 40 m simulation distance. Otherwise Centre
        // is at the origin, about 107 m from it.
        crossing.Centre.Position = playerNear ? end - Vector3.Normalize(end) * 20f : Vector3.Zero;
        crossing.Place(car, stub, crossing.Grid.Graph.LaneLength(stub) - 3f, 3f);
        crossing.Scene.Seconds(0.5f);
        Assert.False(car.IsDestroyed);

        crossing.Scene.Seconds(6f);

        // After 6.5 s the 4 s bound has passed but the 9 s last resort has not, so only the car
        // far from the centre may be gone. The next 4 s bring the total to 10.5 s, past the last
        // resort in both cases.
        Assert.Equal(recycled, car.IsDestroyed);
        crossing.Scene.Seconds(4f);
        Assert.True(car.IsDestroyed, "a car stuck past the last resort is still there");
    }
}
