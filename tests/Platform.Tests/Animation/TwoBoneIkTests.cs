/*
 * Checks the two-bone solver, which takes a root, a goal, a bend hint and two bone lengths, and
 * gives the middle and end joints plus whether the goal was reached. The tests call it directly
 * with a fixed root and, except for the refused lengths, the same two bones. They measure the
 * returned joints and cover unreachable goals, missing directions and invalid lengths.
 */
using System.Numerics;
using Streetline.Platform.Animation;

namespace Streetline.Platform.Tests.Animation;

public sealed class TwoBoneIkTests
{
    /// <summary>
    /// The end can be between 0.3 - 0.25 = 0.05 and 0.3 + 0.25 = 0.55 from the root, which gives
    /// the limits in the cases below.
    /// </summary>
    private const float Upper = 0.3f, Lower = 0.25f;
    private static readonly Vector3 Root = new(0.2f, 1f, -0.1f);

    // Goals by distance from the root: within reach, exactly at full stretch, beyond it, and nearer than the bones fold.
    [Theory]
    [InlineData(0.4f, true, 0.4f)]
    [InlineData(0.55f, true, 0.55f)]
    [InlineData(0.9f, false, 0.55f)]
    [InlineData(0.02f, false, 0.05f)]
    public void The_end_lands_on_the_goal_or_as_near_as_the_bones_allow_and_the_bones_keep_their_length(float distance, bool reaches, float endDistance)
    {
        // Normalised so that the distance of each case is the true distance from root to goal.
        var direction = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var goal = Root + direction * distance;
        var hint = Root + new Vector3(0f, -0.5f, 0.1f);

        bool reached = TwoBoneIk.Solve(Root, goal, hint, Upper, Lower, out var middle, out var end);

        Assert.Equal(reaches, reached);
        // The joints are valid even when the result is false, so the bone lengths are checked in
        // all four cases.
        Assert.Equal(Upper, Vector3.Distance(Root, middle), 3);
        Assert.Equal(Lower, Vector3.Distance(middle, end), 3);
        Assert.Equal(endDistance, Vector3.Distance(Root, end), 3);
        // Out of reach or not, the limb points at the goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(end - Root), direction) > 0.9999f);
    }

    [Fact]
    public void The_middle_joint_bends_towards_the_hint_side()
    {
        var goal = Root + new Vector3(0f, 0f, 0.4f);
        // The two hints differ only in the sign of Y. With the goal 0.4 away the joint stands
        // about 0.187 off the line, well clear of the 0.05 demanded.
        TwoBoneIk.Solve(Root, goal, Root + new Vector3(0f, -1f, 0.2f), Upper, Lower, out var down, out _);
        TwoBoneIk.Solve(Root, goal, Root + new Vector3(0f, 1f, 0.2f), Upper, Lower, out var up, out _);
        Assert.True(down.Y < Root.Y - 0.05f && up.Y > Root.Y + 0.05f, $"elbow down {down}, up {up}");
    }

    [Fact]
    public void A_hint_on_the_line_to_the_goal_or_a_goal_on_the_root_still_gives_a_whole_limb()
    {
        var goal = Root + new Vector3(0f, 0f, 0.4f);
        // This hint lies on the line to the goal and so names no side to bend to; the solver has
        // to pick one itself.
        TwoBoneIk.Solve(Root, goal, Root + new Vector3(0f, 0f, 1f), Upper, Lower, out var middle, out var end);
        Assert.Equal(Upper, Vector3.Distance(Root, middle), 3);
        Assert.Equal(Lower, Vector3.Distance(middle, end), 3);
        TwoBoneIk.Solve(Root, Root, Root, Upper, Lower, out middle, out end);
        // One infinite or undefined component makes the whole sum non-finite, so a single check
        // covers both joints.
        Assert.True(float.IsFinite(middle.X + middle.Y + middle.Z + end.X + end.Y + end.Z));
        Assert.Equal(Upper, Vector3.Distance(Root, middle), 3);
    }

    /// <summary>
    /// Zero, negative and NaN lengths are refused. NaN needs its own case because it compares false
    /// with everything, so a plain "not above zero" test written as a less-or-equal would let it
    /// pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.3f, -1f)]
    [InlineData(float.NaN, 0.2f)]
    public void Bones_of_no_length_are_refused(float upper, float lower) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TwoBoneIk.Solve(Root, Root, Root, upper, lower, out _, out _));
}
