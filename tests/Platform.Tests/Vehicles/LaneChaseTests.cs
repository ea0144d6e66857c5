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
        Assert.Contains(chase.Path, p => Vector3.Distance(p, new Vector3(120f, 0f, 0f)) < 0.1f);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 2500 && closest > 14f; i++)
        {
            scene.Seconds(0.01f);
            var p = chaser.Transform.Position;
            bool onStreets = MathF.Abs(p.Z) < 10f || MathF.Abs(p.X - 120f) < 10f;
            Assert.True(onStreets, $"the chaser left the streets for the block at {p}");
            closest = MathF.Min(closest, Vector3.Distance(p, target.Transform.Position));
        }
        Assert.True(closest <= 14f, $"the chaser came no closer than {closest:F0} m");
        Assert.True(chase.Plans > 3, "the path was planned only once");
    }
}
