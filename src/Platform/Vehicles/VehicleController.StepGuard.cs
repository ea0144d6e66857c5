using System.Numerics;
using Streetline.Platform.Maths;

namespace Streetline.Platform.Vehicles;

public sealed partial class VehicleController
{
    [NonSerialized] private Vector3 _lastGoodPosition;
    [NonSerialized] private Quaternion _lastGoodRotation = Quaternion.Identity;
    [NonSerialized] private bool _hasGoodPose;
    [NonSerialized] private bool _badStepLogged;

    /// <summary>
    /// Start of each step: a force, torque, position or speed that is not a finite number, in the body or in the
    /// car's own state (wheel spin, load and compression, engine speed, steering), is not stepped on. The physics
    /// drops such a force without a word, and the step's own sums would throw or spread it, leaving the car dead
    /// where it stands; instead the car is put back, still and upright at its heading, where it stood before its
    /// last sound step, and the first such step is logged with the car's name.
    /// </summary>
    private void GuardStep()
    {
        var body = Body;
        if (Finite(body.PendingForce) && Finite(body.PendingTorque) && Finite(body.Position) && Finite(body.Velocity)
            && Finite(body.AngularVelocity) && float.IsFinite(body.Rotation.W + body.Rotation.X + body.Rotation.Y + body.Rotation.Z)
            && float.IsFinite(Rpm + SteerAngle) && WheelsFinite())
        {
            _lastGoodPosition = body.Position;
            _lastGoodRotation = body.Rotation;
            _hasGoodPose = true;
            return;
        }
        if (!_badStepLogged)
        {
            _badStepLogged = true;
            Engine.Log.Error($"Car '{Name}' had a force or position that is not a number in its step; it is put back where it last stood.");
        }
        body.PendingForce = Vector3.Zero;
        body.PendingTorque = Vector3.Zero;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        foreach (var wheel in _wheels)
        {
            wheel.AngularVelocity = 0f;
            wheel.Load = 0f;
            wheel.Compression = 0f;
            wheel.LastCompression = 0f;
        }
        Rpm = 0f;
        SteerAngle = 0f;
        var forward = Rotations.Rotate(_lastGoodRotation, Rotations.Forward) with { Y = 0f };
        var upright = forward.LengthSquared() > 1e-6f ? Rotations.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        var position = _hasGoodPose ? _lastGoodPosition : Transform.Position;
        body.Position = Finite(position) ? position : Vector3.Zero;
        body.Rotation = upright;
    }

    private bool WheelsFinite()
    {
        foreach (var wheel in _wheels)
        {
            if (!float.IsFinite(wheel.AngularVelocity + wheel.Load + wheel.Compression))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
