/*
 * Builds a small skeleton from plain transforms and checks how the humanoid rig bends it towards
 * goals. The constructor hangs a head and four three-joint limbs on a figure, assigns them to the
 * rig and runs one frame; the pose after that frame is the built pose the tests compare with. Each
 * test sets a goal or a look target, calls Solve itself and measures the bones in world space.
 * ResetPose or a new frame brings the built pose back.
 */
using System.Numerics;
using Streetline.Platform.Animation;
using Streetline.Platform.Core;
using Streetline.Platform.Hosting;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Tests.Animation;

public sealed class HumanoidRigTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HumanoidRig _rig;

    public HumanoidRigTests()
    {
        var figure = _host.Engine.CreateObject("Figure");
        // Moved off the origin and turned by 30 degrees, so that mixing up local and world space
        // would show in the results.
        figure.Transform.SetPositionAndRotation(new Vector3(3f, 0.5f, 2f), Rotations.Euler(0f, 30f, 0f));
        _rig = figure.AddComponent<HumanoidRig>();
        _rig.Head = Bone("Head", figure.Transform, new Vector3(0f, 0.8f, 0f));
        (_rig.LeftUpperArm, _rig.LeftForearm, _rig.LeftHand) = Limb("ArmL", figure.Transform, new Vector3(-0.23f, 0.56f, -0.1f), new Vector3(-0.04f, -0.2f, 0.24f), new Vector3(0.08f, 0.1f, 0.24f));
        (_rig.RightUpperArm, _rig.RightForearm, _rig.RightHand) = Limb("ArmR", figure.Transform, new Vector3(0.23f, 0.56f, -0.1f), new Vector3(0.04f, -0.2f, 0.24f), new Vector3(-0.08f, 0.1f, 0.24f));
        (_rig.LeftThigh, _rig.LeftShin, _rig.LeftFoot) = Limb("LegL", figure.Transform, new Vector3(-0.1f, 0f, 0.02f), new Vector3(-0.02f, 0.1f, 0.44f), new Vector3(0f, -0.36f, 0.2f));
        (_rig.RightThigh, _rig.RightShin, _rig.RightFoot) = Limb("LegR", figure.Transform, new Vector3(0.1f, 0f, 0.02f), new Vector3(0.02f, 0.1f, 0.44f), new Vector3(0f, -0.36f, 0.2f));
        // Must come after all bones are assigned, since the rig starts its work with this frame.
        _host.Run(1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hand_goal_puts_the_hand_on_it_turned_as_asked_and_the_next_frame_starts_again_from_the_built_pose()
    {
        var hand = _rig.LeftHand!;
        // Vector3 is a value type, so this keeps the starting position while the hand moves.
        var bind = hand.Position;
        var goal = bind + new Vector3(0.05f, 0.12f, -0.04f);
        var turn = Rotations.Euler(0f, 0f, 40f);
        // The last two arguments weigh position and rotation separately; other tests pass 0 for
        // the second to leave the turn out.
        _rig.SetGoal(IkGoal.LeftHand, goal, turn, 1f, 1f);
        _rig.Solve();

        Assert.True(Vector3.Distance(goal, hand.Position) < 1e-3f, $"the hand is at {hand.Position}, the goal at {goal}");
        Assert.True(Rotations.Angle(turn, hand.Rotation) < 0.1f);
        var limb = _rig.Limb(IkGoal.LeftHand)!;
        // The limb must bend by rotating its joints, not by moving them apart.
        Assert.Equal(limb.UpperLength, Vector3.Distance(limb.Upper.Position, limb.Lower.Position), 3);

        // No goal is set for this frame, so the hand has to return to where it was built.
        _host.Run(1);
        Assert.True(Vector3.Distance(bind, hand.Position) < 1e-4f, "the next frame did not start from the built pose");
    }

    [Fact]
    public void Out_of_reach_the_arm_stretches_towards_the_goal_and_half_weight_goes_half_way()
    {
        var hand = _rig.RightHand!;
        var shoulder = _rig.RightUpperArm!.Position;
        var limb = _rig.Limb(IkGoal.RightHand)!;
        // Three units away, far beyond the arm's bones of about 0.315 and 0.272, which reach 0.587
        // together.
        var far = shoulder + Vector3.Normalize(new Vector3(0.2f, 0f, 1f)) * 3f;
        _rig.SetGoal(IkGoal.RightHand, far, Quaternion.Identity, 1f, 0f);
        _rig.Solve();
        Assert.Equal(limb.UpperLength + limb.LowerLength, Vector3.Distance(shoulder, hand.Position), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - shoulder), Vector3.Normalize(far - shoulder)) > 0.999f);

        // Without the reset the half-weight goal would be blended from the outstretched arm
        // instead of the built pose.
        _rig.ResetPose();
        var bind = hand.Position;
        var near = bind + new Vector3(0f, 0.1f, 0f);
        _rig.SetGoal(IkGoal.RightHand, near, Quaternion.Identity, 0.5f, 0f);
        _rig.Solve();
        // Half weight on a goal 0.1 above the hand raises it by 0.05.
        Assert.True(Vector3.Distance(Vector3.Lerp(bind, near, 0.5f), hand.Position) < 1e-3f);
    }

    [Fact]
    public void The_head_turns_to_look_but_never_further_than_its_limit()
    {
        var head = _rig.Head!;
        var bind = head.Rotation;
        // The target is given in the head's own built frame, 0.3 sideways for 1 forward, a turn of
        // about 17 degrees that the limit still permits.
        _rig.SetLookAt(head.Position + Rotations.Rotate(bind, new Vector3(0.3f, 0f, 1f)), 1f);
        _rig.Solve();
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(Rotations.Rotate(bind, new Vector3(0.3f, 0f, 1f)))) > 0.999f);

        _rig.ResetPose();
        // Straight behind: the head stops at its limit.
        _rig.SetLookAt(head.Position - head.Forward * 5f, 1f);
        _rig.Solve();
        Assert.Equal(_rig.MaxLookAngle, Rotations.Angle(bind, head.Rotation), 1);
    }

    [Fact]
    public void A_goal_that_is_not_a_number_leaves_the_limb_as_it_was()
    {
        var foot = _rig.LeftFoot!;
        var bind = foot.Position;
        // One coordinate that is not a number is enough to drop the whole goal, even at full
        // weights; the exact comparison below shows that the foot did not move at all.
        _rig.SetGoal(IkGoal.LeftFoot, new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, 1f, 1f);
        _rig.Solve();
        Assert.Equal(bind, foot.Position);
    }

    private Transform Bone(string name, Transform parent, Vector3 local)
    {
        var bone = _host.Engine.CreateObject(name, parent).Transform;
        bone.LocalPosition = local;
        return bone;
    }

    /// <summary>
    /// Each offset is relative to the joint before it, so the lengths of upper and lower are the
    /// bone lengths. The joints come back in the order upper, lower, end, which the constructor's
    /// assignments rely on.
    /// </summary>
    private (Transform, Transform, Transform) Limb(string name, Transform parent, Vector3 root, Vector3 upper, Vector3 lower)
    {
        var a = Bone(name + " upper", parent, root);
        var b = Bone(name + " lower", a, upper);
        var c = Bone(name + " end", b, lower);
        return (a, b, c);
    }
}
