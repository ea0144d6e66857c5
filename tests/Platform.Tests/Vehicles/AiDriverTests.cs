/*
 * Drives AiDriver cars in a simulated scene and checks how they race, wait, free themselves, pull
 * out and chase. Each test builds its own DrivingScene, lays the ground, adds a car with an
 * AiDriver and gives it either a WaypointRoute or targets. Route followers stay put until
 * StartRace; the chaser gets no such call. Positions and counters are sampled while the frames run
 * where the end state would not show them, such as the widest swerve.
 */
using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>A stadium loop of two 50 m straights and two bends of radius 18 m, driven clockwise seen from above.</summary>
    private static WaypointRoute Stadium(Engine engine, float straight = 50f, float radius = 18f)
    {
        // Waypoints are child objects in driving order: 5 up the straight at x = 0, 9 round the
        // far bend, 4 down the straight at x = 36 and 8 round the near bend, 26 in all with the
        // default sizes.
        var route = engine.CreateObject("Route").AddComponent<WaypointRoute>();
        route.PassDistance = 6f;
        var points = new List<Vector3>();
        for (float z = 0f; z < straight; z += 10f)
        {
            points.Add(new Vector3(0f, 0f, z));
        }
        // Both ends are included: a runs from 0 to π, so x = 18 - 18 cos a goes from 0 to 36, and
        // z peaks halfway at 50 + 18 = 68.
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            points.Add(new Vector3(radius - radius * MathF.Cos(a), 0f, straight + radius * MathF.Sin(a)));
        }
        for (float z = straight - 10f; z > 0f; z -= 10f)
        {
            points.Add(new Vector3(2f * radius, 0f, z));
        }
        // Stops at i = 7, because i = 8 would land on (0, 0, 0) and repeat waypoint 0, leaving a
        // closing leg of almost no length.
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI * i / 8f;
            points.Add(new Vector3(radius + radius * MathF.Cos(a), 0f, -radius * MathF.Sin(a)));
        }
        foreach (var p in points)
        {
            engine.CreateObject("Waypoint", route.Transform).Transform.Position = p;
        }
        return route;
    }

    /// <summary>
    /// Takes the shortest distance, seen from above, to any leg of the closed route. The last pass
    /// asks for Position(Count), which has to wrap to the first waypoint for the closing leg to be
    /// measured. Neighbouring waypoints must differ, or the division by the squared length gives
    /// NaN.
    /// </summary>
    private static float DistanceToRoute(WaypointRoute route, Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < route.Count; i++)
        {
            var a = route.Position(i);
            var ab = route.Position(i + 1) - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            best = MathF.Min(best, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        }
        return best;
    }

    [Fact]
    public void AnAiCarRacesThreeLapsOnTheRoadWithRisingProgress()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var route = Stadium(scene.Engine);
        var car = scene.Car(new Vector3(0f, 0f, 2f));
        var ai = car.SceneObject.AddComponent<AiDriver>();
        ai.Route = route;
        ai.CountLaps = true;
        scene.Settle();
        ai.StartRace();

        float worst = 0f;
        int lastPassed = 0;
        float lastTotal = 0f;
        float fastest = 0f;
        // The condition doubles as the probe: it is evaluated as the race runs, so it records the
        // worst offset and the top speed and catches progress falling back between two checks.
        bool finished = scene.Host.RunUntil(() =>
        {
            worst = MathF.Max(worst, DistanceToRoute(route, car.Transform.Position));
            Assert.True(ai.PassedWaypoints >= lastPassed && ai.TotalDistance >= lastTotal, "progress went backwards");
            lastPassed = ai.PassedWaypoints;
            lastTotal = ai.TotalDistance;
            fastest = MathF.Max(fastest, car.Speed);
            return ai.Lap >= 3;
        }, 6000);

        Assert.True(finished, $"lap {ai.Lap}, waypoint {ai.CurrentWaypointIndex}, at {car.Transform.Position}");
        Assert.True(worst < 5f, $"left the road by {worst:F1} m");
        // The start line is just past waypoint 0, so the first lap passes one waypoint fewer.
        Assert.Equal(3 * route.Count - 1, ai.PassedWaypoints);
        Assert.InRange(ai.TotalDistance, 2.7f * route.LapLength, 3.3f * route.LapLength);
        Assert.True(fastest > 60f, $"top speed only {fastest:F0} km/h");
        Assert.InRange(ai.DistanceToNextWaypoint, 0f, 15f);
    }

    /// <summary>
    /// Covers both reasons to wait: first no start command, then a start command while CanControl
    /// is false. StartRace is not repeated after the release, so the last part also shows that a
    /// start given to a held car is remembered.
    /// </summary>
    [Fact]
    public void WithoutTheStartCommandOrWhileHeldTheAiCarStaysOnTheGrid()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var route = Stadium(scene.Engine);
        var car = scene.Car(new Vector3(0f, 0f, 2f));
        var ai = car.SceneObject.AddComponent<AiDriver>();
        ai.Route = route;
        scene.Seconds(1.5f);
        car.CanControl = false;
        ai.StartRace();
        scene.Seconds(1.5f);

        Assert.True(Vector3.Distance(car.Transform.Position, new Vector3(0f, 0f, 2f)) < 0.3f);
        Assert.Equal(0, ai.PassedWaypoints);

        car.CanControl = true;
        scene.Seconds(2f);
        Assert.True(ai.PassedWaypoints > 0);
    }

    [Fact]
    public void AStuckAiCarBacksOutAndDrivesOn()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var route = Stadium(scene.Engine);
        var wall = scene.Engine.CreateObject("Wall");
        // The near face is at 5.5 - 0.25 = 5.25 and the route runs straight through the wall, so
        // the car's centre starts 2.65 m short of it with no way ahead.
        wall.Transform.Position = new Vector3(0f, 1f, 5.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.5f);
        var car = scene.Car(new Vector3(0f, 0f, 2.6f));
        var ai = car.SceneObject.AddComponent<AiDriver>();
        ai.Route = route;
        scene.Settle();
        ai.StartRace();

        bool reversed = false;
        bool passed = scene.Host.RunUntil(() =>
        {
            // Latched, since the gear at the end of the run says nothing about an earlier spell in
            // reverse.
            reversed |= car.Gear == -1;
            return car.Transform.Position.Z > 10f;
        }, 1200);

        Assert.True(reversed, "never reversed");
        Assert.True(passed, $"still stuck at {car.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_pulling_out_round_a_stopped_car_keeps_off_the_pavement(bool lanes)
    {
        // A street running north: lanes at x = ±1.75, the kerb at x = 3.5 and a raised pavement beyond it; a car
        // stands in the northbound lane, square in the AI car's way.
        using var scene = new DrivingScene();
        scene.Ground();
        var pavement = scene.Engine.CreateObject("Pavement");
        pavement.Transform.Position = new Vector3(5f, 0.075f, 125f);
        pavement.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.15f, 350f);
        if (lanes)
        {
            var graph = new LaneGraph();
            // Both lanes span z = -40 to 300 with a node every 20 m; the left one is laid with 260
            // - z, so it starts at 300 and points south. Resetting previous to -1 for each lane
            // keeps the end of one from being linked to the start of the other.
            foreach (float x in (ReadOnlySpan<float>)[1.75f, -1.75f])
            {
                int previous = -1;
                for (float z = -40f; z <= 300f; z += 20f)
                {
                    int node = graph.AddNode(new Vector3(x, 0f, x > 0f ? z : 260f - z));
                    if (previous >= 0)
                    {
                        graph.AddLane(previous, node);
                    }
                    previous = node;
                }
            }
            scene.Engine.Navigation.Graph = graph;
        }
        var route = scene.Engine.CreateObject("Route").AddComponent<WaypointRoute>();
        for (float z = 0f; z <= 300f; z += 10f)
        {
            scene.Engine.CreateObject("Waypoint", route.Transform).Transform.Position = new Vector3(1.75f, 0f, z);
        }
        var parked = scene.Engine.CreateObject("Parked car");
        parked.Transform.Position = new Vector3(1.75f, 0.7f, 60f);
        parked.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        parked.AddComponent<RigidBody>().Mass = 1500f;
        var car = scene.Car(new Vector3(1.75f, 0f, 0f));
        var ai = car.SceneObject.AddComponent<AiDriver>();
        ai.Route = route;
        ai.MaxSpeed = 50f;
        scene.Settle();
        ai.StartRace();

        // It slows to a stop behind the parked car, pulling out to the side on the way.
        float widest = float.NegativeInfinity, leftmost = float.PositiveInfinity;
        for (int frame = 0; frame < 1500; frame++)
        {
            scene.Host.Run(1);
            // 0.9 m stands for half the car's width, so the centre may come close to x = 2.6
            // before the edge counts as over the kerb at 3.5.
            widest = MathF.Max(widest, car.Transform.Position.X + 0.9f);
            leftmost = MathF.Min(leftmost, car.Transform.Position.X);
        }

        Assert.True(widest < 3.5f, $"the car ran out to x = {widest:F2}, over the kerb");
        Assert.True(leftmost < 1f, $"the car kept to x = {leftmost:F2} or more: it never pulled out onto the free lane");
        Assert.True(car.Transform.Position.Z < parked.Transform.Position.Z, "the car went through the parked one");
    }

    /// <summary>
    /// From the chaser's start, near is about 36 m away (20, 30) and far is 50 m away (-30, 40).
    /// Far is added first, so the order of adding cannot explain the choice of near.
    /// </summary>
    [Fact]
    public void AChaserFollowsTheNearestTargetAndReportsTheEscapeOnceWhenAllAreGone()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var police = scene.Car(name: "Police");
        var ai = police.SceneObject.AddComponent<AiDriver>();
        ai.DetectionRadius = 40f;
        var near = scene.Car(new Vector3(20f, 0f, 30f), name: "Near");
        var far = scene.Car(new Vector3(-30f, 0f, 40f), name: "Far");
        int escapes = 0;
        ai.TargetsEscaped += _ => escapes++;
        ai.AddTarget(far.Transform);
        ai.AddTarget(near.Transform);
        scene.Seconds(0.5f);

        Assert.Same(near.Transform, ai.ChaseTarget);
        Assert.True(police.AccelInput > 0f, "the chaser does not drive");

        // One target leaves the zone (beyond 1.25 × radius), the other is switched off.
        near.Body.Position = new Vector3(400f, 0f, 0f);
        scene.Seconds(0.5f);
        Assert.Same(far.Transform, ai.ChaseTarget);
        Assert.Equal(0, escapes);
        // With far switched off no target is left, which raises the event once over the following
        // 50 frames and destroys the police car itself.
        far.SceneObject.SetActive(false);
        scene.Seconds(0.5f);

        Assert.Equal(1, escapes);
        Assert.Null(ai.ChaseTarget);
        Assert.True(police.IsDestroyed);
    }
}
