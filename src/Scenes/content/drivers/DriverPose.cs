namespace Streetline.Scenes.Content.Drivers;

/// <summary>How a driver figure is posed: on its feet (the garage) or at the wheel (in a car).</summary>
public enum DriverPose
{
    /// <summary>Standing, the origin between the feet.</summary>
    Standing,

    /// <summary>Seated with hands on the wheel, the origin at the hip joint.</summary>
    Seated,
}
