namespace Streetline.Platform.Vehicles;

/// <summary>
/// One frame of a driver's controls: <see cref="Vertical"/> −1 to 1 (forward drives, backward brakes and, once
/// stopped, reverses), <see cref="Steer"/> −1 (left) to 1 (right), and the handbrake.
/// </summary>
public readonly record struct DriverInput(float Vertical, float Steer, bool Handbrake)
{
    public static DriverInput None => default;
}
