namespace Streetline.Platform.Vehicles;

public enum ChaseCameraMode
{
    /// <summary>Behind and above the car, following its heading.</summary>
    ThirdPerson,

    /// <summary>A slow orbit around the car, for countdowns and intros.</summary>
    Cinematic,
}
