namespace Streetline.Platform.Vehicles;

/// <summary>How the player steers: with left and right buttons (keys), or with an on-screen steering wheel.</summary>
public enum SteeringType
{
    TouchButtons = 0,
    SteeringWheel = 1,
}
