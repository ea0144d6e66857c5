using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Streetline.Platform.Physics;

/// <summary>
/// Puts its object under physics. The body's colliders are those on its object and on children without a body of
/// their own. After every physics step the body writes its pose to the transform; writing the transform from game
/// code teleports a dynamic body, and moves a kinematic one over the next step so that it pushes what it meets.
/// Units are metres, kilograms, seconds and radians; vectors are in world space. Main thread only.
/// </summary>
public sealed class RigidBody : Component
{
    [CopyOnInstantiate] private float _mass = 1f;
    [CopyOnInstantiate] private float _drag;
    [CopyOnInstantiate] private float _angularDrag = 0.05f;
    [CopyOnInstantiate] private bool _isKinematic;
    [CopyOnInstantiate] private bool _useGravity = true;
    [CopyOnInstantiate] private bool _interpolate;
    [CopyOnInstantiate] private bool _continuous;
    [CopyOnInstantiate] private RigidBodyConstraints _constraints;
    [CopyOnInstantiate] private bool _hasCustomCenterOfMass;
    [CopyOnInstantiate] private Vector3 _customCenterOfMass;

    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;
    [NonSerialized] private bool _sleepRequested;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal int Ordinal;
    [NonSerialized] internal JRigidBody? JBody;
    [NonSerialized] internal readonly List<Collider> Colliders = [];
    [NonSerialized] internal Vector3 FrameCenterOfMass;
    [NonSerialized] internal Vector3 BuiltScale;
    [NonSerialized] internal int WrittenVersion = -1;
    [NonSerialized] internal Vector3 PendingForce;
    [NonSerialized] internal Vector3 PendingTorque;
    [NonSerialized] internal bool HasMoveTarget;
    [NonSerialized] internal Vector3 MovePositionTarget;
    [NonSerialized] internal Quaternion MoveRotationTarget = Quaternion.Identity;
    [NonSerialized] internal bool Sweeping;
    [NonSerialized] internal Vector3 PreVelocity;
    [NonSerialized] internal Vector3 PreAngularVelocity;
    [NonSerialized] internal Vector3 PreCenter;
    [NonSerialized] internal Vector3 PreviousPosition;
    [NonSerialized] internal Quaternion PreviousRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 CurrentPosition;
    [NonSerialized] internal Quaternion CurrentRotation = Quaternion.Identity;
    [NonSerialized] internal bool ShowingInterpolated;
    [NonSerialized] internal bool SettingsDirty = true;

