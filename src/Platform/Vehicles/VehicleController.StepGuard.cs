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
    /// End of each step: a force, torque, position or speed that is not a finite number never reaches the physics
    /// world. The car is put back, still and upright at its heading, where it last stood after a sound step, and
    /// the first such step is logged with the car's name.
    /// </summary>
    private void GuardStep()
    {
        var body = Body;
        if (Finite(body.PendingForce) && Finite(body.PendingTorque) && Finite(body.Position) && Finite(body.Velocity)
            && Finite(body.AngularVelocity) && float.IsFinite(body.Rotation.W + body.Rotation.X + body.Rotation.Y + body.Rotation.Z))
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
        }
        var forward = Rotations.Rotate(_lastGoodRotation, Rotations.Forward) with { Y = 0f };
        var upright = forward.LengthSquared() > 1e-6f ? Rotations.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        var position = _hasGoodPose ? _lastGoodPosition : Transform.Position;
        body.Position = Finite(position) ? position : Vector3.Zero;
        body.Rotation = upright;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
