using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Vehicles;

namespace Streetline.Game.Vehicle;

/// <summary>
/// A car's steering wheel, turning about its own axis (its local z) with the front wheels: full lock of the car's
/// steering turns it <see cref="LockAngle"/> degrees. The driver's hand targets are children of the wheel, so they
/// turn with it. It also swings the driver's <see cref="LookTarget"/> round into the turn.
/// </summary>
public sealed class SteeringWheel : Component
{
    /// <summary>The car whose steering the wheel follows; the nearest one up the hierarchy when null.</summary>
    public VehicleController? car;

    /// <summary>Turn of the wheel at full lock, degrees each way.</summary>
    public float LockAngle = 90f;

    /// <summary>Where the driver looks: moved every frame to <see cref="LookDistance"/> ahead of its start, swung into the turn.</summary>
    public Transform? LookTarget;

    public float LookDistance = 12f;

    /// <summary>Degrees the look swings per degree of the front wheels' angle.</summary>
    public float LookSwing = 1.5f;

    [NonSerialized] private Quaternion _rest;
    [NonSerialized] private Vector3 _lookOrigin;

    /// <summary>The wheel's turn now, degrees: positive to the right (clockwise as the driver sees it).</summary>
    public float Angle { get; private set; }

    protected override void Start()
    {
        car ??= GetComponentInParent<VehicleController>();
        _rest = Transform.LocalRotation;
        if (LookTarget is not null)
        {
            _lookOrigin = LookTarget.LocalPosition - new Vector3(0f, 0f, LookDistance);
        }
    }

    protected override void Update()
    {
        if (car is null)
        {
            return;
        }
        float max = car.MaxSteerAngle;
        float share = max > 0f ? Math.Clamp(car.SteerAngle / max, -1f, 1f) : 0f;
        Angle = share * LockAngle;
        // A positive bank turns +x towards +y, anticlockwise seen from behind the wheel: a right turn is negative.
        Transform.LocalRotation = _rest * Rotations.Euler(0f, 0f, -Angle);
        if (LookTarget is not null)
        {
            float yaw = car.SteerAngle * LookSwing * MathF.PI / 180f;
            LookTarget.LocalPosition = _lookOrigin + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * LookDistance;
        }
    }
}
