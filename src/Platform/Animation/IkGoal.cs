namespace Streetline.Platform.Animation;

/// <summary>The four limb goals of a <see cref="HumanoidRig"/>.</summary>
public enum IkGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
