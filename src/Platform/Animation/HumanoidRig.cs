using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Animation;

/// <summary>
/// The skeleton of a figure made of parts (each part its own transform and renderer): a head, two arms and two legs
/// of two bones each. Every frame it holds the pose the figure was built in (its only "animation"); in late update a
/// pose component sets goals, the head's look-at and the hands' and feet's positions and rotations with weights, and
/// calls <see cref="Solve"/>, the inverse-kinematics pass. Bones are set in the scene; the rig is ready from its start.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>Farthest the head turns from its bind pose to look at something, degrees.</summary>
    public float MaxLookAngle = 70f;

    public Transform? Head;

    public Transform? LeftUpperArm, LeftForearm, LeftHand;

    public Transform? RightUpperArm, RightForearm, RightHand;

    public Transform? LeftThigh, LeftShin, LeftFoot;

    public Transform? RightThigh, RightShin, RightFoot;

    [NonSerialized] private readonly IkLimb?[] _limbs = new IkLimb?[4];
    [NonSerialized] private readonly Vector3[] _goalPositions = new Vector3[4];
    [NonSerialized] private readonly Quaternion[] _goalRotations = new Quaternion[4];
    [NonSerialized] private readonly float[] _positionWeights = new float[4];
    [NonSerialized] private readonly float[] _rotationWeights = new float[4];
    [NonSerialized] private Quaternion _headBind = Quaternion.Identity;
    [NonSerialized] private Vector3 _lookAt;
    [NonSerialized] private float _lookWeight;
    [NonSerialized] private bool _built;

    /// <summary>Whether every limb and the head are set: the rig can take goals.</summary>
    public bool IsHuman => Head is not null
        && LeftUpperArm is not null && LeftForearm is not null && LeftHand is not null
        && RightUpperArm is not null && RightForearm is not null && RightHand is not null
        && LeftThigh is not null && LeftShin is not null && LeftFoot is not null
        && RightThigh is not null && RightShin is not null && RightFoot is not null;

    /// <summary>The limb behind a goal, or null when its bones are not set.</summary>
    public IkLimb? Limb(IkGoal goal)
    {
        Build();
        return _limbs[(int)goal];
    }

    /// <summary>The hand bone of one side (the end of its arm), or null.</summary>
    public Transform? HandBone(bool left) => left ? LeftHand : RightHand;

    /// <summary>Points the head at <paramref name="position"/> (world) with <paramref name="weight"/> 0 to 1, in the next <see cref="Solve"/>.</summary>
    public void SetLookAt(Vector3 position, float weight)
    {
        _lookAt = position;
        _lookWeight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Sets one limb goal (world position and rotation) with its weights 0 to 1, for the next <see cref="Solve"/>.</summary>
    public void SetGoal(IkGoal goal, Vector3 position, Quaternion rotation, float positionWeight, float rotationWeight)
    {
        int i = (int)goal;
        _goalPositions[i] = position;
        _goalRotations[i] = rotation;
        _positionWeights[i] = Math.Clamp(positionWeight, 0f, 1f);
        _rotationWeights[i] = Math.Clamp(rotationWeight, 0f, 1f);
    }

    /// <summary>Back to the bind pose with no goals and no look-at.</summary>
    public void ResetPose()
    {
        Build();
        foreach (var limb in _limbs)
        {
            limb?.ResetPose();
        }
        if (Head is not null)
        {
            Head.LocalRotation = _headBind;
        }
        Array.Clear(_positionWeights);
        Array.Clear(_rotationWeights);
        _lookWeight = 0f;
    }

    /// <summary>The inverse-kinematics pass: applies the look-at, then the hands, then the feet, and clears the goals.</summary>
    public void Solve()
    {
        Build();
        if (Head is not null && _lookWeight > 0f)
        {
            var from = Head.Rotation;
            var toTarget = _lookAt - Head.Position;
            if (toTarget.LengthSquared() > 1e-8f && float.IsFinite(toTarget.X + toTarget.Y + toTarget.Z))
            {
                var up = Rotations.Rotate(from, Rotations.Up);
                var look = Rotations.RotateTowards(from, Rotations.LookRotation(toTarget, up), MaxLookAngle);
                Head.Rotation = Quaternion.Slerp(from, look, _lookWeight);
            }
        }
        for (int i = 0; i < _limbs.Length; i++)
        {
            if (_limbs[i] is { } limb && (_positionWeights[i] > 0f || _rotationWeights[i] > 0f))
            {
                limb.Reach(_goalPositions[i], _goalRotations[i], _positionWeights[i], _rotationWeights[i]);
            }
        }
        Array.Clear(_positionWeights);
        Array.Clear(_rotationWeights);
        _lookWeight = 0f;
    }

    protected override void Start() => Build();

    // The figure's "animation": the pose it was built in, every frame, before any late-update goals.
    protected override void Update() => ResetPose();

    private void Build()
    {
        if (_built)
        {
            return;
        }
        _built = true;
        _headBind = Head?.LocalRotation ?? Quaternion.Identity;
        _limbs[(int)IkGoal.LeftHand] = Make(LeftUpperArm, LeftForearm, LeftHand);
        _limbs[(int)IkGoal.RightHand] = Make(RightUpperArm, RightForearm, RightHand);
        _limbs[(int)IkGoal.LeftFoot] = Make(LeftThigh, LeftShin, LeftFoot);
        _limbs[(int)IkGoal.RightFoot] = Make(RightThigh, RightShin, RightFoot);
    }

    private static IkLimb? Make(Transform? upper, Transform? lower, Transform? end) =>
        upper is not null && lower is not null && end is not null ? new IkLimb(upper, lower, end) : null;
}
