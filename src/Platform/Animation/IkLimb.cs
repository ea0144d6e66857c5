using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Animation;

/// <summary>
/// A two-bone limb of a figure made of parts: the upper bone's transform (at the shoulder or hip), the lower bone's
/// (at the elbow or knee, a child of the upper) and the end's (hand or foot, a child of the lower). The lengths and
/// the bend side come from the pose the limb had when it was made (its bind pose); <see cref="Reach"/> turns the two
/// bones so the end lands on a goal. Main thread.
/// </summary>
public sealed class IkLimb
{
    private readonly Quaternion _upperBind, _lowerBind, _endBind;

    /// <summary>Takes the limb's current local rotations as its bind pose.</summary>
    public IkLimb(Transform upper, Transform lower, Transform end)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(lower);
        ArgumentNullException.ThrowIfNull(end);
        Upper = upper;
        Lower = lower;
        End = end;
        UpperLength = Vector3.Distance(upper.Position, lower.Position);
        LowerLength = Vector3.Distance(lower.Position, end.Position);
        if (UpperLength < 1e-4f || LowerLength < 1e-4f)
        {
            throw new ArgumentException($"The limb {upper.SceneObject.Name} has a bone of no length.");
        }
        _upperBind = upper.LocalRotation;
        _lowerBind = lower.LocalRotation;
        _endBind = end.LocalRotation;
    }

    public Transform Upper { get; }

    public Transform Lower { get; }

    public Transform End { get; }

    /// <summary>Bone lengths, metres (world units at the time the limb was made).</summary>
    public float UpperLength { get; }

    public float LowerLength { get; }

    /// <summary>Puts the three joints back in their bind pose.</summary>
    public void ResetPose()
    {
        Upper.LocalRotation = _upperBind;
        Lower.LocalRotation = _lowerBind;
        End.LocalRotation = _endBind;
    }

    /// <summary>
    /// Moves the end towards <paramref name="goal"/> (world) by <paramref name="positionWeight"/> (0 leaves the pose, 1
    /// reaches it, or as near as the limb allows) and turns it to <paramref name="rotation"/> by
    /// <paramref name="rotationWeight"/>. The middle joint bends to the side it bends in the current pose. A goal that
    /// is not finite is ignored. Returns whether the goal is within the limb's reach.
    /// </summary>
    public bool Reach(Vector3 goal, Quaternion rotation, float positionWeight = 1f, float rotationWeight = 1f)
    {
        if (!float.IsFinite(goal.X) || !float.IsFinite(goal.Y) || !float.IsFinite(goal.Z)
            || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            return false;
        }
        bool reached = true;
        float w = Math.Clamp(positionWeight, 0f, 1f);
        if (w > 0f)
        {
            var root = Upper.Position;
            var middle = Lower.Position;
            var target = Vector3.Lerp(End.Position, goal, w);
            reached = TwoBoneIk.Solve(root, target, middle, UpperLength, LowerLength, out var newMiddle, out var newEnd);
            Upper.Rotation = Rotations.FromToRotation(middle - root, newMiddle - root) * Upper.Rotation;
            var lowerAt = Lower.Position;
            Lower.Rotation = Rotations.FromToRotation(End.Position - lowerAt, newEnd - lowerAt) * Lower.Rotation;
        }
        float r = Math.Clamp(rotationWeight, 0f, 1f);
        if (r > 0f)
        {
            End.Rotation = Quaternion.Slerp(End.Rotation, Rotations.Normalize(rotation), r);
        }
        return reached;
    }
}
