/*
 * Tests how LaneChase leads an AI car along a LaneGraph towards its target. A test builds the
 * streets as nodes and lanes, hands the graph to the engine's navigation, and puts an AiDriver and
 * a LaneChase on the chaser. The target is added only after the cars have settled, and the chase
 * begins from there. The tests then advance in steps of 0.01 s and check the position after each,
 * so a short excursion off the route fails too.
 */
using System.Numerics;
using Streetline.Platform.Navigation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;

namespace Streetline.Platform.Tests.Vehicles;

public class LaneChaseTests
{
    /// <summary>
    /// An L of streets, 120 m east along z = 0 and 120 m north along x = 120, both ways, round a block of buildings
    /// that fills the inside of the corner: the straight line from the chaser to its target runs through the block.
    /// </summary>
    private static DrivingScene Corner()
    {
        var scene = new DrivingScene();
        scene.Ground();
        var graph = new LaneGraph();
        int Node(float x, float z) => graph.AddNode(new Vector3(x, 0f, z));
        void TwoWay(int a, int b)
        {
            graph.AddLane(a, b);
            graph.AddLane(b, a);
        }
        // Carries the last node over from one loop to the next. The second loop therefore begins
        // at (120, 0), and both streets share the corner node, without which no route would join
        // them.
        int previous = Node(0f, 0f);
        for (int i = 1; i <= 6; i++)
        {
            int next = Node(i * 20f, 0f);
            TwoWay(previous, next);
            previous = next;
        }
        for (int i = 1; i <= 6; i++)
        {
            int next = Node(120f, i * 20f);
            TwoWay(previous, next);
            previous = next;
        }
        scene.Engine.Navigation.Graph = graph;
        var block = scene.Engine.CreateObject("Block").AddComponent<BoxCollider>();
        // Centre and size give x from 0 to 110 and z from 10 to 120, which leaves 10 m between the
        // block and the middle of either street.
        block.Center = new Vector3(55f, 5f, 65f);
        block.Size = new Vector3(110f, 10f, 110f);
        return scene;
    }

    [Fact]
    public void The_chaser_plans_round_the_corner_and_drives_the_streets_to_its_target_instead_of_into_the_block()
    {
        using var scene = Corner();
        var target = scene.Car(new Vector3(120f, 0f, 80f), yaw: 0f, player: true, name: "Target");
        var chaser = scene.Car(new Vector3(0f, 0f, 0f), yaw: 90f, name: "Chaser");
        var driver = chaser.SceneObject.AddComponent<AiDriver>();
        var chase = chaser.SceneObject.AddComponent<LaneChase>();
        scene.Settle();
        driver.AddTarget(target.Transform);
        scene.Seconds(0.1f);
        // The corner node must be in the first plan already; a path straight to the target would
        // not hold it.
        Assert.Contains(chase.Path, p => Vector3.Distance(p, new Vector3(120f, 0f, 0f)) < 0.1f);

        float closest = float.PositiveInfinity;
        // At most 25 s of driving, ended early once the chaser has come within 14 m.
        for (int i = 0; i < 2500 && closest > 14f; i++)
        {
            scene.Seconds(0.01f);
            var p = chaser.Transform.Position;
            // A strip of 10 m on both sides of each street, matching the block's faces at z = 10
            // and x = 110.
            bool onStreets = MathF.Abs(p.Z) < 10f || MathF.Abs(p.X - 120f) < 10f;
            Assert.True(onStreets, $"the chaser left the streets for the block at {p}");
            closest = MathF.Min(closest, Vector3.Distance(p, target.Transform.Position));
        }
        Assert.True(closest <= 14f, $"the chaser came no closer than {closest:F0} m");
        Assert.True(chase.Plans > 3, "the path was planned only once");
    }

    [Fact]
    public void A_chaser_ahead_of_a_standing_target_holds_it_a_while_then_drives_straight_on_and_chases_again()
    {
        using var scene = new DrivingScene();
        scene.Ground();
        var graph = new LaneGraph();
        int west = graph.AddNode(new Vector3(0f, 0f, 0f)), middle = graph.AddNode(new Vector3(40f, 0f, 0f)), crossing = graph.AddNode(new Vector3(60f, 0f, 0f));
        int north = graph.AddNode(new Vector3(60f, 0f, 20f)), south = graph.AddNode(new Vector3(60f, 0f, -20f)), east = graph.AddNode(new Vector3(120f, 0f, 0f));
        graph.AddLane(west, middle);
        graph.AddLane(middle, crossing);
        // The turns come first among the crossing's lanes: driving on must pick the one straight ahead.
        graph.AddLane(crossing, north);
        graph.AddLane(crossing, south);
        graph.AddLane(crossing, east);
        scene.Engine.Navigation.Graph = graph;
        var target = scene.Car(new Vector3(20f, 0f, 0f), yaw: 90f, player: true, name: "Target");
        // Starts 8 m in front of the target, facing the same way, so it is already where a chaser
        // would block its target.
        var chaser = scene.Car(new Vector3(28f, 0f, 0f), yaw: 90f, name: "Chaser");
        var driver = chaser.SceneObject.AddComponent<AiDriver>();
        var chase = chaser.SceneObject.AddComponent<LaneChase>();
        scene.Settle();
        target.SetDriverInput(0f, 0f, handbrake: true);
        driver.AddTarget(target.Transform);

        // Stops one second short of the hold, and the two seconds below end one second past it.
        // The change to Releasing is thus pinned to HoldSeconds within a second either way.
        scene.Seconds(chase.HoldSeconds - 1f);
        Assert.False(chase.Releasing);
        Assert.InRange(chaser.Transform.Position.X, 26f, 31f);

        scene.Seconds(2f);
        Assert.True(chase.Releasing, "the chaser still holds a target that has stood for longer than its hold");
        float farthest = 0f;
        for (int i = 0; i < 1000 && chase.Releasing; i++)
        {
            scene.Seconds(0.01f);
            var p = chaser.Transform.Position;
            // Both side lanes lead 20 m away from z = 0, so 4 m tells a turn from ordinary
            // wandering in the lane.
            Assert.True(MathF.Abs(p.Z) < 4f, $"the chaser turned off at the crossing, at {p}");
            farthest = MathF.Max(farthest, p.X);
        }
        // The crossing lies at x = 60, so 62 proves that the chaser went through it and did not
        // stop short.
        Assert.True(farthest > 62f, $"the chaser drove on only to x = {farthest:F0}");
        Assert.False(chase.Releasing, "the chaser never chased again");
        // Releasing pauses the chase without dropping the target, which is why it can resume
        // without AddTarget being called again.
        Assert.Same(target.Transform, driver.ChaseTarget);
    }
}
