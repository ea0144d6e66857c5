using System.Numerics;
using Streetline.Platform.Core;

namespace Streetline.Platform.Vehicles;

/// <summary>
/// One wheel of a <see cref="VehicleController"/>, on a child object of the car. The object's local position when
/// the car wakes is the wheel centre at rest; the car then moves the object with the suspension and turns it with
/// the steering, and spins its model (the first child) about the axle. Units are metres, seconds and radians
/// unless a member says degrees. The wheel does nothing by itself: the car drives it every physics step.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Tyre radius, metres (above 0).</summary>
    public float Radius = 0.34f;

    /// <summary>Suspension travel, metres; the wheel rests half way.</summary>
    public float SuspensionDistance = 0.25f;

    /// <summary>Turned by the steering.</summary>
    public bool Steer;

    /// <summary>Driven by the engine.</summary>
    public bool Drive;

    /// <summary>Locked by the handbrake.</summary>
    public bool Handbrake;

    /// <summary>Share of the car's brake torque on this wheel, 0 to 1 (the front axle usually takes more).</summary>
    public float BrakeShare = 0.3f;

    /// <summary>The visual wheel; null means the first child.</summary>
    public Transform? Model;

    [NonSerialized] internal Vector3 RestPosition;
    [NonSerialized] internal bool Initialised;
    [NonSerialized] internal float LastCompression;
    [NonSerialized] internal float SpinAngle;
    [NonSerialized] internal Quaternion ModelBase = Quaternion.Identity;
    [NonSerialized] internal bool Front;
    [NonSerialized] internal bool Left;

    /// <summary>True while the tyre touches something.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Suspension compression, metres, 0 (fully extended) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>Spin, radians per second; positive rolls the car forward.</summary>
    public float AngularVelocity { get; internal set; }

    /// <summary>Longitudinal slip relative to the tyre's peak: 0 rolling freely, 1 at the peak of grip, beyond it sliding (negative while braking).</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Sideways slip relative to the tyre's peak slip angle: 1 at the peak of grip, beyond it sliding.</summary>
    public float SidewaysSlip { get; internal set; }

    /// <summary>Load on the tyre, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Steering angle of this wheel, degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Where the tyre touches the ground (world space); valid while grounded.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Ground normal at the contact (world space); valid while grounded.</summary>
    public Vector3 ContactNormal { get; internal set; }

    /// <summary>The collider under the tyre, null in the air.</summary>
    public Physics.Collider? GroundCollider { get; internal set; }

    /// <summary>Brake torque applied in the last step, newton metres (after the anti-lock system).</summary>
    public float BrakeTorque { get; internal set; }

    /// <summary>The wheel's model: <see cref="Model"/>, else the first child.</summary>
    public Transform? ModelTransform => Model ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    /// <summary>The wheel's game effects on its object, if any.</summary>
    public IWheelEffects? Effects => GetComponent<IWheelEffects>();
}