    /// <summary>Mass in kilograms, above 0; default 1. Inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Collider.IsPositive(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be above 0.");
            }
            _mass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Linear drag per second, 0 or more: velocity falls by drag × dt / (1 + drag × dt) every step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value);
            SettingsDirty = true;
        }
    }

    /// <summary>Angular drag per second, 0 or more; default 0.05.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value);
            SettingsDirty = true;
        }
    }

    /// <summary>A kinematic body is moved only by game code (transform, <see cref="MovePosition"/>) and pushes dynamic ones. Turning it on stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                if (JBody is { } body)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
            }
            World?.MarkDirty(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SettingsDirty = true;
        }
    }

    /// <summary>Between physics steps the transform shows the pose interpolated by <see cref="Timing.Time.FixedStepAlpha"/>, for smooth rendering.</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    /// <summary>Sweeps the body between steps so a fast body cannot pass through thin colliders; costs more.</summary>
    public bool ContinuousCollisionDetection
    {
        get => _continuous;
        set
        {
            _continuous = value;
            SettingsDirty = true;
        }
    }

    /// <summary>Motions along or about world axes that the body is not allowed.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SettingsDirty = true;
        }
    }

    /// <summary>Shorthand for freezing all three rotations.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidBodyConstraints.FreezeRotation : _constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Centre of mass in the object's local space. By default it is the volume-weighted centre of the solid colliders;
    /// setting it fixes it until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_hasCustomCenterOfMass)
            {
                return _customCenterOfMass;
            }
            return JBody is null ? Vector3.Zero : Transform.InverseTransformPoint(JBody.Position.ToNumerics());
        }
        set
        {
            _customCenterOfMass = value;
            _hasCustomCenterOfMass = true;
            World?.MarkDirty(this);
        }
    }

    internal bool HasCustomCenterOfMass => _hasCustomCenterOfMass;

    internal Vector3 CustomCenterOfMass => _customCenterOfMass;

    public void ResetCenterOfMass()
    {
        _hasCustomCenterOfMass = false;
        World?.MarkDirty(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => JBody?.Position.ToNumerics() ?? Transform.TransformPoint(CenterOfMass);

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => JBody?.Velocity.ToNumerics() ?? _velocity;
        set
        {
            _velocity = value;
            if (JBody is { } body)
            {
                body.Velocity = value.ToJitter();
                Wake(body, value);
            }
        }
    }

    /// <summary>Angular velocity, radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody?.AngularVelocity.ToNumerics() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JBody is { } body)
            {
                body.AngularVelocity = value.ToJitter();
                Wake(body, value);
            }
        }
    }

    /// <summary>World position of the object's origin. Setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => JBody is { } body ? body.Position.ToNumerics() - Rotations.Rotate(body.Orientation.ToNumerics(), FrameCenterOfMass) : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation. Setting it teleports the body at once.</summary>
    public Quaternion Rotation
    {
        get => JBody?.Orientation.ToNumerics() ?? Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the body rests and the physics step skips it.</summary>
    public bool IsSleeping => JBody is { IsActive: false } || (JBody is null && _sleepRequested);

    /// <summary>Puts the body to sleep at the next step; it wakes when touched or pushed.</summary>
    public void Sleep()
    {
        _sleepRequested = true;
        JBody?.SetActivationState(false);
    }

    public void WakeUp()
    {
        _sleepRequested = false;
        JBody?.SetActivationState(true);
    }

    /// <summary>Moves the body to a position over the next physics step (a kinematic body pushes on its way; a dynamic one is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveTarget)
        {
            MoveRotationTarget = Rotation;
        }
        MovePositionTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to a rotation over the next physics step; see <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget)
        {
            MovePositionTarget = Position;
        }
        MoveRotationTarget = Rotations.Normalize(rotation);
        HasMoveTarget = true;
    }

    /// <summary>Adds a force through the centre of mass (world space); see <see cref="ForceMode"/> for units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !PhysicsConvert.IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !PhysicsConvert.IsFinite(force) || !PhysicsConvert.IsFinite(position))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque about the world axes; see <see cref="ForceMode"/> for units.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !PhysicsConvert.IsFinite(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                AngularVelocityChange(torque, scaleByInertia: false, perStep: true);
                break;
            case ForceMode.Impulse:
                AngularVelocityChange(torque, scaleByInertia: true, perStep: false);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Velocity of the body's material at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected override void OnEnable() => Engine.Physics.Register(this);

    protected override void OnDisable() => SceneObject.Engine?.PackageIfCreated<PhysicsWorld>()?.Unregister(this);

    /// <summary>Velocity the body starts with when it enters the world.</summary>
    internal (Vector3 Linear, Vector3 Angular, bool Sleep) StartState => (_velocity, _angularVelocity, _sleepRequested);

    /// <summary>Turns a per-step torque into the angular velocity change it causes over one step.</summary>
    internal Vector3 AngularChange(JRigidBody body, Vector3 torque)
    {
        var t = torque.ToJitter();
        var inverse = body.Data.InverseInertiaWorld;
        return JVector.Transform(t, inverse).ToNumerics();
    }

    internal void ApplySettings(JRigidBody body, float dt)
    {
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.Damping = (StepDamping(_drag, dt), StepDamping(_angularDrag, dt));
        body.AllowedMotion = ToMotionAxes(_constraints);
        SettingsDirty = false;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (JBody is { } body)
        {
            var q = Transform.Rotation;
            body.Position = (Transform.Position + Rotations.Rotate(q, FrameCenterOfMass)).ToJitter();
            body.Orientation = q.ToJitter();
            WrittenVersion = Transform.Version;
            PreviousPosition = CurrentPosition = Transform.Position;
            PreviousRotation = CurrentRotation = q;
        }
    }

    private void AngularVelocityChange(Vector3 torque, bool scaleByInertia, bool perStep)
    {
        if (JBody is not { } body)
        {
            return;
        }
        var change = scaleByInertia ? AngularChange(body, torque) : torque;
        if (perStep)
        {
            change *= World?.StepSeconds ?? 0.01f;
        }
        AngularVelocity += change;
    }

    private static void Wake(JRigidBody body, Vector3 value)
    {
        if (value != Vector3.Zero && !body.IsActive && body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    private static float StepDamping(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    private static float NonNegative(float value) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be a finite value of 0 or more.");
}
