using System.Numerics;
using Streetline.Platform.Animation;
using Streetline.Platform.Core;
using Streetline.Platform.Physics;

namespace Streetline.Game.Vehicle;

/// <summary>
/// On the driver figure inside a car: pins it to its seat every frame and, with <see cref="enableIK"/> set, points its
/// head at <see cref="lookTarget"/>, puts its hands on the steering wheel's grips and its feet on the pedals through
/// the figure's <see cref="HumanoidRig"/>, then copies the finger pose of two reference hands onto its own. Every
/// target is optional; a figure with none keeps its built pose apart from the seat.
/// </summary>
public sealed class IKRacer : Component
{
    [NonSerialized] private HumanoidRig? anim;
    [NonSerialized] private RigidBody? rigid;

    public bool enableIK = true;

    public Transform? leftHandTarget;
    public Transform? rightHandTarget;
    public Transform? leftFootTarget;
    public Transform? rightFootTarget;
    public Transform? lookTarget;

    /// <summary>The figure's local position in the car.</summary>
    public Vector3 sitPosition;

    /// <summary>The figure's local Euler angles in the car, degrees.</summary>
    public Vector3 sitRotation;

    /// <summary>Not used by the pose.</summary>
    public float headLookSpeed = 2f;

    /// <summary>Hands whose fingers' local rotations the figure's fingers copy; both or neither.</summary>
    public Transform? leftHandReference;
    public Transform? rightHandReference;

    [NonSerialized] private float initalLookTargetX;
    [NonSerialized] private readonly List<Transform> Lfingers = [];
    [NonSerialized] private readonly List<Transform> Rfingers = [];
    [NonSerialized] private readonly List<Transform> LfingersReference = [];
    [NonSerialized] private readonly List<Transform> RfingersReference = [];

    /// <summary>The look target's local x when the figure started.</summary>
    public float InitialLookTargetX => initalLookTargetX;

    /// <summary>The car's body the figure sits in, if any.</summary>
    public RigidBody? CarBody => rigid;

    protected override void Start()
    {
        anim = GetComponent<HumanoidRig>();
        rigid = GetComponentInParent<RigidBody>();
        if (lookTarget is not null)
        {
            initalLookTargetX = lookTarget.LocalPosition.X;
        }
        Lfingers.Clear();
        Rfingers.Clear();
        if (anim is { IsHuman: true })
        {
            AddWithDescendants(anim.HandBone(left: true)!, Lfingers);
            AddWithDescendants(anim.HandBone(left: false)!, Rfingers);
        }
        LfingersReference.Clear();
        RfingersReference.Clear();
        if (leftHandReference is not null && rightHandReference is not null)
        {
            AddWithDescendants(leftHandReference, LfingersReference);
            AddWithDescendants(rightHandReference, RfingersReference);
        }
    }

    protected override void Update() => Seat();

    // After every Update: the wheel has turned and the rig holds its built pose again.
    protected override void LateUpdate()
    {
        Seat();
        if (!enableIK || anim is not { Enabled: true })
        {
            return;
        }
        OnAnimatorIK();
        anim.Solve();
        CopyFingers();
    }

    private void Seat()
    {
        Transform.LocalPosition = sitPosition;
        Transform.LocalEulerAngles = sitRotation;
    }

    /// <summary>The goals of one pass: look-at, then the right hand, the left hand, the left foot and the right foot.</summary>
    private void OnAnimatorIK()
    {
        if (lookTarget is not null)
        {
            anim!.SetLookAt(lookTarget.Position, 1f);
        }
        Goal(IkGoal.RightHand, rightHandTarget);
        Goal(IkGoal.LeftHand, leftHandTarget);
        Goal(IkGoal.LeftFoot, leftFootTarget);
        Goal(IkGoal.RightFoot, rightFootTarget);
    }

    private void Goal(IkGoal goal, Transform? target)
    {
        if (target is not null)
        {
            anim!.SetGoal(goal, target.Position, target.Rotation, 1f, 1f);
        }
    }

    private void CopyFingers()
    {
        if (LfingersReference.Count == 0)
        {
            return;
        }
        // Index 0 is the hand itself, left to the goal. A reference hand with fewer bones than the figure's copies
        // what it has rather than reading past its end.
        int left = Math.Min(Lfingers.Count, LfingersReference.Count);
        int right = Math.Min(Rfingers.Count, RfingersReference.Count);
        for (int i = 1; i < left; i++)
        {
            Lfingers[i].LocalRotation = LfingersReference[i].LocalRotation;
        }
        for (int i = 1; i < right; i++)
        {
            Rfingers[i].LocalRotation = RfingersReference[i].LocalRotation;
        }
    }

    // Depth first, the transform itself first.
    private static void AddWithDescendants(Transform root, List<Transform> into)
    {
        into.Add(root);
        for (int i = 0; i < root.ChildCount; i++)
        {
            AddWithDescendants(root.GetChild(i), into);
        }
    }
}
