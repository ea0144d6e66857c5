using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Animation;
using Streetline.Platform.Physics;
using Streetline.Platform.Vehicles;
using Streetline.Scenes.Content;
using Streetline.Scenes.Content.Cars;
using Streetline.Scenes.Content.Drivers;

namespace Streetline.Scenes.Tests.Content;

public sealed class DriverPoseTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    [Fact]
    public void In_the_open_top_car_the_hands_hold_the_wheel_as_it_turns_the_feet_rest_on_the_pedals_and_the_head_looks_ahead()
    {
        var info = CarCatalog.Players.Single(c => c.IsCabrio);
        var car = content.Library.CreateCar(content.Scene, info);
        var parts = car.GetComponent<CarParts>()!;
        var controller = Drivable(car, parts);
        var pose = parts.DriverGo!.GetComponent<IKRacer>()!;
        var rig = parts.DriverGo.GetComponent<HumanoidRig>()!;
        var wheel = parts.SteeringWheel!.SceneObject.GetComponent<SteeringWheel>()!;
        content.Host.Run(3);

        AssertOn(rig.LeftHand!, pose.leftHandTarget!, "left hand");
        AssertOn(rig.RightHand!, pose.rightHandTarget!, "right hand");
        AssertOn(rig.LeftFoot!, pose.leftFootTarget!, "left foot");
        AssertOn(rig.RightFoot!, pose.rightFootTarget!, "right foot");
        var ahead = Vector3.Normalize(pose.lookTarget!.Position - rig.Head!.Position);
        Assert.True(Vector3.Dot(rig.Head.Forward, ahead) > 0.999f, "the head does not look at its target");
        // Heights in the car's frame: the car falls, there being no ground under it.
        float leftHandHeight = car.Transform.InverseTransformPoint(rig.LeftHand!.Position).Y;

        for (int i = 0; i < 40; i++)
        {
            controller.SetDriverInput(0f, 1f);
            content.Host.Run(1);
        }
        Assert.True(wheel.Angle > 60f, $"the wheel turned {wheel.Angle:F0} degrees at full right lock");
        // Turning right, the left hand rides up the rim and the right one down; both stay on their grips.
        AssertOn(rig.LeftHand, pose.leftHandTarget!, "left hand, wheel turned");
        AssertOn(rig.RightHand!, pose.rightHandTarget!, "right hand, wheel turned");
        Assert.True(car.Transform.InverseTransformPoint(rig.LeftHand.Position).Y > leftHandHeight + 0.08f, "the left hand did not follow the wheel up");
        Assert.True(Vector3.Dot(rig.Head.Forward, Vector3.Normalize(pose.lookTarget.Position - rig.Head.Position)) > 0.999f);
        car.SetActive(false);
    }

    [Fact]
    public void The_seated_figure_is_made_of_parts_on_a_rig_dressed_in_one_skin()
    {
        var driver = content.Library.CreateDriver(content.Scene, 2, DriverPose.Seated);
        var parts = driver.GetComponent<DriverParts>()!;
        var rig = driver.GetComponent<HumanoidRig>()!;
        Assert.True(rig.IsHuman);
        Assert.Equal(13, parts.BodyRenderers.Count);
        Assert.Single(parts.HelmetRenderers);
        Assert.All(parts.BodyRenderers, r => Assert.Same(content.Library.SkinsBodyMaterials[2], r.SharedMaterial));
        Assert.Same(rig.Head, parts.HelmetRenderers[0].Transform);
        // At rest the parts stand where the one-piece figure has its hands and feet.
        var joints = parts.Joints.ToDictionary(j => j.SceneObject.Name, j => j.Position);
        Assert.True(Vector3.Distance(joints["HandL"], rig.LeftHand!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(joints["FootR"], rig.RightFoot!.Position + new Vector3(0f, -0.03f, 0.06f)) < 1e-4f);
        driver.SetActive(false);
    }

    private static VehicleController Drivable(Platform.Core.SceneObject car, CarParts parts)
    {
        var box = car.AddComponent<BoxCollider>();
        box.Center = parts.BodyBounds.Center;
        box.Size = parts.BodyBounds.Size;
        car.AddComponent<RigidBody>().Mass = parts.Info!.MassKg;
        foreach (var point in parts.WheelPoints)
        {
            point.SceneObject.AddComponent<VehicleWheel>().Radius = parts.WheelRadius;
        }
        return car.AddComponent<VehicleController>();
    }

    private static void AssertOn(Platform.Core.Transform bone, Platform.Core.Transform target, string what) =>
        Assert.True(Vector3.Distance(bone.Position, target.Position) < 0.02f, $"the {what} is {Vector3.Distance(bone.Position, target.Position):F3} m from its target");
}
