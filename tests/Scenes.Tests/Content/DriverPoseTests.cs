/*
 * Seats drivers in generated cars and measures whether hands, feet, head and helmet end up where
 * they should. A car test builds the car, makes it drivable with Drivable, runs the shared host so
 * that the pose takes effect, and only then reads the rig's bones. AssertOn compares a bone with
 * its target, and Nearest casts rays from the helmet to the car body's faces. All tests use the
 * fixture's one scene, so each switches off what it built before it ends.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Animation;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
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
        // Single throws unless exactly one player car is a cabrio, so adding a second one means
        // choosing here which to test.
        var info = CarCatalog.Players.Single(c => c.IsCabrio);
        var car = content.Library.CreateCar(content.Scene, info);
        var parts = car.GetComponent<CarParts>()!;
        var controller = Drivable(car, parts);
        var pose = parts.DriverGo!.GetComponent<IKRacer>()!;
        var rig = parts.DriverGo.GetComponent<HumanoidRig>()!;
        var wheel = parts.SteeringWheel!.SceneObject.GetComponent<SteeringWheel>()!;
        // The bones are read only after the host has run; before that they need not have reached
        // their targets.
        content.Host.Run(3);

        AssertOn(rig.LeftHand!, pose.leftHandTarget!, "left hand");
        AssertOn(rig.RightHand!, pose.rightHandTarget!, "right hand");
        AssertOn(rig.LeftFoot!, pose.leftFootTarget!, "left foot");
        AssertOn(rig.RightFoot!, pose.rightFootTarget!, "right foot");
        var ahead = Vector3.Normalize(pose.lookTarget!.Position - rig.Head!.Position);
        // Both vectors are unit length, so the dot product is the cosine of the angle between
        // them; 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(rig.Head.Forward, ahead) > 0.999f, "the head does not look at its target");
        // Heights in the car's frame: the car falls, there being no ground under it.
        float leftHandHeight = car.Transform.InverseTransformPoint(rig.LeftHand!.Position).Y;

        // The steering input is sent again before each step, and the steps give the wheel time to
        // turn to its lock.
        for (int i = 0; i < 40; i++)
        {
            controller.SetDriverInput(0f, 1f);
            content.Host.Run(1);
        }
        Assert.True(wheel.Angle > 60f, $"the wheel turned {wheel.Angle:F0} degrees at full right lock");
        // Turning right, the left hand rides up the rim and the right one down; both stay on their grips.
        AssertOn(rig.LeftHand, pose.leftHandTarget!, "left hand, wheel turned");
        AssertOn(rig.RightHand!, pose.rightHandTarget!, "right hand, wheel turned");
        // The hand must rise at least 8 cm in the car's frame, which shows that the grip target
        // moved with the rim and the hand followed. Being on target alone would also hold for a
        // wheel that never turned.
        Assert.True(car.Transform.InverseTransformPoint(rig.LeftHand.Position).Y > leftHandHeight + 0.08f, "the left hand did not follow the wheel up");
        Assert.True(Vector3.Dot(rig.Head.Forward, Vector3.Normalize(pose.lookTarget.Position - rig.Head.Position)) > 0.999f);
        // The scene outlives this test, and later runs of the host would go on stepping an active
        // car.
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
        // The helmet's renderer sits on the head bone's own transform, so turning the head turns
        // the helmet with it.
        Assert.Same(rig.Head, parts.HelmetRenderers[0].Transform);
        // At rest the parts stand where the one-piece figure has its hands and feet.
        var joints = parts.Joints.ToDictionary(j => j.SceneObject.Name, j => j.Position);
        Assert.True(Vector3.Distance(joints["HandL"], rig.LeftHand!.Position) < 1e-4f);
        // The foot joint lies 3 cm below and 6 cm ahead of the foot bone: a bone at (0.1, 0.10,
        // 0.50) puts the joint at (0.1, 0.07, 0.56). The offset is along world axes, so it holds
        // only while the driver is unrotated.
        Assert.True(Vector3.Distance(joints["FootR"], rig.RightFoot!.Position + new Vector3(0f, -0.03f, 0.06f)) < 1e-4f);
        driver.SetActive(false);
    }

    /// <summary>
    /// Static because xUnit reads the member data without a test instance. One case is made for
    /// each player car that is not a cabrio.
    /// </summary>
    public static TheoryData<int> ClosedPlayerCars => [.. CarCatalog.Players.Where(c => !c.IsCabrio).Select(c => c.CarID)];

    [Theory]
    [MemberData(nameof(ClosedPlayerCars))]
    public void In_a_closed_car_the_seated_helmet_clears_the_roof_and_stays_inside_the_cabin_with_the_hands_on_the_wheel(int carId)
    {
        // The id serves as an index, so each car's CarID must equal its position in Players.
        var car = content.Library.CreateCar(content.Scene, CarCatalog.Players[carId]);
        var parts = car.GetComponent<CarParts>()!;
        Drivable(car, parts);
        parts.DriverGo!.SetActive(true);
        var pose = parts.DriverGo.GetComponent<IKRacer>()!;
        var rig = parts.DriverGo.GetComponent<HumanoidRig>()!;
        content.Host.Run(3);

        AssertOn(rig.LeftHand!, pose.leftHandTarget!, "left hand");
        AssertOn(rig.RightHand!, pose.rightHandTarget!, "right hand");
        // The body's faces (paint, glass and the cabin's lining) and the helmet's points in the car's frame.
        var body = car.Transform.Find("Body")!;
        var mesh = body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Each vertex goes from the body's space to world space and then into the car's frame,
        // where the helmet's points are put too. That lets the rays run along plain axes however
        // the car has moved.
        var shell = mesh.Vertices.Select(v => car.Transform.InverseTransformPoint(body.TransformPoint(v))).ToArray();
        var triangles = mesh.Triangles;
        var helmet = parts.DriverHelmetRenderers[0];
        var crown = helmet.SharedMesh!.Vertices.Select(v => car.Transform.InverseTransformPoint(helmet.Transform.TransformPoint(v))).ToArray();
        // Smallest and largest value on each axis, taken separately: the corners of the helmet's
        // box, not points of its mesh.
        var low = new Vector3(crown.Min(v => v.X), crown.Min(v => v.Y), crown.Min(v => v.Z));
        var high = new Vector3(crown.Max(v => v.X), crown.Max(v => v.Y), crown.Max(v => v.Z));
        var centre = (low + high) * 0.5f;

        const float margin = 0.02f;
        // From every point of the helmet's upper half the roof (its lining) is still above, with room to spare. (The
        // lower half may dip under the waist, the lower body's top, which the roof test must not take for the roof.)
        foreach (var point in crown.Where(p => p.Y > centre.Y))
        {
            float up = Nearest(shell, triangles, point, Vector3.UnitY);
            Assert.True(up > margin, $"car {carId}: the roof is {up:F3} m above the helmet at {point}");
        }
        foreach (var side in new[] { -Vector3.UnitX, Vector3.UnitX })
        {
            float wall = Nearest(shell, triangles, centre, side);
            // The ray starts at the helmet's centre, so half its width is added to the margin: a
            // helmet 0.26 m wide needs more than 0.15 m on either side.
            Assert.True(wall > (high.X - low.X) * 0.5f + margin, $"car {carId}: the cabin's side is {wall:F3} m from the helmet's centre");
        }
        car.SetActive(false);
    }

    // Distance along the ray to the nearest face it crosses; infinity when it crosses none.
    private static float Nearest(Vector3[] vertices, int[] triangles, Vector3 from, Vector3 direction)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var e1 = vertices[triangles[i + 1]] - a;
            var e2 = vertices[triangles[i + 2]] - a;
            // Möller-Trumbore ray and triangle test. From the origin along +Y, with a = (-1, 2,
            // -1), e1 = (4, 0, 0) and e2 = (0, 0, 4), p is (4, 0, 0) and det 16, which gives u = v
            // = 0.25 and t = 2: a hit two units up.
            var p = Vector3.Cross(direction, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the face or the face has no
            // area, and dividing by it would be meaningless. Taking the absolute value keeps faces
            // seen from behind, so either winding counts as a hit.
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(direction, q) / det;
            float t = Vector3.Dot(e2, q) / det;
            // u and v place the hit within the triangle, edges included, and t > 0 drops faces
            // behind the start. t is a distance only because callers pass unit directions.
            if (u >= 0f && v >= 0f && u + v <= 1f && t > 0f)
            {
                best = MathF.Min(best, t);
            }
        }
        return best;
    }

    /// <summary>
    /// Gives a generated car the physics it needs to be driven: a box from its body bounds, a rigid
    /// body with the catalogue mass and a wheel at each wheel point. The controller comes last,
    /// when the parts it drives are in place. Call it once per car, since each call adds
    /// components.
    /// </summary>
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

    /// <summary>
    /// Passes when the bone is within 2 cm of its target in world space; otherwise the message
    /// gives the gap in metres.
    /// </summary>
    private static void AssertOn(Platform.Core.Transform bone, Platform.Core.Transform target, string what) =>
        Assert.True(Vector3.Distance(bone.Position, target.Position) < 0.02f, $"the {what} is {Vector3.Distance(bone.Position, target.Position):F3} m from its target");
}
