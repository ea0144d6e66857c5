/*
 * Builds a seated figure from bare transforms and checks where IKRacer puts its bones after a
 * frame has run. The constructor nests car, seat and figure, hangs the wheel on the seat and the
 * hand goals on the wheel, so turning the wheel moves the goals. Each test changes a target, a
 * setting or a reference hand, advances _host, and then reads the bones through _rig. Since xUnit
 * constructs the class anew for each test, no pose carries over from one to the next.
 */
using System.Numerics;
using Streetline.Game.Vehicle;
using Streetline.Platform.Animation;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;

namespace Streetline.Game.Tests.Vehicle;

/// <summary>A figure on a seat with a wheel in front of it: the pose component's goals, seat and finger copy.</summary>
public sealed class IKRacerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _wheel;
    private readonly HumanoidRig _rig;
    private readonly IKRacer _pose;

    public IKRacerTests()
    {
        var engine = _host.Engine;
        var car = engine.CreateObject("Car");
        // The car is shifted and turned by -40 degrees, so a pose that confused world space with
        // local space would miss its goals.
        car.Transform.SetPositionAndRotation(new Vector3(5f, 0.3f, -2f), Rotations.Euler(0f, -40f, 0f));
        var seat = engine.CreateObject("Seat", car.Transform);
        seat.Transform.LocalPosition = new Vector3(-0.38f, 0.5f, -0.2f);
        var figure = engine.CreateObject("Driver", seat.Transform);
        _rig = figure.AddComponent<HumanoidRig>();
        _rig.Head = Bone("Head", figure.Transform, new Vector3(0f, 0.8f, -0.1f));
        (_rig.LeftUpperArm, _rig.LeftForearm, _rig.LeftHand) = Limb("ArmL", figure.Transform, new Vector3(-0.23f, 0.56f, -0.1f), new Vector3(-0.04f, -0.2f, 0.24f), new Vector3(0.08f, 0.1f, 0.24f));
        (_rig.RightUpperArm, _rig.RightForearm, _rig.RightHand) = Limb("ArmR", figure.Transform, new Vector3(0.23f, 0.56f, -0.1f), new Vector3(0.04f, -0.2f, 0.24f), new Vector3(-0.08f, 0.1f, 0.24f));
        (_rig.LeftThigh, _rig.LeftShin, _rig.LeftFoot) = Limb("LegL", figure.Transform, new Vector3(-0.1f, 0f, 0.02f), new Vector3(-0.02f, 0.1f, 0.44f), new Vector3(0f, -0.36f, 0.2f));
        (_rig.RightThigh, _rig.RightShin, _rig.RightFoot) = Limb("LegR", figure.Transform, new Vector3(0.1f, 0f, 0.02f), new Vector3(0.02f, 0.1f, 0.44f), new Vector3(0f, -0.36f, 0.2f));
        // Two finger bones on each hand.
        Bone("Finger", Bone("Knuckle", _rig.LeftHand, new Vector3(0f, 0f, 0.05f)), new Vector3(0f, 0f, 0.03f));
        Bone("Finger", Bone("Knuckle", _rig.RightHand, new Vector3(0f, 0f, 0.05f)), new Vector3(0f, 0f, 0.03f));

        // The wheel's origin serves as its hub; the grips sit 0.19 m to either side and circle it
        // when the wheel turns about its own z axis.
        _wheel = Bone("Wheel", seat.Transform, new Vector3(0f, 0.46f, 0.33f));
        _wheel.LocalRotation = Rotations.Euler(25f, 0f, 0f);
        _pose = figure.AddComponent<IKRacer>();
        _pose.leftHandTarget = Bone("Grip L", _wheel, new Vector3(-0.19f, 0f, 0f));
        _pose.rightHandTarget = Bone("Grip R", _wheel, new Vector3(0.19f, 0f, 0f));
        // The look goal hangs on the car rather than on the wheel, so steering does not move it.
        _pose.lookTarget = Bone("Look", car.Transform, new Vector3(-0.38f, 1.3f, 12f));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_hands_stay_on_the_grips_as_the_wheel_turns_and_the_figure_stays_in_its_seat()
    {
        _pose.sitPosition = new Vector3(0f, 0.02f, 0f);
        _host.Run(1);
        // Pushes the figure out of its seat on purpose; the next frame must put it back at
        // sitPosition.
        _pose.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.1f);
        foreach (float turn in new[] { 0f, -45f, -90f, 60f })
        {
            // The right-hand factor acts first, so the turn is about the wheel's own axis and the
            // 25 degree tilt of the column is kept.
            _wheel.LocalRotation = Rotations.Euler(25f, 0f, 0f) * Rotations.Euler(0f, 0f, turn);
            _host.Run(1);
            // The hand must match its goal to within a millimetre, and it is read only after the
            // frame that solved the pose.
            Assert.True(Vector3.Distance(_pose.leftHandTarget!.Position, _rig.LeftHand!.Position) < 1e-3f, $"left hand off the wheel turned {turn}");
            Assert.True(Vector3.Distance(_pose.rightHandTarget!.Position, _rig.RightHand!.Position) < 1e-3f, $"right hand off the wheel turned {turn}");
            Assert.True(Rotations.Angle(_pose.rightHandTarget.Rotation, _rig.RightHand.Rotation) < 0.5f);
            Assert.Equal(new Vector3(0f, 0.02f, 0f), _pose.Transform.LocalPosition);
        }
    }

    [Fact]
    public void With_the_pose_off_the_figure_keeps_its_built_pose_but_stays_in_its_seat()
    {
        _host.Run(1);
        // Taken after a frame with the pose active, so this is the hand's position on its grip.
        // Once the pose is off the hand must have left it.
        var built = _rig.LeftHand!.Position;
        _pose.enableIK = false;
        _pose.sitRotation = new Vector3(0f, 10f, 0f);
        _host.Run(1);
        Assert.NotEqual(built, _rig.LeftHand.Position);
        // Bone never sets a rotation, so identity is the state in which the figure was built.
        Assert.Equal(Quaternion.Identity, _rig.LeftUpperArm!.LocalRotation);
        Assert.Equal(Quaternion.Identity, _rig.Head!.LocalRotation);
        // The seat rotation is applied even with enableIK off.
        Assert.Equal(10f, _pose.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Fingers_copy_the_reference_hands_and_a_reference_with_fewer_bones_copies_what_it_has()
    {
        var engine = _host.Engine;
        var left = engine.CreateObject("Reference L").Transform;
        var bent = Rotations.Euler(50f, 0f, 0f);
        // The left reference has only a knuckle, one bone fewer than the figure's hand.
        Bone("Knuckle", left, Vector3.Zero).LocalRotation = bent;
        var right = engine.CreateObject("Reference R").Transform;
        // The rotation goes to the bone returned by the outer call, the finger; the right knuckle
        // stays straight. This tells a copy made bone by bone from one that bends the whole chain.
        Bone("Finger", Bone("Knuckle", right, Vector3.Zero), Vector3.Zero).LocalRotation = bent;
        _pose.leftHandReference = left;
        _pose.rightHandReference = right;
        _host.Run(2);

        var leftKnuckle = _rig.LeftHand!.GetChild(0);
        var rightKnuckle = _rig.RightHand!.GetChild(0);
        Assert.True(Rotations.Angle(bent, leftKnuckle.LocalRotation) < 0.01f);
        // This finger has no counterpart in the reference and must keep its own rotation.
        Assert.Equal(Quaternion.Identity, leftKnuckle.GetChild(0).LocalRotation);
        Assert.Equal(Quaternion.Identity, rightKnuckle.LocalRotation);
        Assert.True(Rotations.Angle(bent, rightKnuckle.GetChild(0).LocalRotation) < 0.01f);
        // The hand itself is the goal's, not the reference's.
        Assert.True(Vector3.Distance(_pose.leftHandTarget!.Position, _rig.LeftHand.Position) < 1e-3f);
    }

    /// <summary>
    /// Creates a child at a position relative to its parent and leaves its rotation at identity,
    /// which the tests later take as the built pose.
    /// </summary>
    private Transform Bone(string name, Transform parent, Vector3 local)
    {
        var bone = _host.Engine.CreateObject(name, parent).Transform;
        bone.LocalPosition = local;
        return bone;
    }

    /// <summary>
    /// Chains three bones, each offset measured from the one before, and returns them from root to
    /// end. For the left arm the offsets add up to (-0.19, 0.46, 0.38) in the figure's frame, 0.05
    /// m from the left grip at (-0.19, 0.46, 0.33), so the goal is within easy reach.
    /// </summary>
    private (Transform, Transform, Transform) Limb(string name, Transform parent, Vector3 root, Vector3 upper, Vector3 lower)
    {
        var a = Bone(name + " upper", parent, root);
        var b = Bone(name + " lower", a, upper);
        return (a, b, Bone(name + " end", b, lower));
    }
}
