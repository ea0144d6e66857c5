namespace Streetline.Platform.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton metres), applied over the next physics step; mass counts.</summary>
    Force,

    /// <summary>An acceleration in m/s² (rad/s²), applied over the next physics step; mass does not count.</summary>
    Acceleration,

    /// <summary>An impulse in newton seconds, applied at once; mass counts.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s (rad/s), applied at once; mass does not count.</summary>
    VelocityChange,
}
