using System.Numerics;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;

namespace Streetline.Game.Vehicle;

/// <summary>
/// Puts an overturned car back on its wheels: once the car has been neither upright (its up axis pointing above the
/// horizon) nor faster than <see cref="m_VelocityThreshold"/> for <see cref="m_WaitTime"/> seconds of game time, it is
/// lifted 1 m and turned upright at its heading.
/// </summary>
public sealed class CarSelfRighting2 : Component
{
    /// <summary>Seconds the car must lie still and overturned before it is righted.</summary>
    public float m_WaitTime = 3f;

    /// <summary>Speed (m/s) above which a car is taken as still moving, so never righted.</summary>
    public float m_VelocityThreshold = 1f;

    /// <summary>
    /// Height of the car's up axis (its y, -1 to 1) above which the car counts as upright. At 0 a car lying on its
    /// side, tipped a hair towards its wheels, counts as upright and is never righted; scenes raise it for that.
    /// </summary>
    public float UprightMinimum;

    [NonSerialized] private float m_LastOkTime;
    [NonSerialized] private RigidBody? m_Rigidbody;

    /// <summary>Times the car was righted.</summary>
    public int Righted { get; private set; }

    protected override void Start()
    {
        m_Rigidbody = GetComponent<RigidBody>();
        m_LastOkTime = Engine.Time.GameTime;
    }

    protected override void Update()
    {
        float now = Engine.Time.GameTime;
        float speed = m_Rigidbody?.Velocity.Length() ?? 0f;
        if (Transform.Up.Y > UprightMinimum || speed > m_VelocityThreshold)
        {
            m_LastOkTime = now;
        }
        if (now > m_LastOkTime + m_WaitTime)
        {
            RightCar();
            m_LastOkTime = now;
        }
    }

    private void RightCar()
    {
        var position = Transform.Position + Vector3.UnitY;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            // Standing on its nose or tail: the roof shows where the car was heading.
            forward = Transform.Up;
            forward.Y = 0f;
        }
        var rotation = forward.LengthSquared() < 1e-6f ? Quaternion.Identity : Rotations.LookRotation(Vector3.Normalize(forward));
        if (m_Rigidbody is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
        Righted++;
    }
}
